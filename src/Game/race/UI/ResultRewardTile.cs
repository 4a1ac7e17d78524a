using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The results' reward tile built in code ("Prefabs/Race/ResultRewardTile"): a wide tile, the reward's
/// icon at the left and its amount or car name large beside it (shrunk to fit), the place it needs
/// above, the earned tick at the top right and the locked shade. Sized by its row like any reward tile.
/// </summary>
public static class ResultRewardTile
{
    public const string Path = "Prefabs/Race/ResultRewardTile";

    [Template(Path)]
    static SceneObject Build()
    {
        var theme = Theme.Default;
        var root = ScreenBuilder.Wrap(SceneObject.CreateTemplate("ResultRewardTile"), theme).At(new Vector2(0f, 0.5f), 280, 150)
            .With<LayoutRect>(r => r.Pivot = new Vector2(0f, 0.5f));
        var e = root.Object.AddComponent<UIRewardElement>();
        root.Image("Background", theme.RoundedSprite, theme.Control, b => { b.Fill(); b.Get<Image>().Type = ImageType.Sliced; });
        root.Image("Icon", null, Color.White, i => { i.Anchors(new Vector2(0.04f, 0.1f), new Vector2(0.42f, 0.9f)); i.Get<Image>().PreserveAspect = true; e.img = i.Get<Image>(); });
        root.Label("Rank", "", 26f, Alignment.MiddleLeft, theme.Accent, l => { l.Anchors(new Vector2(0.46f, 0.64f), new Vector2(0.8f, 0.94f)); e.txtRank = l.Get<Text>(); });
        root.Label("Title", "", 52f, Alignment.MiddleLeft, build: l => { l.Anchors(new Vector2(0.46f, 0.1f), new Vector2(0.96f, 0.66f)); RaceModePanels.Fit(l); e.txtTitle = l.Get<Text>(); });
        root.Image("Locked", theme.RoundedSprite, new Color(0f, 0f, 0f, 0.55f), l => { l.Fill(); l.Get<Image>().Type = ImageType.Sliced; e.imgLocked = l.Object; });
        root.Image("Unlocked", theme.CheckSprite, new Color(0.35f, 0.9f, 0.4f), u => { u.At(new Vector2(1f, 1f), 40, 40, -26, -26); e.imgUnlocked = u.Object; });
        e.anim = root.Object.AddComponent<UIAnimationPlayer>();
        return root.Object;
    }
}
