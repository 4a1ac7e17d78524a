/*
 * Builds one canvas through a single chained builder expression whose callbacks run as each
 * element is made. Each callback adds a widget component to its element, hands it the text, image
 * or rect it draws into, and keeps it in the returned Profile. Those references are set after
 * AddComponent, so they must all be in place before the next frame, when the widgets start.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.TestSupport;

/// <summary>
/// A profile-like screen of the level and reward widgets for tests and by eye: the level number and
/// label, the experience bar, a row of reward tiles and the scrolling list of level rewards. The
/// widgets read the profile when they start (the frame after this is built).
/// </summary>
public static class RewardScreens
{
    /// <summary>
    /// Handles to the built widgets; the fields stay null until Build's callbacks fill them.
    /// </summary>
    public sealed class Profile
    {
        public Canvas Canvas = null!;
        public UITextPlayerRank Rank = null!;
        public UIPlayerLevelProgressBar Bar = null!;
        public UIRewardGroup Group = null!;
        public UIPlayerLevelRewards Levels = null!;
    }

    public static Profile Build(Theme? theme = null)
    {
        theme ??= Theme.Default;
        var p = new Profile();
        var root = ScreenBuilder.Canvas("Profile", theme);
        p.Canvas = root.Get<Canvas>();
        root.Image("Background", color: theme.Background, build: b => b.Fill())
            .Label("RankNumber", "", theme.TitleSize, Alignment.MiddleCenter, build: l =>
            {
                l.At(new Vector2(0f, 1f), 140, 140, 100, -100);
                p.Rank = l.Object.AddComponent<UITextPlayerRank>();
                p.Rank.txtRank = l.Get<Text>();
            })
            .Label("Level", "", theme.FontSize, build: l => l.At(new Vector2(0f, 1f), 400, 60, 390, -60))
            .Progress("Experience", 0f, b =>
            {
                b.At(new Vector2(0f, 1f), 700, 30, 540, -130);
                p.Bar = b.Object.AddComponent<UIPlayerLevelProgressBar>();
                p.Bar.imgLevelProgressBar = b["Fill"].Get<Image>();
            })
            .Label("ExperienceText", "", theme.SmallSize, build: l =>
            {
                l.At(new Vector2(0f, 1f), 200, 40, 1000, -130);
                // Needs the bar made by the Experience callback, so this label must stay after it
                // in the chain.
                p.Bar.txtLevelProgress = l.Get<Text>();
            })
            .Panel("Rewards", r =>
            {
                r.Anchors(new(0.02f, 0.45f), new(0.98f, 0.72f)).Horizontal(padding: 10);
                // With child sizing off, the reward tiles keep their own width and height.
                r.With<HorizontalLayoutGroup>(g => g.ControlChildWidth = g.ControlChildHeight = false);
                p.Group = r.Object.AddComponent<UIRewardGroup>();
                p.Group.rT = r.Rect;
            })
            .ScrollView("LevelRewards", c =>
            {
                // Anchors at x 0 and y 0 to 1 pin the content to the left edge at full height;
                // with the pivot at x 0, fitting its width extends it rightwards.
                c.Rect.AnchorMin = Vector2.Zero;
                c.Rect.AnchorMax = new Vector2(0f, 1f);
                c.Rect.Pivot = new Vector2(0f, 0.5f);
                c.Horizontal(spacing: 10, padding: 10).FitContent(horizontal: true);
                c.With<HorizontalLayoutGroup>(g => g.ControlChildWidth = g.ControlChildHeight = false);
                p.Levels = c.Object.AddComponent<UIPlayerLevelRewards>();
                p.Levels.layoutGroup = c.Rect;
            }, horizontal: true, vertical: false, build: s => s.Anchors(new(0.02f, 0.04f), new(0.98f, 0.4f)));
        // The Level label is made before the rewards list exists, so it is looked up by name and
        // joined here.
        p.Levels.txtPlayerLevel = root["Level"].Get<Text>();
        return p;
    }
}
