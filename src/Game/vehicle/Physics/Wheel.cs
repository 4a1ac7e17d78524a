using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Rovix;

/// <summary>
/// A ray-cast wheel of a car: its suspension carries a load, its tyre turns slip into friction forces,
/// and it spins under ground coupling, drive, brakes, rolling resistance and the gear's top speed,
/// with anti-lock and traction control. Each step it returns one force and one torque (world space)
/// for the body at its hub. Lengths in metres, forces in newtons, angles in degrees, spin in rad/s.
/// Allocates nothing per step. Main thread only.
/// </summary>
public sealed class Wheel : TelemetryDrawer
{
    public Transform mWheelTransform = null!;

    /// <summary>The visible wheel, set by the car customisation; its tyre transform is spun each frame.</summary>
    public WheelModel? mWheelModel;

    public bool mIsActive = true;
    public Vehicle mVehicle = null!;
    public Axle mAxle = null!;
    public IRigidBodyForces? mBody;

    /// <summary>The ground under the wheel.</summary>
    public GameSettings.GroundType mSurface = DefaultGround;

    /// <summary>Top of the suspension; its up axis is the suspension direction.</summary>
    public Transform mHubTransform = null!;

    /// <summary>This step's suspension, lateral and longitudinal force, world space.</summary>
    public Vector3 mSpringForce, mLateralForce, mLongitudinalForce;

    /// <summary>The tyre model's moments of this step.</summary>
    public Vector3 mCombinedTorque;

    /// <summary>Ground velocity at the hub in the hub's frame turned by the steering (x sideways, z along the wheel).</summary>
    public Vector3 mLocalVelocity;

    public Vector3 mInitialHubPos;

    /// <summary>Anti-roll factor on the spring.</summary>
    public float mSpringCoeff = 1f;

    /// <summary>Distance from the hub to the wheel centre; the total travel when fully extended.</summary>
    public float mCompressedLength, mLastCompressLength;

    /// <summary>0 fully extended, 1 fully compressed.</summary>
    public float mCompressRatio;

    /// <summary>The spring load carried by the wheel, N.</summary>
    public float mCurrentLoad;

    public bool mHasContact;
    public bool mIsLeft;
    public float mCurrentSteer;
    public float mToeAngle, mCamberAngle;

    /// <summary>Visible spin angle of the tyre model, radians.</summary>
    public float mPitch;

    public Quaternion mSteerQuat = Quaternion.Identity;

    public float mLateralSlip, mLongitudinalSlip, mSlipRatio, mSlipAngle, mS, mA, mP;

    /// <summary>The ground's friction.</summary>
    public float mFrictionFactor = 1f;

    /// <summary>The tyre's force limits of this step, N.</summary>
    public float mLatFrictionForce, mLngFrictionForce;

    /// <summary>Reaction toward the drivetrain, N (× radius gives N·m).</summary>
    public float mFeedbackTorque;

    public bool mABSActive, mASRActive;

    /// <summary>Angular speed, rad/s; positive rolling forward.</summary>
    public float mRealSpeed;

    /// <summary>The drive and brake accumulator of this step.</summary>
    public float mWheelTorque;

    public float mCircumference;

    /// <summary>km/h of surface speed per rpm.</summary>
    public float mWheelRPMToKMH;

    /// <summary>This step's brake amount, 0 to 1.</summary>
    public float mBraking;

    /// <summary>Share of the longitudinal force that holds the car to the gear's top speed.</summary>
    public float mSpeedOverflow;

    /// <summary>+1 for a left wheel, −1 for a right wheel (its model is mirrored).</summary>
    public int rotDir = 1;

    /// <summary>Ray length: up + down travel + radius.</summary>
    public float castDist;

    /// <summary>Up + down travel.</summary>
    public float totalLength;

    /// <summary>The wheel's turn number for the ground-type lookup.</summary>
    public int wheelIndex;

    public float mMass;

    /// <summary>Rotation about the vertical axis by steering + toe, set at the start of each step.</summary>
    public Quaternion qSteer = Quaternion.Identity;

