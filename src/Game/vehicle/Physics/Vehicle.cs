using Apexline.Game.Vehicle;

namespace Rovix;

/// <summary>
/// The physics model of one car, on the car's root object beside its rigid body: engine, gearbox,
/// axles with their wheels and differentials, aerodynamics and the driving assists. The car aggregate
/// builds it from the car's <see cref="CarStats"/> and steps it; the driver-input record writes
/// throttle, brake, handbrake and steering through it. SI units; speeds for game logic in km/h;
/// angles given out in degrees. Main thread only.
/// This holds the set-up, the inputs, the queries and the drivetrain's share of the physics step;
/// the ray batch, the body forces and the assists that need the rigid body join it with the body.
/// </summary>
public sealed class Vehicle : Component
{
    public Engine mEngine = null!;
    public Transmission mTransmission = null!;
    public Axle[] mAxleList = [];
    public AeroDynamics mAeroDynamics = null!;

    /// <summary>The owning aggregate, set by it.</summary>
    public CarComponents? components;

    /// <summary>Anti-lock and traction-control strength, percent.</summary>
    public float mABS, mASR;

    public float mUnderSteerAssist;
    public float mMinUnderSteerAngle = 10f;
    public float mOverSteerAssist;
    public float mMinOverSteerAngle = 20f;

    /// <summary>km/h, 0 to 5; 0 turns the sticky-tyre reduction off.</summary>
    public float mStickyTireSpeed;

    /// <summary>A wheel model is never drawn above its hub.</summary>
    public bool mTirePenetration = true;

    /// <summary>The car's rigid body, as the forces see it.</summary>
    public IRigidBodyForces? mBody;

    public Transform mTrans = null!;

    /// <summary>Force and torque of every wheel in this step; wheel k is the left wheel of axle k/2 when k is even.</summary>
    public Vector3[] mWheelForces = [], mWheelTorques = [];

    public bool mHandbrakeOn;
    public bool mEspActive, mUnderSteering, mOverSteering;

    /// <summary>0 to 1; 1 means no sticky reduction.</summary>
    public float mStickyTireState = 1f;

    /// <summary>Scales the wheel forces and torques of this step.</summary>
    public float mSimCoeff = 1f;

    public float massPerWheel;

    /// <summary>Unit vector of the body velocity; zero at 1e-5 m/s or less.</summary>
    public Vector3 velocityDir;

    /// <summary>The body velocity in the car's local z and x, m/s.</summary>
    public float velocityForward, velocityRight;

    public float velocityForwardKMH;

    public CarStats stats = new();

    /// <summary>Kept for inspection only.</summary>
    public Vector3 inertiaTensor, inertiaTensorRotation;

    /// <summary>The car's collider object; its layer marks the car as normal or ghost.</summary>
    public SceneObject? coll;

    /// <summary>Half extents of the box that tests whether the car overlaps another car.</summary>
    public Vector3 size = new(1f, 0.7f, 2.2f);

    /// <summary>The wheels' turn counter for the ground-type lookup.</summary>
    public int wheelUpdateIndex;

    /// <summary>Change of <see cref="velocityForward"/> since the previous step, m/s.</summary>
    public float velocityChangeForward;

    /// <summary>The body velocities this step uses (read once per step).</summary>
    public Vector3 rbVelocityAngular, rbVelocityLinear;

    /// <summary>The roughest ground under any wheel this step; becomes the body's linear damping.</summary>
    public float drag;

    /// <summary>The brake amount after the engagement curve.</summary>
    public float mBrakeInput;

    /// <summary>Top speed of the current gear at the rev limit, km/h; negative in reverse, 0 in neutral.</summary>
    public float wheelSpeedLimitKMH;

    /// <summary>Builds the engine, gearbox, axles with their wheels and the aerodynamics from the record.</summary>
    public void Setup(CarStats s)
    {
        stats = s;
        mAxleList = new Axle[s.axles.Length];
        for (int i = 0; i < mAxleList.Length; i++) mAxleList[i] = new Axle(s.axles[i]);
        mEngine ??= new Engine();
        mTransmission ??= new Transmission();
        mAeroDynamics ??= new AeroDynamics();
        mWheelForces = new Vector3[2 * mAxleList.Length];
        mWheelTorques = new Vector3[2 * mAxleList.Length];
        mTrans = Transform;
        // The engine first, then the axles (they create the wheels), then the gearbox, which needs the
        // wheels for its top speeds.
        mEngine.init(this, mTransmission);
        for (int i = 0; i < mAxleList.Length; i++) mAxleList[i].init(this, i);
        mTransmission.init(this);
        mAeroDynamics.init(this);
        massPerWheel = mAxleList.Length > 0 ? s.mass / (2 * mAxleList.Length) : 0f;
    }

