namespace Rovix;

/// <summary>
/// An axle with its two wheels: steering with a speed-dependent limit and Ackermann correction, and
/// the split of its share of the engine torque through an open, locked or limited-slip differential.
/// Angles in degrees, torques in N·m at the wheel. Main thread only.
/// </summary>
public sealed class Axle : TelemetryDrawer
{
    public AxleData ad;
    public Wheel mWheelLeft = null!, mWheelRight = null!;

    /// <summary>The steering limit at the current speed.</summary>
    public float mMaxSteerAngleCurrent = 30f;

    public int mIndex;
    public Vehicle mVehicle = null!;
    public Engine mEngine = null!;
    public Transmission mTransmission = null!;

    /// <summary>This step's torque for the whole axle.</summary>
    public float mAxleTorque;

    /// <summary>This step's drive torque of each wheel.</summary>
    public float mLeftTorque, mRightTorque;

    /// <summary>This step's steering angle of each wheel.</summary>
    public float mCurrentSteerLeft, mCurrentSteerRight;

    /// <summary>The steering angle the input asks for.</summary>
    public float mTargetSteer;

    public Axle(AxleData data) => ad = data;

    /// <summary>Creates the two wheel objects under the car and initialises the wheels.</summary>
    public void init(Vehicle v, int index)
    {
        ad = v.stats.axles[index];
        var root = v.Transform;
        var left = new SceneObject(index == 0 ? "WFL" : "WRL", root);
        left.Transform.LocalPosition = ad.wheelPos;
        var right = new SceneObject(index == 0 ? "WFR" : "WRR", root);
        right.Transform.LocalPosition = new Vector3(-ad.wheelPos.X, ad.wheelPos.Y, ad.wheelPos.Z);
        mWheelLeft = new Wheel { mWheelTransform = left.Transform };
        mWheelRight = new Wheel { mWheelTransform = right.Transform };
        mIndex = index;
        mVehicle = v;
        mEngine = v.mEngine;
        mTransmission = v.mTransmission;
        mWheelLeft.init(v, this, 2 * index);
        mWheelRight.init(v, this, 2 * index + 1);
        mMaxSteerAngleCurrent = ad.mMaxSteerAngle;
    }

    public void preWheelupdate()
    {
        steeringUpdate();
        calculateAxleTorque();
    }

    public void steeringUpdate()
    {
        if (ad.mMaxSteerAngle == 0f) return;
        float speed = mVehicle.getKMHSpeed();
        // A high speed of 0 means the high-speed limit holds whenever the car moves forward.
        float t = ad.mSpeedForSteerAngleHighSpeed > 0f
            ? Mathx.Clamp01(speed / ad.mSpeedForSteerAngleHighSpeed)
            : speed > 0f ? 1f : 0f;
        mMaxSteerAngleCurrent = ad.mMaxSteerAngle + (ad.mMaxSteerAngleHighSpeed - ad.mMaxSteerAngle) * t;
        mCurrentSteerLeft = mCurrentSteerRight = mTargetSteer;

        if (ad.mAckermanCoeff != 0f && mTargetSteer != 0f)
        {
            bool leftOuter = IsOuter(mWheelLeft, mCurrentSteerLeft);
            bool rightOuter = IsOuter(mWheelRight, mCurrentSteerRight);
            float L = mVehicle.getAxleDistance(mIndex, ad.mAckermanReferenceAxle);
            // Without a wheelbase (one axle, or the axle as its own reference) there is no Ackermann geometry.
            if ((leftOuter || rightOuter) && L > 0f)
            {
                bool correctLeft = leftOuter ^ (mMaxSteerAngleCurrent < 0f);
                float a = correctLeft ? mCurrentSteerLeft : mCurrentSteerRight;
                float w = getTrackWidth();
                float ackermann = MathF.Atan2(L, w + L / MathF.Tan(MathF.Abs(a) * Mathx.Deg2Rad)) * Mathx.Rad2Deg;
                ackermann = MathF.CopySign(ackermann, a);
                float angle = mTargetSteer + (ackermann - mTargetSteer) * Mathx.Clamp01(ad.mAckermanCoeff);
                if (correctLeft) mCurrentSteerLeft = angle;
                else mCurrentSteerRight = angle;
            }
        }
        mWheelLeft.setCurrentSteer(mCurrentSteerLeft);
        mWheelRight.setCurrentSteer(mCurrentSteerRight);
    }

    // Outer wheel: its hub's side differs from the side it steers to (0 counts as positive).
    static bool IsOuter(Wheel w, float steer) => w.getLocalHubPosition().X >= 0f != steer >= 0f;

    public void calculateAxleTorque()
    {
        mAxleTorque = ad.mTorqueShare * mEngine.getTorque() * mTransmission.transRatio * mTransmission.mClutchState;
        mLeftTorque = mRightTorque = 0f;
        if (mAxleTorque == 0f) return;
        switch (ad.mDifferentialType)
        {
            case DifferentialType.DF_OPEN:
                mLeftTorque = mRightTorque = getOpenDiffTorque();
                break;
            case DifferentialType.DF_LOCKED:
                mLeftTorque = getLockedDiffTorque(mWheelLeft);
                mRightTorque = getLockedDiffTorque(mWheelRight);
                break;
            case DifferentialType.DF_LSD:
                float open = getOpenDiffTorque();
                float s = Mathx.Clamp01(ad.mDiffStrength);
                mLeftTorque = open + (getLockedDiffTorque(mWheelLeft) - open) * s;
                mRightTorque = open + (getLockedDiffTorque(mWheelRight) - open) * s;
                break;
        }
    }

