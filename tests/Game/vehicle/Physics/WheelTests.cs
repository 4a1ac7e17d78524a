namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;
using Vehicle = Rovix.Vehicle;

/// <summary>
/// The wheel on the test car (250 kg per wheel, wheels of 0.3 m and 10 kg: effective inertia 4.5,
/// default tyre with its peak slip ratio 0.16; 0.2 m of travel, springs of 20 N/mm, dampers of
/// 1000 N·s/m): the tyre half of the step, the suspension on its ray hit, and the visuals.
/// </summary>
public class WheelTests
{
    const float Dt = 0.02f;
    const float Load = 2452.5f; // 250 kg × 9.81

    static Wheel OnGround(Vehicle v, int axle, float vz, float vx = 0f, bool right = false)
    {
        var a = v.getAxle(axle);
        var w = right ? a.mWheelRight : a.mWheelLeft;
        w.mHasContact = true;
        w.mCurrentLoad = Load;
        w.mLocalVelocity = new Vector3(vx, 0f, vz);
        w.setSpeed(vz / w.getRadius()); // rolling
        return w;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 1f, 0f)]        // spinning on the spot: full slip, no NaN
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 0f, 40f, 0.2f, 0f)]
    [InlineData(-10f, 0f, -40f, 0.2f, 0f)]
    [InlineData(10f, 1f, 33.333336f, 0f, 0.0996687f)]
    [InlineData(0f, 2f, 0f, 0f, 1.4922565f)] // sliding sideways from standstill: the angle's limit
    public void SlipRatioAndAngle(float vz, float vx, float omega, float ratio, float angle)
    {
        using var host = new TestHost();
        var w = OnGround(TestCars.Build(), 0, vz, vx);
        w.setSpeed(omega);
        w.updateSlipValues();
        Assert.Equal(ratio, w.getSlipRatio(), 1e-5f);
        Assert.Equal(angle, w.getSlipAngle(), 1e-5f);
    }

    [Fact]
    public void BrakesHoldAWheelAtRestAndNeverTurnItBackwards()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        v.mABS = 100f;
        var w = OnGround(v, 0, 0f);
        w.setBraking(1f);
        for (int i = 0; i < 10; i++)
        {
            w.tireUpdate(Dt, out var force, out _);
            Assert.Equal(0f, w.getSpeed());
            Assert.True(Mathx.IsFinite(force));
        }
    }

    // Brake torque 5000 N·m at 20 m/s: unchecked it would stop the wheel (66.7 rad/s) within the step.
    [Theory]
    [InlineData(0f, 0f)]        // locks, but never reverses
    [InlineData(100f, 56f)]     // the speed change is held to 0.16 × 66.7
    [InlineData(50f, 28f)]      // halfway between: 66.7 − (66.7 + 10.7) / 2
    public void AntiLockHoldsTheSpeedChangeAtThePeakSlip(float abs, float omega)
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles[0].mWheelOptions.mBrakeTorque = 5000f;
        var v = TestCars.Build(s);
        v.mABS = abs;
        var w = OnGround(v, 0, 20f);
        w.setBraking(1f);
        w.tireUpdate(Dt, out _, out _);
        Assert.Equal(omega, w.getSpeed(), 0.01f);
        Assert.Equal(abs > 0f, w.isABSActive());
        Assert.Equal(abs > 0f, v.getABSActive());
    }

    [Fact]
    public void TheHandbrakeBypassesAntiLockAndLocksTheWheel()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.handbrakePower = 10f;
        var v = TestCars.Build(s);
        v.mABS = 100f;
        v.mHandbrakeOn = true;
        var rear = OnGround(v, 1, 20f);
        rear.setBraking(1f);
        rear.tireUpdate(Dt, out _, out _);
        Assert.Equal(0f, rear.getSpeed());
        Assert.False(rear.isABSActive());

        // The front axle has no handbrake: the same brake is a foot brake there, under anti-lock.
        var front = OnGround(v, 0, 20f);
        front.setBraking(1f);
        front.tireUpdate(Dt, out _, out _);
        Assert.True(front.isABSActive());
        Assert.Equal(56f, front.getSpeed(), 0.01f);
    }

    // First gear (ratio 12.95), engine at 3000 rpm giving 200 N·m: 1295 N·m for each front wheel.
    static (Vehicle V, Wheel W, float EngineSide) FullThrottleFromStandstill(float tcs)
    {
        var v = TestCars.Build();
        v.mASR = tcs;
        TestCars.InGear(v, 1);
        v.mEngine.setThrottle(1f);
        v.mEngine.mRpm = 3000f;
        v.mEngine.mTorque = 200f;
        var w = OnGround(v, 0, 0f);
        OnGround(v, 0, 0f, right: true);
        v.getAxle(0).calculateAxleTorque();
        return (v, w, 3000f / 12.95f * Rovix.Utility.rpm2Rads);
    }

    [Fact]
    public void WithoutTractionControlTheWheelSpinsUpToTheEngineSpeed()
    {
        using var host = new TestHost();
        var (v, w, engineSide) = FullThrottleFromStandstill(0f);
        Assert.Equal(1295f, v.getAxle(0).getTorque(w), 0.01f);
        w.tireUpdate(Dt, out _, out _);
        Assert.Equal(engineSide, w.getSpeed(), 1e-3f);
        Assert.False(w.isASRActive());
    }

    [Fact]
    public void FullTractionControlAddsNoSpinButStillPushes()
    {
        using var host = new TestHost();
        var (v, w, _) = FullThrottleFromStandstill(100f);
        w.tireUpdate(Dt, out var force, out _);
        Assert.Equal(0f, w.getSpeed());
        Assert.True(w.isASRActive() && v.getASRActive());
        float grip = MathF.Abs(w.mLngFrictionForce);
        Assert.True(grip > 0f);
        Assert.True(Vector3.Distance(w.getGlobalForward() * grip, w.getLongitudinalForce()) < 1e-2f);
        Assert.True(force.Z > 0f);
    }

    [Fact]
    public void AWheelInTheAirFollowsTheEngineUnlessTheLimiterCuts()
    {
        using var host = new TestHost();
        var (v, w, engineSide) = FullThrottleFromStandstill(100f);
        w.mHasContact = false;
        w.tireUpdate(Dt, out var force, out var torque);
        Assert.Equal(engineSide, w.getSpeed(), 1e-3f);
        Assert.Equal(Vector3.Zero, force);
        Assert.Equal(Vector3.Zero, torque);

        w.setSpeed(5f);
        v.mEngine.setLimiter(0.1f);
        w.tireUpdate(Dt, out _, out _);
        Assert.Equal(5f, w.getSpeed());
    }

    [Fact]
    public void TheGearsTopSpeedHoldsTheCarBack()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, 1);
        v.wheelSpeedLimitUpdate();
        float limit = v.WheelSpeedLimitKMH;
        Assert.Equal(56.767f, limit, 0.01f);
        var w = OnGround(v, 0, (limit + 0.5f) / 3.6f);
        w.tireUpdate(Dt, out _, out _);
        Assert.Equal(limit, w.getKMHSpeed(), 1e-3f);
        Assert.Equal(0.5f, w.mSpeedOverflow, 1e-3f);
        float grip = MathF.Abs(w.mLngFrictionForce);
        Assert.True(Vector3.Distance(w.getGlobalForward() * (-0.5f * grip), w.getLongitudinalForce()) < 1e-2f);
    }

    // Rolling backwards in first gear: the clutch stops the wheel and the tyre holds the car, once
    // the ground speed is above the step length taken as km/h (0.02).
    [Theory]
    [InlineData(-0.015f, false, 0f, true)]
    [InlineData(-0.03f, false, 1f, true)]
    [InlineData(-5f, false, 1f, true)]
    [InlineData(-5f, true, 0f, false)] // a car that may turn its wheels against the engine rolls on
    public void RollingAgainstTheGear(float kmh, bool allowAgainst, float overflow, bool stopped)
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.allowWheelRotationAgainstEngine = allowAgainst;
        var v = TestCars.Build(s);
        TestCars.InGear(v, 1);
        v.wheelSpeedLimitUpdate();
        var w = OnGround(v, 0, kmh / 3.6f);
        w.tireUpdate(Dt, out _, out _);
        Assert.Equal(overflow, w.mSpeedOverflow);
        Assert.Equal(stopped, w.getSpeed() == 0f);
    }

    [Fact]
    public void LateralFrictionOpposesTheSlideUpToTheTyresLimit()
    {
        using var host = new TestHost();
        var w = OnGround(TestCars.Build(), 1, 10f, vx: 0.1f);
        w.tireUpdate(Dt, out var force, out var torque);
        // 250 kg × 0.1 m/s / 0.02 s = 1250 N would stop the slide; the tyre gives less.
        float limit = MathF.Abs(w.mLatFrictionForce);
        Assert.InRange(limit, 100f, 1249f);
        Assert.True(Vector3.Distance(w.getGlobalRight() * -limit, w.getLateralForce()) < 1e-2f);
        Assert.Equal(Vector3.Zero, torque); // the wheel moments are scaled to nothing by default
        Assert.True(force.X < 0f);
    }

    [Fact]
    public void AGripTyreWithoutPeaksStaysFinite()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles[0].mWheelOptions.mTireModel = new Tire(); // grip mode, both peak slips 0
        var v = TestCars.Build(s);
        var w = OnGround(v, 0, 10f, vx: 2f);
        w.setSpeed(50f);
        w.tireUpdate(Dt, out var force, out var torque);
        Assert.True(Mathx.IsFinite(force) && Mathx.IsFinite(torque));
        Assert.True(float.IsFinite(w.getSlipRatio()) && float.IsFinite(w.getSlipAngle()));
        Assert.True(float.IsFinite(w.getSpeed()) && float.IsFinite(w.getMaxSlip()));
    }

    [Fact]
    public void ForceCombinationModes()
    {
        using var host = new TestHost();
        var w = OnGround(TestCars.Build(), 0, 10f);
        float peak = w.mTire.getMaxLongitudinalForce();
        var lng = new Vector3(0f, 0f, 0.6f * peak * 2f);
        var lat = new Vector3(500f, 0f, 0f);

        w.mLongitudinalForce = lng;
        w.mLateralForce = lat;
        Assert.Equal(lng + lat, w.combineSum());

        // 60 % of the tyre's peak leaves √(1 − 0.36) = 80 % of the lateral force.
        Assert.True(Vector3.Distance(lng + lat * 0.8f, w.combineLegacy()) < 1e-2f);

        w.mLateralForce = lat;
        w.mS = 0.6f;
        w.mA = 0.8f;
        w.mP = 1f;
        Assert.True(Vector3.Distance(lng * 0.6f + lat * 0.8f, w.combinePOR()) < 1e-3f);
        w.mP = 0f;
        Assert.Equal(lng + lat, w.combinePOR());
    }

    // Suspension: the test wheel's hub is 0.2 + 0.3 m above the ground at full extension.

    static RayHit Ground(float distance, PhysicsMaterial? material = null, Vector3? normal = null) => new()
    {
        Collider = new SceneObject("Ground").AddComponent<BoxCollider>(),
        Distance = distance,
        Normal = normal ?? Vector3.UnitY,
        Material = material,
    };

    static Wheel Resting(Vehicle v, float distance, float lastLength)
    {
        var w = v.WheelFL!;
        w.rHit = Ground(distance);
        w.mHasContact = true;
        w.mLastCompressLength = lastLength;
        return w;
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 0f, 0f)]      // just touching: no compression, no preload
    [InlineData(0.45f, 0.15f, 0.25f, 1000f)]
    [InlineData(0.2f, -0.1f, 1f, 6000f)]  // the tyre in the ground: the load keeps growing
    public void TheSpringCarriesItsCompression(float distance, float length, float ratio, float load)
    {
        using var host = new TestHost();
        var w = Resting(TestCars.Build(), distance, length);
        w.suspensionUpdate(Dt);
        Assert.True(w.hasContact());
        Assert.Equal(length, w.getSuspensionCompressedLength(), 1e-5f);
        Assert.Equal(ratio, w.getSuspensionCompressRatio(), 1e-5f);
        Assert.Equal(load, w.getCurrentLoad(), 0.05f);
        Assert.Equal(load, w.mSpringForce.Y, 0.05f);
    }

    [Theory]
    [InlineData(false, 0f)]      // a fast rebound never pulls the car down
    [InlineData(true, -1500f)]   // unless the car lets its dampers do so
    public void AReboundFasterThanTheSpring(bool relaxationDownforce, float force)
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.mRelaxationDownforce = relaxationDownforce;
        var w = Resting(TestCars.Build(s), 0.45f, 0.1f); // extending at 2.5 m/s against 1000 N of load
        w.suspensionUpdate(Dt);
        Assert.Equal(force, w.mSpringForce.Y, 0.05f);
    }

    [Fact]
    public void ALandingWheelPushesAtMostTheLandingCap()
    {
        using var host = new TestHost();
        var w = Resting(TestCars.Build(), 0.35f, 0.2f);
        w.mHasContact = false; // in the air last step: 3000 N of spring and 7500 N of damper
        w.suspensionUpdate(Dt);
        Assert.Equal(0.2f * 100f * 20f, w.mSpringForce.Length(), 0.01f);
        w.rHit = Ground(0.35f);
        w.suspensionUpdate(Dt);
        Assert.Equal(3000f, w.mSpringForce.Y, 0.05f);
    }

    [Theory]
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0.28f, 1f, 400f)]
    [InlineData(0.5f, 0f, 0f)]
    public void ASuspensionWithoutTravelStaysFinite(float distance, float ratio, float load)
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles[0].mWheelOptions = new WheelOptions { mRadius = 0.3f, mSuspensionUpTravel = 0f, mSuspensionDownTravel = 0f, mTireModel = new Tire96() };
        var v = TestCars.Build(s);
        var w = Resting(v, distance, MathF.Min(distance - 0.3f, 0f));
        w.suspensionUpdate(Dt);
        Assert.Equal(ratio, w.getSuspensionCompressRatio());
        Assert.Equal(load, w.getCurrentLoad(), 0.05f);
        w.tireUpdate(Dt, out var force, out var torque);
        Assert.True(Mathx.IsFinite(force) && Mathx.IsFinite(torque));
    }

    [Fact]
    public void TheGroundTypeChangesOnTheWheelsTurnAndFallsBackAtOnceInTheAir()
    {
        using var host = new TestHost();
        using var data = new FixtureData();
        Apexline.Game.Core.GameSettings.Load();
        var grass = new PhysicsMaterial("grass");
        var v = TestCars.Build();
        var w = v.WheelRR!;
        Assert.Equal(3, w.wheelIndex);
        w.rHit = Ground(0.45f, grass);
        v.wheelUpdateIndex = 2;
        w.suspensionUpdate(Dt);
        Assert.Equal((1f, ""), (w.getFrictionFactor(), w.mSurface.physicsMaterial)); // not its turn yet

        v.wheelUpdateIndex = 3;
        v.drag = 0f;
        w.suspensionUpdate(Dt);
        Assert.Equal((0.6f, "grass"), (w.getFrictionFactor(), w.mSurface.physicsMaterial));
        Assert.Equal(0.5f, v.drag); // the roughest ground under the car damps it

        // A reset wheel's friction factor is back at 1: on its next turn it looks the ground up again.
        w.reset();
        w.suspensionUpdate(Dt);
        Assert.Equal(0.6f, w.getFrictionFactor());

        w.rHit = default;
        v.wheelUpdateIndex = 0;
        w.suspensionUpdate(Dt);
        Assert.False(w.hasContact());
        Assert.Equal((1f, ""), (w.getFrictionFactor(), w.mSurface.physicsMaterial));
        // Fully extended in the air: no load and no compression left over from the ground.
        Assert.Equal((0f, 0.2f, 0f), (w.getCurrentLoad(), w.getSuspensionCompressedLength(), w.getSuspensionCompressRatio()));
    }

    [Fact]
    public void TheStickyTyreTakesTheSlopesPushOutOfTheSpring()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var slope = Rotations.Euler(-20f, 0f, 0f).UpAxis(); // the ground rises toward +z
        var w = v.WheelFL!;
        w.mHasContact = true;
        w.mSpringForce = slope * 1000f;
        v.mStickyTireState = 0.5f;
        w.setBraking(1f);
        w.stickyTireUpdate();
        // Braking, the push along the wheel goes too; it comes back as lift (the hub stands upright here).
        Assert.True(Vector3.Distance(new Vector3(0f, 1000f * MathF.Cos(20f * Mathx.Deg2Rad), 0f), w.mSpringForce) < 1e-3f);

        w.mSpringForce = Rotations.Euler(0f, 0f, 20f).UpAxis() * 1000f; // tilted sideways, not braking
        w.setBraking(0f);
        w.stickyTireUpdate();
        Assert.Equal(0f, w.mSpringForce.X, 1e-3f);
        Assert.Equal(0f, w.mSpringForce.Z, 1e-3f);
    }

    [Fact]
    public void VisualsPlaceSteerAndSpinTheWheel()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var w = v.WheelFR!;
        var model = new SceneObject("Model", w.getWheelTransform()).AddComponent<Apexline.Game.Vehicle.WheelModel>();
        model.tyre = new SceneObject("Tyre", model.Transform).Transform;
        w.mWheelModel = model;
        w.mCompressedLength = 0.12f;
        w.setCurrentSteer(10f);
        w.setSpeed(80f);
        w.visualsUpdate(0.1f);
        Assert.True(Vector3.Distance(w.getHubPosition() - new Vector3(0f, 0.12f, 0f), w.getWheelPosition()) < 1e-5f);
        Assert.Equal(-8f + Rovix.Utility.pi2, w.mPitch, 1e-5f); // a right wheel turns the other way; one turn taken off
        Assert.Equal(10f, w.getWheelTransform().LocalEulerAngles.Y, 1e-3f);
        Assert.True(Rotations.Angle(Rotations.Euler(w.mPitch * Mathx.Rad2Deg, 0f, 0f), model.tyre.LocalRotation) < 0.01f);

        w.mCompressedLength = -0.05f; // in the ground: drawn at the hub
        w.visualsUpdate(0f);
        Assert.True(Vector3.Distance(w.getHubPosition(), w.getWheelPosition()) < 1e-5f);
        v.setTirePenetration(false);
        w.visualsUpdate(0f);
        Assert.True(w.getWheelPosition().Y > w.getHubPosition().Y);

        var before = w.getWheelPosition();
        w.setActive(false);
        w.mCompressedLength = 0.2f;
        w.visualsUpdate(0.1f);
        Assert.Equal(before, w.getWheelPosition());
    }

    [Fact]
    public void ReplayTurnsTheRecordedSpinIntoSpeedAndPlacesTheWheel()
    {
        using var host = new TestHost();
        var w = TestCars.Build().WheelFL!;
        w.rHit = Ground(0.42f);
        w.ReplayUpdate(-18f); // 18 degrees in a 0.02 s step: 900 °/s
        Assert.Equal(900f * Mathx.Deg2Rad, w.getSpeed(), 1e-3f);
        Assert.Equal(0.12f, w.getSuspensionCompressedLength(), 1e-5f);
        Assert.True(Vector3.Distance(w.getHubPosition() - new Vector3(0f, 0.12f, 0f), w.getWheelPosition()) < 1e-5f);
        w.rHit = default;
        w.ReplayUpdate(0f);
        Assert.Equal(0.2f, w.getSuspensionCompressedLength());
    }
}
