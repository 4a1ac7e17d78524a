using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// Races of the game for tests and benchmarks, started as a player starts them: the game at its main
/// menu, a quick race or free drive asked for through the title scaffold's launcher, the start button
/// pressed with the Enter key of an input script. The player's car is driven by the AI
/// (autodrive) unless a test drives it itself.
/// </summary>
public static class RaceScenes
{
    public const float FrameTime = 0.02f;

    /// <summary>A host whose input device is a live script (frame by frame).</summary>
    public static (TestHost Host, LiveInput Input) Host()
    {
        var input = new LiveInput();
        return (new TestHost(FrameTime, new NullBackend(input)), input);
    }

    /// <summary>
    /// Starts the game, reaches the menu and launches a request (seeded, so the grid and the AI looks
    /// repeat; prepare sets what the request does not carry); returns the race manager once the scene
    /// waits at its start (or plays, in free drive, whose cameras' "MISSING" line it declares).
    /// </summary>
    public static GameManagerBase Launch(TestHost t, RaceLaunch.Request request, int seed, bool autodrive = true, Action? prepare = null)
    {
        t.StartGame();
        if (!t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 600)) throw new InvalidOperationException("the game did not reach its main menu");
        CarPlayer.autodrive = autodrive;
        // The match settings the request does not carry (direction, difficulty, the player's car).
        prepare?.Invoke();
        EngineRandom.InitState(seed);
        // Free drive has no finish for the cameras' finish shot, which they log.
        if (request.Mode == GameSettings.GameMode.Freedrive) t.ExpectError("MISSING");
        RaceLaunch.Start(request);
        if (!t.RunUntil(() => GameManagerBase.I is { Started: true }, 1200)) throw new InvalidOperationException("the race scene did not start");
        return GameManagerBase.I!;
    }

    /// <summary>A quick circuit race on map 0's first layout.</summary>
    public static RaceLaunch.Request Quick(int laps, int opponents, int map = 0, int layout = 0) =>
        new(GameSettings.GameMode.RaceCircuit, map, layout, laps, opponents);

    /// <summary>Presses Enter for one frame (the waiting panel's start, the results' restart).</summary>
    public static void PressEnter(TestHost t, LiveInput input) => Press(t, input, KeyCode.Return);

    /// <summary>Presses Escape for one frame (pause, continue, the results' menu).</summary>
    public static void PressEscape(TestHost t, LiveInput input) => Press(t, input, KeyCode.Escape);

    /// <summary>Presses a key for one frame, then lets it go for one.</summary>
    public static void Press(TestHost t, LiveInput input, KeyCode k)
    {
        int frame = 0;
        input.Drive = f =>
        {
            if (frame == 0) f.Down.Add(k);
            else f.Down.Remove(k);
            frame++;
        };
        t.RunFrames(2);
        input.Drive = null;
    }

    /// <summary>Runs until the race is over; false when it is not within maxFrames.</summary>
    public static bool RunToResults(TestHost t, int maxFrames) =>
        t.RunUntil(() => GameManagerBase.I is { state: GameManagerBase.Gamestate.GameOver }, maxFrames);

    /// <summary>
    /// Starts the game in a window, reaches the menu (where <paramref name="atMenu"/> may look), and
    /// launches a request seeded as <see cref="Launch"/> does, the player's car on autodrive; returns
    /// the race manager once the scene has started and the loading screen is gone.
    /// </summary>
    public static GameManagerBase LaunchInWindow(WindowTest w, RaceLaunch.Request r, int seed, Action? atMenu = null)
    {
        GameBoot.PrepareContent();
        GameBoot.RegisterScenes(w.Host.Runtime.Scenes);
        w.Start(typeof(GameRun).Assembly);
        for (int i = 0; i < 600 && (Utils.GetSceneName() != Utils.MainMenuScene || LoadingShown); i++) w.RunFrame();
        atMenu?.Invoke();
        CarPlayer.autodrive = true;
        EngineRandom.InitState(seed);
        RaceLaunch.Start(r);
        for (int i = 0; i < 1200 && (GameManagerBase.I is not { Started: true } || LoadingShown); i++) w.RunFrame();
        return GameManagerBase.I ?? throw new InvalidOperationException("the race scene did not start");
    }

    /// <summary>Whether the loading screen is up (a scene change still under way).</summary>
    public static bool LoadingShown => Utils.I?.loadingScreen is { IsShown: true };
}
