namespace Rovix;

/// <summary>An engine's authored record, the <c>engine</c> of <see cref="CarStats"/>. Speeds in rpm, torques in N·m.</summary>
public sealed class EngineData
{
    /// <summary>Torque (N·m) by engine speed (rpm).</summary>
    public Curve? mTorqueCurve;

    /// <summary>0.1 to 5; multiplies the curve's torque.</summary>
    public float mTorqueScale = 1f;

    public float mIdleRpm = 1000f;

    /// <summary>The rev limit.</summary>
    public float mLimitRpm = 6500f;

    /// <summary>Milliseconds the limiter stays on after the engine reaches the rev limit.</summary>
    public float mLimiterTime = 100f;

    /// <summary>kg·m².</summary>
    public float mEngineInertia = 0.25f;

    /// <summary>Internal friction at the rev limit, N·m; it grows in proportion to the engine speed.</summary>
    public float mFrictionTorque = 50f;

    /// <summary>
    /// Peak power and the engine speed where it is found, sampling the torque curve's key range in 100
    /// steps against idle..limit. The figure is for the car information panels only: it divides
    /// N·m × rpm by the foot-pound constant 5252 and then multiplies by the kilowatt-to-horsepower
    /// factor, which is not a true power in any unit; the panels have always shown it, so it stays.
    /// </summary>
    public static void CalculateMaxHP(EngineData ed, out float maxPower, out float maxPowerRpm)
    {
        maxPower = 0f;
        int best = 0;
        var curve = ed.mTorqueCurve;
        float t0 = 0f, t1 = 0f;
        if (curve != null && curve.Length > 0)
        {
            t0 = curve[0].Time;
            t1 = curve[curve.Length - 1].Time;
        }
        for (int i = 0; i < 100; i++)
        {
            float a = i / 100f;
            float torque = curve?.Evaluate(t0 + (t1 - t0) * a) ?? 0f;
            float rpm = ed.mIdleRpm + a * (ed.mLimitRpm - ed.mIdleRpm);
            float p = ed.mTorqueScale * torque * rpm / 5252f;
            if (p > maxPower)
            {
                maxPower = p;
                best = i;
            }
        }
        maxPower *= Utility.kw2hp;
        maxPowerRpm = ed.mIdleRpm + (ed.mLimitRpm - ed.mIdleRpm) * best / 100f;
    }

    /// <summary>The peak-power text of the car information panels, e.g. "245HP @ 6300RPM".</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string MaxHPString
    {
        get
        {
            CalculateMaxHP(this, out float hp, out float rpm);
            int h = (int)MathF.Round(hp / 5f, MidpointRounding.ToEven) * 5;
            int r = (int)MathF.Round(rpm / 100f, MidpointRounding.ToEven) * 100;
            return h.ToString(System.Globalization.CultureInfo.InvariantCulture) + "HP @ "
                + r.ToString(System.Globalization.CultureInfo.InvariantCulture) + "RPM";
        }
    }
}
