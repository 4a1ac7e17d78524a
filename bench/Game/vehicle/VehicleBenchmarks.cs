using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Apexline.Bench.Game.Vehicle;

/// <summary>
/// Thirty complete cars (every car of the game in turn) on the 20,000-triangle ring road, each with
/// its four wheel rays as one batch on the job workers, its vehicle step under a scripted driver and
/// the world step: the cost of one physics step, and what it allocates.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks : IQuickFigures
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        host = new HeadlessHost(0.02f);
        VehicleScenes.RingFleet(30);
        host.RunFrames(QuickRun.Rounds(100)); // settled on the springs and up to speed
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame with one physics step: the cars' rays, vehicle steps, the world step, and the wheels' visuals.</summary>
    [Benchmark]
    public void Step() => host.RunFrames(1);

    public IEnumerable<(string, double)> Measure()
    {
        Setup();
        host.RunFrames(QuickRun.Rounds(1500)); // warm the code up to its final compiled form
        for (int i = 0; i < QuickRun.Rounds(200); i++) Step();
        var sw = Stopwatch.StartNew();
        int n = QuickRun.Rounds(1000);
        for (int i = 0; i < n; i++) Step();
        sw.Stop();
        yield return ("vehicle_step_us_30cars", sw.Elapsed.TotalMicroseconds / n);

        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < n; i++) Step();
        yield return ("vehicle_alloc_bytes_per_step", (GC.GetTotalAllocatedBytes(true) - before) / (double)n);
        Cleanup();
    }
}
