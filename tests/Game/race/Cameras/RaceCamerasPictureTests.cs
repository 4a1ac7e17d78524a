/*
 * Takes one circuit race through its whole life in a real window and captures a picture in each
 * phase. The race must go through waiting, countdown, playing, game over and replay in that order,
 * because the camera manager changes rigs with the phase. The pictures prove that something is
 * drawn and that the driving views differ; which rig is in charge is read from the camera's parent
 * transform.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.TestSupport;
using State = Apexline.Game.Race.GameManagerBase.Gamestate;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>A quick race in the window seen through every camera: the orbit, the seven driving views, the finish shot, the orbit after it and a trackside view.</summary>
public class RaceCamerasPictureTests
{
    /// <summary>
    /// The names only label the pictures and messages, so they must stand in the order CycleCamera
    /// steps through, starting at ChaseNear. The length also sets how often the test cycles.
    /// </summary>
    static readonly string[] Views = ["chase-near", "chase-far", "cockpit", "cockpit-high", "hood", "front-bumper", "between-wheels"];

    [Fact]
    public void EveryCameraOfARaceShowsTheCarAndTheTrack()
    {
        using var w = new WindowTest(1280, 720);
        var m = (GameManagerRaceCircuit)RaceScenes.LaunchInWindow(w, new RaceLaunch.Request(GameSettings.GameMode.RaceCircuit, 0, 0, 2, 3), 11);
        var cams = CameraManager.I!;
        Assert.False(w.Capture("cams-waiting-orbit", warmupFrames: 30).IsBlank);

        m.StartCountdown();
        for (int i = 0; i < 400 && m.state != State.Playing; i++) w.RunFrame();
        w.RunFrames(300);
        var p = cams.camsPlaying!;
        Assert.Equal(CamerasTemplate.ChaseNear, p.active);
        var shots = new List<Picture>();
        for (int v = 0; v < Views.Length; v++)
        {
            // The first picture is of the view already active, so seven views take six steps here;
            // the seventh step, after the comparisons, must wrap round to ChaseNear.
            if (v > 0) p.CycleCamera();
            shots.Add(w.Capture("cams-view-" + v + "-" + Views[v], warmupFrames: 20));
            Assert.False(shots[^1].IsBlank, Views[v]);
        }
        // Each view frames the scene its own way.
        for (int a = 0; a < shots.Count; a++)
            for (int b = a + 1; b < shots.Count; b++)
                Assert.NotEqual(shots[a].Rgba, shots[b].Rgba);
        p.CycleCamera();
        Assert.Equal(CamerasTemplate.ChaseNear, p.active);

        m.FinishCar(m.PlayerCar.prog!);
        for (int i = 0; i < 10 && m.state != State.GameOver; i++) w.RunFrame();
        Assert.Equal(State.GameOver, m.state);
        w.Capture("cams-finish-shot", warmupFrames: 20);
        Assert.Equal(cams.camsGameOver!.camFinish!.Transform, cams.cam!.Transform.Parent);
        // Nothing asks for the orbit here: the finish shot gives way to it by itself as frames
        // pass.
        w.RunFrames(120);
        w.Capture("cams-gameover-orbit", warmupFrames: 2);
        Assert.Equal(cams.camsGameOver.camOrbit!.Transform, cams.cam.Transform.Parent);

        m.OnEnterReplayPlayback();
        w.Capture("cams-replay-trackside", warmupFrames: 30);
        Assert.IsType<CameraReplayTrackside>(cams.cam.Transform.Parent!.SceneObject.GetComponent<CameraPlayer>());
    }
}
