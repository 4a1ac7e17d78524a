namespace Rovix;

/// <summary>
/// A car's engine: integrates the engine speed (rpm) from its own torque, its internal friction and
/// the load the drivetrain feeds back, cuts at the rev limit, and gives the torque (N·m) that the
/// axles distribute. One per vehicle; stepped by the vehicle each physics step. Main thread only.
/// </summary>
public sealed class Engine : TelemetryDrawer
{
    public EngineData ed = new();
    public Transmission? mTransmission;

    public float mRpm;

    /// <summary>Throttle input, 0 to 1.</summary>
    public float mThrottle;

    /// <summary>Seconds left of the limiter cut; on while above 0.</summary>
    public float mLimiter;

    /// <summary>Output torque of the last step, N·m.</summary>
    public float mTorque;

    /// <summary>The drivetrain's engine-side speed given by the last feedback, unclamped.</summary>
    public float mFeedbackRpm;

    /// <summary>Follows <see cref="mRpm"/> at a limited rate, for displays, sound and effects.</summary>
    public float mSmoothedRPM;

    /// <summary>Largest rate of <see cref="mSmoothedRPM"/>, rpm per second.</summary>
    public float mSmoothingFactor;

    public void init(Vehicle v, Transmission t)
    {
        ed = v.stats.engine;
        if (ed.mTorqueCurve == null || ed.mTorqueCurve.Length == 0)
        {
            Log.Error("Engine is missing torque curve");
            var c = new Curve();
            c.AddKey(0f, 0f);
            c.AddKey(0.15f, 75f);
            c.AddKey(0.66f, 150f);
            c.AddKey(1f, 100f);
            ed.mTorqueCurve = c;
        }
        // An inertia of 0 or a limit at or below idle would divide by zero in every step.
        if (!(ed.mEngineInertia > 0f))
        {
            Log.Error("Engine inertia must be above 0; using 0.25");
            ed.mEngineInertia = 0.25f;
        }
        if (!(ed.mLimitRpm > ed.mIdleRpm) || !(ed.mIdleRpm >= 0f))
        {
            Log.Error("Engine rev limit must be above its idle speed; using 1000 and 6500 rpm");
            ed.mIdleRpm = 1000f;
            ed.mLimitRpm = 6500f;
        }
        mTransmission = t;
        mRpm = mSmoothedRPM = ed.mIdleRpm;
        mSmoothingFactor = (ed.mLimitRpm - ed.mIdleRpm) * 0.2f;
    }

    /// <summary>The engine step: speed from the last output torque and friction, limiter, new output torque.</summary>
    public void myFixedUpdate(float dt)
    {
        float friction = mRpm / ed.mLimitRpm * ed.mFrictionTorque;
        float net = mThrottle > 0f && !isLimiterOn() ? mTorque - friction : -friction;
        float change = net / ed.mEngineInertia * dt * Utility.rads2Rpm;
        mRpm += change;
        // The engine's own friction never takes it below idle.
        if (change < 0f && mRpm < ed.mIdleRpm) mRpm -= change;
        if (mRpm > ed.mLimitRpm)
        {
            mRpm = ed.mLimitRpm;
            mLimiter = ed.mLimiterTime / 1000f;
        }
        else if (mRpm < 0f)
        {
            mRpm = 0f;
        }
        if (mLimiter > 0f) mLimiter -= dt;

        if (mThrottle > 0f)
        {
            mTorque = mThrottle * ed.mTorqueCurve!.Evaluate(mRpm) * ed.mTorqueScale;
        }
        else
        {
            mTorque = -friction;
            // Engine braking follows the direction in which the drivetrain turns the engine.
            var t = mTransmission;
            if (t != null && t.mCurGear != 0 && t.mClutchState != 0f && mFeedbackRpm != 0f)
                mTorque = Mathx.Clamp(mFeedbackRpm / ed.mIdleRpm, -1f, 1f) * -friction;
        }
    }

    /// <summary>
    /// The drivetrain's pull on the engine: rpm is the driven wheels' speed times the gearbox ratio,
    /// torque their reaction at the engine side. Moves the engine speed toward that speed (kept within
    /// idle..limit), never past it, and not at all while the limiter is on.
    /// </summary>
    public void setFeedback(float dt, float rpm, float torque)
    {
        float target = Mathx.Clamp(rpm, ed.mIdleRpm, ed.mLimitRpm);
        mFeedbackRpm = rpm;
        float d = target - mRpm;
        float s = d > 0f ? 1f : d < 0f ? -1f : 0f;
        float clutch = mTransmission?.mClutchState ?? 1f;
        float change = isLimiterOn() ? 0f : MathF.Abs(clutch * torque) * s / ed.mEngineInertia * dt * Utility.rads2Rpm;
        float gap = MathF.Abs(target - mRpm);
        if (MathF.Abs(change) > gap) change = MathF.CopySign(clutch * gap, change);
        mRpm += change;
        mSmoothedRPM = Mathx.MoveTowards(mSmoothedRPM, mRpm, Time.FixedDeltaTime * mSmoothingFactor);
    }

    public void setThrottle(float pedal) => mThrottle = pedal;
    public float getThrottle() => mThrottle;
    public void setLimiter(float l) => mLimiter = l;
    public bool isLimiterOn() => mLimiter > 0f;

    /// <summary>Replay: the engine speed as recorded.</summary>
    public void setReplayRPM(float r) => mRpm = mSmoothedRPM = r;

    public void resetRpm() => mRpm = ed.mIdleRpm;
    public float getRpm() => mRpm;
    public float getTorque() => mTorque;
    public float getLimitRpm() => ed.mLimitRpm;
    public float getRpmRatio() => mRpm / ed.mLimitRpm;
    public float getSmoothedRpmRatio() => mSmoothedRPM / ed.mLimitRpm;
    public float getpmRangeRatio() => (mRpm - ed.mIdleRpm) / (ed.mLimitRpm - ed.mIdleRpm);
    public float getSmoothedRpmRangeRatio() => (mSmoothedRPM - ed.mIdleRpm) / (ed.mLimitRpm - ed.mIdleRpm);
}
