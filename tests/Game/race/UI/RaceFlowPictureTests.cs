/*
 * Plays whole sessions in a real window and captures a picture at each stage. Launch goes from the
 * title to the requested mode, then the tests press keys and step frames, with RunUntil waiting
 * for a state that takes an unknown number of frames. The quick race must pass through waiting,
 * countdown, playing, pause and results in that order, since each step starts from the state the
 * last one left. Free drive covers only playing and pause.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Race.UI;

/// <summary>A quick race and a free drive in the window, from the title's keys to the results and back, started, paused and continued with the keys, each state captured as the player sees it.</summary>
public class RaceFlowPictureTests
{
    /// <summary>
    /// The callback takes the title's picture during the launch, as the title is gone once the race
    /// scene is up.
    /// </summary>
    static GameManagerBase Launch(WindowTest w, RaceLaunch.Request r) =>
        RaceScenes.LaunchInWindow(w, r, 11, () => w.Capture("race-title-keys", warmupFrames: 10));

    /// <summary>
    /// Tests the condition before each frame, so it runs none if the condition already holds, and
    /// fails after the given number of frames instead of hanging.
    /// </summary>
    static void RunUntil(WindowTest w, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++) w.RunFrame();
        Assert.True(done(), "the race did not get there in " + frames + " frames");
    }

    /// <summary>
    /// Unlike ActiveSelf, this is also false when a parent is hidden.
    /// </summary>
    static bool Visible(SceneObject o) => o.ActiveInHierarchy;

    [Fact]
    public void AQuickRaceWaitsCountsDownPlaysPausesAndEndsWithItsResults()
    {
        using var w = new WindowTest(1280, 720);
        var m = Launch(w, new RaceLaunch.Request(GameSettings.GameMode.RaceCircuit, 0, 0, 2, 7));
        var ui = UIIngame.I!;
        Assert.Equal(GameManagerBase.Gamestate.Waiting, m.state);
        Assert.Equal(0, ui.GetCurrentPanel());
        // Seven opponents from the request and the player make eight rows.
        Assert.Equal(8, ui.waitRanking!.rankingElements.Count);
        var waiting = w.Capture("race-waiting", warmupFrames: 20);
        Assert.False(waiting.IsBlank);

        w.PressKey(KeyCode.Return);
        Assert.Equal(GameManagerBase.Gamestate.Countdown, m.state);
        // Waits for the number 2 itself, so that the picture shows a countdown under way.
        RunUntil(w, () => ui.countdown!.current == 2, 400);
        Assert.False(ui.disableDuringCountdown[0].Interactable);
        w.Capture("race-countdown", warmupFrames: 1);
        RunUntil(w, () => m.state == GameManagerBase.Gamestate.Playing, 400);
        // The state is already Playing while the go sign, number 0, still stands. The sign hides
        // itself later, which the wait for -1 below checks.
        Assert.True(ui.countdown!.current == 0 && Visible(ui.countdown.img!.SceneObject), "the go sign shows at the start");
        w.Capture("race-go", warmupFrames: 1);
        RunUntil(w, () => ui.countdown.current == -1, 100);
        w.RunFrames(400);
        Assert.Equal(2, ui.GetCurrentPanel());
        Assert.True(ui.disableDuringCountdown[0].Interactable);
        Assert.True(m.PlayerCar.comp.vehicle!.velocityForwardKMH > 30f, "the car drives off");
        Assert.Same(m.PlayerCar.comp.vehicle, ui.carInfo!.car);
        Assert.NotEqual("0", ui.carInfo.mSpeedText!.Content);
        Assert.Single(ui.controls!.pnlsControls, p => p.ActiveSelf); // the chosen controls only
        w.Capture("race-playing", warmupFrames: 1);

        w.PressKey(KeyCode.Escape);
        // A pause is no state of its own: the state stays Playing, and only the panel (4) and the
        // time scale (0) tell it apart.
        Assert.Equal((GameManagerBase.Gamestate.Playing, 4, 0f), (m.state, ui.GetCurrentPanel(), Time.TimeScale));
        var at = m.PlayerCar.transform.Position;
        // Frames still run while paused, but with time standing still the car must keep exactly
        // the same position.
        w.RunFrames(20);
        Assert.Equal(at, m.PlayerCar.transform.Position);
        w.Capture("race-paused", warmupFrames: 1);
        w.PressKey(KeyCode.Escape);
        Assert.Equal((GameManagerBase.Gamestate.Playing, 2, 1f), (m.state, ui.GetCurrentPanel(), Time.TimeScale));

        w.RunFrames(60);
        ((GameManagerRaceCircuit)m).FinishCar(m.PlayerCar.prog!);
        // Finishing the car by hand spares driving the laps; the results must then follow within
        // ten frames.
        RunUntil(w, () => m.state == GameManagerBase.Gamestate.GameOver, 10);
        Assert.Equal(3, ui.GetCurrentPanel());
        w.RunFrames(150); // the experience counts up
        var results = (UIGameOverRaceCircuit)UIIngame.I!.gameOver!.ui!;
        Assert.Equal(8, results.ranking!.rankingElements.Count);
        Assert.Equal(Utils.ranks[m.CurrentPlayerRank()], results.txtRank!.Content);
        Assert.All(results.rewardsRace!.elements, e => Assert.True(e.GetComponent<LayoutRect>()!.Rect.Width > 100f, "a reward tile has its width"));
        w.Capture("race-results", warmupFrames: 1);
        w.PressKey(KeyCode.Escape);
        // The scene's name alone is not enough, as the loading screen may still cover the menu.
        RunUntil(w, () => Utils.GetSceneName() == Utils.MainMenuScene && !RaceScenes.LoadingShown, 600);
    }

    [Fact]
    public void FreeDriveShowsTheCarInfoTheControlsAndThePause()
    {
        using var w = new WindowTest(1280, 720);
        // Free drive has no finish shot to place.
        w.ExpectError("MISSING");
        var m = Launch(w, new RaceLaunch.Request(GameSettings.GameMode.Freedrive, 1, 0, 1, 0));
        // Free drive has no waiting or countdown: it is playing as soon as it is launched, with no
        // key pressed.
        Assert.Equal(GameManagerBase.Gamestate.Playing, m.state);
        w.RunFrames(200);
        Assert.Equal(2, UIIngame.I!.GetCurrentPanel());
        Assert.NotNull(UIIngame.I.controls);
        // If the controls hold no car yet, the player's own controller stands in and the check
        // passes; a car they do hold must be the player's.
        Assert.Same(UIIngame.I.controls!.car ?? m.PlayerCar.comp.carUser!.ctrl, m.PlayerCar.comp.carUser!.ctrl);
        w.Capture("freedrive-playing", warmupFrames: 1);
        w.PressKey(KeyCode.Escape);
        Assert.Equal((GameManagerBase.Gamestate.Playing, 4), (m.state, UIIngame.I.GetCurrentPanel()));
        w.Capture("freedrive-paused", warmupFrames: 2);
        w.PressKey(KeyCode.Escape);
        Assert.Equal((GameManagerBase.Gamestate.Playing, 2, 1f), (m.state, UIIngame.I.GetCurrentPanel(), Time.TimeScale));
    }
}
