using System.Text.Json.Serialization;

namespace Rovix;

/// <summary>The wheel record of an axle, shared by both its wheels. Lengths in metres, forces in newtons.</summary>
public sealed class WheelOptions
{
    /// <summary>Multiplies the tyre's lateral force limit.</summary>
    public float mLateralFriction = 1f;

    /// <summary>Multiplies the tyre's longitudinal force limit.</summary>
    public float mLongitudinalFriction = 1f;

    /// <summary>Multiplies the lateral force applied to the body.</summary>
    public float mLateralScale = 1f;

    /// <summary>Multiplies the longitudinal force applied to the body.</summary>
    public float mLongitudinalScale = 1f;

    /// <summary>Scales of the three wheel moments; 0 removes the moment.</summary>
    public float mOverturnScale;
    public float mRollMomentScale;
    public float mSelfAlignScale;

    /// <summary>
    /// The tyre model: in JSON the resource path of a shared tyre asset ("Tires/Street"), or a tyre
    /// written in place. A wheel without one gets the default tyre.
    /// </summary>
    [JsonConverter(typeof(TireReferenceConverter))]
    public Tire? mTireModel;

    public float mRadius = 0.25f;
    public float mWidth = 0.2f;

    /// <summary>Use <see cref="mMass"/> instead of the mass worked out from the wheel's size.</summary>
    public bool customWheelMass;

    /// <summary>kg, 10 to 50.</summary>
    public float mMass = 10f;

    /// <summary>N·m at full braking.</summary>
    public float mBrakeTorque = 1000f;

    public float mSuspensionUpTravel = 0.1f;
    public float mSuspensionDownTravel = 0.1f;

    /// <summary>Spring rate, newtons per millimetre of compression, 5 to 50.</summary>
    public float mSuspensionSpring = 20f;

    /// <summary>Newtons per metre per second of suspension speed while compressing and while extending.</summary>
    public float mCompressionDamper = 1000f;
    public float mRelaxationDamper = 1000f;

    /// <summary>0 to 100.</summary>
    public float mSuspensionPreload;
}
