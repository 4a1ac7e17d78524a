/*
 * Runs the same fleet twice in fresh hosts and compares one hash over the final state of the cars.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

/// <summary>The determinism guard of the vehicle physics: the same inputs give bit-identical cars.</summary>
public class VehicleDeterminismTests
{
    static (ulong Hash, float Moved, int OnWheels) Run(int cars, int steps)
    {
        using var host = new TestHost(0.02f);
        var drivers = VehicleScenes.RingFleet(cars, varySpeeds: true);
        host.RunFrames(steps);
        var fleet = drivers.Select(d => d.Vehicle).ToList();
        int onWheels = fleet.Count(v => v.WheelFL!.hasContact());
        // The least distance and the contact count give the hash its meaning: two fleets that
        // never moved would match as well.
        return (VehicleScenes.StateHash(fleet), drivers.Min(d => d.Distance), onWheels);
    }

    [Fact]
    public void TwoRunsOfThirtyCarsForAMinuteGiveBitIdenticalCars()
    {
        // 60 × 50 steps of 0.02 s make the minute.
        var a = Run(30, 60 * 50);
        var b = Run(30, 60 * 50);
        Assert.Equal(a.Hash, b.Hash);
        Assert.True(a.Moved > 1000f, "every car drove: the least " + a.Moved + " m");
        Assert.True(a.OnWheels >= 25, "cars on their wheels at the end: " + a.OnWheels); // the faster ones ram the slower
    }
}
