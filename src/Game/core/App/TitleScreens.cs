using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>A camera over an empty dark world and the game's name with a line under it: the first scene, and the menu until the front end exists.</summary>
public static class TitleScreens
{
    public static Canvas Build(string subtitle, Color sky)
    {
        var cam = new SceneObject("MainCamera");
        cam.AddComponent<Camera>().ClearColor = sky;

        var root = ScreenBuilder.Canvas("Title");
        root.Image("Band", color: new Color(0f, 0f, 0f, 0.35f), build: band =>
        {
            band.Anchors(new Vector2(0f, subtitle.Length > 0 ? 0.4f : 0.45f), new Vector2(1f, 0.64f));
            band.Label("Name", UtilityTemplate.GameName, 120f, Alignment.MiddleCenter, build: l =>
                l.Anchors(new Vector2(0f, subtitle.Length > 0 ? 0.35f : 0f), Vector2.One));
            if (subtitle.Length > 0)
                band.Label("State", subtitle, 40f, Alignment.MiddleCenter, new Color(1f, 0.75f, 0.15f), l =>
                    l.Anchors(Vector2.Zero, new Vector2(1f, 0.38f)));
        });
        return root.Get<Canvas>();
    }
}
