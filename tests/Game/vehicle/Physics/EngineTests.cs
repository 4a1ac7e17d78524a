namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;
using Engine = Rovix.Engine;

public class EngineTests
{
    const float Dt = 0.02f;

    static Engine InNeutral()
    {
        var v = TestCars.Build();
        TestCars.InGear(v, 0);
        return v.mEngine;
    }

    [Fact]
    public void FullThrottleInNeutralRevsToTheLimitThenCuts()
    {
        using var host = new TestHost();
        var e = InNeutral();
        e.setThrottle(1f);

        // First step: no output torque yet, and friction alone never takes the engine below idle.
        e.myFixedUpdate(Dt);
        Assert.Equal(1000f, e.mRpm);
        Assert.Equal(100f, e.mTorque);
        // Second: (100 − 1000/6500 × 50) / 0.25 × 0.02 × 9.549296 = 70.52 rpm more.
        e.myFixedUpdate(Dt);
        Assert.Equal(1070.52f, e.mRpm, 0.01f);

        int steps = 0;
        while (!e.isLimiterOn() && steps++ < 1000) e.myFixedUpdate(Dt);
        Assert.Equal(6500f, e.mRpm);
        Assert.Equal(0.08f, e.mLimiter, 1e-6f); // 100 ms, less this step

        // While the limiter cuts (100 ms), the engine slows down but still reports its throttle torque.
        float before = e.mRpm;
        int cutSteps = 0;
        while (e.isLimiterOn() && cutSteps < 10)
        {
            e.myFixedUpdate(Dt);
            cutSteps++;
            Assert.True(e.mRpm < before);
            Assert.Equal(100f, e.mTorque);
            before = e.mRpm;
        }
        Assert.InRange(cutSteps, 4, 5); // the hit step and these make 5 steps; float steps may leave a sliver
        e.myFixedUpdate(Dt);
        Assert.True(e.mRpm > before);
    }

    [Theory]
    [InlineData(2000f, -25f)]  // the wheels turn the engine at twice idle: full engine braking
    [InlineData(500f, -12.5f)] // at half idle: half of it
    [InlineData(-500f, 12.5f)] // turned backwards: it brakes the other way
    [InlineData(-3000f, 25f)]
    public void EngineBrakingFollowsTheDrivetrain(float feedbackRpm, float torque)
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, 1);
        var e = v.mEngine;
        e.mRpm = 3250f; // friction 3250 / 6500 × 50 = 25 N·m
        e.mFeedbackRpm = feedbackRpm;
        e.myFixedUpdate(Dt);
        Assert.Equal(torque, e.mTorque, 1e-3f);

        // In neutral, or with the clutch open, it is the engine's own friction only.
        e.mRpm = 3250f;
        v.mTransmission.mClutchState = 0f;
        e.myFixedUpdate(Dt);
        Assert.Equal(-25f, e.mTorque, 1e-3f);
    }

    [Fact]
    public void FeedbackPullsTowardTheDrivetrainSpeedWithoutOvershooting()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, 1);
        var e = v.mEngine;

        // A small reaction: 10 / 0.25 × 0.02 × 9.549296 = 7.64 rpm toward the target.
        e.mRpm = 3000f;
        e.setFeedback(Dt, 4000f, 10f);
        Assert.Equal(3007.64f, e.mRpm, 0.01f);

        // A target nearer than the change lands on clutch × gap.
        v.mTransmission.mClutchState = 0.5f;
        e.mRpm = 3000f;
        e.setFeedback(Dt, 3010f, 1000f);
        Assert.Equal(3005f, e.mRpm, 1e-3f);
        Assert.Equal(3010f, e.mFeedbackRpm);

        // Never beyond the limit or below idle, whatever the wheels do.
        v.mTransmission.mClutchState = 1f;
        e.setFeedback(Dt, 20000f, 1e6f);
        Assert.Equal(6500f, e.mRpm);
        e.setFeedback(Dt, -800f, 1e6f);
        Assert.Equal(1000f, e.mRpm);
        Assert.Equal(-800f, e.mFeedbackRpm);

        // The limiter holds the speed.
        e.mRpm = 3000f;
        e.setLimiter(0.05f);
        e.setFeedback(Dt, 5000f, 1e6f);
        Assert.Equal(3000f, e.mRpm);
    }

    [Fact]
    public void SmoothedSpeedFollowsAtItsRate()
    {
        using var host = new TestHost();
        var e = InNeutral();
        e.mRpm = 6000f;
        e.setFeedback(Dt, 6000f, 0f);
        // (6500 − 1000) × 0.2 rpm per second over one step.
        Assert.Equal(1000f + 22f, e.mSmoothedRPM, 1e-3f);
    }

    [Theory]
    [InlineData(100f, 100f, 151.93f, 5950f, "150HP @ 6000RPM")] // 59.5 hundreds rounds to the even 60
    [InlineData(100f, 300f, 452.73f, 5950f, "455HP @ 6000RPM")]
    public void PeakPowerForThePanels(float torqueAtIdle, float torqueAtLimit, float hp, float rpm, string text)
    {
        var ed = new EngineData { mIdleRpm = 1000f, mLimitRpm = 6000f, mTorqueCurve = Curve.Linear(1000f, torqueAtIdle, 6000f, torqueAtLimit) };
        EngineData.CalculateMaxHP(ed, out float maxPower, out float maxPowerRpm);
        Assert.Equal(hp, maxPower, 0.01f);
        Assert.Equal(rpm, maxPowerRpm);
        Assert.Equal(text, ed.MaxHPString);
    }

    [Fact]
    public void MissingOrBrokenEngineDataIsLoggedAndReplaced()
    {
        using var host = new TestHost();
        using var log = new LogCapture();
        host.ExpectError("Engine is missing torque curve");
        host.ExpectError("Engine inertia must be above 0; using 0.25");
        var s = TestCars.Record();
        s.engine = new EngineData { mEngineInertia = 0f };
        var v = TestCars.Build(s);
        Assert.Contains("Engine is missing torque curve", log.Errors);
        Assert.Contains(log.Errors, m => m.Contains("inertia"));

        var e = v.mEngine;
        e.setThrottle(1f);
        e.mRpm = 3000f;
        e.myFixedUpdate(Dt);
        Assert.Equal(100f, e.mTorque); // the fallback curve's last key, at any speed from 1 rpm
        for (int i = 0; i < 500; i++) e.myFixedUpdate(Dt);
        Assert.True(float.IsFinite(e.mRpm) && e.mRpm <= 6500f);
    }
}
