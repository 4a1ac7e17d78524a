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
        s.axles[0].mWheelOptions = new WheelOptions(); // radius 0.25, width 0.2: 7.07 kg, raised to 10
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
        Assert.Equal(0.8f, v.mBrakeInput, 1e-5f);
        Assert.False(v.isHandbrakeOn());
        Assert.Equal(0f, v.getAxle(0).mTargetSteer);

        v.SetBrakingReplay(0.5f, true);
        Assert.Equal(0.5f, v.WheelRR!.getBraking());
        Assert.True(v.isHandbrakeOn());

        v.SetupDrivingAssists(2f, 1f, 0f);
        Assert.Equal((1f, 0.5f, 0f), (v.getABS(), v.getASR(), v.getESP()));
        v.SetWheels(false);
        Assert.False(v.WheelFL!.isActive());
    }
}
