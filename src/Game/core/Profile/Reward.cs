using Apexline.Engine.UI;
using Apexline.Game.Race;
using SinglePlayer;

namespace Apexline.Game.Core;

/// <summary>One prize: an amount of money or a car, with the best finishing rank (from 0) that still earns it.</summary>
public sealed class Reward
{
    public enum RewardType { Money = 0, Car = 1 }

    public enum UnlockStatus { Hidden = 0, Locked = 1, Unlocked = 2 }

    /// <summary>The worst finishing rank, counted from 0, that still earns the reward; 999: no rank condition.</summary>
    public int minRank = 999;
    public RewardType type;
    /// <summary>The amount of money, or the car's save id.</summary>
    public int i;

    CarData? Car => type == RewardType.Car && i >= 0 && i < Cars.CarCount ? Cars.I!.GetCarData(i) : null;

    /// <summary>The car's name, or the amount as decimal text.</summary>
    public string GetAsString() => type == RewardType.Car ? Car?.carName ?? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public Sprite? GetIcon() => type == RewardType.Car ? GameSettings.I?.iconCar.Value : GameSettings.I?.iconMoney.Value;

    /// <summary>The rank label ("1." for rank 0 ... "30." for rank 29); empty for any other rank.</summary>
    public string GetRankString() => minRank is >= 0 and <= 29 ? Utils.ranks[minRank] : "";

    /// <summary>Hidden without status; otherwise locked when the player's current rank is worse than the reward's.</summary>
    public UnlockStatus GetUnlockStatus(bool showUnlockStatus)
    {
        if (!showUnlockStatus) return UnlockStatus.Hidden;
        // Outside a race there is no rank: the base answer, no place at all.
        int r = GameManagerBase.I?.CurrentPlayerRank() ?? 999;
        return minRank < r ? UnlockStatus.Locked : UnlockStatus.Unlocked;
    }

    public static Sprite? GetUnlockedStatusIcon(UnlockStatus s) => s switch
    {
        UnlockStatus.Unlocked => Campaign.I?.iconRewardUnlocked.Value,
        UnlockStatus.Hidden => Utils.I?.sprtTransparent,
        _ => Campaign.I?.iconRewardLocked.Value,
    };

    /// <summary>What the reward is worth: a car's price, or the money.</summary>
    public int GetMoneyValue() => type switch
    {
        RewardType.Car => Car?.costUnlock ?? 0,
        RewardType.Money => i,
        _ => 0,
    };

    /// <summary>Grants the reward: a car still locked is unlocked, an owned one pays its price; money is added.</summary>
    public void Unlock()
    {
        if (type == RewardType.Car)
        {
            var car = Car;
            if (car == null)
            {
                Log.Error("A reward names car " + i + ", which the car catalog does not have");
                return;
            }
            if (Cars.IsLocked(i)) Cars.Unlock(i);
            else Utils.AddMoney(car.costUnlock);
        }
        else if (type == RewardType.Money) Utils.AddMoney(i);
    }
}