    /// <summary>Slip measures for skid effects and sounds.</summary>
    public float lngSlip, latSlip;

    /// <summary>The hit normal of this step's ground contact.</summary>
    public Vector3 hitNormal = Vector3.UnitY;

    public Vector3 mHubTransformUp = Vector3.UnitY;

    /// <summary>This step's ray hit (no collider: no ground within reach).</summary>
    public RayHit rHit;

    /// <summary>The hit's distance from the hub, metres.</summary>
    public float minDist;

    /// <summary>The ground's physics material at the last ground-type lookup.</summary>
    public PhysicsMaterial? lastMaterial;

    public RayCommand rayCmd;

    /// <summary>The stability assist's brake amount from the last step, 0 to 1; the wheel brakes with the larger of it and the driver's.</summary>
    public float mEspBraking;

    /// <summary>What every wheel ray sees: the wheel-ray layers, triggers as the physics world's setting.</summary>
    public static RayQueryParams rayQueryParams = new(~0, TriggerFilter.Default);

    static readonly bool ResetRegistered = GameRun.OnReset(static () => rayQueryParams = new(~0, TriggerFilter.Default));

    /// <summary>Layer mask and trigger filter of the wheel rays.</summary>
    public readonly record struct RayQueryParams(int LayerMask, TriggerFilter Triggers);

    static readonly GameSettings.GroundType fallbackGround = new();

    /// <summary>The ground of a wheel without contact (the settings' default; a plain grip-1 ground without settings).</summary>
    public static GameSettings.GroundType DefaultGround => GameSettings.I?.groundTypeDefault ?? fallbackGround;

    public WheelOptions mWheelOptions = new();
    public Tire mTire = Tire96.Default;

    /// <summary>Called by the axle once it has given the wheel its transform.</summary>
    public void init(Vehicle v, Axle axle, int index)
    {
        mVehicle = v;
        mAxle = axle;
        mBody = v.mBody;
        mIsLeft = axle.mWheelLeft == this;
        rotDir = mIsLeft ? 1 : -1;
        mWheelOptions = axle.ad.mWheelOptions;
        var o = mWheelOptions;
        if (o.mTireModel == null)
        {
            Log.Error("Axle " + axle.mIndex + " is missing a tyre model; using the default tyre");
            o.mTireModel = Tire96.Default;
        }
        mTire = o.mTireModel;

        mMass = o.customWheelMass ? o.mMass : Mathx.Clamp(MathF.Round(o.mWidth * MathF.PI * o.mRadius * o.mRadius * 180f, MidpointRounding.ToEven), 10f, 50f);
        float side = mIsLeft ? 1f : -1f;
        mToeAngle = axle.ad.mToeAngle * side;
        mCamberAngle = axle.ad.mCamberAngle * side;
        mCircumference = Utility.pi2 * o.mRadius;
        mWheelRPMToKMH = mCircumference * 60f / 1000f;

        var hub = new SceneObject(axle.mIndex + (mIsLeft ? "L" : "R") + "Hub", v.Transform);
        hub.Transform.SetPositionAndRotation(mWheelTransform.Position, mWheelTransform.Rotation);
        mHubTransform = hub.Transform;
        mInitialHubPos = mHubTransform.LocalPosition;
        mHubTransform.Position += mHubTransform.Up * o.mSuspensionUpTravel;

        reset();
        wheelIndex = index;
        totalLength = o.mSuspensionUpTravel + o.mSuspensionDownTravel;
        castDist = totalLength + o.mRadius;
        rayQueryParams = new RayQueryParams(GameSettings.rayLayersWheel, TriggerFilter.Default);
        rayCmd = new RayCommand(mHubTransform.Position, -mHubTransform.Up, castDist, rayQueryParams.LayerMask, rayQueryParams.Triggers);
    }

