using SerializationCustom;

namespace Apexline.Game.Core;

/// <summary>The player's money, kept in the progress store under "Money" (5000 on a first start, never below 0).</summary>
public static partial class PlayerData
{
    const string KeyMoney = "Money";
    const int MoneyDefault = 5000;

    /// <summary>The money; a write below 0 stores 0, and a write that changes it raises the money-changed event.</summary>
    public static int Money
    {
        get => Save.Read(KeyMoney, MoneyDefault);
        set
        {
            int v = Math.Max(value, 0);
            bool changed = v != Money;
            Save.Write(KeyMoney, v);
            if (changed) Utils.MoneyChanged();
        }
    }
}
