using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The circuit race's panels built in code: the playing panel ("Prefabs/Race/UIPlayingRaceCircuit":
/// the ranking at the top left, the lap times with their popup at the top right) and the results
/// panel ("Prefabs/Race/UIGameOverRaceCircuit": position, times, record, money, profile, full list).
/// </summary>
public static class RaceModePanels
{
    public const string PlayingCircuit = "Prefabs/Race/UIPlayingRaceCircuit";
    public const string GameOverCircuit = "Prefabs/Race/UIGameOverRaceCircuit";

    [Template(PlayingCircuit)]
    static SceneObject BuildPlaying()
    {
        var theme = Theme.Default;
        var root = ScreenBuilder.Wrap(SceneObject.CreateTemplate("PlayingRaceCircuit"), theme).Fill();
        var panel = root.Object.AddComponent<UIIngamePlayingRaceCircuit>();
        root.Panel("Ranking", r =>
        {
            r.At(new Vector2(0f, 1f), 440, 6 * 54 + 24, 40, -190);
            r.Vertical(spacing: 4, padding: 12, align: Alignment.UpperCenter);
            var ranking = r.Object.AddComponent<UIIngameRanking>();
            r.Group("Row", row =>
            {
                row.Prefer(height: 50, flexWidth: 1);
                var e = row.Object.AddComponent<UICarRankingElement>();
                e.highlight = [RaceDisplayScreen.Highlight(row)];
                row.Image("Gap", color: new Color(1f, 1f, 1f, 0.7f), build: g => { g.Anchors(new Vector2(0.05f, 1f), new Vector2(0.95f, 1f)); g.Rect.OffsetMin = new Vector2(0, 1); g.Rect.OffsetMax = new Vector2(0, 4); e.imgSeperator = g.Get<Image>(); });
                row.Label("Rank", "1.", 30f, Alignment.MiddleRight, build: l => { l.Anchors(new Vector2(0f, 0f), new Vector2(0.14f, 1f)); e.txtRank = l.Get<Text>(); });
                row.Label("Name", "", 30f, Alignment.MiddleLeft, build: l => { l.Anchors(new Vector2(0.18f, 0f), new Vector2(0.66f, 1f)); e.txtPlayerName = l.Get<Text>(); });
                row.Label("Gap", "", 28f, Alignment.MiddleRight, theme.TextDim, l => { l.Anchors(new Vector2(0.62f, 0f), new Vector2(0.9f, 1f)); e.txtTimeDiff = l.Get<Text>(); });
                row.Image("Finished", RaceSprites.RankIcons[3], RaceDisplayScreen.Amber, f => { f.Anchors(new Vector2(0.91f, 0.25f), new Vector2(0.98f, 0.75f)); e.imgFinished = f.Get<Image>(); });
                ranking.templateRanking = row.Object;
            });
            panel.uiRanking = ranking;
        });
        root.Panel("LapTimes", l =>
        {
            l.At(new Vector2(1f, 1f), 400, 230, -40, -190);
            var lt = l.Object.AddComponent<UILapTimes>();
            Text T(string name, string text, float size, Vector2 min, Vector2 max, Alignment a, Color? c = null)
            {
                Text? t = null;
                l.Label(name, text, size, a, c, x => { x.Anchors(min, max); t = x.Get<Text>(); });
                return t!;
            }
            lt.txtLapCount = T("Lap", "Lap 1/1", 44f, new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.97f), Alignment.MiddleCenter);
            lt.txtTimeCurrent = T("Current", "--:--:", 44f, new Vector2(0.05f, 0.45f), new Vector2(0.66f, 0.72f), Alignment.MiddleRight, RaceDisplayScreen.Amber);
            lt.txtTimeCurrentMillis = T("CurrentMillis", "--", 44f, new Vector2(0.66f, 0.45f), new Vector2(0.95f, 0.72f), Alignment.MiddleLeft, RaceDisplayScreen.Amber);
            T("LastLabel", "Last", 26f, new Vector2(0.05f, 0.24f), new Vector2(0.4f, 0.45f), Alignment.MiddleLeft, theme.TextDim);
            lt.txtTimeLast = T("Last", "--:--:--", 30f, new Vector2(0.4f, 0.24f), new Vector2(0.95f, 0.45f), Alignment.MiddleRight);
            T("BestLabel", "Best", 26f, new Vector2(0.05f, 0.03f), new Vector2(0.4f, 0.24f), Alignment.MiddleLeft, theme.TextDim);
            lt.txtTimeBest = T("Best", "--:--:--", 30f, new Vector2(0.4f, 0.03f), new Vector2(0.95f, 0.24f), Alignment.MiddleRight);
            l.Panel("Popup", p =>
            {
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
        root.Panel("Result", r =>
        {
            r.At(new Vector2(0f, 0.5f), 640, 820, 40, 40);
            r.Image("RankIcon", RaceSprites.RankIcons[0], RaceDisplayScreen.Amber, i => { i.At(new Vector2(0f, 1f), 150, 150, 35, -25); panel.imgRank = i.Get<Image>(); });
            r.Label("Rank", "1.", 110f, Alignment.MiddleLeft, build: l => { l.At(new Vector2(0f, 1f), 300, 150, 200, -25); panel.txtRank = l.Get<Text>(); });
            r.Label("TotalLabel", "Total time", 28f, Alignment.MiddleLeft, theme.TextDim, l => l.At(new Vector2(0f, 1f), 260, 44, 40, -188));
            r.Label("Total", "", 36f, Alignment.MiddleRight, build: l => { l.At(new Vector2(1f, 1f), 300, 44, -30, -188); panel.txtTotalTime = l.Get<Text>(); });
            r.Label("FastestLabel", "Fastest lap", 28f, Alignment.MiddleLeft, theme.TextDim, l => l.At(new Vector2(0f, 1f), 260, 44, 40, -238));
            r.Label("Fastest", "", 36f, Alignment.MiddleRight, build: l => { l.At(new Vector2(1f, 1f), 300, 44, -30, -238); panel.txtFastestLap = l.Get<Text>(); });
            r.Label("NewRecord", "New record!", 34f, Alignment.MiddleCenter, RaceDisplayScreen.Amber, l => { l.At(new Vector2(0.5f, 1f), 500, 48, 0, -288); panel.txtNewRecord = l.Object; });
            r.Group("Rewards", g =>
            {
                g.At(new Vector2(0.5f, 1f), 560, 240, 0, -340);
                g.Horizontal(spacing: 10, align: Alignment.MiddleCenter);
                panel.rewardsRace = g.Object.AddComponent<UIRewardGroup>();
            });
            r.Group("Player", g =>
            {
                g.At(new Vector2(0.5f, 0f), 600, 200, 0, 10);
                var pl = g.Object.AddComponent<UIGameOverPlayer>();
                g.Image("Icon", color: Color.White, build: i => { i.At(new Vector2(0f, 1f), 90, 90, 10, -10); pl.imgPlayerIcon = i.Get<Image>(); });
                g.Label("Name", "", 34f, Alignment.MiddleLeft, build: l => { l.At(new Vector2(0f, 1f), 300, 44, 120, -10); pl.txtPlayerName = l.Get<Text>(); });
                g.Label("Level", "", 34f, Alignment.MiddleRight, RaceDisplayScreen.Amber, l => { l.At(new Vector2(1f, 1f), 120, 44, -10, -10); pl.txtPlayerLevel = l.Get<Text>(); });
                g.Label("Gained", "", 30f, Alignment.MiddleLeft, build: l => { l.At(new Vector2(0f, 1f), 240, 40, 110, -60); pl.txtXpGained = l.Get<Text>(); });
                g.Label("Progress", "", 28f, Alignment.MiddleRight, theme.TextDim, l => { l.At(new Vector2(1f, 1f), 240, 40, -10, -60); pl.txtXpProgress = l.Get<Text>(); });
                g.Image("Bar", color: RaceDisplayScreen.Amber, build: b =>
                {
                    b.At(new Vector2(0.5f, 1f), 560, 18, 0, -116);
                    var img = b.Get<Image>();
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    pl.imgPlayerXpBar = img;
                });
                g.Group("LevelRewards", x =>
                {
                    x.At(new Vector2(0.5f, 0f), 560, 10, 0, -5);
                    x.Horizontal(align: Alignment.MiddleCenter);
                    pl.rewards = x.Object.AddComponent<UIRewardGroup>();
                });
                panel.player = pl;
            });
        });
        root.ScrollView("Ranking", c => panel.ranking = RaceDisplayScreen.ListRows(c, true), build: s =>
        {
            s.At(new Vector2(1f, 0.5f), 1160, 820, -40, 40);
            panel.ranking!.scrollRect = s.Get<ScrollView>();
        });
        return root.Object;
    }
}
