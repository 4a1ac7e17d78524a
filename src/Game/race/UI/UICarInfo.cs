using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The player car's dashboard: speed in the chosen unit, gear, a smoothed engine-speed bar over the
/// rev gauge with its red zone, and the stability, anti-lock and traction signs lit while the assist
/// acts. Texts come from a cache, so a frame allocates nothing. Main thread; shows nothing until
/// <see cref="Setup"/>.
/// </summary>
public class UICarInfo : SceneSingleton<UICarInfo>
{
    public enum UnitsSpeed { KM = 0, MI = 1 }

    public Text? mSpeedText, mGearText, mSpeedUnitText;
    public Image? mEspSign, mAbsSign, mAsrSign;
    public Rovix.Vehicle? car;
    public Image? imgRPMNormal, imgRPMRed;
    public Image? imgRPMBar;
    public float rpmMin = 0.08f;
    public float rpmMax = 0.92f;
    public Color assistColorNormal = new(1f, 1f, 1f, 0.35f);
    public Color assistColorActive = new(1f, 0.8f, 0.1f, 1f);
    /// <summary>Smoothed engine-speed ratio.</summary>
    public float t;

    /// <summary>The speed unit of every dashboard.</summary>
    public static UnitsSpeed units;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => units = UnitsSpeed.KM);

    /// <summary>Binds the dashboard to a car: the unit, the red zone from the engine's limit, the sign colours.</summary>
    public void Setup(Vehicle.CarComponents g)
    {
        car = g.vehicle;
        SpeedUnitChanged();
        float limit = car?.mEngine?.ed.mLimitRpm ?? 7000f;
        float normal = (limit - 1000f) / 9000f;
        if (imgRPMNormal != null) imgRPMNormal.FillAmount = normal;
        if (imgRPMRed != null) imgRPMRed.FillAmount = 1f - normal;
        if (mEspSign != null) assistColorNormal = mEspSign.Color;
        var h = GameSettings.I?.colorHighlight ?? new Color(1f, 0.8f, 0.1f);
        assistColorActive = new Color(h.R, h.G, h.B, assistColorNormal.A);
    }

    /// <summary>Re-reads the unit setting; the label says "MPH" or "KMH".</summary>
    public void SpeedUnitChanged()
    {
        units = GameSettings.DistanceUnit == 1 ? UnitsSpeed.MI : UnitsSpeed.KM;
        if (mSpeedUnitText != null) mSpeedUnitText.Content = units == UnitsSpeed.MI ? "MPH" : "KMH";
    }

    /// <summary>A hook for the assist settings; nothing to do.</summary>
    public void UpdateAssists() { }

    /// <summary>The shown speed: |forward km/h| (× 0.621371 in miles), cut to a whole number.</summary>
    public static int ShownSpeed(float kmh, UnitsSpeed u) => (int)(MathF.Abs(kmh) * (u == UnitsSpeed.MI ? 0.621371f : 1f));

    protected override void OnUpdate() => Refresh();

    /// <summary>One frame's refresh of the texts, the bar and the signs (the frame step calls it).</summary>
    public void Refresh()
    {
        // Nothing is shown before a car is bound.
        if (car == null || !IsAlive(car)) return;
        if (mSpeedText != null) mSpeedText.Content = NumberTexts.Int(ShownSpeed(car.velocityForwardKMH, units));
        if (mGearText != null && car.mTransmission is { } tr) mGearText.Content = Utils.GearString(Math.Clamp(tr.mCurGear, -1, 20));
        float limit = car.mEngine?.ed.mLimitRpm ?? 7000f;
        float ratio = limit > 0f ? (car.mEngine?.mRpm ?? 0f) / limit : 0f;
        t += Math.Clamp(ratio - t, -Time.DeltaTime, Time.DeltaTime);
        if (imgRPMBar != null) imgRPMBar.FillAmount = rpmMin + Math.Clamp(t, 0f, 1f) * (rpmMax - rpmMin);
        Sign(mEspSign, car.getESP(), car.mEspActive);
        Sign(mAbsSign, car.getABS(), car.getABSActive());
        Sign(mAsrSign, car.getASR(), car.getASRActive());
    }

    void Sign(Image? sign, float strength, bool acting)
    {
        if (sign == null) return;
        var c = acting ? assistColorActive : assistColorNormal;
        sign.Color = new Color(c.R, c.G, c.B, strength);
    }
}
