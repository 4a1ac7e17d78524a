using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Bench.Game.Race;

/// <summary>
/// The race cameras' costs: what the cameras add to one headless frame while following a test car at
/// 150 km/h (the frame with the cameras on less the same frame with every group off), the worst of the
/// seven driving views (placement, shake, wind, the look-back step and the V key) and the trackside
/// view placed without a jump, with what such a frame allocates in all; and one new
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
        // The same frames without any camera group on: what the scene costs besides the cameras.
        m.camsWaiting!.Toggle(false);
        m.camsPlaying!.Toggle(false);
        m.camsGameOver!.Toggle(false);
        m.camsReplay!.Toggle(false);
        var (baseUs, _) = Timed(t, car);
        m.SetCam(GameManagerBase.Gamestate.Playing);
        double worst = 0, worstBytes = 0;
        var p = m.camsPlaying;
        for (int v = 0; v < p.cams.Length; v++)
        {
            if (v > 0) p.CycleCamera();
            var (us, bytes) = Timed(t, car);
            (worst, worstBytes) = (Math.Max(worst, us), Math.Max(worstBytes, bytes));
        }
        m.SetCam(GameManagerBase.Gamestate.Replay);
        var (sideUs, sideBytes) = Timed(t, car);
        return (Math.Max(worst, sideUs) - baseUs, Math.Max(worstBytes, sideBytes));
    }

    static (double Us, double Bytes) Timed(TestHost t, CarComponents car)
    {
        void Frame()
        {
            CameraScenes.Drive(car, 150f, Dt);
            t.RunFrames(1);
        }
        return QuickRun.BestOf(Frame, 3000, 300);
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
