using Apexline.Game.Garage;

namespace Apexline.Game.Core;

/// <summary>The game's scene list: build index 0 is the first scene, 1 the main menu.</summary>
public static class GameBoot
{
    public const string FirstSceneName = "Logo";

    public static void RegisterScenes(SceneRegistry scenes)
    {
        scenes.Register(new SceneDefinition(FirstSceneName, BuildFirstScene));
        scenes.Register(new SceneDefinition(Utils.MainMenuScene, MainMenuScene.Build));
        // Build index 2 is the livery editor's scene; an empty one holds its place until the garage builds it.
        scenes.Register(new SceneDefinition("MenuLiveryEditor", _ => { }));
        // The generated cars, tracks and bundles; the track scenes follow the menu scenes (index 3 on).
        Race.TrackContent.Register(scenes);
    }

    /// <summary>The game's name on a dark sky while the first scene hands over to the main menu.</summary>
    static void BuildFirstScene(Scene scene)
    {
        TitleScreens.Build("", new Color(0.05f, 0.06f, 0.1f));
        new SceneObject("AppInit").AddComponent<AppInit>();
    }
}
