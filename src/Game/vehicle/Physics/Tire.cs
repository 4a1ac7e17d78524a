using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rovix;

/// <summary>
/// Base of the tyre models: a shared data asset that turns load (N), slip ratio, slip angle and camber
/// (radians) into a longitudinal and a lateral force (N). It holds the settings common to every model,
/// the results of the last evaluation and the peaks found when it is loaded or created. This base
/// produces no force. One asset serves many wheels: each evaluation overwrites the results, so a wheel
/// copies them at once. Main thread only.
/// In JSON a tyre names its model first: { "$type": "Tire96", ... }; load tyre assets as
/// <c>Resources.Load&lt;Tire&gt;(path)</c>, so that the model is read from the file.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(Tire), "Tire")]
[JsonDerivedType(typeof(Tire96), "Tire96")]
public class Tire : DataAsset, IJsonOnDeserialized
{
    /// <summary>How the wheel combines the two forces.</summary>
    public enum ForceCombineMode
    {
        GRIP = 0,
        SIMPLE = 1,
        SUM = 2,
    }

    /// <summary>Evaluate on absolute slips and restore the signs afterwards.</summary>
    public bool mForceSymmetry;

    public ForceCombineMode mCombineMode = ForceCombineMode.GRIP;

    /// <summary>Load of the peak search, N.</summary>
    public float mReferenceLoad = 3000f;

    /// <summary>Pressure passed to the peak search (the models ignore it).</summary>
    public float mReferenceTirePressure = 2f;

    [JsonIgnore] public float mMaxLongitudinalForce;
    [JsonIgnore] public float mMaxLongitudinalForceSlip;
    [JsonIgnore] public float mMaxLateralForce;
    [JsonIgnore] public float mMaxLateralForceAngle;
    [JsonIgnore] public float mLongitudinalForce;
    [JsonIgnore] public float mLateralForce;
    [JsonIgnore] public Vector3 mCombinedTorque;

    public Tire() => init();

    void IJsonOnDeserialized.OnDeserialized() => init();

    /// <summary>
    /// Finds the peaks at the reference load: the longitudinal force over slip ratios 0 to 1 and the
    /// lateral force over slip angles 0 to 90° in 101 steps each; the first maximum wins.
    /// </summary>
    public virtual void init()
    {
        mMaxLongitudinalForce = -float.MaxValue;
        mMaxLongitudinalForceSlip = 0f;
        // Single-precision accumulation, so the last sample falls just below 1.
        for (float k = 0f; k <= 1f; k += 0.01f)
        {
            calculate(mReferenceLoad, k, 0f, 0f, mReferenceTirePressure, 0f, 0f);
            if (mLongitudinalForce > mMaxLongitudinalForce)
            {
                mMaxLongitudinalForce = mLongitudinalForce;
                mMaxLongitudinalForceSlip = k;
            }
        }
        mMaxLateralForce = -float.MaxValue;
        mMaxLateralForceAngle = 0f;
        for (float a = 0f; a <= 1f; a += 0.01f)
        {
            float alpha = a * 0.5f * MathF.PI;
            calculate(mReferenceLoad, 0f, alpha, 0f, mReferenceTirePressure, 0f, 0f);
            if (mLateralForce > mMaxLateralForce)
            {
                mMaxLateralForce = mLateralForce;
                mMaxLateralForceAngle = alpha;
            }
        }
        mLongitudinalForce = mLateralForce = 0f;
        mCombinedTorque = Vector3.Zero;
    }

    /// <summary>
    /// Evaluates the model: sets <see cref="mLongitudinalForce"/>, <see cref="mLateralForce"/> and
    /// <see cref="mCombinedTorque"/>. Load in N, slip angle and camber in radians; pressure, radius and
    /// the forward speed Vx do not enter the models here.
    /// </summary>
    public virtual void calculate(float load, float slipRatio, float slipAngle, float camber, float pressure, float radius, float Vx)
    {
        mLongitudinalForce = 0f;
        mLateralForce = 0f;
        mCombinedTorque = Vector3.Zero;
    }

    public ForceCombineMode getCombineMode() => mCombineMode;
    public float getMaxLongitudinalForce() => mMaxLongitudinalForce;
    public float getMaxLongitudinalForceSlip() => mMaxLongitudinalForceSlip;
    public float getMaxLateralForce() => mMaxLateralForce;
    public float getMaxLateralForceAngle() => mMaxLateralForceAngle;
    public float getLongitudinalForce() => mLongitudinalForce;
    public float getLateralForce() => mLateralForce;
    public Vector3 getCombinedTorque() => mCombinedTorque;
}

/// <summary>
/// Reads a tyre reference of a wheel record: a string is the resource path of a shared tyre asset,
/// an object is a tyre written in place. Writes a loaded asset back as its path.
/// </summary>
public sealed class TireReferenceConverter : JsonConverter<Tire>
{
    public override Tire? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                return Resources.Load<Tire>(reader.GetString()!);
            case JsonTokenType.StartObject:
                return JsonSerializer.Deserialize<Tire>(ref reader, options);
            default:
                throw new JsonException("A tyre model is a resource path or a tyre object");
        }
    }

    public override void Write(Utf8JsonWriter writer, Tire value, JsonSerializerOptions options)
    {
        if (value.AssetName.Length > 0) writer.WriteStringValue(value.AssetName);
        else JsonSerializer.Serialize(writer, value, options);
    }
}
