/*
 * Tests the car class piece by piece, stepping it by hand instead of running a scene.
 * TestCars.Build makes the car; the physics tests then swap its body for a RecordingBody through
 * OnRecordingBody, set Velocity themselves and call FixedUpdateCustom, so the motion is the test's
 * input and not a result. Sliding builds on that to put the car at a known slip angle with the
 * stability assist at full. Many expected numbers rest on the values in TestCars.Record, so a
 * change to that record moves them.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;
using Vehicle = Rovix.Vehicle;

public class VehicleTests
{
    [Fact]
    public void SetupBuildsTheWheelsUnderTheCar()
    {
        using var host = new TestHost();
        using var data = new FixtureData();
        var v = TestCars.Build(Resources.Load<CarStats>("Cars/0/Stats")!);
        Assert.Equal(4, v.getWheelCount());
        Assert.Equal(1150f / 4f, v.massPerWheel);
        string[] names = ["WFL", "WFR", "WRL", "WRR", "0LHub", "0RHub", "1LHub", "1RHub"];
        foreach (var n in names) Assert.NotNull(v.Transform.Find(n));

        var fl = v.WheelFL!;
        var fr = v.WheelFR!;
        Assert.Equal(new Vector3(-0.76f, 0.32f, 1.28f), fl.getWheelTransform().LocalPosition);
        Assert.Equal(new Vector3(0.76f, 0.32f, 1.28f), fr.getWheelTransform().LocalPosition);
        Assert.Equal(0.42f, fl.getLocalHubPosition().Y, 1e-5f); // the hub sits up by the up travel
        Assert.Equal((0, 1, 2, 3), (fl.wheelIndex, fr.wheelIndex, v.WheelRL!.wheelIndex, v.WheelRR!.wheelIndex));
        Assert.Equal((1, -1), (fl.rotDir, fr.rotDir));
        Assert.Equal((-1f, 1f), (fl.mCamberAngle, fr.mCamberAngle));
        // The ray is 0.20 longer than the radius: 0.31 + 0.20 here, and 0.25 + 0.20 = 0.45 in the
        // next test.
        Assert.Equal(0.51f, fl.castDist, 1e-5f);
        Assert.Equal(2f * MathF.PI * 0.31f * 60f / 1000f, fl.getWheelRPMToKMH(), 1e-6f);
        Assert.Equal(11f, fl.mMass); // 0.205 × π × 0.31² × 180 = 11.1
        Assert.Equal(1, v.mTransmission.getCurGear());
    }

    [Fact]
    public void DefaultWheelSizeGivesTheLightestWheel()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles[0].mWheelOptions = new WheelOptions { mTireModel = new Tire96() }; // radius 0.25, width 0.2: 7.07 kg, raised to 10
        var w = TestCars.Build(s).WheelFL!;
        Assert.Equal(10f, w.mMass);
        Assert.Equal(0.45f, w.castDist, 1e-6f);
        Assert.Equal(0.09425f, w.getWheelRPMToKMH(), 1e-5f);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 56.767f)]
    [InlineData(4, 198.684f)]
    [InlineData(-1, -62.089f)]
    public void WheelSpeedLimitOfTheGear(int gear, float kmh)
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, gear);
        // Neutral gives a limit of 0 and reverse a negative one, so the sign carries the
        // direction; the other figures are the gears' top speeds at 6500 rpm.
        v.wheelSpeedLimitUpdate();
        Assert.Equal(kmh, v.WheelSpeedLimitKMH, 0.01f);
    }

    [Fact]
    public void TheEngineFeelsTheSlowestDrivenAxle()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, 1);
        var front = v.getAxle(0);
        front.mWheelLeft.setSpeed(20f);
        front.mWheelRight.setSpeed(22f);
        v.getAxle(1).mWheelLeft.setSpeed(1f); // undriven: not felt
        v.engineFeedbackUpdate(0.02f);
        // The axle's mean speed counts: (20 + 22) / 2 = 21 rad/s, about 200.5 rpm, times first
        // gear's 3.5 × 3.7 = 12.95 gives about 2597 rpm.
        Assert.Equal(21f * Rovix.Utility.rads2Rpm * 12.95f, v.mEngine.mFeedbackRpm, 0.01f);
        Assert.Equal(22f * 0.3f * 3.6f, v.getMaxWheelKMHSpeed(), 1e-3f); // surface speed of the faster wheel
        Assert.Equal(0f, v.getMinWheelKMHSpeed());
        Assert.Equal(TestCars.KmhPerRpm, v.getMaxWheelRPMToKMH(), 1e-6f);
    }

    [Fact]
    public void InputsAndAssistLevels()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        v.stats.brakeEngagement = Curve.Linear(0f, 0f, 1f, 0.8f);
        v.mEngine.setThrottle(1f);
        v.setSteering(1f);
        v.ClearInput();
        Assert.Equal(0f, v.mEngine.getThrottle());
        // Clearing the input leaves the car on full brake, not rolling: an input of 1 passes
        // through the engagement curve, which ends at 0.8.
        Assert.Equal(0.8f, v.mBrakeInput, 1e-5f);
        Assert.False(v.isHandbrakeOn());
        Assert.Equal(0f, v.getAxle(0).mTargetSteer);

        v.SetBrakingReplay(0.5f, true);
        // A replayed brake value skips the curve, which would have made 0.5 into 0.4.
        Assert.Equal(0.5f, v.WheelRR!.getBraking());
        Assert.True(v.isHandbrakeOn());

        v.SetupDrivingAssists(2f, 1f, 0f);
        Assert.Equal((1f, 0.5f, 0f), (v.getABS(), v.getASR(), v.getESP()));
        v.SetWheels(false);
        Assert.False(v.WheelFL!.isActive());
    }

    // The physics step on a body that only records: no rigid body, no rays (every wheel in the air).

    static (Vehicle V, RecordingBody B) OnRecordingBody(CarStats? s = null)
    {
        var v = TestCars.Build(s ?? TestCars.Record());
        var b = new RecordingBody();
        v.mBody = b;
        return (v, b);
    }

    [Fact]
    public void TheStepCutsTheCachedSpeedAndIgnoresSmallSpeedChanges()
    {
        using var host = new TestHost();
        var (v, b) = OnRecordingBody();
        b.Velocity = new Vector3(0f, 0f, 600f);
        v.FixedUpdateCustom(0.02f, true);
        // The cut applies to the car's cached speed alone: 600 becomes 500 m/s, or 1800 km/h,
        // while the body keeps its 600.
        Assert.Equal(500f, v.getVelocitySize(), 1e-3f);
        Assert.Equal(new Vector3(0f, 0f, 600f), b.Velocity);
        Assert.Equal(1800f, v.getKMHSpeed(), 0.01f);

        b.Velocity = new Vector3(0f, 0f, 10f);
        v.FixedUpdateCustom(0.02f, true);
        b.Velocity = new Vector3(0f, 0f, 10.04f);
        v.FixedUpdateCustom(0.02f, true);
        // A change of 0.04 m/s counts as none, yet the speed is still remembered: the next step
        // measures 10.1 − 10.04 = 0.06, not 0.1 from the last counted speed.
        Assert.Equal(0f, v.velocityChangeForward);
        b.Velocity = new Vector3(0f, 0f, 10.1f);
        v.FixedUpdateCustom(0.02f, true);
        Assert.Equal(0.06f, v.velocityChangeForward, 1e-4f);
    }

    [Fact]
    public void ACarAtRest()
    {
        using var host = new TestHost();
        var (v, _) = OnRecordingBody();
        v.setStickySpeed(2f);
        v.SetupDrivingAssists(2f, 2f, 2f);
        v.FixedUpdateCustom(0.02f, true);
        // At zero speed there is no direction to normalise, so the result must be a zero vector
        // and not NaN.
        Assert.Equal(Vector3.Zero, v.getVelocityDir());
        Assert.Equal(0f, v.getStickyTireState());
        Assert.False(v.getESPActive());
        Assert.Equal(1f, v.getSimCoeff());
        Assert.Equal(1, v.wheelUpdateIndex);
    }

    [Fact]
    public void ANetworkCopyStepsOnTheVelocitiesItWasGiven()
    {
        using var host = new TestHost();
        var (v, b) = OnRecordingBody();
        b.Velocity = new Vector3(0f, 0f, 30f);
        // With the second argument false the step takes rbVelocityLinear and not the body's 30
        // m/s, which is set to tell the two apart.
        v.rbVelocityLinear = new Vector3(0f, 0f, 10f);
        v.rbVelocityLinear.X = float.NaN; // a broken packet must not reach the car either
        v.FixedUpdateCustom(0.02f, false);
        // The NaN gives a speed of 0, and a good velocity afterwards works at once, so nothing of
        // it stays behind.
        Assert.Equal(0f, v.getForwardSpeed());
        v.rbVelocityLinear = new Vector3(0f, 0f, 10f);
        v.FixedUpdateCustom(0.02f, false);
        Assert.Equal(36f, v.getKMHSpeed(), 1e-3f);
    }

    // The car heads +z at 15 m/s on a recording body, sliding to one side: the rear axle travels
    // at the slip angle to the heading, so does the front (the wheels are straight).
    static (Vehicle V, RecordingBody B) Sliding(float sideSpeed, CarStats? s = null)
    {
        var (v, b) = OnRecordingBody(s);
        v.SetupDrivingAssists(0f, 0f, 2f);
        // The heading stays +z, so the slip angle is atan(−sideSpeed / 15): −5 gives 18.435° and
        // −100 gives 81.47°. One step is made here, so the caller gets a car whose assist has
        // already decided.
        b.Velocity = new Vector3(sideSpeed, 0f, 15f);
        v.FixedUpdateCustom(0.02f, true);
        return (v, b);
    }

    [Theory]
    [InlineData(-5f, 18.435f)]  // sliding left: the heading is right of the travel
    [InlineData(5f, -18.435f)]
    [InlineData(0f, 0f)]
    [InlineData(-100f, 81.47f)]
    public void SteerDeltaAngleIsFromTheTravelToTheHeading(float side, float degrees)
    {
        using var host = new TestHost();
        var (v, _) = Sliding(side);
        Assert.Equal(degrees, v.getSteerDeltaAngle(false), 0.01f);
        Assert.Equal(degrees, v.getSteerDeltaAngle(true), 0.01f);
    }

    [Fact]
    public void TheStabilityAssistBrakesInTheNextWheelStep()
    {
        using var host = new TestHost();
        var (v, _) = Sliding(-5f); // rear sliding out to the left, at 18.4° beyond the 10° threshold
        var fl = v.WheelFL!;
        float limit = v.getAxle(0).getMaxSteerAngle();
        // Braking is the slip angle over the steer limit, capped at 1, as the factors 0.01 and 100
        // cancel; a 30° limit would give 18.435 / 30 = 0.61.
        float expected = MathF.Min(18.435f * 1f * 0.01f * 100f / limit, 1f);
        Assert.True(v.getESPActive() && v.isOverSteering() && v.isUnderSteering());
        Assert.Equal(expected, fl.getBraking(), 1e-3f); // reported between steps
        Assert.Equal(0f, v.WheelFR!.getBraking());
        Assert.Equal(MathF.Min(expected, 1f), v.WheelRR!.getBraking(), 1e-3f); // understeer: the inner rear wheel

        // The next wheel step brakes with the larger of the driver's brake and the assist's.
        v.setBraking(0.1f, false);
        fl.fixedUpdate(0.02f, out _, out _);
        Assert.Equal(expected, fl.getBraking(), 1e-3f);
        v.WheelRL!.fixedUpdate(0.02f, out _, out _);
        // The assist asks nothing of this wheel, so only the driver's 0.1 is left.
        Assert.Equal(0.1f, v.WheelRL.getBraking(), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1f)]     // no steering limit at speed: the braking saturates
    [InlineData(-20f, 0f)]   // steering against the input: no negative braking
    public void TheAssistsBrakingStaysWithinZeroAndOne(float highSpeedLimit, float braking)
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles[0].mMaxSteerAngle = highSpeedLimit == 0f ? 35f : -35f;
        s.axles[0].mMaxSteerAngleHighSpeed = highSpeedLimit;
        s.axles[0].mSpeedForSteerAngleHighSpeed = 0f; // the high-speed limit as soon as the car moves
        // By the formula of the test above, a limit of 0 divides to infinity and is cut to 1,
        // while −20 gives about −0.92 and is raised to 0.
        var (v, b) = Sliding(-5f, s);
        v.FixedUpdateCustom(0.02f, true);
        Assert.Equal(highSpeedLimit, v.getAxle(0).getMaxSteerAngle());
        Assert.Equal(braking, v.WheelFL!.getBraking());
        Assert.Equal(braking, v.WheelRR!.getBraking());
        Assert.All(b.Forces, f => Assert.True(Mathx.IsFinite(f.Force)));
    }

    [Fact]
    public void BelowWalkingPaceTheAssistWaits()
    {
        using var host = new TestHost();
        var (v, b) = OnRecordingBody();
        v.SetupDrivingAssists(0f, 0f, 2f);
        b.Velocity = new Vector3(-1f, 0f, 1.3f); // 4.7 km/h forward, sliding hard
        v.FixedUpdateCustom(0.02f, true);
        // The slide is about 37.6°, far past the 10° threshold, so the low speed alone holds the
        // assist back.
        Assert.False(v.getESPActive());
        Assert.Equal(0f, v.WheelFL!.getBraking());
    }

    [Fact]
    public void AntiRollBarsStiffenTheMoreCompressedSide()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.mFrontAntiRollPower = 50f;
        var v = TestCars.Build(s);
        v.WheelFL!.mCompressRatio = 0.8f;
        v.WheelFR!.mCompressRatio = 0.2f;
        v.WheelRL!.mCompressRatio = 0.9f;
        v.updateAntiRollBar();
        // The sides differ by 0.6; at a power of 50 that shifts the coefficients by 0.6 × 50 / 100
        // = 0.3, up on the left and down on the right, so their sum stays 2.
        Assert.Equal(1.3f, v.WheelFL.mSpringCoeff, 1e-5f);
        Assert.Equal(0.7f, v.WheelFR.mSpringCoeff, 1e-5f);
        Assert.Equal(1f, v.WheelRL.mSpringCoeff); // no rear bar
    }

    [Fact]
    public void AOneAxleVehicleHasNeitherAssistNorAntiRoll()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles = [s.axles[0]];
        s.mFrontAntiRollPower = 100f;
        var (v, b) = OnRecordingBody(s);
        v.SetupDrivingAssists(0f, 0f, 2f);
        v.WheelFL!.mCompressRatio = 1f;
        b.Velocity = new Vector3(-5f, 0f, 15f);
        v.FixedUpdateCustom(0.02f, true);
        Assert.Equal(0f, v.getSteerDeltaAngle(true));
        Assert.False(v.getESPActive());
        Assert.Equal(1f, v.WheelFL.mSpringCoeff);
    }

    /// <summary>
    /// Sets both forces and the torque to NaN whatever the load, so a wheel on the ground is bound
    /// to give a bad result.
    /// </summary>
    sealed class BrokenTire : Tire
    {
        public override void calculate(float load, float slipRatio, float slipAngle, float camber, float pressure, float radius, float Vx)
        {
            mLongitudinalForce = float.NaN;
            mLateralForce = float.NaN;
            mCombinedTorque = new Vector3(float.NaN);
        }
    }

    [Fact]
    public void NoNaNFromABrokenWheelReachesTheBody()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles[1].mWheelOptions = new WheelOptions { mRadius = 0.3f, mTireModel = new BrokenTire(), mRollMomentScale = 1f };
        var (v, b) = OnRecordingBody(s);
        VehicleScenes.Ground();
        using var log = new LogCapture();
        host.ExpectError("Car: wheel 2 gave a non-finite force or torque; it is left out of the step");
        b.Velocity = new Vector3(1f, 0f, 10f);
        for (int i = 0; i < 3; i++)
        {
            // The rays must be cast before each step: without a hit the wheels are in the air and
            // the broken tyre would not be put to the test.
            v.RaycastsInit();
            v.FixedUpdateCustom(0.02f, true);
        }
        Assert.True(v.WheelRL!.hasContact());
        // The sound front wheels must still push, so dropping the whole step would not pass.
        Assert.NotEmpty(b.Forces);
        Assert.All(b.Forces, f => Assert.True(Mathx.IsFinite(f.Force) && Mathx.IsFinite(f.At ?? Vector3.Zero)));
        // Three steps leave one message, so the fault is logged once and not on every step.
        Assert.Single(log.Errors, e => e.Contains("non-finite"));
    }
}
