using Apexline.Game.Core;

namespace Apexline.Game.Garage;

/// <summary>
/// Car customisation, so far as the car catalog reaches it: the customisation record, which the
/// catalog only passes on, and the copy of a car's default look into the player's look of it.
/// </summary>
public static class CarCustomization
{
    static readonly List<int> defaultsApplied = new();

    /// <summary>A car's customisation record; its fields come with car customisation.</summary>
    public sealed class Settings;

    /// <summary>The cars whose default look became the player's, in order (until customisation stores the look itself).</summary>
    public static IReadOnlyList<int> DefaultsApplied => defaultsApplied;

    /// <summary>Makes the car's default look the player's look of it.</summary>
    public static void ApplyDefaultCustomizationAsPlayerCustomization(int carId)
    {
        if (defaultsApplied.Count == 0) GameRun.OnReset(defaultsApplied.Clear);
        defaultsApplied.Add(carId);
    }
}
