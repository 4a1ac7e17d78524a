/*
 * Runs CameraManager in a simulated scene and checks which camera group is shown, and which rig
 * holds the one shared camera, as race states change. Scene builds the host, the manager and a
 * target car; tests then call SetCam, advance time with RunFrames and read the active flags and
 * the camera's parent. The host steps 0.02 seconds a frame, so frame counts stand for durations.
 * The driving view is also kept in Preferences, which sets the starting view of the next manager.
 */
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;
using State = Apexline.Game.Race.GameManagerBase.Gamestate;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>The camera manager's groups over the race states, the driving group's choice, keys and look-back, the replay group.</summary>
public class CameraManagerTests
{
    sealed class Scene : IDisposable
    {
        public readonly InputScript Script = new();
        public readonly TestHost Host;
        public readonly CameraManager M;
        public readonly CarComponents Car;

        public Scene(int storedCam = 0)
        {
            Host = new TestHost(0.02f, new NullBackend(Script));
            // Stored before the cameras are made, because the view is read at creation; 0 is left
            // unwritten, so that case also covers a missing preference.
            if (storedCam != 0) Preferences.SetInt("Cam", storedCam);
            Host.ExpectError("MISSING");
            M = CameraScenes.Cameras();
            Car = CameraScenes.Car(new Vector3(10f, 0f, 20f), 30f);
            M.SetTarget(Car);
        }

        public CameraManagerPlayer Playing => M.camsPlaying!;
        public CameraPlayer ActiveView => Playing.cams[Playing.active];
        public Transform Cam => M.cam!.Transform;

        public void Dispose() => Host.Dispose();
    }

    // The group objects in the order waiting, driving, game over, replay.
    static SceneObject[] Groups(CameraManager m) => [m.camsWaiting!.SceneObject, m.camsPlaying!.SceneObject, m.camsGameOver!.SceneObject, m.camsReplay!.SceneObject];

    [Theory]
    [InlineData(State.Waiting, 0)]
    [InlineData(State.Countdown, 1)]
    [InlineData(State.Playing, 1)]
    [InlineData(State.GameOver, 2)]
    [InlineData(State.Replay, 3)]
    [InlineData(State.Rewinding, 1)]
    public void EachStateSwitchesOnExactlyOneGroupWhichHoldsTheCamera(State state, int group)
    {
        using var s = new Scene();
        // Starting from the waiting group makes each row a change from a known state, and the
        // Waiting row a repeat of the same one.
        s.M.SetCam(State.Waiting);
        s.M.SetCam(state);
        var groups = Groups(s.M);
        for (int i = 0; i < groups.Length; i++) Assert.Equal(i == group, groups[i].ActiveSelf);
        Assert.True(s.Cam.IsChildOf(groups[group].Transform), "the camera is under the shown group");
        Assert.True(s.M.cam!.IsActiveAndEnabled);
    }

    [Fact]
    public void CreationHandsTheCameraToEveryRig()
    {
        using var s = new Scene();
        var cam = s.M.cam!;
        Assert.All(s.Playing.cams, v => Assert.Same(cam, v.c));
        Assert.All(s.M.camsReplay!.cams, v => Assert.Same(cam, v.c));
        Assert.Same(cam, s.M.camsWaiting!.camOrbit!.cam);
        Assert.Same(cam, s.M.camsGameOver!.camFinish!.cam);
        Assert.Same(cam, s.M.camsGameOver.camOrbit!.cam);
        Assert.Equal((0.05f, 2000f), (cam.NearClip, cam.FarClip));
        Assert.Same(s.M, CameraManager.I);
    }

