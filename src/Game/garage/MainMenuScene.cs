using Apexline.Game.Core;

namespace Apexline.Game.Garage;

/// <summary>The main menu scene, for now the game's name and the word that the game has loaded.</summary>
public static class MainMenuScene
{
    public const string LoadedText = "Loaded";

    public static void Build(Scene scene) => TitleScreens.Build(LoadedText, new Color(0.1f, 0.14f, 0.22f));
}