    // A wheel's grip for the split: its reaction toward the drivetrain, 1 in the air.
    static float Grip(Wheel w) => w.hasContact() ? w.getFeedbackTorque() : 1f;

    float LimitBy(float h, float f) => mAxleTorque > 0f ? MathF.Min(f, h) : MathF.Max(h, -f);

    /// <summary>Half the axle torque, limited by the grip of the faster-spinning wheel.</summary>
    public float getOpenDiffTorque()
    {
        float h = mAxleTorque * 0.5f;
        float l = MathF.Abs(mWheelLeft.getSpeed()), r = MathF.Abs(mWheelRight.getSpeed());
        if (l > r) return LimitBy(h, Grip(mWheelLeft));
        if (l < r) return LimitBy(h, Grip(mWheelRight));
        return h;
    }

    /// <summary>The wheel's share of the axle torque by grip, limited by its own grip.</summary>
    public float getLockedDiffTorque(Wheel w)
    {
        float fl = Grip(mWheelLeft), fr = Grip(mWheelRight);
        float s = fl + fr;
        float f = w == mWheelLeft ? fl : fr;
        float share = s == 0f ? 0.5f * mAxleTorque : f / s * mAxleTorque;
        return mAxleTorque > 0f ? MathF.Min(f, share) : MathF.Max(share, -f);
    }

    /// <summary>Locked differential: the wheel with less reaction takes the other's speed.</summary>
    public void postWheelupdate()
    {
        if (ad.mDifferentialType != DifferentialType.DF_LOCKED) return;
        float l = mWheelLeft.getFeedbackTorque(), r = mWheelRight.getFeedbackTorque();
        if (l < r) mWheelLeft.setSpeed(mWheelRight.getSpeed());
        else if (r < l) mWheelRight.setSpeed(mWheelLeft.getSpeed());
    }

    public void setTargetSteer(float s)
    {
        if (hasSteering()) mTargetSteer = mMaxSteerAngleCurrent * s;
    }

    public void SetCurrentSteerAngle(float a) => mCurrentSteerLeft = mCurrentSteerRight = mTargetSteer = a;

    public float getTorque(Wheel w) => w == mWheelLeft ? mLeftTorque : w == mWheelRight ? mRightTorque : 0f;

    public float getRPM()
    {
        bool l = mWheelLeft.isActive(), r = mWheelRight.isActive();
        if (!l) return mWheelRight.getRpm();
        if (r) return (mWheelLeft.getRpm() + mWheelRight.getRpm()) * 0.5f;
        return mWheelLeft.getRpm();
    }

    bool DrivenInGear => ad.mTorqueShare > 0f && mTransmission.transRatio != 0f;

    /// <summary>The wheel speed (rpm) the engine speed gives through the gearbox; 0 undriven or in neutral.</summary>
    public float getCurRpm() => DrivenInGear ? mEngine.getRpm() / mTransmission.transRatio : 0f;

    /// <summary>The wheel speed (rpm) at the rev limit; 0 undriven or in neutral.</summary>
    public float getMaxRpm() => DrivenInGear ? mEngine.getLimitRpm() / mTransmission.transRatio : 0f;

    /// <summary>The wheels' reaction at the engine side; 0 undriven or in neutral.</summary>
    public float getFeedbackTorque() =>
        DrivenInGear ? (mWheelLeft.getFeedbackTorque() + mWheelRight.getFeedbackTorque()) / mTransmission.transRatio : 0f;

    public float getWheelRPMToKMH() => (mWheelLeft.getWheelRPMToKMH() + mWheelRight.getWheelRPMToKMH()) * 0.5f;

    /// <summary>The inner wheel's share of the steering limit, −1 to 1; 0 while the limit is 0.</summary>
    public float getNormalizedSteering()
    {
        if (mMaxSteerAngleCurrent == 0f) return 0f;
        float s = mCurrentSteerLeft + mCurrentSteerRight > 0f ? mCurrentSteerRight : mCurrentSteerLeft;
        return s / mMaxSteerAngleCurrent;
    }

    public Vector3 getLocalCenter() => (mWheelLeft.getLocalHubPosition() + mWheelRight.getLocalHubPosition()) * 0.5f;
    public Vector3 getGlobalCenter() => (mWheelLeft.getHubPosition() + mWheelRight.getHubPosition()) * 0.5f;
    public float getTrackWidth() => MathF.Abs(mWheelLeft.getLocalHubPosition().X - mWheelRight.getLocalHubPosition().X);
    public bool hasSteering() => ad.mMaxSteerAngle != 0f;

    public Wheel LeftWheel => mWheelLeft;
    public Wheel RightWheel => mWheelRight;
    public int getIndex() => mIndex;
    public float getMaxSteerAngle() => mMaxSteerAngleCurrent;
    public DifferentialType getDifferentialType() => ad.mDifferentialType;
    public WheelOptions getWheelOptions() => ad.mWheelOptions;
    public float getTorqueShare() => ad.mTorqueShare;
    public bool hasHandBrake() => ad.mHasHandbrake;
    public float getDiffStrength() => ad.mDiffStrength;
    public float getCamberAngle() => ad.mCamberAngle;
    public float getToeAngle() => ad.mToeAngle;
}