    /// <summary>The wheel's ground ray for the vehicle's batch: from the hub down its up axis, as long as the travel and the radius.</summary>
    public RayCommand PrepareRaycastCommand()
    {
        mHubTransformUp = mHubTransform.Up;
        mSteerQuat = Rotations.AngleAxis(mCurrentSteer + mToeAngle, mHubTransformUp);
        rayCmd.Origin = mHubTransform.Position;
        rayCmd.Direction = -mHubTransformUp;
        rayCmd.Distance = castDist;
        rayCmd.LayerMask = rayQueryParams.LayerMask;
        rayCmd.Triggers = rayQueryParams.Triggers;
        return rayCmd;
    }

    /// <summary>
    /// The wheel step: brake amount, steering, ground velocity, suspension, sticky tyre, then the tyre
    /// step. Force and torque in world space, for the body at the hub.
    /// </summary>
    public void fixedUpdate(float dt, out Vector3 force, out Vector3 torque)
    {
        if (!mIsActive)
        {
            reset();
            force = torque = Vector3.Zero;
            return;
        }
        var v = mVehicle;
        // The stability assist's braking of the last step acts now, where it asks for more than the driver.
        mBraking = MathF.Max(v.mBrakeInput, mEspBraking);
        if (v.mHandbrakeOn && mAxle.hasHandBrake()) mBraking = 1f;
        qSteer = Rotations.AngleAxis(mCurrentSteer + mToeAngle, VectorMath.Up);
        localVelocityUpdate();
        suspensionUpdate(dt);
        stickyTireUpdate();
        tireUpdate(dt, out force, out torque);
    }

    /// <summary>The ground velocity at the hub in the hub's frame, turned so that z runs along the wheel.</summary>
    public void localVelocityUpdate()
    {
        var hub = mHubTransform;
        Vector3 world = mVehicle.getPointVelocity(hub.Position);
        mLocalVelocity = hub.InverseTransformDirection(world);
        float steer = mCurrentSteer + mToeAngle;
        if (steer != 0f) mLocalVelocity = Rotations.AngleAxis(-steer, VectorMath.Up).Rotate(mLocalVelocity);
    }

    /// <summary>Takes this step's ray hit: contact, distance, normal and, on the wheel's turn, a changed ground type.</summary>
    public void ProcessRaycast()
    {
        mHasContact = false;
        if (!rHit.HasHit) return;
        if (wheelIndex == mVehicle.wheelUpdateIndex)
        {
            var material = rHit.Material;
            if (material != lastMaterial)
            {
                lastMaterial = material;
                var gs = GameSettings.I;
                mSurface = gs != null ? gs.GetGroundType(material) : fallbackGround;
                mFrictionFactor = mSurface.friction;
            }
        }
        minDist = rHit.Distance;
        hitNormal = rHit.Normal;
        mHasContact = true;
    }

    /// <summary>Ground contact, the spring's load and the spring and damper force along the ground normal.</summary>
    public void suspensionUpdate(float dt)
    {
        bool hadContact = mHasContact;
        ProcessRaycast();
        if (!mHasContact)
        {
            mCompressedLength = mLastCompressLength = totalLength;
            mCurrentLoad = 0f;
            lastMaterial = null;
            mSpringForce = Vector3.Zero;
            mSurface = DefaultGround;
            mFrictionFactor = 1f;
            mCompressRatio = 0f;
            return;
        }
        var o = mWheelOptions;
        var v = mVehicle;
        v.drag = MathF.Max(v.drag, mSurface.roughness);
        mCompressedLength = MathF.Min(minDist - o.mRadius, totalLength);
        float c = totalLength - mCompressedLength;
        // A suspension without travel is either resting on the ground or pushed into it.
        mCompressRatio = totalLength > 0f ? Mathx.Clamp01(c / totalLength) : c > 0f ? 1f : 0f;
        float u = (mCompressedLength - mLastCompressLength) / dt;
        mLastCompressLength = mCompressedLength;
        float d = u < 0f ? o.mCompressionDamper : o.mRelaxationDamper;
        float preload = c != 0f ? 1000f * o.mSuspensionPreload * o.mSuspensionSpring : 0f;
        mCurrentLoad = mSpringCoeff * (c * 1000f * o.mSuspensionSpring + preload);
        mSpringForce = hitNormal * (mCurrentLoad - u * d);
        if (!v.stats.mRelaxationDownforce && Vector3.Dot(mSpringForce, hitNormal) < 0f) mSpringForce = Vector3.Zero;
        if (!hadContact)
        {
            // A landing wheel would otherwise hit the body with the whole damper at once.
            float cap = totalLength * 100f * o.mSuspensionSpring;
            float len = mSpringForce.Length();
            if (len > cap) mSpringForce *= cap / len;
        }
    }

