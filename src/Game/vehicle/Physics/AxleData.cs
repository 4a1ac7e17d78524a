namespace Rovix;

public enum DifferentialType
{
    DF_OPEN = 0,
    DF_LOCKED = 1,
    DF_LSD = 2,
}

/// <summary>One axle's authored record (an element of <see cref="CarStats.axles"/>). Angles in degrees.</summary>
public sealed class AxleData
{
    /// <summary>The left wheel's position in the car's local space; the right wheel sits at (−x, y, z).</summary>
    public Vector3 wheelPos;

    public DifferentialType mDifferentialType = DifferentialType.DF_OPEN;

    /// <summary>How far a limited-slip differential moves from open toward locked, 0 to 1.</summary>
    public float mDiffStrength = 0.35f;

    /// <summary>Shared by both wheels of the axle.</summary>
    public WheelOptions mWheelOptions = new();

    /// <summary>Share of the engine torque this axle receives, 0 to 1; 0 means not driven.</summary>
    public float mTorqueShare = 0.5f;

    /// <summary>Steering limit at standstill, −90 to 90; 0 means the axle does not steer, negative steers opposite to the input.</summary>
    public float mMaxSteerAngle;

    /// <summary>Steering limit at and above <see cref="mSpeedForSteerAngleHighSpeed"/>.</summary>
    public float mMaxSteerAngleHighSpeed = 20f;

    /// <summary>km/h, 0 to 500.</summary>
    public float mSpeedForSteerAngleHighSpeed = 100f;

    /// <summary>Blend toward the outer wheel's Ackermann angle, −1 to 1 (below 0 acts as 0).</summary>
    public float mAckermanCoeff = 1f;

    /// <summary>The axle whose distance sets the wheelbase of the Ackermann computation.</summary>
    public int mAckermanReferenceAxle = 1;

    public bool mHasHandbrake;

    /// <summary>The left wheel's camber, −10 to 10; the right wheel gets its negation.</summary>
    public float mCamberAngle;

    /// <summary>The left wheel's toe, −10 to 10; the right wheel gets its negation.</summary>
    public float mToeAngle;
}
