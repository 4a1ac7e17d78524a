/*
 * Checks that the player's money stays between 0 and int.MaxValue, whether it is set directly or
 * changed through the Utils helpers, and that listeners hear of real changes only.
 */
using Apexline.Game.Core;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

public class PlayerDataMoneyTests
{
    [Fact]
    public void MoneyStartsAt5000NeverGoesBelow0AndRaisesTheEventOnlyWhenItChanges()
    {
        using var t = new TestHost();
        Assert.Equal(5000, PlayerData.Money);
        int events = 0;
        Utils.I!.onMoneyChanged += () => events++;

        PlayerData.Money = -50;
        Assert.Equal(0, PlayerData.Money);
        Assert.Equal("0", Save.Read("Money", "absent"));
        // Going from 5000 to the clamped 0 is one change. Setting 0 again changes nothing and must
        // stay silent.
        Assert.Equal(1, events);
        PlayerData.Money = 0;
        Assert.Equal(1, events);

        Utils.AddMoney(1200);
        Utils.SubtractMoney(200);
        Assert.Equal(1000, PlayerData.Money);
        // One event for the addition and one for the subtraction, on top of the first.
        Assert.Equal(3, events);
        Assert.True(Utils.HasEnoughMoney(1000));
        Assert.False(Utils.HasEnoughMoney(1001));
        Utils.SubtractMoney(5000);
        Assert.Equal(0, PlayerData.Money);
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, int.MinValue, 0)]
    public void AddingPastTheRangeSaturatesInsteadOfWipingTheMoney(int start, int add, int expected)
    {
        using var t = new TestHost();
        PlayerData.Money = start;
        Utils.AddMoney(add);
        Assert.Equal(expected, PlayerData.Money);
    }

    [Fact]
    public void SubtractingTheMostNegativeAmountSaturatesToo()
    {
        using var t = new TestHost();
        PlayerData.Money = 10;
        // int.MinValue has no positive counterpart in int, so negating it before adding would
        // overflow. The true result, 10 + 2147483648, is past the range and becomes int.MaxValue.
        Utils.SubtractMoney(int.MinValue);
        Assert.Equal(int.MaxValue, PlayerData.Money);
    }
}
