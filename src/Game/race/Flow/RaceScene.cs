using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// What the game adds to every track scene: the cameras ("Prefabs/Race/Cameras") and the scene loader with the
/// circuit race and free drive entries, and the mode templates they create ("Prefabs/Race/Mode…":
/// the race manager with the race clock, and for the race the progress tracking).
/// </summary>
public static class RaceScene
{
    public const string ModeRaceCircuit = "Prefabs/Race/ModeRaceCircuit";
    public const string ModeFreedrive = "Prefabs/Race/ModeFreedrive";

    /// <summary>
    /// Adds the race objects to a track scene being built (main thread, at the scene's build) when the
    /// game's scene change asked for it; a scene loaded by other means (a test's bare world) gets none.
    /// </summary>
    public static void Build(Scene scene)
    {
        if (!Utils.SceneAskedFor(scene.Name)) return;
        if (Resources.Template(CamerasTemplate.Path) is { } cameras) SceneObject.Instantiate(cameras);
        var loader = new SceneObject("SceneLoader");
        var display = Resources.Template(RaceDisplayScreen.Path);
        loader.AddComponent<SceneLoader>().templates =
        [
            new SceneLoader.GameModeTemplates
            {
                mode = GameSettings.GameMode.RaceCircuit,
                templateModeSP = Resources.Template(ModeRaceCircuit),
                templateUI = display,
                templateUIPlaying = Resources.Template(RaceModePanels.PlayingCircuit),
                templateUIGameOver = Resources.Template(RaceModePanels.GameOverCircuit),
            },
            new SceneLoader.GameModeTemplates
            {
                mode = GameSettings.GameMode.Freedrive,
                templateModeSP = Resources.Template(ModeFreedrive),
                templateUI = display,
            },
        ];
    }

    [Template(ModeRaceCircuit)]
    static SceneObject BuildRaceCircuit()
    {
        var root = SceneObject.CreateTemplate("RaceCircuit");
        var prog = root.AddComponent<ProgressTracker>();
        root.AddComponent<CustomTime>();
        root.AddComponent<GameManagerRaceCircuit>().prog = prog;
        return root;
    }

    [Template(ModeFreedrive)]
    static SceneObject BuildFreedrive()
    {
        var root = SceneObject.CreateTemplate("Freedrive");
        root.AddComponent<CustomTime>();
        root.AddComponent<GameManagerFreedrive>();
        // Eight AI cars of any class lap one of the map's circuits as scenery.
        var racers = new SceneObject("SplineRacers", root.Transform);
        var r = racers.AddComponent<Vehicle.SplineRacers>();
        r.prog = racers.AddComponent<ProgressTracker>();
        r.amountCars = 8;
        r.carClass = -1;
        return root;
    }
}
