namespace Apexline.Game.Vehicle;

/// <summary>
/// The tuning record that shapes how the AI drives one car: the target speed over the angle of the
/// road ahead (km/h over degrees), the look-ahead over speed (metres over km/h), the gains of throttle,
/// brake and steering (1: full throttle 10 km/h under the target, full brake 10 km/h over it, full
/// steering at 10° to the aim point), the range of the aim distance (metres) and the driving assists
/// (levels 0 to 2). Plain data, main thread; <see cref="ClampValues"/> brings anything out of range
/// (non-finite included) back into its limits.
/// </summary>
public sealed class AIValues
{
    public float drivingAssistsABS, drivingAssistsTCS, drivingAssistsESP;
    /// <summary>An identifier of the record; nothing reads it.</summary>
    public int index;
    /// <summary>Target speed (km/h) over the angle of the road ahead (degrees).</summary>
    public Curve curveSpeed = new();
    /// <summary>Look-ahead distance (m) over the car's speed (km/h).</summary>
    public Curve curveLookAheadDistance = new();
    public float brakeSensitivity = 1f, throttleSensitivity = 1f, steerSensitivity = 1f;
    /// <summary>Range of the aim distance, metres.</summary>
    public float minSteerAhead = 5f, maxSteerAhead = 30f;
    /// <summary>Speed (km/h) at which the aim distance reaches <see cref="maxSteerAhead"/> on a straight.</summary>
    public float speedForMaxSteerAhead = 60f;

    /// <summary>True when both curves have keys (a record the AI can drive with).</summary>
    public bool HasCurves => curveSpeed is { Length: > 0 } && curveLookAheadDistance is { Length: > 0 };

    /// <summary>A random but plausible record: the two generated curves, random aim distances and assists, gains of 1.</summary>
    public static AIValues New() => new()
    {
        curveSpeed = AIController.GenerateCurveSpeed(),
        curveLookAheadDistance = AIController.GenerateCurveLookAheadDistance(),
        speedForMaxSteerAhead = EngineRandom.Range(10, 100),
        minSteerAhead = EngineRandom.Range(2, 15),
        maxSteerAhead = EngineRandom.Range(15, 50),
        drivingAssistsABS = EngineRandom.Range(0f, 2f),
        drivingAssistsTCS = EngineRandom.Range(0f, 2f),
        drivingAssistsESP = EngineRandom.Range(0f, 2f),
        brakeSensitivity = 1f,
        throttleSensitivity = 1f,
        steerSensitivity = 1f,
        index = 0,
    };

    /// <summary>Limits every value of the record (a non-finite value takes its lower limit).</summary>
    public void ClampValues()
    {
        brakeSensitivity = Limit(brakeSensitivity, 0.01f, 1f);
        throttleSensitivity = Limit(throttleSensitivity, 0.05f, 1f);
        steerSensitivity = Limit(steerSensitivity, 0.01f, 1f);
        minSteerAhead = Limit(minSteerAhead, 2f, 15f);
        maxSteerAhead = Limit(maxSteerAhead, 15f, 50f);
        speedForMaxSteerAhead = Limit(speedForMaxSteerAhead, 10f, 100f);
        drivingAssistsABS = Limit(drivingAssistsABS, 0f, 2f);
        drivingAssistsTCS = Limit(drivingAssistsTCS, 0f, 2f);
        drivingAssistsESP = Limit(drivingAssistsESP, 0f, 2f);
    }

    /// <summary>The names of the values outside <see cref="ClampValues"/>' limits (empty when all are inside).</summary>
    public string OutOfLimits()
    {
        var s = "";
        void Check(string name, float v, float lo, float hi)
        {
            if (!(v >= lo && v <= hi)) s += (s.Length == 0 ? "" : ", ") + name + " " + v;
        }
        Check(nameof(brakeSensitivity), brakeSensitivity, 0.01f, 1f);
        Check(nameof(throttleSensitivity), throttleSensitivity, 0.05f, 1f);
        Check(nameof(steerSensitivity), steerSensitivity, 0.01f, 1f);
        Check(nameof(minSteerAhead), minSteerAhead, 2f, 15f);
        Check(nameof(maxSteerAhead), maxSteerAhead, 15f, 50f);
        Check(nameof(speedForMaxSteerAhead), speedForMaxSteerAhead, 10f, 100f);
        Check(nameof(drivingAssistsABS), drivingAssistsABS, 0f, 2f);
        Check(nameof(drivingAssistsTCS), drivingAssistsTCS, 0f, 2f);
        Check(nameof(drivingAssistsESP), drivingAssistsESP, 0f, 2f);
        return s;
    }

    static float Limit(float v, float lo, float hi) => float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);

    /// <summary>1 + p ÷ 100 × s: p uniform in [minPercent, maxPercent], s = ±1 by a coin when randomSign, else 1.</summary>
    public static float RandomFactor(float minPercent, float maxPercent, bool randomSign)
    {
        float p = EngineRandom.Range(minPercent, maxPercent);
        float s = randomSign && EngineRandom.Range(0, 2) == 0 ? -1f : 1f;
        return 1f + p / 100f * s;
    }

    /// <summary>A deep copy (the curves copied too).</summary>
    public AIValues Copy()
    {
        var c = (AIValues)MemberwiseClone();
        c.curveSpeed = curveSpeed?.Copy() ?? new Curve();
        c.curveLookAheadDistance = curveLookAheadDistance?.Copy() ?? new Curve();
        return c;
    }
}
