using System.Collections;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Rovix;

/// <summary>
/// The physics model of one car, on the car's root object beside its rigid body: engine, gearbox,
/// axles with their wheels and differentials, aerodynamics and the driving assists. The car aggregate
/// builds it from the car's <see cref="CarStats"/> and steps it; the driver-input record writes
/// throttle, brake, handbrake and steering through it. SI units; speeds for game logic in km/h;
/// angles given out in degrees. Main thread only; the wheels' ground rays run on the job workers
/// between <see cref="RaycastsInit"/> and <see cref="raycastsComplete"/>.
/// </summary>
[Requires(typeof(RigidBody))]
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

    /// <summary>The wheel rays of one step, entry 2i the left and 2i + 1 the right wheel of axle i; made by the first <see cref="RaycastsInit"/>.</summary>
    public RayCommand[]? commands;
    public RayHit[]? results;

    /// <summary>The scheduled ray batch.</summary>
    public JobHandle handle;

    RayCastBatch? rayBatch;
    readonly List<Collider> overlaps = new();
    bool reportedNonFinite;

    /// <summary>Most axles a vehicle can have: the ray batch holds four wheels.</summary>
    public const int MaxAxles = 2;

    /// <summary>Builds the engine, gearbox, axles with their wheels and the aerodynamics from the record.</summary>
    public void Setup(CarStats s)
    {
        stats = s;
        if (s.axles.Length > MaxAxles)
            Log.Error(Name + ": a car has at most " + MaxAxles + " axles; the wheels of the others find no ground");
        mAxleList = new Axle[s.axles.Length];
        for (int i = 0; i < mAxleList.Length; i++) mAxleList[i] = new Axle(s.axles[i]);
        mEngine ??= new Engine();
        mTransmission ??= new Transmission();
        mAeroDynamics ??= new AeroDynamics();
        if (GetComponent<RigidBody>() is { } rb)
        {
            setupBody(rb, s);
            mBody ??= new RigidBodyForces(rb);
        }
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

    /// <summary>Mass, centre of mass and inertia of the body from the record, on top of what its colliders give.</summary>
    void setupBody(RigidBody rb, CarStats s)
    {
        rb.Mass = s.mass;
        rb.ResetCenterOfMass();
        rb.CenterOfMass = rb.CenterOfMass + s.centerOfMassOffset;
        rb.ResetInertiaTensor();
        rb.InertiaTensor = rb.InertiaTensor * s.inertiaScale;
        inertiaTensor = rb.InertiaTensor;
        inertiaTensorRotation = Rotations.ToEuler(rb.InertiaTensorRotation);
    }

    /// <summary>
    /// One physics step of the car: velocities, engine, gearbox, the wheels on this step's rays, the
    /// drivetrain's feedback, then the wheel forces, the stability assist, the anti-roll bars and the
    /// aerodynamics on the body. With getVelocities false the caller has set <see cref="rbVelocityLinear"/>
    /// and <see cref="rbVelocityAngular"/> (a network copy).
    /// </summary>
    public void FixedUpdateCustom(float fixedDeltaTime, bool getVelocities)
    {
        // Every speed change below divides by the step.
        if (!(fixedDeltaTime > 0f) || !float.IsFinite(fixedDeltaTime)) return;
        var body = mBody;
        if (getVelocities && body != null)
        {
            rbVelocityLinear = body.Velocity;
            rbVelocityAngular = body.AngularVelocity;
        }
        if (!Mathx.IsFinite(rbVelocityLinear)) rbVelocityLinear = Vector3.Zero;
        if (!Mathx.IsFinite(rbVelocityAngular)) rbVelocityAngular = Vector3.Zero;
        int wheels = getWheelCount();
        wheelUpdateIndex = wheels > 0 ? (wheelUpdateIndex + 1) % wheels : 0;
        if (rbVelocityLinear.LengthSquared() > 500f * 500f) rbVelocityLinear = Vector3.Normalize(rbVelocityLinear) * 500f;
        velocityDir = rbVelocityLinear.Normalized();

        Vector3 local = mTrans.InverseTransformDirection(rbVelocityLinear);
        velocityChangeForward = local.Z - velocityForward;
        if (velocityChangeForward > -0.05f && velocityChangeForward < 0.05f) velocityChangeForward = 0f;
        velocityForward = local.Z;
        velocityRight = local.X;
        velocityForwardKMH = local.Z * Utility.ms2kmh;

        Array.Clear(mWheelForces);
        Array.Clear(mWheelTorques);
        mStickyTireState = 1f;
        if (mStickyTireSpeed > 0f)
            mStickyTireState = Mathx.Clamp01((rbVelocityAngular.Length() + MathF.Abs(velocityForward) + MathF.Abs(velocityRight)) * Utility.ms2kmh / mStickyTireSpeed);
        mSimCoeff = 1f;

        vehicleUpdate(fixedDeltaTime);
        applyWheelForces();
        updateESP();
        updateAntiRollBar();
        mAeroDynamics.myFixedUpdate();
    }

    void vehicleUpdate(float dt)
    {
        mEngine.myFixedUpdate(dt);
        mTransmission.myFixedUpdate(dt);
        raycastsComplete();
        foreach (var a in mAxleList) a.preWheelupdate();
        drag = 0f;
        for (int i = 0; i < mAxleList.Length; i++)
        {
            var a = mAxleList[i];
            a.mWheelLeft.fixedUpdate(dt, out var f, out var t);
            mWheelForces[2 * i] += f * mSimCoeff;
            mWheelTorques[2 * i] += t * mSimCoeff;
            a.mWheelRight.fixedUpdate(dt, out f, out t);
            mWheelForces[2 * i + 1] += f * mSimCoeff;
            mWheelTorques[2 * i + 1] += t * mSimCoeff;
        }
        foreach (var a in mAxleList) a.postWheelupdate();
        engineFeedbackUpdate(dt);
        wheelSpeedLimitUpdate();
        if (mBody is { } body && body.Drag != drag) body.Drag = drag;
    }

    /// <summary>Each wheel's force at its hub, then each wheel's moment about its hub.</summary>
    void applyWheelForces()
    {
        var body = mBody;
        if (body == null) return;
        for (int i = 0; i < 2 * mAxleList.Length; i++) checkFinite(i);
        for (int i = 0; i < mAxleList.Length; i++)
        {
            var a = mAxleList[i];
            body.AddForceAtPosition(mWheelForces[2 * i], a.mWheelLeft.getHubPosition());
            body.AddForceAtPosition(mWheelForces[2 * i + 1], a.mWheelRight.getHubPosition());
            Utility.addTorqueAtPosition(body, a.mWheelLeft.getHubPosition(), mWheelTorques[2 * i]);
            Utility.addTorqueAtPosition(body, a.mWheelRight.getHubPosition(), mWheelTorques[2 * i + 1]);
        }
    }

    // A broken wheel (NaN from bad data) must not throw the car into space: its push is dropped for
    // the step, and the first time it is reported.
    void checkFinite(int k)
    {
        if (Mathx.IsFinite(mWheelForces[k]) && Mathx.IsFinite(mWheelTorques[k])) return;
        mWheelForces[k] = mWheelTorques[k] = Vector3.Zero;
        if (reportedNonFinite) return;
        reportedNonFinite = true;
        Log.Error(Name + ": wheel " + k + " gave a non-finite force or torque; it is left out of the step");
    }

    /// <summary>The world velocity of a point moving with the body, from this step's cached velocities.</summary>
    public Vector3 getPointVelocity(Vector3 worldPoint)
    {
        Vector3 center = mBody?.WorldCenterOfMass ?? mTrans.Position;
        return rbVelocityLinear + Vector3.Cross(rbVelocityAngular, worldPoint - center);
    }

    /// <summary>Schedules this step's ground rays of the wheels as one batch on the job workers.</summary>
    public void RaycastsInit()
    {
        if (commands == null || results == null)
        {
            rayBatch = new RayCastBatch(2 * MaxAxles);
            commands = rayBatch.Commands;
            results = rayBatch.Results;
        }
        int n = Math.Min(mAxleList.Length, MaxAxles);
        for (int i = 0; i < n; i++)
        {
            commands[2 * i] = mAxleList[i].mWheelLeft.PrepareRaycastCommand();
            commands[2 * i + 1] = mAxleList[i].mWheelRight.PrepareRaycastCommand();
        }
        handle = rayBatch!.Schedule(4);
    }

    /// <summary>Waits for the ray batch and hands each wheel its hit (none before the first batch).</summary>
    public void raycastsComplete()
    {
        handle.Complete();
        for (int i = 0; i < mAxleList.Length; i++)
        {
            var a = mAxleList[i];
            bool cast = results != null && i < MaxAxles;
            a.mWheelLeft.rHit = cast ? results![2 * i] : default;
            a.mWheelRight.rHit = cast ? results![2 * i + 1] : default;
        }
    }

    /// <summary>
    /// The signed angle (degrees, −90 to 90, positive to the right) from the direction in which an axle
    /// travels to the direction it points: for the front axle the car's heading turned by the steering,
    /// for the rear axle the car's heading. 0 with fewer than two axles.
    /// </summary>
    public float getSteerDeltaAngle(bool front)
    {
        if (mAxleList.Length < 2) return 0f;
        Vector3 heading = front ? Rotations.AngleAxis(getCurrentSteering(), VectorMath.Up).Rotate(getForwardDir()) : getForwardDir();
        heading.Y = 0f;
        heading = heading.Normalized();
        Vector3 travel = getPointVelocity(mAxleList[front ? 0 : 1].getGlobalCenter()).Normalized();
        travel.Y = 0f;
        travel = travel.Normalized();
        float a = VectorMath.Angle(travel, heading);
        if (Vector3.Dot(Vector3.Cross(travel, heading), VectorMath.Up) < 0f) a = -a;
        return Mathx.Clamp(a, -90f, 90f);
    }

    /// <summary>
    /// The stability assist: brakes the outer front wheel against oversteer and the inner rear wheel
    /// against understeer, in proportion to the slide and the speed. The braking acts in the next
    /// wheel step; until then the wheels report it.
    /// </summary>
    public void updateESP()
    {
        mEspActive = mUnderSteering = mOverSteering = false;
        foreach (var a in mAxleList) a.mWheelLeft.mEspBraking = a.mWheelRight.mEspBraking = 0f;
        if (mAxleList.Length != 2 || velocityForwardKMH < 5f) return;
        float f = MathF.Min(rbVelocityLinear.Length() / 10f, 1f);
        float m = mAxleList[0].getMaxSteerAngle();
        var front = mAxleList[0];
        var rear = mAxleList[1];
        if (mOverSteerAssist > 0f)
        {
            float d = getSteerDeltaAngle(false);
            if (d < -mMinOverSteerAngle)
            {
                espBrake(front.mWheelRight, f * (-0.01f * mOverSteerAssist) * d / m);
                mEspActive = mOverSteering = true;
            }
            else if (d > mMinOverSteerAngle)
            {
                espBrake(front.mWheelLeft, d * f * 0.01f * mOverSteerAssist / m);
                mEspActive = mOverSteering = true;
            }
        }
        if (mUnderSteerAssist > 0f)
        {
            float d = getSteerDeltaAngle(true);
            if (d < -mMinUnderSteerAngle)
            {
                espBrake(rear.mWheelLeft, f * MathF.Min(-0.01f * mUnderSteerAssist * d / m, 1f));
                mEspActive = mUnderSteering = true;
            }
            else if (d > mMinUnderSteerAngle)
            {
                espBrake(rear.mWheelRight, f * MathF.Min(0.01f * mUnderSteerAssist * d / m, 1f));
                mEspActive = mUnderSteering = true;
            }
        }
    }

    // The slide is measured against the front axle's steering limit: a limit of 0 saturates the
    // braking, a negative one (steering against the input) must not make it negative.
    static void espBrake(Wheel w, float amount)
    {
        amount = float.IsNaN(amount) ? 0f : Mathx.Clamp01(amount);
        w.mEspBraking = amount;
        w.setBraking(amount);
    }

    /// <summary>Anti-roll bars: the more compressed wheel of an axle gets a stiffer spring in the next step, the other a softer one.</summary>
    public void updateAntiRollBar()
    {
        if (mAxleList.Length != 2) return;
        antiRoll(mAxleList[0], stats.mFrontAntiRollPower);
        antiRoll(mAxleList[1], stats.mRearAntiRollPower);
    }

    static void antiRoll(Axle a, float power)
    {
        if (!(power > 0f)) return;
        float x = power * (a.mWheelLeft.getSuspensionCompressRatio() - a.mWheelRight.getSuspensionCompressRatio()) * 0.01f;
        a.mWheelLeft.setSpringCoeff(1f + x);
        a.mWheelRight.setSpringCoeff(1f - x);
    }

    /// <summary>Per frame: the wheels' visuals, unless the car is far enough away for its medium details to be culled.</summary>
    public void UpdateCustom()
    {
        if (components?.culling is { CullMediumDetails: true }) return;
        float dt = Time.DeltaTime;
        foreach (var a in mAxleList)
        {
            a.mWheelLeft.visualsUpdate(dt);
            a.mWheelRight.visualsUpdate(dt);
        }
    }

    /// <summary>The car at rest: no motion, the engine at idle, the gearbox in neutral, the wheels reset; then it recovers as a ghost.</summary>
    public void Reset()
    {
        if (mBody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        mEngine.resetRpm();
        mTransmission.mCurGear = mTransmission.mNextGear = 0;
        ResetWheels();
        StartRoutine(SetToNormal());
    }

    /// <summary>
    /// Ghost recovery: the car's collider leaves the car layer and the car shows its transparent body
    /// until, tested once a second, no other car overlaps it. A second call while one runs ends at once.
    /// </summary>
    public IEnumerator SetToNormal()
    {
        var c = coll;
        if (c == null) yield break;
        if (c.Layer == GameSettings.layerCarGhost)
        {
            yield return null;
            yield break;
        }
        c.Layer = GameSettings.layerCarGhost;
        showGhost(true);
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (!IsAlive(this)) yield break;
            if (!overlapsOtherCar())
            {
                c.Layer = GameSettings.layerCar;
                showGhost(false);
                yield break;
            }
        }
    }

    // Counts the colliders of other bodies only, so a car built of several colliders still recovers.
    bool overlapsOtherCar()
    {
        int mask = GameSettings.I?.layersCar ?? ((1 << GameSettings.layerCar) | (1 << GameSettings.layerCarGhost));
        overlaps.Clear();
        Physics.OverlapBox(mTrans.Position, size, mTrans.Rotation, overlaps, mask);
        foreach (var other in overlaps)
            if (!other.Transform.IsChildOf(mTrans)) return true;
        return false;
    }

    void showGhost(bool ghost)
    {
        var v = components?.visuals;
        v?.prntTransparent?.SetActive(ghost);
        v?.prntNormal?.SetActive(!ghost);
    }

    protected override void OnDestroyed()
    {
        handle.Complete();
        rayBatch = null;
        commands = null;
        results = null;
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