    /// <summary>
    /// At a near standstill the spring's push along the slope is taken out (and while braking the push
    /// along the wheel too) and given back as lift, so the car does not creep down a slope on its springs.
    /// </summary>
    public void stickyTireUpdate()
    {
        var v = mVehicle;
        if (!mHasContact || !(v.mStickyTireState < 1f)) return;
        var hub = mHubTransform;
        var r = Rotations.AngleAxis(hub.EulerAngles.Y, VectorMath.Up);
        Vector3 f = Quaternion.Inverse(r).Rotate(mSpringForce);
        float side = MathF.Abs(f.X);
        float fwd = f.Z;
        if (mBraking > 0f || v.mHandbrakeOn)
        {
            side += MathF.Abs(fwd);
            fwd = 0f;
        }
        mSpringForce = r.Rotate(new Vector3(0f, f.Y, fwd));
        float tilt = MathF.Min(VectorMath.Angle(hub.Up, VectorMath.Up), 80f);
        mSpringForce.Y += side * MathF.Tan(tilt * Mathx.Deg2Rad);
    }

    /// <summary>Places the wheel at its suspension's length below the hub, steers, cambers and spins the visible tyre.</summary>
    public void visualsUpdate(float dt)
    {
        if (!mIsActive) return;
        placeWheel();
        mPitch += mRealSpeed * dt * rotDir;
        if (mPitch > Utility.pi2) mPitch -= Utility.pi2;
        else if (mPitch < -Utility.pi2) mPitch += Utility.pi2;
        mWheelTransform.LocalRotation = Rotations.Euler(0f, mCurrentSteer + mToeAngle, mCamberAngle);
        if (mWheelModel?.tyre is { } tyre) tyre.LocalRotation = Rotations.Euler(mPitch * Mathx.Rad2Deg, 0f, 0f);
    }

    void placeWheel()
    {
        float a = mCompressedLength;
        if (a < 0f && mVehicle.mTirePenetration) a = 0f;
        mWheelTransform.Position = mHubTransform.Position - mHubTransform.Up * a;
    }

    /// <summary>
    /// Replay: the spin from the recorded turn of the tyre (degrees per step, 0 or more) and the wheel
    /// placed on the ground the batch found.
    /// </summary>
    public void ReplayUpdate(float rotChange)
    {
        mCompressedLength = totalLength;
        mRealSpeed = MathF.Abs(rotChange) / Time.FixedDeltaTime / 360f * 60f * Utility.rpm2Rads;
        ProcessRaycast();
        if (mHasContact) mCompressedLength = MathF.Min(minDist - mWheelOptions.mRadius, totalLength);
        placeWheel();
    }

    /// <summary>
    /// The tyre half of the wheel step, once this step's brake amount, steering rotation
    /// (<see cref="qSteer"/>), local velocity, contact, load and spring force are set: slip, tyre
    /// forces, spin, the gear's top speed (driven wheels), friction forces, their combination, the
    /// sticky-tyre scaling and the outputs.
    /// </summary>
    public void tireUpdate(float dt, out Vector3 force, out Vector3 torque)
    {
        updateSlipValues();
        updateTireFrictionValues();
        updateWheelSpeed(dt);
        if (hasDrive()) applyRpmLimit(dt);
        updateWheelFriction(dt);
        Vector3 combined = mTire.getCombineMode() switch
        {
            Tire.ForceCombineMode.SUM => combineSum(),
            Tire.ForceCombineMode.SIMPLE => combineLegacy(),
            _ => combinePOR(),
        };
        float sticky = mVehicle.mStickyTireState;
        if (sticky < 1f)
        {
            mLateralForce *= sticky;
            if (mBraking > 0f || mVehicle.mHandbrakeOn) mLongitudinalForce *= sticky;
        }
        force = combined + mSpringForce;
        torque = wheelMoments();
        if (mHasContact)
        {
            lngSlip = MathF.Abs(mSlipRatio) * MathF.Min(1f, MathF.Abs(mLongitudinalSlip));
            latSlip = MathF.Abs(mSlipAngle) * MathF.Min(1f, MathF.Abs(mLateralSlip));
        }
        else
        {
            lngSlip = latSlip = 0f;
        }
    }

