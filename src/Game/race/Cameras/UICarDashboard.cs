using Apexline.Game.Core;
using Apexline.Engine.UI;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// A car model's in-car dashboard, on the model's dashboard anchor: up to eight gauge fields fed
/// from the car each frame while the dashboard is on (speed in <see cref="speedoUnit"/>, the model's
/// own unit whatever the player's setting; speed in miles per hour; engine rpm; gear; kilometres
/// driven; laps and the lap time while the car has a progress tracker). The gauges sit on a canvas
/// drawn into a render texture that a quad at the anchor shows; the canvas is built the first time
/// the dashboard is switched on and kept (the needles keep their fractions while hidden), and the
/// texture exists only while the dashboard is on. Off, the dashboard does no work. Main thread.
/// </summary>
public partial class UICarDashboard : Component
{
    public UIGauge? speedo;
    /// <summary>Speed always in miles per hour.</summary>
    public UIGauge? speedoMPH;
    /// <summary>The unit of <see cref="speedo"/>.</summary>
    public UnitsSpeed speedoUnit;
    public UIGauge? rpm, gear, distance, laps, lapTime;
    /// <summary>The car's physics, found when the dashboard starts.</summary>
    public Rovix.Vehicle? v;

    const float KmhToMph = 0.621371f;

    CarUser? user;
    CarProgressTracker? tracker;

    /// <summary>Switches the dashboard's object on (building its panel the first time) or off; called by the cockpit view through the car.</summary>
    public void Toggle(bool enable)
    {
        if (enable) BuildPanel();
        SceneObject.SetActive(enable);
        // Already on (never switched off since the model was made): show the panel all the same.
        if (enable) ShowPanel(true);
    }

    protected override void OnStart() => v = Transform.Root.SceneObject.GetComponent<Rovix.Vehicle>();

    protected override void OnEnabled() => ShowPanel(true);

    protected override void OnDisabled() => ShowPanel(false);

    protected override void OnDestroyed() => DestroyPanel();

    protected override void OnUpdate() => Feed();

    /// <summary>One frame's readings into the gauges that are set, in the dashboard's order.</summary>
    internal void Feed()
    {
        // Without its car's physics the dashboard has nothing to show.
        if (v == null || v.mEngine == null || v.mTransmission == null) return;
        float kmh = MaxWheelKmh(v);
        speedo?.ManualUpdate(speedoUnit == UnitsSpeed.MI ? kmh * KmhToMph : kmh);
        speedoMPH?.ManualUpdate(kmh * KmhToMph);
        rpm?.ManualUpdate(v.mEngine.mRpm);
        if (gear != null && gear.Due) gear.ManualUpdate(Utils.GearString(v.mTransmission.mCurGear));
        user ??= Transform.Root.SceneObject.GetComponent<CarUser>();
        if (user != null) distance?.ManualUpdate(user.distanceDriven / 1000f);
        tracker ??= Transform.Root.SceneObject.GetComponent<CarProgressTracker>();
        // Without progress tracking (free drive) the lap gauges keep their last values.
        if (tracker == null) return;
        laps?.ManualUpdate(tracker.lapTimes.Count);
        if (lapTime != null && lapTime.Due) lapTime.ManualUpdate(Utils.FormatTime2(tracker.GetCurrentLapTime()));
    }

    /// <summary>The fastest wheel's surface speed, km/h (absolute); 0 without wheels.</summary>
    static float MaxWheelKmh(Rovix.Vehicle v)
    {
        float m = 0f;
        foreach (var a in v.mAxleList)
            m = MathF.Max(m, MathF.Max(MathF.Abs(a.mWheelLeft.getKMHSpeed()), MathF.Abs(a.mWheelRight.getKMHSpeed())));
        return m;
    }
}
