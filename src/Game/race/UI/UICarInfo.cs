using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Stand-in: the speed and engine-speed display of a race (so far only the calls the driving controls make).</summary>
public class UICarInfo : Component
{
    /// <summary>The distance unit the speed is shown in (0 km/h, 1 mph).</summary>
    public static int speedUnit;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => speedUnit = 0);

    /// <summary>The unit label, when the display has one.</summary>
    public Text? txtUnit;

    /// <summary>The car whose speed is shown.</summary>
    public Rovix.Vehicle? vehicle;

    public void Setup(Vehicle.CarComponents car) => vehicle = car.vehicle;

    public void SpeedUnitChanged()
    {
        speedUnit = GameSettings.DistanceUnit;
        if (txtUnit != null) txtUnit.Content = speedUnit == 1 ? "MPH" : "KMH";
    }

    /// <summary>A hook for the assist indicators; nothing to do.</summary>
    public void UpdateAssists() { }
}