    /// <summary>Slip speeds (m/s), slip ratio and slip angle (radians) from the ground velocity and the spin.</summary>
    public void updateSlipValues()
    {
        Vector3 v = mLocalVelocity;
        float r = mWheelOptions.mRadius;
        mLateralSlip = mHasContact ? -v.X : 0f;
        mLongitudinalSlip = mHasContact ? mRealSpeed * r - v.Z : 0f;
        mSlipRatio = mLongitudinalSlip / (v.Z + float.Epsilon);
        if (float.IsNaN(mSlipRatio)) mSlipRatio = 0f;
        mSlipAngle = MathF.Atan(v.X / (MathF.Abs(v.Z) + float.Epsilon));
        if (float.IsNaN(mSlipAngle)) mSlipAngle = 0f;

        if (mTire.getCombineMode() == Tire.ForceCombineMode.GRIP)
        {
            float kMax = mTire.getMaxLongitudinalForceSlip(), aMax = mTire.getMaxLateralForceAngle();
            if (kMax > 0f && aMax > 0f)
            {
                mS = MathF.Abs(mSlipRatio / kMax);
                float n = mSlipAngle / aMax;
                mA = MathF.Abs(n);
                mP = MathF.Sqrt(n * n + mS * mS);
                mSlipRatio = mP * Sgn(mSlipRatio) * kMax;
                mSlipAngle = mP * Sgn(mSlipAngle) * aMax;
            }
            else
            {
                // A tyre without a peak slip cannot be normalised by it: keep the raw slips and let the
                // grip combination add the two forces.
                mS = mA = mP = 1f;
            }
        }
        mSlipRatio = Mathx.Clamp(mSlipRatio, -1f, 1f);
        mSlipAngle = Mathx.Clamp(mSlipAngle, -1.4922565f, 1.4922565f);
    }

    /// <summary>The tyre's force limits at this load and slip (both doubled, as the tyre is tuned for it).</summary>
    public void updateTireFrictionValues()
    {
        var o = mWheelOptions;
        mTire.calculate(mCurrentLoad, mSlipRatio, mSlipAngle, mCamberAngle * Mathx.Deg2Rad, 0f, o.mRadius, mLocalVelocity.Z);
        mLngFrictionForce = mTire.getLongitudinalForce() * mFrictionFactor * o.mLongitudinalFriction * 2f;
        mLatFrictionForce = mTire.getLateralForce() * mFrictionFactor * o.mLateralFriction * 2f;
        mCombinedTorque = mTire.getCombinedTorque();
    }

