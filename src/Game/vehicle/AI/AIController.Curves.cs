namespace Apexline.Game.Vehicle;

public partial class AIController
{
    /// <summary>
    /// A random rising or falling curve from (minTime, minTimeValue) to (maxTime, maxTimeValue) with
    /// substeps keys between, each time evenly spaced plus a jitter and each value drawn between the
    /// previous key's and the last; held at its end values outside its keys.
    /// </summary>
    public static Curve GenerateCurve(float minTime, float minTimeValue, float maxTime, float maxTimeValue, int substeps)
    {
        var c = new Curve { PreWrap = CurveWrap.Hold, PostWrap = CurveWrap.Hold };
        c.AddKey(minTime, minTimeValue);
        float previous = minTimeValue;
        for (int k = 1; k <= substeps; k++)
        {
            float time = minTime + (maxTime - minTime) * Mathx.Clamp01(k / (substeps + 1f)) + AIValues.RandomFactor(10f, 70f, true) / (substeps + 1f);
            previous = EngineRandom.Range(previous, maxTimeValue);
            c.AddKey(time, previous);
        }
        c.AddKey(maxTime, maxTimeValue);
        return c;
    }

    /// <summary>The default speed curve: 250 to 399 km/h at a small angle down to 20 to 60 km/h at about 50 to 70 degrees.</summary>
    public static Curve GenerateCurveSpeed() =>
        GenerateCurve(EngineRandom.Range(0f, 10f), 350 + EngineRandom.Range(-100, 50), 60f + EngineRandom.Range(-10f, 10f), 40f + EngineRandom.Range(-20f, 20f), 2);

    /// <summary>The default look-ahead curve: 0 m at standstill up to 50 to 299 m at about 300 km/h.</summary>
    public static Curve GenerateCurveLookAheadDistance() =>
        GenerateCurve(0f, 0f, 300 + EngineRandom.Range(-10, 10), EngineRandom.Range(50, 300), 2);
}
