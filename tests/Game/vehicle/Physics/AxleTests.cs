/*
 * Tests how an axle turns steering input, engine torque and wheel speeds into values for its two
 * wheels. Steering tests set a speed or an angle, run steeringUpdate and read the limit and the
 * wheel angles. Torque tests prepare a geared car with DrivenAxle, give each wheel a torque limit
 * and a speed with Grip, then call calculateAxleTorque or postWheelupdate. Results stay in the
 * axle and its wheels, so a read must follow the update that fills them.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;
using Vehicle = Rovix.Vehicle;

public class AxleTests
{
    /// <summary>
    /// The limit drops from 35° at rest to 20° and then holds. 50 km/h gives 27.5°, the midpoint,
    /// which fits a straight fall over 100 km/h.
    /// </summary>
    [Theory]
    [InlineData(0f, 35f)]
    [InlineData(50f, 27.5f)]
    [InlineData(150f, 20f)]
    [InlineData(-20f, 35f)] // reversing: the standstill limit
    public void SteeringLimitFallsWithSpeed(float kmh, float limit)
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        v.velocityForwardKMH = kmh;
        var front = v.getAxle(0);
        front.steeringUpdate();
        Assert.Equal(limit, front.getMaxSteerAngle(), 1e-4f);
        Assert.Equal(limit, v.getMaxSteeringAngle(), 1e-4f);
    }

    /// <summary>
    /// A threshold of 0 leaves no range to blend over, so the limit jumps from 35° to 20° as soon
    /// as the car moves forward. A plain speed / threshold would be 0/0 at rest, which is NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 35f)]
    [InlineData(0.1f, 20f)]
    [InlineData(-5f, 35f)]
    public void AHighSpeedOfZeroGivesTheHighSpeedLimitWhenMovingForward(float kmh, float limit)
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles[0].mSpeedForSteerAngleHighSpeed = 0f;
        var v = TestCars.Build(s);
        v.velocityForwardKMH = kmh;
        v.getAxle(0).steeringUpdate();
        Assert.Equal(limit, v.getAxle(0).getMaxSteerAngle());
    }

    /// <summary>
    /// With the inner wheel at 30°, the turning radius is 2.6 / tan 30° = 4.50 m; the outer wheel
    /// runs 1.6 m further out, so its angle is atan(2.6 / 6.10) = 23.07°. The coefficient blends
    /// from the inner angle: 0.5 gives 30 − 0.5 × 6.93 = 26.54°.
    /// </summary>
    [Theory]
    [InlineData(1f, 23.07f)]
    [InlineData(0.5f, 26.54f)]
    [InlineData(0f, 30f)]
    public void TheOuterWheelSteersLessByAckermann(float coeff, float outer)
    {
        using var host = new TestHost();
        var s = TestCars.Record(); // track 1.6 m, wheelbase 2.6 m
        s.axles[0].mAckermanCoeff = coeff;
        var v = TestCars.Build(s);
        var front = v.getAxle(0);
        front.SetCurrentSteerAngle(30f); // steering right: the left wheel is outer
        front.steeringUpdate();
        Assert.Equal(outer, front.mWheelLeft.mCurrentSteer, 0.01f);
        Assert.Equal(30f, front.mWheelRight.mCurrentSteer);

        // Steering left swaps the roles: the right wheel is now outer and gets the smaller angle,
        // with the sign kept.
        front.SetCurrentSteerAngle(-30f);
        front.steeringUpdate();
        Assert.Equal(-outer, front.mWheelRight.mCurrentSteer, 0.01f);
        Assert.Equal(-30f, front.mWheelLeft.mCurrentSteer);
    }

    [Fact]
    public void SteeringInputScalesWithTheLimitAndAFixedAxleIgnoresIt()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        v.setSteering(-0.5f);
        Assert.Equal(-17.5f, v.getAxle(0).mTargetSteer);
        Assert.Equal(0f, v.getAxle(1).mTargetSteer);
        v.getAxle(1).steeringUpdate();
        Assert.Equal(0f, v.getAxle(1).mWheelLeft.mCurrentSteer);
        // The wheels move only in steeringUpdate, and one call takes them all the way to the
        // target of −0.5 × 35 = −17.5°.
        v.getAxle(0).steeringUpdate();
        Assert.Equal(-0.5f, v.getNormalizedSteering(), 1e-5f); // the inner (left) wheel's share
        Assert.Equal(-17.5f, v.getCurrentSteering(), 1e-4f);
    }

    [Fact]
    public void ASteeringLimitOfZeroNormalisesToZero()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles[0].mMaxSteerAngleHighSpeed = 0f;
        var v = TestCars.Build(s);
        // Well past the blend range, so the limit is the high-speed value of 0. Angle / limit
        // would be 0/0 here, and the normalised value must come out as 0 instead of NaN.
        v.velocityForwardKMH = 200f;
        v.getAxle(0).steeringUpdate();
        Assert.Equal(0f, v.getAxle(0).getMaxSteerAngle());
        Assert.Equal(0f, v.getNormalizedSteering());
        Assert.Equal(0f, v.getCurrentSteering());
    }

    [Fact]
    public void OneAxleCarSteersWithoutAckermann()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.axles = [s.axles[0]]; // its Ackermann reference axle 1 does not exist
        var v = TestCars.Build(s);
        var a = v.getAxle(0);
        // Without a second axle there is no wheelbase to work from, so both wheels take the plain
        // angle.
        a.SetCurrentSteerAngle(20f);
        a.steeringUpdate();
        Assert.Equal(20f, a.mWheelLeft.mCurrentSteer);
        Assert.Equal(20f, a.mWheelRight.mCurrentSteer);
    }

    // Axle torque 800 N·m: engine 800 / ratio 1, clutch closed.
    static Axle DrivenAxle(Vehicle v, DifferentialType type, float strength = 0.35f)
    {
        var a = v.getAxle(0);
        a.ad.mDifferentialType = type;
        a.ad.mDiffStrength = strength;
        TestCars.InGear(v, 1);
        // Must follow InGear, which writes transRatio itself (3.5 × 3.7 = 12.95 in first gear).
        v.mTransmission.transRatio = 1f;
        v.mEngine.mTorque = 800f;
        return a;
    }

    /// <summary>
    /// Sets the torque a wheel can pass to the road, its speed and its contact. The wheel's
    /// feedback is stored per metre of radius, so the torque is divided by it: 100 N·m at 0.3 m is
    /// stored as 333.3, and the axle multiplies it back.
    /// </summary>
    static void Grip(Wheel w, float newtonMetres, float speed, bool contact = true)
    {
        w.mHasContact = contact;
        w.mFeedbackTorque = newtonMetres / w.getRadius();
        w.setSpeed(speed);
    }

    // Grips 100 (left, spinning faster) and 300 N·m; axle torque 800.
    [Theory]
    [InlineData(DifferentialType.DF_OPEN, 0f, 100f, 100f)]   // half each, limited by the faster wheel's grip
    [InlineData(DifferentialType.DF_LOCKED, 0f, 100f, 300f)] // shares 200 and 600, each limited by its grip
    [InlineData(DifferentialType.DF_LSD, 0f, 100f, 100f)]    // strength 0: open
    [InlineData(DifferentialType.DF_LSD, 1f, 100f, 300f)]    // strength 1: locked
    [InlineData(DifferentialType.DF_LSD, 0.5f, 100f, 200f)]
    public void DifferentialSplit(DifferentialType type, float strength, float left, float right)
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var a = DrivenAxle(v, type, strength);
        Grip(a.mWheelLeft, 100f, 30f);
        Grip(a.mWheelRight, 300f, 10f);
        // A limited-slip differential blends the open and locked results by its strength: at 0.5
        // the right wheel gets 100 + 0.5 × (300 − 100) = 200.
        a.calculateAxleTorque();
        Assert.Equal(800f, a.mAxleTorque);
        Assert.Equal(left, a.getTorque(a.mWheelLeft), 1e-3f);
        Assert.Equal(right, a.getTorque(a.mWheelRight), 1e-3f);
        // A wheel that belongs to another axle gets 0.
        Assert.Equal(0f, a.getTorque(v.getAxle(1).mWheelLeft));
    }

    [Fact]
    public void OpenDifferentialWithAWheelSpinningInTheAir()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var a = DrivenAxle(v, DifferentialType.DF_OPEN);
        Grip(a.mWheelLeft, 0f, 50f, contact: false);
        Grip(a.mWheelRight, 500f, 5f);
        a.calculateAxleTorque();
        // The faster wheel's grip is 0, but the limit has a floor of 1 N·m. The open differential
        // applies that limit to both sides, so the right wheel gets 1 too despite its grip of 500.
        Assert.Equal(1f, a.mLeftTorque);
        Assert.Equal(1f, a.mRightTorque);

        v.mEngine.mTorque = -800f; // engine braking: the same limit, the other way
        a.calculateAxleTorque();
        Assert.Equal(-1f, a.mLeftTorque);
    }

    [Fact]
    public void LockedAxleTurnsBothWheelsAlike()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var a = DrivenAxle(v, DifferentialType.DF_LOCKED);
        Grip(a.mWheelLeft, 300f, 20f);
        Grip(a.mWheelRight, 100f, 35f);
        a.postWheelupdate();
        // The locked axle gives the right wheel the left one's speed, 20 in place of 35.
        Assert.Equal(20f, a.mWheelRight.getSpeed());

        // Only the locked type ties the speeds together; a limited-slip axle leaves them apart.
        a.ad.mDifferentialType = DifferentialType.DF_LSD;
        a.mWheelRight.setSpeed(35f);
        a.postWheelupdate();
        Assert.Equal(35f, a.mWheelRight.getSpeed());
    }

    [Fact]
    public void DrivetrainSpeedsOfDrivenAndUndrivenAxles()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, 1); // ratio 12.95
        v.mEngine.mRpm = 2590f;
        var front = v.getAxle(0);
        var rear = v.getAxle(1);
        Grip(front.mWheelLeft, 259f, 0f);
        Grip(front.mWheelRight, 259f, 0f);
        // Engine speed divided by the ratio: 2590 / 12.95 = 200 rpm. The feedback goes the same
        // way, with both wheels summed: (259 + 259) / 12.95 = 40 N·m.
        Assert.Equal(200f, front.getCurRpm(), 1e-3f);
        Assert.Equal(6500f / 12.95f, front.getMaxRpm(), 1e-3f);
        Assert.Equal(40f, front.getFeedbackTorque(), 1e-3f);
        Assert.Equal(0f, rear.getCurRpm());
        Assert.Equal(0f, rear.getMaxRpm());
        Assert.Equal(0f, rear.getFeedbackTorque());
        Assert.Equal(1.6f, front.getTrackWidth(), 1e-5f);
        Assert.Equal(2.6f, v.getAxleDistance(0, 1), 1e-5f);
        // There is no axle 2, and the distance to a missing axle is 0.
        Assert.Equal(0f, v.getAxleDistance(0, 2));

        // Neutral links no engine speed to the wheels, so the axle reports 0 although the engine
        // still turns at 2590 rpm.
        TestCars.InGear(v, 0);
        Assert.Equal(0f, front.getCurRpm());
    }
}
