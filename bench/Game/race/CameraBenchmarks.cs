using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Bench.Game.Race;

/// <summary>
/// The race cameras' costs: one frame's camera work while following a test car at 150 km/h, called as
/// the frame calls it: the worst of the seven driving views (placement, shake, wind, the look-back step
/// and the V key) and the trackside view placed without a jump, with what it allocates; and one new
/// trackside point on the Grand Prix (the closest-point search, the move along the spline, the draws).
/// </summary>
public class CameraBenchmarks : IQuickFigures
{
    const float Dt = 0.02f;

    public IEnumerable<(string, double)> Measure()
    {
        var (frameUs, frameBytes) = Frames();
        return
        [
            ("camera_frame_us", frameUs),
            ("camera_frame_alloc_bytes", frameBytes),
            ("trackside_jump_us", Jump()),
        ];
    }

    static (double Us, double Bytes) Frames()
    {
        using var t = new TestHost(Dt);
        t.ExpectError("MISSING");
        // A race manager is there in a race: the views read its state (paused, rewinding).
        new SceneObject("Race").AddComponent<TestRaceManager>().state = GameManagerBase.Gamestate.Playing;
        var m = CameraScenes.Cameras();
        var car = CameraScenes.Car(Vector3.Zero, 0f);
        m.SetTarget(car);
        m.SetCam(GameManagerBase.Gamestate.Playing);
        t.RunFrames(2);
        var p = m.camsPlaying!;
        double worst = 0, worstBytes = 0;
        for (int v = 0; v < p.cams.Length; v++)
        {
            if (v > 0) p.CycleCamera();
            var view = p.cams[p.active];
            var (us, bytes) = Timed(car, () =>
            {
                view.UpdateWind();
                view.PlaceCamera();
                p.AfterViewPlaced(view);
            });
            (worst, worstBytes) = (Math.Max(worst, us), Math.Max(worstBytes, bytes));
        }
        m.SetCam(GameManagerBase.Gamestate.Replay);
        var side = m.camsReplay!.cams[m.camsReplay.active];
        var (sideUs, sideBytes) = Timed(car, side.PlaceCamera);
        return (Math.Max(worst, sideUs), Math.Max(worstBytes, sideBytes));
    }

    // One frame's camera work, called as the frame calls it (the physics step's wind, the late
    // placement and the look-back step) with the car moved on and the group's V key read.
    static (double Us, double Bytes) Timed(CarComponents car, Action cameraWork)
    {
        bool pressed = false;
        void Frame()
        {
            CameraScenes.Drive(car, 150f, Dt);
            pressed |= Input.GetKeyDown(Apexline.Game.Core.GameSettings.KEYBOARD_CAMERA);
            cameraWork();
        }
        return QuickRun.BestOf(Frame, 20000, 300);
    }

    static double Jump()
    {
        var (t, _) = RaceScenes.Host();
        using (t)
        {
            RaceScenes.Launch(t, RaceScenes.Quick(laps: 1, opponents: 0), 5);
            var r = CameraManager.I!.camsReplay!;
            var side = (CameraReplayTrackside)r.cams[0];
            return QuickRun.BestOf(side.Jump, 2000, 300).Us;
        }
    }
}
