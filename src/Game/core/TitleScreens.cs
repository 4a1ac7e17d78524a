namespace Apexline.Game.Core;

/// <summary>A camera over an empty dark world and the game's name with a line under it: the first scene, and the menu until the front end exists.</summary>
public static class TitleScreens
{
    public static FlatCanvas Build(string subtitle, Color sky)
    {
        var cam = new SceneObject("MainCamera");
        cam.AddComponent<Camera>().ClearColor = sky;

        var canvas = new SceneObject("Title");
        var c = canvas.AddComponent<FlatCanvas>();
        var band = new SceneObject("Band", canvas.Transform).AddComponent<FlatImage>();
        band.color = new Color(0f, 0f, 0f, 0.35f);
        band.anchorMin = new Vector2(0f, subtitle.Length > 0 ? 0.42f : 0.47f);
        band.anchorMax = new Vector2(1f, 0.66f);
        var title = new SceneObject("Name", canvas.Transform).AddComponent<FlatText>();
        title.text = UtilityTemplate.GameName;
        title.size = 72f;
        title.anchor = new Vector2(0.5f, 0.57f);
        var line = new SceneObject("State", canvas.Transform).AddComponent<FlatText>();
        line.text = subtitle;
        line.size = 24f;
        line.color = new Color(1f, 0.75f, 0.15f);
        line.anchor = new Vector2(0.5f, 0.47f);
        return c;
    }
}
