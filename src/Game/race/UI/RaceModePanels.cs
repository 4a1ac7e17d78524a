/*
 * Builds the object trees of the circuit race's two panels and wires them to the components that
 * show the values. Each builder wraps a new template object, adds the panel component to it, then
 * adds children through nested callbacks that place a node and store its image, text or object in
 * a field. The callbacks must have run by the time the call taking them returns, because later
 * steps read what earlier ones stored. TimeRow, RewardGroup and ListHeader make parts of the
 * results panel, and Fit also serves the reward tile.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The circuit race's panels built in code: the playing panel ("Prefabs/Race/UIPlayingRaceCircuit":
/// the ranking at the top left, the lap times with their popup at the top right) and the results
/// panel ("Prefabs/Race/UIGameOverRaceCircuit": position, times, record, the reward tiles, the
/// profile with its rank and counting experience, the full list under its column titles).
/// </summary>
public static class RaceModePanels
{
    public const string PlayingCircuit = "Prefabs/Race/UIPlayingRaceCircuit";
    public const string GameOverCircuit = "Prefabs/Race/UIGameOverRaceCircuit";

    /// <summary>
    /// The attribute ties the builder to its path, the kind of key RewardGroup passes to
    /// Resources.Template to get the tile.
    /// </summary>
    [Template(PlayingCircuit)]
    static SceneObject BuildPlaying()
    {
        var theme = Theme.Default;
        var root = ScreenBuilder.Wrap(SceneObject.CreateTemplate("PlayingRaceCircuit"), theme).Fill();
        var panel = root.Object.AddComponent<UIIngamePlayingRaceCircuit>();
        root.Panel("Ranking", r =>
        {
            // The height holds six rows: 50 for a row plus 4 spacing is 54, times 6 is 324, plus
            // 12 padding above and below gives 348. Change it together with the spacing, the
            // padding and the row's preferred height.
            r.At(new Vector2(0f, 1f), 440, 6 * 54 + 24, 40, -190);
            r.Vertical(spacing: 4, padding: 12, align: Alignment.UpperCenter);
            var ranking = r.Object.AddComponent<UIIngameRanking>();
            r.Group("Row", row =>
            {
                row.Prefer(height: 50, flexWidth: 1);
                var e = row.Object.AddComponent<UICarRankingElement>();
                e.highlight = [RaceDisplayScreen.Highlight(row)];
                // Both anchors lie on the row's top edge, so the offsets 1 and 4 make a strip 3
                // high just above the row, inside the 4 units of spacing. It takes no room from
                // the row's own texts.
                row.Image("Gap", color: new Color(1f, 1f, 1f, 0.7f), build: g => { g.Anchors(new Vector2(0.05f, 1f), new Vector2(0.95f, 1f)); g.Rect.OffsetMin = new Vector2(0, 1); g.Rect.OffsetMax = new Vector2(0, 4); e.imgSeperator = g.Get<Image>(); });
                row.Label("Rank", "1.", 30f, Alignment.MiddleRight, build: l => { l.Anchors(new Vector2(0f, 0f), new Vector2(0.14f, 1f)); e.txtRank = l.Get<Text>(); });
                row.Label("Name", "", 30f, Alignment.MiddleLeft, build: l => { l.Anchors(new Vector2(0.18f, 0f), new Vector2(0.64f, 1f)); Fit(l); e.txtPlayerName = l.Get<Text>(); });
                row.Label("Gap", "", 28f, Alignment.MiddleRight, theme.TextDim, l => { l.Anchors(new Vector2(0.64f, 0f), new Vector2(0.9f, 1f)); Fit(l); e.txtTimeDiff = l.Get<Text>(); });
                // RankIcons counts from 0, so index 3 is the plain disc without a digit. It is
                // drawn white and gets its amber from the image.
                row.Image("Finished", RaceSprites.RankIcons[3], RaceDisplayScreen.Amber, f => { f.Anchors(new Vector2(0.91f, 0.25f), new Vector2(0.98f, 0.75f)); e.imgFinished = f.Get<Image>(); });
                ranking.templateRanking = row.Object;
            });
            panel.uiRanking = ranking;
        });
        root.Panel("LapTimes", l =>
        {
            l.At(new Vector2(1f, 1f), 400, 230, -40, -190);
            var lt = l.Object.AddComponent<UILapTimes>();
            // Makes a label and returns its Text, which the callback catches in t. The
            // null-forgiving return holds because Label runs the callback before it returns.
            Text T(string name, string text, float size, Vector2 min, Vector2 max, Alignment a, Color? c = null)
            {
                Text? t = null;
                l.Label(name, text, size, a, c, x => { x.Anchors(min, max); t = x.Get<Text>(); });
                return t!;
            }
            lt.txtLapCount = T("Lap", "Lap 1/1", 44f, new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.97f), Alignment.MiddleCenter);
            // The running time is split over two labels that meet at x 0.66. This one is
            // right-aligned and ends in a colon, the next is left-aligned, so they read as one
            // time and the seam stays put when the digits change width.
            lt.txtTimeCurrent = T("Current", "--:--:", 44f, new Vector2(0.05f, 0.45f), new Vector2(0.66f, 0.72f), Alignment.MiddleRight, RaceDisplayScreen.Amber);
            lt.txtTimeCurrentMillis = T("CurrentMillis", "--", 44f, new Vector2(0.66f, 0.45f), new Vector2(0.95f, 0.72f), Alignment.MiddleLeft, RaceDisplayScreen.Amber);
            T("LastLabel", "Last", 26f, new Vector2(0.05f, 0.24f), new Vector2(0.4f, 0.45f), Alignment.MiddleLeft, theme.TextDim);
            lt.txtTimeLast = T("Last", "--:--:--", 30f, new Vector2(0.4f, 0.24f), new Vector2(0.95f, 0.45f), Alignment.MiddleRight);
            T("BestLabel", "Best", 26f, new Vector2(0.05f, 0.03f), new Vector2(0.4f, 0.24f), Alignment.MiddleLeft, theme.TextDim);
            lt.txtTimeBest = T("Best", "--:--:--", 30f, new Vector2(0.4f, 0.03f), new Vector2(0.95f, 0.24f), Alignment.MiddleRight);
            l.Panel("Popup", p =>
            {
                // Hangs below the lap time panel: anchored to its bottom edge, 110 high and moved
                // down 125, it leaves a gap of 15.
                p.At(new Vector2(0.5f, 0f), 400, 110, 0, -125);
                var popup = p.Object.AddComponent<UIPopup>();
                p.Label("Diff", "", 44f, Alignment.MiddleCenter, build: x => { x.Anchors(new Vector2(0f, 0.4f), Vector2.One); popup.txtTimeDiff = x.Get<Text>(); });
                p.Label("Info", "", 26f, Alignment.MiddleCenter, theme.TextDim, x => { x.Anchors(Vector2.Zero, new Vector2(1f, 0.4f)); popup.txtInfo = x.Get<Text>(); });
                lt.timePopup = popup;
            });
            panel.uiTiming = lt;
        });
        return root.Object;
    }

    [Template(GameOverCircuit)]
    static SceneObject BuildGameOver()
    {
        var theme = Theme.Default;
        var root = ScreenBuilder.Wrap(SceneObject.CreateTemplate("GameOverRaceCircuit"), theme).Fill();
        var panel = root.Object.AddComponent<UIGameOverRaceCircuit>();
        // Set while the Rewards group is built and read by the Player group, so Rewards must come
        // first. Otherwise the level rewards would get a null row and land in the profile's own
        // rectangle.
        LayoutRect? rewardRow = null;
        root.Panel("Result", r =>
        {
            r.At(new Vector2(0f, 0.5f), 640, 820, 40, 40);
            r.Image("RankIcon", RaceSprites.RankIcons[0], RaceDisplayScreen.Amber, i => { i.At(new Vector2(0f, 1f), 150, 150, 35, -25); panel.imgRank = i.Get<Image>(); });
            r.Label("Rank", "1.", 110f, Alignment.MiddleLeft, build: l => { l.At(new Vector2(0f, 1f), 300, 150, 200, -25); panel.txtRank = l.Get<Text>(); });
            panel.txtTotalTime = TimeRow(r, "Total", "Total time", -190);
            panel.txtFastestLap = TimeRow(r, "Fastest", "Fastest lap", -250);
            r.Label("NewRecord", "New record!", 40f, Alignment.MiddleCenter, RaceDisplayScreen.Amber, l => { l.At(new Vector2(0.5f, 1f), 560, 54, 0, -306); panel.txtNewRecord = l.Object; });
            r.Group("Rewards", g =>
            {
                g.At(new Vector2(0.5f, 1f), 600, 170, 0, -360);
                // Padding leaves 580 × 150 of the 600 × 170 row. Two tiles at their template size
                // of 280 × 150 and the spacing take 570.
                g.Horizontal(spacing: 10, padding: 10, align: Alignment.MiddleCenter);
                // The tiles keep the size they give themselves (to the row's height).
                g.With<HorizontalLayoutGroup>(h => h.ControlChildWidth = h.ControlChildHeight = false);
                panel.rewardsRace = RewardGroup(g.Object, null);
                rewardRow = g.Rect;
            });
            r.Group("Player", g =>
            {
                // Placed from the bottom edge, so its top is 256 up, or 564 below the top of the
                // 820 high panel. The rewards end at 360 + 170 = 530, which leaves 34 between
                // them.
                g.At(new Vector2(0.5f, 0f), 600, 240, 0, 16);
                var pl = g.Object.AddComponent<UIGameOverPlayer>();
                g.Image("Icon", color: Color.White, build: i => { i.At(new Vector2(0f, 1f), 100, 100, 10, -10); pl.imgPlayerIcon = i.Get<Image>(); });
                // Stays empty when the player's car has no carUser, as Setup then skips both icon
                // and name. The box ends at 126 + 330 = 456, short of the badge at 470, so long
                // names shrink.
                g.Label("Name", "", 40f, Alignment.MiddleLeft, build: l => { l.At(new Vector2(0f, 1f), 330, 54, 126, -12); Fit(l); pl.txtPlayerName = l.Get<Text>(); });
                g.Label("Gained", "", 40f, Alignment.MiddleLeft, RaceDisplayScreen.Amber, l => { l.At(new Vector2(0f, 1f), 330, 50, 126, -64); pl.txtXpGained = l.Get<Text>(); });
                // The level as a badge: the number alone would not say what it counts.
                g.Image("LevelBadge", theme.RoundedSprite, theme.Control, b =>
                {
                    b.At(new Vector2(1f, 1f), 120, 110, -10, -6);
                    b.Get<Image>().Type = ImageType.Sliced;
                    // The caption reads Rank, but the number below it is the player's level, not
                    // the place in the race.
                    b.Label("Caption", "Rank", 26f, Alignment.MiddleCenter, theme.TextDim, l => l.Anchors(new Vector2(0f, 0.66f), new Vector2(1f, 0.98f)));
                    b.Label("Level", "", 56f, Alignment.MiddleCenter, RaceDisplayScreen.Amber, l => { l.Anchors(new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.7f)); Fit(l); pl.txtPlayerLevel = l.Get<Text>(); });
                });
                g.Image("BarTrack", theme.RoundedSprite, theme.Track, b => { b.At(new Vector2(0.5f, 1f), 580, 26, 0, -140); b.Get<Image>().Type = ImageType.Sliced; });
                // Leaves 3 units of the track visible on each side: 574 against 580 wide, 20
                // against 26 high, and 3 lower.
                g.Image("Bar", color: RaceDisplayScreen.Amber, build: b =>
                {
                    b.At(new Vector2(0.5f, 1f), 574, 20, 0, -143);
                    var img = b.Get<Image>();
                    // UIGameOverPlayer writes the share of the level's experience to FillAmount,
                    // and the horizontal fill turns it into length: 250 of 1000 fills a quarter.
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    pl.imgPlayerXpBar = img;
                });
                g.Label("Progress", "", 34f, Alignment.MiddleRight, theme.TextDim, l => { l.At(new Vector2(1f, 1f), 300, 46, -10, -176); pl.txtXpProgress = l.Get<Text>(); });
                g.Label("ProgressLabel", "Experience", 30f, Alignment.MiddleLeft, theme.TextDim, l => l.At(new Vector2(0f, 1f), 280, 46, 10, -176));
                // A level reached in the count shows its reward beside the race's own.
                pl.rewards = RewardGroup(g.Object, rewardRow);
                panel.player = pl;
            });
        });
        root.Panel("List", l =>
        {
            l.At(new Vector2(1f, 0.5f), 1160, 820, -40, 40);
            ListHeader(l);
            // The content callback sets panel.ranking and the build callback then uses it for
            // scrollRect, so this relies on the content being made first.
            l.ScrollView("Ranking", c => panel.ranking = RaceDisplayScreen.ListRows(c, true), build: s =>
            {
                s.Anchors(Vector2.Zero, Vector2.One);
                // Keeps the top 56 units free for the column titles; ListHeader uses the same 56,
                // so change both together.
                s.Rect.OffsetMax = new Vector2(0, -56);
                panel.ranking!.scrollRect = s.Get<ScrollView>();
            });
        });
        return root.Object;
    }

    // A label and its time, right-aligned, y below the top of the result panel.
    static Text TimeRow(ScreenNode r, string name, string label, float y)
    {
        Text? t = null;
        r.Label(name + "Label", label, 34f, Alignment.MiddleLeft, r.Theme.TextDim, l => l.At(new Vector2(0f, 1f), 280, 54, 40, y));
        r.Label(name, "", 46f, Alignment.MiddleRight, build: l => { l.At(new Vector2(1f, 1f), 320, 54, -30, y); t = l.Get<Text>(); });
        return t!;
    }

    // A reward row's group: its tiles made from the results' own tile, placed in the given row (the group's own rectangle when null).
    static UIRewardGroup RewardGroup(SceneObject o, LayoutRect? row)
    {
        var g = o.AddComponent<UIRewardGroup>();
        // The tile comes from its own template path, so a change in ResultRewardTile shows in both
        // the race's and the level's rewards.
        g.prefab = Resources.Template(ResultRewardTile.Path);
        g.rT = row;
        return g;
    }

    // The column titles above the full list, on the columns of its rows.
    static void ListHeader(ScreenNode l)
    {
        l.Group("Header", h =>
        {
            h.Anchors(new Vector2(0f, 1f), Vector2.One);
            // The side insets bring the header to the width of a row, so the column fractions X0
            // and X1 are measured over that width and not the whole panel's.
            h.Rect.OffsetMin = new Vector2(RaceDisplayScreen.RowLeft, -56);
            h.Rect.OffsetMax = new Vector2(-RaceDisplayScreen.RowRight, 0);
            foreach (var col in RaceDisplayScreen.TimedColumns)
                h.Label(col.Name, col.Title, 26f, col.Align, h.Theme.TextDim, c => { c.Anchors(new Vector2(col.X0, 0f), new Vector2(col.X1, 1f)); Fit(c); });
        });
    }

    /// <summary>Shrinks a label's one line to its width (names of any length).</summary>
    internal static void Fit(ScreenNode l) => l.Get<Text>().ShrinkToFit = true;
}