    /// <summary>Integrates the spin under ground coupling, drive (with traction control), brakes (with anti-lock) and rolling resistance.</summary>
    public void updateWheelSpeed(float dt)
    {
        mWheelTorque = 0f;
        mABSActive = mASRActive = false;
        var o = mWheelOptions;
        var v = mVehicle;
        float r = o.mRadius;
        float kMax = mTire.getMaxLongitudinalForceSlip();

        // The wheel reacts in each step as if the step lasted 2 ms, whatever the physics step: dt
        // cancels from every speed change below.
        float inertia = 0.5f * mMass * r * r;
        float j = inertia * dt / 0.002f;
        float b;
        if (!mHasContact) b = 1f / j;
        else if (mLngFrictionForce == 0f) b = 0f;
        else b = v.massPerWheel * Utility.gravitySize / MathF.Abs(mLngFrictionForce) / j;

        float w = mRealSpeed;
        if (mHasContact)
        {
            float gap = mLocalVelocity.Z / r - w;
            w += MathF.CopySign(MathF.Min(MathF.Abs(mLngFrictionForce) * MathF.Abs(gap) * b * dt, MathF.Abs(gap)), gap);
        }

        float s = w < 0f ? -1f : 1f;
        float drive = mAxle.getTorque(this) / r;
        float rr = v.stats.rollingResistanceCoefficient * 0.1f * MathF.Abs(w);
        var engine = v.mEngine;

        if (drive != 0f)
        {
            bool throttle = engine.getThrottle() != 0f;
            if (throttle)
            {
                bool before = drive >= 0f;
                drive -= s * rr;
                if (drive >= 0f != before) drive = 0f;
            }
            else
            {
                // Engine braking always acts against the spin.
                drive = -s * MathF.Abs(drive) - s * rr;
            }
            float e = mAxle.getCurRpm() * Utility.rpm2Rads;
            if (mHasContact)
            {
                float bound = drive > 0f ? MathF.Max(w, e) : drive < 0f ? MathF.Min(w, e) : e;
                float delta = b * drive * dt;
                float asr = v.mASR * 0.01f;
                bool tcs = throttle && asr > 0f && MathF.Abs(delta) > MathF.Abs(kMax * w);
                bool nearStop = !throttle && MathF.Abs(w) < 1f;
                mASRActive = tcs;
                if (tcs || nearStop)
                {
                    float target = MathF.Abs(kMax * w) * (delta < 0f ? -1f : 1f);
                    float h = nearStop ? 1f : asr;
                    delta += (target - delta) * Mathx.Clamp01(h);
                }
                float next = w + delta;
                mWheelTorque += drive;
                w = (delta > 0f && next > bound) || (delta < 0f && next < bound) ? bound : next;
            }
            else if (!engine.isLimiterOn())
            {
                // A wheel in the air follows the engine.
                w = e;
            }
            rr = 0f;
        }

        if (mBraking > 0f)
        {
            float t = mBraking * o.mBrakeTorque;
            float db = MathF.Min(b * t * dt, MathF.Abs(w));
            bool handbraked = v.mHandbrakeOn && mAxle.hasHandBrake();
            float abs = v.mABS * 0.01f;
            if (!handbraked && abs > 0f)
            {
                float lockLimit = kMax * MathF.Abs(w);
                mABSActive = db > lockLimit;
                if (mABSActive) db += (lockLimit - db) * Mathx.Clamp01(abs);
            }
            mWheelTorque -= s * t;
            w -= s * db * (handbraked ? v.stats.handbrakePower : 1f);
            // Brakes stop a wheel; they never turn it backwards.
            if ((w < 0f ? -1f : 1f) != s) w = 0f;
        }

        if (rr != 0f)
        {
            mWheelTorque -= s * rr;
            w -= s * MathF.Min(rr / j * dt, MathF.Abs(w));
            if ((w < 0f ? -1f : 1f) != s) w = 0f;
        }
        mRealSpeed = w;
    }

    /// <summary>Holds a driven wheel, and through its tyre the car, to the current gear's top speed.</summary>
    public void applyRpmLimit(float dt)
    {
        var v = mVehicle;
        float limit = v.wheelSpeedLimitKMH;
        if (limit == 0f) return;
        float toKmh = Utility.rads2Rpm * mWheelRPMToKMH;
        float k = mRealSpeed * toKmh;
        float c = Mathx.Clamp01(v.mTransmission.mClutchState);
        bool against = v.stats.allowWheelRotationAgainstEngine;
        if (limit >= 0f != k >= 0f)
        {
            if (!against) mRealSpeed *= 1f - c;
        }
        else if (MathF.Abs(k) > MathF.Abs(limit))
        {
            mRealSpeed = (k + (limit - k) * c) / toKmh;
        }

        mSpeedOverflow = 0f;
        if (!mHasContact) return;
        float vz = mLocalVelocity.Z;
        // Compares km/h with the step length in seconds, so at our 0.02 s step the hold starts above
        // 0.02 km/h. Odd in its units, but it is how the cars are tuned: kept.
        if (!(MathF.Abs(vz) * Utility.ms2kmh > dt)) return;
        if (limit >= 0f == vz >= 0f)
        {
            float over = MathF.Abs(vz) * Utility.ms2kmh - MathF.Abs(limit);
            mSpeedOverflow = over > 0f ? c * MathF.Min(over, 1f) : over;
        }
        else if (!against)
        {
            mSpeedOverflow = c;
        }
    }

