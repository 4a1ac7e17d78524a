/*
 * Tests how car records load from JSON, above all how a wheel's tyre model is found. A tyre can be
 * named by its asset path, in which case axles share one instance, or be written in place, which
 * gives each axle its own. A path that leads nowhere loads as null, and the vehicle's setup puts
 * the default tyre in its place. FixtureData must be alive before a load by path, since it points
 * the data folder at the fixtures.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;

public class CarStatsTests
{
    [Fact]
    public void AHatchbackRecordLoadsWithItsSharedTyre()
    {
        using var host = new TestHost();
        using var data = new FixtureData();
        var s = Resources.Load<CarStats>("Cars/0/Stats")!;
        Assert.Equal(1150f, s.mass);
        Assert.Equal(new Vector3(1f, 1.1f, 1f), s.inertiaScale);
        Assert.Equal(900f, s.engine.mIdleRpm);
        Assert.Equal(165f, s.engine.mTorqueCurve!.Evaluate(4000f), 0.01f);
        Assert.Equal(6, s.transmission.mGearRatios!.Length);
        Assert.Equal(0.72f, s.aerodynamics.mDragCoefficient);
        Assert.Equal(2, s.axles.Length);
        Assert.True(s.axles[1].mHasHandbrake);
        Assert.Equal(DifferentialType.DF_OPEN, s.axles[0].mDifferentialType);

        // One tyre asset for both axles, read once, with its peaks found and its own coefficients.
        var front = Assert.IsType<Tire96>(s.axles[0].mWheelOptions.mTireModel);
        Assert.Same(front, s.axles[1].mWheelOptions.mTireModel);
        Assert.Equal(1.15f, front.PDX1);
        // The upper bound is the default tyre's peak, so the peak search must have used this
        // asset's own coefficients.
        Assert.True(front.getMaxLongitudinalForce() > 3000f && front.getMaxLongitudinalForce() < new Tire96().getMaxLongitudinalForce());
        Assert.Equal("Tires/Street", front.AssetName);
        // A tyre loaded by path is written back as that path, not as a copy of its coefficients.
        Assert.Contains("\"mTireModel\": \"Tires/Street\"", EngineJson.Write(s.axles[0].mWheelOptions));
    }

    [Fact]
    public void ARaceCarRecordCarriesItsTyresInPlace()
    {
        using var host = new TestHost();
        using var data = new FixtureData();
        var s = Resources.Load<CarStats>("Cars/1/Stats")!;
        Assert.Equal(DifferentialType.DF_LSD, s.axles[1].mDifferentialType);
        var rear = Assert.IsType<Tire96>(s.axles[1].mWheelOptions.mTireModel);
        Assert.NotSame(s.axles[0].mWheelOptions.mTireModel, rear);
        Assert.Equal(-1.35f, rear.PDY1);
        Assert.Equal(1f, s.rollingResistanceCoefficient); // absent: the default
        Assert.Equal(1f, s.brakeEngagement.Evaluate(1f));
    }

    [Fact]
    public void AMissingTyreIsLoggedAndTheWheelGetsTheDefault()
    {
        using var host = new TestHost();
        using var data = new FixtureData();
        using var log = new LogCapture();
        // Two errors come from two stages: the first when the record is read, the second when the
        // vehicle is built.
        host.ExpectError("Resource not found: Tires/Nowhere (Tire)");
        host.ExpectError("Axle 0 is missing a tyre model; using the default tyre");
        var s = EngineJson.Read<CarStats>("""{ "axles": [ { "mWheelOptions": { "mTireModel": "Tires/Nowhere" } } ] }""", "test")!;
        Assert.Null(s.axles[0].mWheelOptions.mTireModel);
        Assert.Contains(log.Errors, e => e.Contains("Tires/Nowhere"));
        s.engine = TestCars.Record().engine; // only the tyre is missing
        var v = TestCars.Build(s);
        Assert.Same(Tire96.Default, v.getAxle(0).mWheelLeft.mTire);
        Assert.Contains(log.Errors, e => e.Contains("tyre model"));
    }
}
