/*
 * Drives a complete car from standstill to top speed and back to a stop, without a physics scene.
 * The test sets throttle and brake, and RollingRoad.Step advances the car by one fixed step,
 * keeping the speed, the gears used and the rpm range. The assertions then judge the whole run, so
 * they are ranges where the result depends on the tuning of the fixture car.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;
using Vehicle = Rovix.Vehicle;

/// <summary>
/// The drivetrain on a rolling road: engine, gearbox, axles and the wheels' tyre step in the vehicle
/// step's order, with a body that only moves straight ahead on flat ground (static loads, no pitch).
/// </summary>
public class DrivetrainTests
{
    const float Dt = 0.02f;

    sealed class RollingRoad(Vehicle v)
    {
        public float Speed; // m/s
        public readonly List<int> Gears = new();
        public float MinRpm = float.MaxValue, MaxRpm;

        public void Step()
        {
            v.rbVelocityLinear = new Vector3(0f, 0f, Speed);
            v.velocityForward = Speed;
            v.velocityForwardKMH = Speed * 3.6f;
            v.mEngine.myFixedUpdate(Dt);
            v.mTransmission.myFixedUpdate(Dt);
            foreach (var a in v.mAxleList) a.preWheelupdate();
            float push = 0f;
            // Weight shared evenly by the wheels, as nothing here shifts load.
            float load = v.stats.mass * Rovix.Utility.gravitySize / v.getWheelCount();
            foreach (var a in v.mAxleList)
                foreach (var w in (Wheel[])[a.mWheelLeft, a.mWheelRight])
                {
                    w.mHasContact = true;
                    w.mCurrentLoad = load;
                    w.mLocalVelocity = new Vector3(0f, 0f, Speed);
                    // The handbrake brakes fully, but only on axles that have one; elsewhere the
                    // pedal input counts.
                    w.mBraking = v.isHandbrakeOn() && a.hasHandBrake() ? 1f : v.mBrakeInput;
                    w.tireUpdate(Dt, out var f, out _);
                    push += f.Z;
                }
            foreach (var a in v.mAxleList) a.postWheelupdate();
            v.engineFeedbackUpdate(Dt);
            v.wheelSpeedLimitUpdate();
            v.mAeroDynamics.myFixedUpdate();
            // The drag force is negative, so multiplying by the direction of travel makes it
            // oppose the motion; at speed 0 the sign is 0 and drag drops out.
            Speed += (push + v.mAeroDynamics.mDragForce * MathF.Sign(Speed)) / v.stats.mass * Dt;

            int g = v.mTransmission.getCurGear();
            // Records changes only and skips neutral, so a shift that passes through 0 leaves no
            // entry.
            if (g != 0 && (Gears.Count == 0 || Gears[^1] != g)) Gears.Add(g);
            // Engine speed during a shift is left out of the range.
            if (!v.mTransmission.isChanging() && g != 0)
            {
                MinRpm = MathF.Min(MinRpm, v.mEngine.getRpm());
                MaxRpm = MathF.Max(MaxRpm, v.mEngine.getRpm());
            }
            Assert.True(float.IsFinite(Speed) && float.IsFinite(v.mEngine.getRpm()));
        }
    }

    [Fact]
    public void FullThrottleShiftsUpThroughTheGearsThenFullBrakeStops()
    {
        using var host = new TestHost();
        using var data = new FixtureData();
        var v = TestCars.Build(Resources.Load<CarStats>("Cars/0/Stats")!);
        v.SetupDrivingAssists(1f, 1f, 0f);
        var road = new RollingRoad(v);
        v.setBraking(0f, false);
        v.mEngine.setThrottle(1f);
        v.mTransmission.setThrottleState(1);
        // Stays −1 if 100 km/h is never reached, which then fails the range check.
        float to100 = -1f;
        for (int i = 0; i < 60 * 50; i++)
        {
            road.Step();
            if (to100 < 0f && road.Speed * 3.6f >= 100f) to100 = (i + 1) * Dt;
        }
        float top = road.Speed * 3.6f;
        // Each gear once and in order: shifting back and forth would add entries such as 1, 2, 1.
        Assert.Equal([1, 2, 3, 4, 5], road.Gears);
        Assert.InRange(road.MinRpm, 900f, 6500f);
        Assert.InRange(road.MaxRpm, 5000f, 6500f);
        Assert.InRange(to100, 5f, 20f);
        Assert.InRange(top, 140f, 260f);

        v.mEngine.setThrottle(0f);
        v.mTransmission.setThrottleState(0);
        v.setBraking(1f, false);
        int steps = 0;
        bool antiLock = false;
        // Gives up after 1500 steps, 30 s, so a car that will not stop fails below instead of
        // hanging the run.
        while (road.Speed > 0.1f && steps++ < 30 * 50)
        {
            road.Step();
            antiLock |= v.getABSActive();
            foreach (var a in v.mAxleList) Assert.True(a.mWheelLeft.getSpeed() >= 0f);
        }
        Assert.True(road.Speed <= 0.1f, "still at " + road.Speed + " m/s");
        Assert.True(antiLock);
    }
}