    /// <summary>Lateral and longitudinal friction forces (world space) and the reaction toward the drivetrain.</summary>
    public void updateWheelFriction(float dt)
    {
        mLateralForce = mLongitudinalForce = Vector3.Zero;
        if (!mHasContact)
        {
            mFeedbackTorque = MathF.Abs(mWheelTorque);
            return;
        }
        var o = mWheelOptions;
        float sim = mVehicle.mSimCoeff;
        float m = mCurrentLoad / Utility.gravitySize;
        // The force that would stop the sideways sliding within one step, limited by the tyre.
        float latLimit = MathF.Abs(mLatFrictionForce);
        float lat = Mathx.Clamp(m * (mLateralSlip / dt) * sim, -latLimit, latLimit) * o.mLateralScale;
        mLateralForce = lat * getGlobalRight();

        float f = MathF.Abs(mLngFrictionForce);
        float d = Mathx.Clamp(mWheelTorque, -f, f);
        if (mSpeedOverflow > 0f) d = mSpeedOverflow * f * Sgn(-mLocalVelocity.Z);
        if (mBraking > 0f)
        {
            float dl = MathF.Abs(d);
            float lng = Mathx.Clamp(m * (mLongitudinalSlip / dt) * sim, -dl, dl) * o.mLongitudinalScale;
            mLongitudinalForce = lng * getGlobalForward();
            mFeedbackTorque = f + MathF.Abs(mWheelTorque);
        }
        else
        {
            mLongitudinalForce = d * o.mLongitudinalScale * getGlobalForward();
            mFeedbackTorque = MathF.Max(f, mCurrentLoad);
        }
    }

    /// <summary>The two friction forces added.</summary>
    public Vector3 combineSum() => mLongitudinalForce + mLateralForce;

    /// <summary>The lateral force shrinks as the longitudinal force nears the tyre's peak.</summary>
    public Vector3 combineLegacy()
    {
        float lng = mLongitudinalForce.Length();
        if (lng > 0f && mCurrentLoad > 0f)
        {
            var o = mWheelOptions;
            float q = lng / (mTire.getMaxLongitudinalForce() * mFrictionFactor * o.mLongitudinalFriction * 2f);
            float rest = 1f - q * q;
            if (rest > 0f) mLateralForce *= MathF.Sqrt(rest);
        }
        return mLongitudinalForce + mLateralForce;
    }

    /// <summary>Each force weighted by its axis's share of the combined normalised slip.</summary>
    public Vector3 combinePOR()
    {
        if (mP == 0f || float.IsInfinity(mP)) mP = mS = mA = 1f;
        return mLongitudinalForce * (mS / mP) + mLateralForce * (mA / mP);
    }

    Vector3 wheelMoments()
    {
        var o = mWheelOptions;
        Vector3 t = mCombinedTorque;
        if (t.X != 0f) t.X = MathF.Abs(t.X) * Sgn(mRealSpeed);
        t.X += mLongitudinalForce.Length() * -Sgn(mWheelTorque) * (mBraking > 0f ? 0.3f : 1f) * o.mRadius;
        t.X *= o.mRollMomentScale;
        t.Y = -o.mSelfAlignScale * t.Y;
        t.Z = -o.mOverturnScale * t.Z;
        if (t == Vector3.Zero) return t;
        return qSteer.Rotate(mHubTransform.TransformDirection(t));
    }

    // Sign as −1, 0 or 1; 0 for NaN rather than an exception in the middle of a physics step.
    static float Sgn(float x) => x > 0f ? 1f : x < 0f ? -1f : 0f;

