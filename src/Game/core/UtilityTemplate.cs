/*
 * Builds the template object that carries the game's services, along with the loading screen shown
 * over a load. Build puts the main component and the save on the root, hangs the other services on
 * child objects, and hands the main component references to graphics, ads and the loading screen.
 * BuildLoadingScreen assembles that screen switched off and also gives back its background, which
 * Build subscribes to the start of a level load ahead of the rating prompt.
 */
using SerializationCustom;
using StrataUtils.Runtime;

namespace Apexline.Game.Core;

/// <summary>The application object's template: the services it carries and the loading screen.</summary>
public static class UtilityTemplate
{
    public const string GameName = "APEXLINE";

    [Template(Utility.TemplatePath)]
    static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Utility");
        var utils = root.AddComponent<Utils>();
        root.AddComponent<Save>();
        utils.store = AndroidStore.Other;
        utils.graphicsManager = new SceneObject("GraphicsManager", root.Transform).AddComponent<GraphicsManager>();
        utils.ads = new SceneObject("Ads", root.Transform).AddComponent<AdsManager>();
        new SceneObject("Audio", root.Transform).AddComponent<AudioManager>();
        new SceneObject("RatingPopup", root.Transform).AddComponent<UIRatingPopup>();

        var screen = BuildLoadingScreen(root.Transform, out var background);
        utils.loadingScreen = screen;
        // The background is chosen when a load begins, before the screen is first drawn;
        // the rating prompt counts returns to the menu once the scene being loaded is known.
        utils.onLevelLoadingStarted += background.OnLoadStart;
        utils.onLevelLoadingStarted += utils.TriggerRatingPopup;
        return root;
    }

    static UILoadingScreen BuildLoadingScreen(Transform parent, out UILoadingRandomBackground background)
    {
        var o = new SceneObject("LoadingScreen", parent);
        // Switched off before its parts are added, and still off when returned.
        o.SetActive(false);
        o.AddComponent<FlatCanvas>().order = 1000;
        var screen = o.AddComponent<UILoadingScreen>();

        var bgObject = new SceneObject("Background", o.Transform);
        var bg = bgObject.AddComponent<FlatImage>();
        background = bgObject.AddComponent<UILoadingRandomBackground>();
        background.imgBackground = bg;
        background.loadingScreens = LoadingBackgrounds.All;
        // Gives the image a picture before any load has picked one; this needs at least one entry
        // in the list.
        bg.sprite = background.loadingScreens[0];

        var logo = new SceneObject("Logo", bgObject.Transform).AddComponent<FlatImage>();
        logo.color = new Color(0f, 0f, 0f, 0.55f);
        logo.anchorMin = new Vector2(0.3f, 0.78f);
        logo.anchorMax = new Vector2(0.7f, 0.92f);
        var logoText = new SceneObject("LogoText", logo.Transform).AddComponent<FlatText>();
        logoText.text = GameName;
        logoText.size = 48f;
        // 0.85 is midway between the logo's 0.78 and 0.92: the text is a child, yet its anchor
        // uses the same scale as its parent's.
        logoText.anchor = new Vector2(0.5f, 0.85f);
        logo.SceneObject.SetActive(false);
        background.imgLogo = logo;

        var barBack = new SceneObject("BarBack", o.Transform).AddComponent<FlatImage>();
        barBack.color = new Color(0f, 0f, 0f, 0.6f);
        barBack.anchorMin = new Vector2(0.1f, 0.06f);
        barBack.anchorMax = new Vector2(0.9f, 0.06f);
        // Both anchors have y 0.06, so the height comes from here alone: 20, against 12 for the
        // bar, which leaves 4 above and below.
        barBack.sizeDelta = new Vector2(8f, 20f);
        var bar = new SceneObject("Bar", barBack.Transform).AddComponent<FlatImage>();
        bar.color = new Color(1f, 0.75f, 0.15f);
        bar.anchorMin = barBack.anchorMin;
        bar.anchorMax = barBack.anchorMax;
        bar.sizeDelta = new Vector2(0f, 12f);
        bar.fillAmount = 0f;
        screen.imgLoadingBar = bar;
        return screen;
    }
}
