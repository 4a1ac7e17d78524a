/*
 * Builds the reward tile template and fills copies of it. Build assembles the object tree and
 * stores its children in the component's fields; UIRewardTiles.Instantiate copies a template under
 * a parent, and Setup then fills that copy from a Reward. The caller passes the unlock status in,
 * so Setup does not work it out from the reward. Setup has to run once the tile is under its
 * parent, because the size comes from the parent's height.
 */
using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>One reward tile: the reward's icon, its name, the rank it needs and a locked or earned mark.</summary>
public sealed class UIRewardElement : Component
{
    public const string TemplatePath = "Prefabs/UI/RewardTile";

    public Image? img;
    public SceneObject? imgUnlocked, imgLocked;
    public Text? txtTitle, txtRank;
    public UIAnimationPlayer? anim;

    /// <summary>Sizes the tile to its parent's height (keeping its proportions) and shows the reward.</summary>
    public void Setup(Reward r, bool animate, Reward.UnlockStatus unlocked)
    {
        if (GetComponent<LayoutRect>() is { } rect && Transform.Parent?.SceneObject.GetComponent<LayoutRect>() is { } parent)
        {
            float h = parent.Rect.Height - 20f;
            var own = rect.Rect;
            // A parent 140 high gives h = 120, so a 200 by 240 tile becomes 100 by 120; a parent
            // of 20 or less, or a tile without height, leaves the size alone.
            if (h > 0f && own.Height > 0f)
            {
                rect.SetSize(0, h * own.Width / own.Height);
                rect.SetSize(1, h);
            }
        }
        if (img != null) img.Sprite = r.GetIcon();
        // Hidden matches neither test, so it switches both marks off.
        imgUnlocked?.SetActive(unlocked == Reward.UnlockStatus.Unlocked);
        imgLocked?.SetActive(unlocked == Reward.UnlockStatus.Locked);
        if (txtTitle != null) txtTitle.Content = r.GetAsString();
        // Empty for a minRank outside 0 to 29; UIPlayerLevelRewards replaces it with its own level
        // label after Setup.
        if (txtRank != null) txtRank.Content = r.GetRankString();
        if (animate) anim?.Play(UIAnimationPlayer.ScaleIn);
    }

    /// <summary>The tile: a panel 200 wide and 240 high with the icon, the title below it, the rank at the top left and the two marks.</summary>
    [Template(TemplatePath)]
    static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("RewardTile");
        var theme = Theme.Default;
        ScreenBuilder.Wrap(root, theme).At(new Vector2(0f, 0.5f), 200, 240)
            .With<LayoutRect>(r => r.Pivot = new Vector2(0f, 0.5f))
            .Image("Background", theme.RoundedSprite, theme.Control, b => b.Fill())
            .Label("Rank", "", theme.SmallSize, Alignment.MiddleLeft, theme.Accent, l => l.Anchors(new(0.08f, 0.82f), new(0.75f, 0.97f)))
            .Image("Icon", null, Color.White, i => i.Anchors(new(0.15f, 0.3f), new(0.85f, 0.8f)).With<Image>(x => x.PreserveAspect = true))
            .Label("Title", "", theme.SmallSize, Alignment.MiddleCenter, build: l => l.Anchors(new(0.04f, 0.04f), new(0.96f, 0.28f)))
            .Image("Locked", theme.RoundedSprite, new Color(0f, 0f, 0f, 0.55f), l => l.Fill())
            .Image("Unlocked", theme.CheckSprite, new Color(0.35f, 0.9f, 0.4f), u => u.At(new Vector2(1f, 1f), 48, 48, -30, -30));
        var e = root.AddComponent<UIRewardElement>();
        // Children are found by the names given above, so a name changed only there makes Find's
        // result null and the build fails here.
        e.img = root.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        e.txtTitle = root.Transform.Find("Title")!.SceneObject.GetComponent<Text>();
        e.txtRank = root.Transform.Find("Rank")!.SceneObject.GetComponent<Text>();
        e.imgLocked = root.Transform.Find("Locked")!.SceneObject;
        e.imgUnlocked = root.Transform.Find("Unlocked")!.SceneObject;
        e.anim = root.AddComponent<UIAnimationPlayer>();
        return root;
    }
}
