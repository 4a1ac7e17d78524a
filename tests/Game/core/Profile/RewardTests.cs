/*
 * Checks what rewards grant, how they are labelled and when they count as reached. Unlock either
 * opens a car or adds money, so the tests watch the car lock and the balance, which starts at
 * 5000. Ranks are counted from 0 in the code and from 1 in the label.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

/// <summary>A race manager whose player is in a fixed place.</summary>
public sealed class FixedRankManager : TestRaceManager
{
    /// <summary>
    /// Counted from 0, so 3 is fourth place.
    /// </summary>
    public int rank;

    public override int CurrentPlayerRank() => rank;
}

public class RewardTests
{
    static int Money => PlayerData.Money;

    [Fact]
    public void ACarRewardUnlocksTheCarOnceAndThenPaysItsPrice()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        CatalogFixture.LoadCars(assets);
        var r = new Reward { type = Reward.RewardType.Car, i = 1 };
        Assert.Equal("Car 1", r.GetAsString());
        Assert.Equal(15000, r.GetMoneyValue());
        r.Unlock();
        Assert.False(Cars.IsLocked(1));
        Assert.Equal(5000, Money);
        // The car is already open, so the second unlock pays its catalog price instead: 5000 +
        // 15000 = 20000.
        r.Unlock();
        Assert.Equal(20000, Money);
    }

    [Fact]
    public void AMoneyRewardAddsItsAmountWithoutPassingTheIntRange()
    {
        using var t = new TestHost();
        new Reward { type = Reward.RewardType.Money, i = 250 }.Unlock();
        Assert.Equal(5250, Money);
        PlayerData.Money = int.MaxValue - 10;
        new Reward { type = Reward.RewardType.Money, i = 250 }.Unlock();
        Assert.Equal(int.MaxValue, Money);
        // No type is set here, and the default one prints the plain amount as money does.
        Assert.Equal("250", new Reward { i = 250 }.GetAsString());
    }

    [Fact]
    public void ACarRewardForACarTheCatalogDoesNotHaveIsLoggedAndGrantsNothing()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("A reward names car 99, which the car catalog does not have");
        CatalogFixture.LoadCars(assets);
        var r = new Reward { type = Reward.RewardType.Car, i = 99 };
        r.Unlock();
        Assert.Equal(5000, Money);
        // An unknown car is worth 0, so it cannot turn into a payout either.
        Assert.Equal(0, r.GetMoneyValue());
        Assert.Contains(log.Errors, e => e.Contains("car 99", StringComparison.Ordinal));
    }

    /// <summary>
    /// The label is minRank + 1 with a dot, for values from 0 to 29. Values outside that range,
    /// such as 999, give an empty label.
    /// </summary>
    [Theory]
    [InlineData(0, "1.")]
    [InlineData(29, "30.")]
    [InlineData(30, "")]
    [InlineData(999, "")]
    [InlineData(-1, "")]
    public void TheRankLabelCountsFromOne(int minRank, string label) => Assert.Equal(label, new Reward { minRank = minRank }.GetRankString());

    /// <summary>
    /// A reward is reached when the player's rank is not above minRank: rank 3 meets 3 and 999 but
    /// misses 2. The show argument decides whether a missed reward appears as locked or is hidden.
    /// </summary>
    [Theory]
    [InlineData(2, true, Reward.UnlockStatus.Locked)]
    [InlineData(3, true, Reward.UnlockStatus.Unlocked)]
    [InlineData(999, true, Reward.UnlockStatus.Unlocked)]
    [InlineData(2, false, Reward.UnlockStatus.Hidden)]
    public void AtFourthPlaceRewardsForBetterPlacesAreLocked(int minRank, bool show, Reward.UnlockStatus expected)
    {
        using var t = new TestHost();
        new SceneObject("Race").AddComponent<FixedRankManager>().rank = 3;
        Assert.Equal(expected, new Reward { minRank = minRank }.GetUnlockStatus(show));
    }
}