    /// <summary>Assist levels 0 (off), 1 or 2 (full) each.</summary>
    public void SetupDrivingAssists(float abs, float tcs, float esp)
    {
        mMinOverSteerAngle = mMinUnderSteerAngle = 10f;
        mOverSteerAssist = mUnderSteerAssist = esp * 50f;
        mABS = abs * 50f;
        mASR = tcs * 50f;
    }

    /// <summary>
    /// Feeds the driven wheels' speed and reaction back to the engine: the slowest driven axle's speed
    /// through the gearbox, and the axles' reactions by their torque share.
    /// </summary>
    public void engineFeedbackUpdate(float dt)
    {
        float rpm = float.MaxValue;
        float torque = 0f;
        foreach (var a in mAxleList)
        {
            if (a.getTorqueShare() > 0f) rpm = MathF.Min(rpm, a.getRPM());
            torque += a.getTorqueShare() * a.getFeedbackTorque();
        }
        var t = mTransmission;
        mEngine.setFeedback(dt, rpm * t.transRatio, torque * t.mClutchScale * 0.01f);
    }

    /// <summary>The current gear's top speed at the rev limit over all wheels.</summary>
    public void wheelSpeedLimitUpdate()
    {
        float l = 0f;
        foreach (var a in mAxleList)
        {
            float m = MathF.Abs(a.getMaxRpm());
            l = MathF.Max(l, MathF.Max(m * a.mWheelLeft.getWheelRPMToKMH(), m * a.mWheelRight.getWheelRPMToKMH()));
        }
        wheelSpeedLimitKMH = mTransmission.transRatio >= 0f ? l : -l;
    }

    public void setBraking(float brakeInput, bool handbrake)
    {
        mBrakeInput = stats.brakeEngagement.Evaluate(brakeInput);
        mHandbrakeOn = handbrake;
    }

    /// <summary>−1 (left) to 1 (right).</summary>
    public void setSteering(float steerInput)
    {
        foreach (var a in mAxleList) a.setTargetSteer(steerInput);
    }

    /// <summary>No throttle, full brake, centred steering.</summary>
    public void ClearInput()
    {
        mEngine.setThrottle(0f);
        mTransmission.setThrottleState(0);
        setBraking(1f, false);
        setSteering(0f);
    }

    /// <summary>Replay: the recorded brake straight into the wheels.</summary>
    public void SetBrakingReplay(float brakeInput, bool handbrake)
    {
        setBraking(brakeInput, handbrake);
        foreach (var a in mAxleList)
        {
            a.mWheelLeft.setBraking(brakeInput);
            a.mWheelRight.setBraking(brakeInput);
        }
    }

    public void SetWheels(bool b)
    {
        foreach (var a in mAxleList)
        {
            a.mWheelLeft.setActive(b);
            a.mWheelRight.setActive(b);
        }
    }

    public void ResetWheels()
    {
        foreach (var a in mAxleList)
        {
            a.mWheelLeft.reset();
            a.mWheelRight.reset();
        }
    }

    public Wheel? WheelFL => mAxleList.Length > 0 ? mAxleList[0].mWheelLeft : null;
    public Wheel? WheelFR => mAxleList.Length > 0 ? mAxleList[0].mWheelRight : null;
    public Wheel? WheelRL => mAxleList.Length > 1 ? mAxleList[1].mWheelLeft : null;
    public Wheel? WheelRR => mAxleList.Length > 1 ? mAxleList[1].mWheelRight : null;

    public Axle getAxle(int i) => mAxleList[i];
    public int getAxleCount() => mAxleList.Length;
    public int getWheelCount() => 2 * mAxleList.Length;
    public Engine getEngine() => mEngine;
    public Transmission getTransmission() => mTransmission;
    public AeroDynamics getAeroDynamics() => mAeroDynamics;
    public IRigidBodyForces? getBody() => mBody;

    public Vector3 getPosition() => mTrans.Position;
    public Quaternion getRotation() => mTrans.Rotation;
    public Vector3 getForwardDir() => mTrans.Forward;
    public Vector3 getUpDir() => mTrans.Up;

    public Vector3 getVelocity() => rbVelocityLinear;
    public Vector3 getVelocityDir() => velocityDir;
    public float getVelocitySize() => rbVelocityLinear.Length();
    public float getForwardSpeed() => velocityForward;
    public float getRightSpeed() => velocityRight;
    public float getKMHSpeed() => velocityForwardKMH;

