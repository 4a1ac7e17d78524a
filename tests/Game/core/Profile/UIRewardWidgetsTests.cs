/*
 * Checks the reward tiles, level bar and rank number against the static player data they display.
 * Each test builds the screen with RewardScreens.Build inside its own TestHost and runs frames
 * before it looks at the widgets. The level test compares the tiles with what was really granted;
 * the others feed rewards straight into the group and look at size, texts, marks and animation.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

public class UIRewardWidgetsTests
{
    static int Money => PlayerData.Money;

    static bool Earned(UIRewardElement t) => t.imgUnlocked!.ActiveSelf;
    static bool Locked(UIRewardElement t) => t.imgLocked!.ActiveSelf;

    [Fact]
    public void TheListOfLevelRewardsShowsAsEarnedExactlyWhatTheLevelUpsGranted()
    {
        using var t = new TestHost();
        t.StartGame(); // the authored level table and car catalog
        var levels = PlayerLevels.I!;
        var granted = new List<string>();
        for (int level = 1; level <= 9; level++)
        {
            // The entry, the money and the lock are read before the XP is added, because adding it
            // grants the reward at once and changes them.
            var entry = levels.GetLevelRewards(level);
            int before = Money;
            bool wasLocked = entry.type == Reward.RewardType.Car && Cars.IsLocked(entry.i);
            // A level takes 1000 XP, so each pass climbs exactly one level and nine passes end at
            // level 9.
            PlayerData.PlayerLevelAddXP(1000);
            // Reaching the level granted the table's entry of that level.
            if (entry.type == Reward.RewardType.Money) Assert.Equal(before + entry.i, Money);
            else Assert.True(wasLocked && !Cars.IsLocked(entry.i), "car " + entry.i + " unlocked at level " + level);
            granted.Add(entry.GetAsString());
        }
        Assert.Equal(9, PlayerData.PlayerLevel);
        Assert.Contains(levels.levels.Take(10), l => l.reward.type == Reward.RewardType.Car); // the table holds cars and money

        var screen = RewardScreens.Build();
        t.RunFrames(2);
        var tiles = screen.Levels.tiles;
        Assert.Equal(levels.levels.Length - 1, tiles.Count); // the starting level has no tile
        // Compares whole lists in order, so a tile wrongly marked as earned fails this as surely
        // as a missing one.
        Assert.Equal(granted, tiles.Where(Earned).Select(x => x.txtTitle!.Content));
        Assert.All(tiles.Where(x => !Earned(x)), x => Assert.True(Locked(x)));
        Assert.Equal(["Rank 1", "Rank 2"], tiles.Take(2).Select(x => x.txtRank!.Content));
        Assert.Equal("Rank 9", screen.Levels.txtPlayerLevel!.Content);
    }

    [Fact]
    public void ATileFitsItsRowKeepingItsProportionsAndShowsTheReward()
    {
        using var t = new TestHost();
        var screen = RewardScreens.Build();
        t.RunFrames(1);
        var group = screen.Group;
        group.scrl = group.SceneObject.AddComponent<UIScrollRectHelper>();
        group.AddReward(new Reward { type = Reward.RewardType.Money, i = 2000, minRank = 0 }, false, Reward.UnlockStatus.Unlocked, false);
        // Tiles added without a status show neither mark, and a minRank of 999 leaves the rank
        // text empty, while minRank 0 reads "1.".
        group.AddRewards([new Reward { i = 50 }, new Reward { i = 60, minRank = 999 }], false, showUnlockStatus: false);
        t.RunFrames(1);
        Assert.Equal(3, group.elements.Count);
        Assert.True(group.scrl.pendingUpdate); // told that its content changed
        var tile = group.elements[0];
        float rowHeight = group.rT!.Rect.Height;
        var size = tile.GetComponent<LayoutRect>()!.Rect.Size;
        // The height is the row's less 20 and the width follows at 200 to 240: a row of 260 gives
        // a tile 240 high and 200 wide.
        Assert.Equal(rowHeight - 20f, size.Y, 0.01f);
        Assert.Equal(200f / 240f, size.X / size.Y, 0.001f);
        Assert.Equal(("2000", "1."), (tile.txtTitle!.Content, tile.txtRank!.Content));
        Assert.True(Earned(tile) && !Locked(tile));
        Assert.All(group.elements.Skip(1), x => Assert.False(Earned(x) || Locked(x))); // no status: no mark
        Assert.Equal("", group.elements[2].txtRank!.Content);

        // Clear empties the list, so the tiles are copied first to check afterwards that they are
        // dead.
        var tiles = group.elements.ToArray();
        group.Clear();
        t.RunFrames(1);
        Assert.Empty(group.elements);
        Assert.All(tiles, x => Assert.False(Component.IsAlive(x)));
    }

    [Fact]
    public void AnAnimatedTileGrowsFromNothingInRealTime()
    {
        using var t = new TestHost(frameTime: 0.05f);
        var screen = RewardScreens.Build();
        t.RunFrames(1);
        Time.TimeScale = 0f; // a paused game animates its screens all the same
        screen.Group.AddReward(new Reward { i = 10 }, true, Reward.UnlockStatus.Hidden, false);
        var tile = screen.Group.elements[0];
        Assert.True(tile.Transform.LocalScale.X < 0.5f);
        // Ten frames of 0.05 s make half a second, within which the tile must reach exactly full
        // size.
        t.RunFrames(10);
        Assert.Equal(Vector3.One, tile.Transform.LocalScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void TheBarAndTheNumberShowTheProfileWhenTheyStart()
    {
        using var t = new TestHost();
        // Set before the screen is built, since the widgets take their values when they start; 250
        // of 1000 XP fills the bar to 0.25.
        PlayerData.PlayerCurrentLevelXP = 250;
        PlayerData.PlayerLevel = 7;
        var screen = RewardScreens.Build();
        t.RunFrames(1);
        Assert.Equal(0.25f, screen.Bar.imgLevelProgressBar!.FillAmount);
        Assert.Equal("250/1000", screen.Bar.txtLevelProgress!.Content);
        Assert.Equal("7", screen.Rank.txtRank!.Content);
    }
}
