/*
 * Checks the end-of-race results panel in two ways. The experience tests instantiate only the
 * panel template, load the PlayerLevels asset, start the player block's Progress routine by hand
 * and step frames while it counts. The mode test launches a whole race, forces the player's car to
 * finish and compares the panel's texts with the values the race manager holds. Each test creates
 * its TestHost first, because routines and game states advance only on the frames it runs.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.UI;

/// <summary>The results panel: the experience count of its profile block, and what each mode shows at its end.</summary>
public sealed class ResultsPanelTests
{
    static UIGameOverRaceCircuit Panel() =>
        SceneObject.Instantiate(Resources.Template(RaceModePanels.GameOverCircuit)!).GetComponent<UIGameOverRaceCircuit>()!;

    /// <summary>
    /// A level spans 1000 points. From level 0 with 900, a gain of 1200 makes 2100: two levels are
    /// taken off, 100 is left, and levels 1 and 2 each add a tile, in that order.
    /// </summary>
    public static TheoryData<string, int, int, int, string, string, string[]> Counts => new()
    {
        // name, level and experience before the race, experience gained, then the level and progress shown at the end and the level rewards shown
        { "nothing gained: the old state stays", 2, 300, 0, "2", "300/1000", [] },
        { "a gain not a multiple of ten ends on its last few points", 2, 0, 25, "2", "25/1000", [] },
        { "up to the level's end exactly: no new level (equal is not enough)", 2, 990, 10, "2", "1000/1000", [] },
        { "one past the end: the next level with its reward", 2, 995, 10, "3", "5/1000", ["3000"] },
        { "two levels in one count from the first, each with its reward", 0, 900, 1200, "2", "100/1000", ["2000", "2500"] },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void TheExperienceCountEndsOnTheNewStateWithTheRewardsOfTheLevelsReached(string name, int level, int xp, int gained, string shownLevel, string progress, string[] rewards)
    {
        using var t = new TestHost();
        AssetSingleton<PlayerLevels>.Load();
        var pl = Panel().player!;
        pl.StartRoutine(pl.Progress(new PlayerLevels.TmpPlayerLevelState(level, xp), gained));
        // Sixty frames cover the one-second wait, then ten points are added per frame, with ten
        // frames to spare. The division drops a remainder, so for a gain of 25 the last 5 points
        // are counted within the spare frames.
        t.RunFrames(60 + gained / 10 + 10);
        Assert.True(shownLevel == pl.txtPlayerLevel!.Content, name + ": level " + pl.txtPlayerLevel.Content);
        Assert.True(progress == pl.txtXpProgress!.Content, name + ": " + pl.txtXpProgress.Content);
        // The expected bar fill comes from the shown text, so bar and text must agree: "25/1000"
        // needs 0.025 and "1000/1000" a full bar.
        int current = int.Parse(progress.Split('/')[0]);
        Assert.Equal(current / 1000f, pl.imgPlayerXpBar!.FillAmount, 3);
        // Compares count and order as well as text, so an empty array demands that no tile was
        // made.
        Assert.Equal(rewards, pl.rewards!.elements.Select(e => e.txtTitle!.Content));
    }

    public static TheoryData<string, GameSettings.GameMode, bool> Modes => new()
    {
        // name, mode, whether it ends on a results panel
        { "a circuit race: position, times, the money tile, the profile, the full list", GameSettings.GameMode.RaceCircuit, true },
        { "free drive: no results panel at all", GameSettings.GameMode.Freedrive, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachModeEndsOnItsOwnResults(string name, GameSettings.GameMode mode, bool results)
    {
        var (t, input) = RaceScenes.Host();
        using (t)
        {
            // Registered before the launch, because the error is logged while the scene is being
            // set up.
            if (mode == GameSettings.GameMode.Freedrive) t.ExpectError("MISSING"); // free drive has no finish shot to place
            var m = RaceScenes.Launch(t, new RaceLaunch.Request(mode, 0, 0, 1, 3), 5);
            var holder = UIIngame.I!.gameOver!;
            // The type test binds tighter than the equality, so this reads as results ==
            // (holder.ui is UIGameOverRaceCircuit). A null ui therefore counts as no results
            // panel.
            Assert.True(results == holder.ui is UIGameOverRaceCircuit, name);
            if (!results)
            {
                holder.Setup(); // nothing to fill, and no failure
                Assert.Null(holder.ui);
                Assert.Equal(GameManagerBase.Gamestate.Playing, m.state);
                return;
            }
            var race = (GameManagerRaceCircuit)m;
            RaceScenes.PressEnter(t, input);
            Assert.True(t.RunUntil(() => m.state == GameManagerBase.Gamestate.Playing, 400));
            t.RunFrames(20);
            // Finishes the car directly instead of driving it round. That is why the fastest lap
            // below is the formatted zero although the race has a total time.
            race.FinishCar(m.PlayerCar.prog!);
            Assert.True(t.RunUntil(() => m.state == GameManagerBase.Gamestate.GameOver, 10));
            t.RunFrames(5);
            var ui = (UIGameOverRaceCircuit)holder.ui!;
            Assert.Equal(3, UIIngame.I.GetCurrentPanel());
            Assert.Equal(Utils.ranks[m.CurrentPlayerRank()], ui.txtRank!.Content);
            Assert.Equal(Utils.FormatTime(m.PlayerCar.prog!.totalTime), ui.txtTotalTime!.Content);
            Assert.Equal(Utils.FormatTime(0f), ui.txtFastestLap!.Content);
            Assert.False(ui.txtNewRecord!.ActiveSelf); // no lap was completed: no record
            Assert.Equal(4, ui.ranking!.rankingElements.Count);
            // Exactly one tile is allowed, and its text must be that of the first race reward.
            var tile = Assert.Single(ui.rewardsRace!.elements);
            Assert.Equal(race.GetRaceRewards().First().GetAsString(), tile.txtTitle!.Content);
            var size = tile.GetComponent<LayoutRect>()!.Rect;
            Assert.True(size.Width > 200f && size.Height > 100f, "the money tile keeps its size in its row: " + size);
            Assert.Equal("+" + race.xpGained + "XP", ui.player!.txtXpGained!.Content);
        }
    }

    /// <summary>
    /// Pins the timing that the frame budget of the other count test relies on. The gain of 400
    /// needs 40 frames and ends at 700, so neither the end of the count nor a new level falls into
    /// the frames sampled here.
    /// </summary>
    [Fact]
    public void TheCountWaitsASecondOfGameTimeThenAddsTenAFrame()
    {
        using var t = new TestHost();
        AssetSingleton<PlayerLevels>.Load();
        var pl = Panel().player!;
        pl.StartRoutine(pl.Progress(new PlayerLevels.TmpPlayerLevelState(1, 300), 400));
        Assert.Equal(("1", "300/1000"), (pl.txtPlayerLevel!.Content, pl.txtXpProgress!.Content)); // the old state at once
        t.RunFrames(54); // 0.9 s
        Assert.Equal("300/1000", pl.txtXpProgress.Content);
        // Stops on the first frame that changes the text, so the samples below start at 310
        // whichever of the next 20 frames that is.
        Assert.True(t.RunUntil(() => pl.txtXpProgress.Content != "300/1000", 20), "the count starts after a second");
        var seen = new List<string> { pl.txtXpProgress.Content };
        for (int i = 0; i < 3; i++)
        {
            t.RunFrames(1);
            seen.Add(pl.txtXpProgress.Content);
        }
        Assert.Equal(["310/1000", "320/1000", "330/1000", "340/1000"], seen);
    }
}
