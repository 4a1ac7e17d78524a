using Apexline.Game.Garage;

namespace Apexline.Game.Core;

/// <summary>
/// The game's boot steps, in order after the host is made: <see cref="PrepareContent"/> (the
/// generated cars, tracks and bundles), then <see cref="RegisterScenes"/> (build index 0 is the
/// first scene, 1 the main menu, 3 on the track scenes).
/// </summary>
public static class GameBoot
{
    public const string FirstSceneName = "Logo";

    /// <summary>
    /// Builds or finds the generated content and registers its templates: seconds on a first start
    /// (or after the cache was damaged), a check of the cache otherwise. Main thread. A failure is
    /// logged and the game runs without the content.
    /// </summary>
    public static bool PrepareContent() => Race.TrackContent.Prepare();

    /// <summary>The scene list; the track scenes are listed when the content was prepared in this run.</summary>
    public static void RegisterScenes(SceneRegistry scenes)
    {
        scenes.Register(new SceneDefinition(FirstSceneName, BuildFirstScene));
        scenes.Register(new SceneDefinition(Utils.MainMenuScene, s =>
        {
            MainMenuScene.Build(s);
            // The keys that start a race, until the front end takes them over.
            TitleRaceMenu.Build();
        }));
        // Build index 2 is the livery editor's scene; an empty one holds its place until the garage builds it.
        scenes.Register(new SceneDefinition("MenuLiveryEditor", _ => { }));
        // The track scenes of the prepared content follow the menu scenes (index 3 on).
        Race.TrackContent.RegisterScenes(scenes);
    }

    /// <summary>The game's name on a dark sky while the first scene hands over to the main menu.</summary>
    static void BuildFirstScene(Scene scene)
    {
        TitleScreens.Build("", new Color(0.05f, 0.06f, 0.1f));
        new SceneObject("AppInit").AddComponent<AppInit>();
    }
}