    [Fact]
    public void TheSameDrivingViewStaysOnFromTheCountdownThroughARewindAndTheGameOverShowsTheFinishShotForTwoSecondsThenTheOrbit()
    {
        using var s = new Scene();
        s.M.SetCam(State.Waiting);
        s.Host.RunFrames(2);
        s.M.SetCam(State.Countdown);
        var view = s.ActiveView;
        // These states share the driving group, so a change among them must neither pick another
        // view nor leave a second one enabled.
        foreach (var st in new[] { State.Playing, State.Rewinding, State.Playing })
        {
            s.M.SetCam(st);
            Assert.Same(view, s.ActiveView);
            Assert.True(view.Enabled && s.Cam.Parent == view.Transform);
            Assert.Single(s.Playing.cams, v => v.Enabled);
        }
        s.M.SetCam(State.GameOver);
        Assert.All(s.Playing.cams, v => Assert.False(v.Enabled));
        var g = s.M.camsGameOver!;
        Assert.Equal(g.camFinish!.Transform, s.Cam.Parent);
        // 99 frames are 1.98 s, just short of two seconds; two more make 2.02 s and the orbit
        // takes over. The margin on each side keeps rounding out of the result.
        s.Host.RunFrames(99);
        Assert.Equal(g.camFinish.Transform, s.Cam.Parent);
        s.Host.RunFrames(2);
        Assert.Equal(g.camOrbit!.Transform, s.Cam.Parent);
        Assert.False(g.camFinish.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LeavingGameOverBeforeTwoSecondsStopsTheChangeToTheOrbit()
    {
        using var s = new Scene();
        s.M.SetCam(State.GameOver);
        // One second in game over, then two in replay: the change would fall due half way through
        // the second run, so a timer still running would show.
        s.Host.RunFrames(50);
        s.M.SetCam(State.Replay);
        s.Host.RunFrames(100);
        Assert.True(s.Cam.IsChildOf(s.M.camsReplay!.Transform));
        Assert.False(s.M.camsGameOver!.camOrbit!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The valid indices are 0 to 6: 7 and 1000 come down to 6, and -3 goes up to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(1000, 6)]
    [InlineData(-3, 0)]
    public void AStoredViewIsClampedToTheViews(int stored, int active)
    {
        using var s = new Scene(stored);
        Assert.Equal(active, s.Playing.active);
    }

    [Fact]
    public void CyclingFromTheLastViewWrapsStoresAndTellsAndTheNextRaceStartsInIt()
    {
        using var s = new Scene(6);
        s.M.SetCam(State.Playing);
        int told = 0;
        s.Playing.onCameraChanged += () => told++;
        var last = s.ActiveView;
        s.Playing.CycleCamera();
        Assert.Equal((0, 0, 1), (s.Playing.active, Preferences.GetInt("Cam"), told));
        Assert.False(last.Enabled);
        Assert.True(s.ActiveView.Enabled && s.Cam.Parent == s.ActiveView.Transform);
        // A second step stores 1, because a new manager starting at 0 would look the same as one
        // that found nothing stored.
        s.Playing.CycleCamera();
        var next = CameraScenes.Cameras();
        Assert.Equal(1, next.camsPlaying!.active);
    }

    [Theory]
    [InlineData(State.Playing, 1, 0)]
    [InlineData(State.Replay, 0, 1)]
    [InlineData(State.Waiting, 0, 0)]
    public void TheVKeyCyclesTheGroupThatIsOn(State state, int driving, int replay)
    {
        using var s = new Scene();
        s.M.SetCam(state);
        // Press and release make one key stroke within the four frames, so the group that is on
        // moves by one step; under Waiting neither index moves.
        s.Script.Press(1, KeyCode.V).Release(2, KeyCode.V);
        s.Host.RunFrames(4);
        Assert.Equal((driving, replay), (s.Playing.active, s.M.camsReplay!.active));
    }

    [Fact]
    public void LookBackSitsAboveTheCarOriginFacingBackAndReleasingReturnsToTheViewWithTheTiltRoll()
    {
        using var s = new Scene();
        s.M.SetCam(State.Playing);
        s.Playing.OnReverseCam(true);
        s.Host.RunFrames(1);
        var car = s.Car.Transform;
        Assert.True(Vector3.Distance(car.Position + new Vector3(0f, 1.5f, 0f), s.Cam.Position) < 1e-3f);
        Assert.True(Vector3.Dot(s.Cam.Forward, car.Forward) < -0.999f, "looks back");
        s.Playing.OnReverseCam(false);
        // A tilt of 12 must show as a roll of -12 about Z, relative to the view that holds the
        // camera again at its local origin.
        UIControlsSteeringTilt.TiltAngle = 12f;
        s.Host.RunFrames(1);
        Assert.Equal(Vector3.Zero, s.Cam.LocalPosition);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 0f, -12f), s.Cam.LocalRotation) < 0.01f);
    }

    [Fact]
    public void TheReplayShowsItsChosenViewWithoutWindAndARandomDrawOfTheSameViewChangesNothing()
    {
        using var s = new Scene();
        CameraViewTests.ExpectNoDashboard(s.Host); // a replay view rides in the cockpit
        s.M.SetCam(State.Playing);
        Assert.True(s.M.audioWind!.Enabled, "the near chase view plays wind");
        var r = s.M.camsReplay!;
        // Chosen through the field while the group is off, so no view is switched until
        // SetCam(Replay) enables the one at this index.
        r.active = 1;
        s.M.SetCam(State.Replay);
        Assert.False(s.M.audioWind.Enabled);
        Assert.True(r.cams[1].Enabled && s.Cam.Parent == r.cams[1].Transform);
        Assert.Single(r.cams, v => v.Enabled);
        // Forty draws give the same view a good chance to come up twice running, and then the
        // camera must still sit under it.
        for (int i = 0; i < 40; i++)
        {
            var before = r.cams[r.active];
            r.RandomCamera();
            Assert.True(r.cams[r.active].Enabled);
            Assert.Single(r.cams, v => v.Enabled);
            if (r.cams[r.active] == before) Assert.Equal(before.Transform, s.Cam.Parent);
        }
        r.CycleCamera();
        Assert.True(r.cams[r.active].Enabled);
    }

    [Fact]
    public void WithoutARankedRaceTheFinishShotIsAtTheOriginWithMissingLogged()
    {
        using var s = new Scene();
        // With no ranking to take a place from, the position is zero, yet the shot still has the
        // car as its target.
        Assert.Equal(Vector3.Zero, s.M.camsGameOver!.camFinish!.camPos);
        Assert.Same(s.Car.Transform, s.M.camsGameOver.camFinish.target);
    }
}
