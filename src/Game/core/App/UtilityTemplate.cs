using Apexline.Engine.UI;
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
        utils.store = AndroidStore.Other; // a desktop build has no store page to open
        utils.sprtTransparent = Sprite.Whole(Texture.Solid(Color.Clear));
        utils.graphicsManager = new SceneObject("GraphicsManager", root.Transform).AddComponent<GraphicsManager>();
        utils.ads = new SceneObject("Ads", root.Transform).AddComponent<AdsManager>();
        new SceneObject("Audio", root.Transform).AddComponent<AudioManager>();
        new SceneObject("RatingPopup", root.Transform).AddComponent<UIRatingPopup>();

        // Messages show over every screen, the loading screen included (a save error is told while it is up).
        UIPopupPanel.Build(root.Transform, sortOrder: 1100);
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
        o.SetActive(false);
        var screenNode = ScreenBuilder.Wrap(o);
        o.AddComponent<Canvas>().SortOrder = 1000; // over every screen of the game
        var screen = o.AddComponent<UILoadingScreen>();

        UILoadingRandomBackground? bg = null;
        screenNode.Image("Background", LoadingBackgrounds.All[0], build: b =>
        {
            b.Fill();
            b.Get<Image>().PreserveAspect = false; // fitted by its size instead, to cover the screen
            bg = b.Object.AddComponent<UILoadingRandomBackground>();
            bg.imgBackground = b.Get<Image>();
            bg.loadingScreens = LoadingBackgrounds.All;
            b.Image("Logo", color: new Color(0f, 0f, 0f, 0.55f), build: logo =>
            {
                logo.Anchors(new Vector2(0.3f, 0.8f), new Vector2(0.7f, 0.94f));
                logo.Label("Name", GameName, 72f, Alignment.MiddleCenter, build: l => l.Fill());
                bg.imgLogo = logo.Get<Image>();
                logo.Object.SetActive(false);
            });
        });
        background = bg!;

        screenNode.Image("BarBack", color: new Color(0f, 0f, 0f, 0.6f), build: back =>
        {
            back.Anchors(new Vector2(0.1f, 0.045f), new Vector2(0.9f, 0.075f));
            back.Image("Bar", color: new Color(1f, 0.75f, 0.15f), build: bar =>
            {
                bar.Fill(5f);
                var img = bar.Get<Image>();
                img.Type = ImageType.Filled;
                img.FillMethod = FillMethod.Horizontal;
                img.FillOrigin = 0;
                img.FillAmount = 0f;
                screen.imgLoadingBar = img;
            });
        });
        return screen;
    }
}