    public float getABS() => mABS * 0.01f;
    public float getASR() => mASR * 0.01f;
    public float getESP() => mOverSteerAssist * 0.01f;

    public bool getABSActive()
    {
        foreach (var a in mAxleList)
            if (a.mWheelLeft.isABSActive() || a.mWheelRight.isABSActive()) return true;
        return false;
    }

    public bool getASRActive()
    {
        foreach (var a in mAxleList)
            if (a.mWheelLeft.isASRActive() || a.mWheelRight.isASRActive()) return true;
        return false;
    }

    public bool getESPActive() => mEspActive;
    public bool isOverSteering() => mOverSteering;
    public bool isUnderSteering() => mUnderSteering;
    public bool isHandbrakeOn() => mHandbrakeOn;
    public float getStickyTireState() => mStickyTireState;
    public float getSimCoeff() => mSimCoeff;

    /// <summary>Largest absolute wheel surface speed, km/h.</summary>
    public float getMaxWheelKMHSpeed()
    {
        float m = 0f;
        foreach (var a in mAxleList)
            m = MathF.Max(m, MathF.Max(MathF.Abs(a.mWheelLeft.getKMHSpeed()), MathF.Abs(a.mWheelRight.getKMHSpeed())));
        return m;
    }

    /// <summary>Smallest absolute wheel surface speed, km/h; the largest float without wheels.</summary>
    public float getMinWheelKMHSpeed()
    {
        float m = float.MaxValue;
        foreach (var a in mAxleList)
            m = MathF.Min(m, MathF.Min(MathF.Abs(a.mWheelLeft.getKMHSpeed()), MathF.Abs(a.mWheelRight.getKMHSpeed())));
        return m;
    }

    /// <summary>Largest km/h per rpm of the driven axles; 0 when none is driven.</summary>
    public float getMaxWheelRPMToKMH()
    {
        float m = 0f;
        foreach (var a in mAxleList)
            if (a.getTorqueShare() > 0f) m = MathF.Max(m, a.getWheelRPMToKMH());
        return m;
    }

    public float WheelSpeedLimitKMH => wheelSpeedLimitKMH;

    /// <summary>Largest current steering limit over the axles, degrees; 0 when none is positive.</summary>
    public float getMaxSteeringAngle()
    {
        float m = 0f;
        foreach (var a in mAxleList) m = MathF.Max(m, a.getMaxSteerAngle());
        return m;
    }

    /// <summary>The first steered axle's normalised steering, −1 to 1; 0 without one.</summary>
    public float getNormalizedSteering()
    {
        foreach (var a in mAxleList)
            if (a.hasSteering()) return a.getNormalizedSteering();
        return 0f;
    }

    /// <summary>The first steered axle's steering angle, degrees.</summary>
    public float getCurrentSteering()
    {
        foreach (var a in mAxleList)
            if (a.hasSteering()) return a.getNormalizedSteering() * a.getMaxSteerAngle();
        return 0f;
    }

    /// <summary>Distance along the car between two axles' centres, metres; 0 when either does not exist.</summary>
    public float getAxleDistance(int axle1, int axle2)
    {
        if ((uint)axle1 >= (uint)mAxleList.Length || (uint)axle2 >= (uint)mAxleList.Length) return 0f;
        return MathF.Abs(mAxleList[axle1].getLocalCenter().Z - mAxleList[axle2].getLocalCenter().Z);
    }

    /// <summary>Sum of all wheels' current load, N.</summary>
    public float getTotalWheelLoad()
    {
        float l = 0f;
        foreach (var a in mAxleList) l += a.mWheelLeft.getCurrentLoad() + a.mWheelRight.getCurrentLoad();
        return l;
    }

    public float getHandbrakePower() => stats.handbrakePower;
    public float getRollingResistanceCoeff() => stats.rollingResistanceCoefficient;
    public bool getAllowReverse() => stats.allowWheelRotationAgainstEngine;
    public bool getRelaxationDownforce() => stats.mRelaxationDownforce;
    public bool getTirePenetration() => mTirePenetration;
    public bool getHardContact() => false;

    public void setABS(float v) => mABS = v;
    public void setASR(float v) => mASR = v;
    public void setUnderSteerAssist(float v) => mUnderSteerAssist = v;
    public void setMinUnderSteerAngle(float v) => mMinUnderSteerAngle = v;
    public void setOverSteerAssist(float v) => mOverSteerAssist = v;
    public void setMinOverSteerAngle(float v) => mMinOverSteerAngle = v;
    public void setStickySpeed(float v) => mStickyTireSpeed = v;
    public void setTirePenetration(bool v) => mTirePenetration = v;
}
