namespace Rovix;

/// <summary>A gearbox's authored record, the <c>transmission</c> of <see cref="CarStats"/>. Times in ms, ratios in percent.</summary>
public sealed class TransmissionData
{
    public float mFinalGearRatio = 3f;

    /// <summary>Forward gears 1 to n, then the reverse gear's ratio as a positive number (last element).</summary>
    public float[]? mGearRatios;

    /// <summary>The shift pause, 1 to 1000 ms.</summary>
    public float mChangeTime = 100f;

    /// <summary>Time the clutch takes from open to closed, 1 to 1000 ms.</summary>
    public float mClutchTime = 100f;

    /// <summary>Upshift above this share (percent) of the gear's top speed.</summary>
    public float mGearUpRatio = 90f;

    /// <summary>Downshift below this share (percent) of the next lower gear's top speed.</summary>
    public float mGearDownRatio = 80f;
}