    /// <summary>Zeroes the wheel's state; ground type, toe, camber and mass stay.</summary>
    public void reset()
    {
        mSpringForce = mLateralForce = mLongitudinalForce = mCombinedTorque = mLocalVelocity = Vector3.Zero;
        mCompressedLength = mLastCompressLength = mCompressRatio = mCurrentLoad = mPitch = 0f;
        mCurrentSteer = mBraking = mSpeedOverflow = mRealSpeed = mWheelTorque = 0f;
        mLateralSlip = mLongitudinalSlip = mSlipRatio = mSlipAngle = 0f;
        lngSlip = latSlip = mLatFrictionForce = mLngFrictionForce = mFeedbackTorque = 0f;
        mHasContact = mABSActive = mASRActive = false;
        mSpringCoeff = 1f;
        mFrictionFactor = 1f;
        mSteerQuat = Quaternion.Identity;
        mEspBraking = 0f;
        // The friction factor is back at 1: let the next turn look the ground up again so it matches
        // the ground the wheel stands on.
        lastMaterial = null;
    }

    public float getRadius() => mWheelOptions.mRadius;
    public float getWidth() => mWheelOptions.mWidth;
    public float getSuspensionSpring() => mWheelOptions.mSuspensionSpring;
    public float getSuspensionTotalLength() => mWheelOptions.mSuspensionUpTravel + mWheelOptions.mSuspensionDownTravel;
    public float getSpeed() => mRealSpeed;
    public void setSpeed(float s) => mRealSpeed = s;
    public float getRpm() => mRealSpeed * Utility.rads2Rpm;

    /// <summary>The wheel's surface speed, km/h.</summary>
    public float getKMHSpeed() => mRealSpeed * Utility.rads2Rpm * mWheelRPMToKMH;

    public float getWheelRPMToKMH() => mWheelRPMToKMH;
    public float getCurrentLoad() => mCurrentLoad;
    public float getSuspensionCompressRatio() => mCompressRatio;
    public float getSuspensionCompressedLength() => mCompressedLength;
    public float getBraking() => mBraking;
    public float getFrictionFactor() => mFrictionFactor;
    public float getSlipRatio() => mSlipRatio;
    public float getSlipAngle() => mSlipAngle;
    public float getLongitudinalSlip() => mLongitudinalSlip;
    public float getLateralSlip() => mLateralSlip;

    /// <summary>The reaction toward the drivetrain, N·m.</summary>
    public float getFeedbackTorque() => mFeedbackTorque * mWheelOptions.mRadius;

    public float getMaxSlip() => MathF.Max(lngSlip, latSlip);
    public Vector3 getLongitudinalForce() => mLongitudinalForce;
    public Vector3 getLateralForce() => mLateralForce;
    public Vector3 getCombinedTorque() => mCombinedTorque;
    public Quaternion getSteerQuat() => mSteerQuat;
    public Vector3 getHubPosition() => mHubTransform.Position;
    public Vector3 getLocalHubPosition() => mHubTransform.LocalPosition;
    public Vector3 getWheelPosition() => mWheelTransform.Position;
    public Vector3 getGlobalUp() => mHubTransform.Up;
    public Vector3 getGlobalForward() => qSteer.Rotate(mHubTransform.Forward);
    public Vector3 getGlobalRight() => qSteer.Rotate(mHubTransform.Right);
    public Axle getAxle() => mAxle;
    public Transform getWheelTransform() => mWheelTransform;
    public Transform getHubTransform() => mHubTransform;
    public bool isActive() => mIsActive;
    public void setActive(bool b) => mIsActive = b;
    public bool hasContact() => mHasContact;
    public bool isABSActive() => mABSActive;
    public bool isASRActive() => mASRActive;
    public bool hasDrive() => mAxle.getTorqueShare() > 0f;
    public void setCurrentSteer(float s) => mCurrentSteer = s;
    public void setBraking(float b) => mBraking = b;
    public void setFrictionFactor(float f) => mFrictionFactor = f;
    public void setSpringCoeff(float c) => mSpringCoeff = c;
}
