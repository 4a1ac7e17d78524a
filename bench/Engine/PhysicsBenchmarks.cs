using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Apexline.Bench.Engine;

/// <summary>
/// The physics layer under a race's load: a closed road of 20,000 triangles and N box cars of 1,300 kg,
/// each held up by four spring-damper rays cast as one batch per car per step. Figures split the step
/// into the world step, the cars' rays (sequential and on the job workers) and the whole frame.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks : IQuickFigures
{
    HeadlessHost host = null!;
    PhysicsScenes.SpringFleet fleet = null!;
    PhysicsWorld world = null!;

    [Params(1, 30, 60)]
    public int Cars { get; set; } = 30;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        host = new HeadlessHost(0.02f);
        fleet = PhysicsScenes.RingWithCars(Cars);
        world = host.Runtime.GetSystem<PhysicsWorld>()!;
        host.RunFrames(QuickRun.Rounds(100)); // settle on the springs and get going
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame with one physics step: rays on the workers, forces, world step, callbacks.</summary>
    [Benchmark]
    public void Frame() => host.RunFrame(0.02f);

    [Benchmark]
    public void RaysSequential()
    {
        foreach (var c in fleet.Cars) { c.PrepareRays(); c.Rays.Run(); }
    }

    [Benchmark]
    public void RaysParallel()
    {
        foreach (var c in fleet.Cars) { c.PrepareRays(); c.Rays.Schedule(4); }
        foreach (var c in fleet.Cars) c.Rays.Complete();
    }

    public IEnumerable<(string, double)> Measure()
    {
        // Warm the code up to its final compiled form before any figure is taken.
        Cars = 30;
        Setup();
        host.RunFrames(QuickRun.Rounds(3000));
        Cleanup();
        foreach (int n in new[] { 1, 30, 60 })
        {
            Cars = n;
            Setup();
            world.StepTicks = world.JitterTicks = world.StepCount = 0;
            double total = Us(1000, Frame);
            // Inside those frames: the world's step (ours and Jitter2's) and Jitter2's step alone.
            double step = world.StepTicks * 1e6 / Stopwatch.Frequency / world.StepCount;
            double bare = world.JitterTicks * 1e6 / Stopwatch.Frequency / world.StepCount;
            double seq = Us(1000, RaysSequential);
            double par = Us(1000, RaysParallel);
            string s = n == 1 ? "1car" : n + "cars";
            yield return ($"physics_step_us_{s}", total);
            yield return ($"physics_world_step_us_{s}", step);
            yield return ($"physics_bare_world_step_us_{s}", bare);
            yield return ($"rays_sequential_us_{s}", seq);
            yield return ($"rays_parallel_us_{s}", par);
            if (n == 30)
            {
                yield return ("rays_parallel_speedup_30cars", seq / par);
                Cleanup();
                Setup();
                world.MeasureAllocations = true;
                host.RunFrames(QuickRun.Rounds(500));
                world.JitterBytes = 0;
                int frames = QuickRun.Rounds(2000);
                long before = GC.GetTotalAllocatedBytes(true);
                host.RunFrames(frames);
                double all = (GC.GetTotalAllocatedBytes(true) - before) / (double)frames;
                double jitter = world.JitterBytes / (double)frames;
                world.MeasureAllocations = false;
                yield return ("physics_alloc_bytes_per_step", all - jitter);
                yield return ("physics_alloc_bytes_per_step_bare_world", jitter);
                Cleanup();
                Setup();
                int realtimeFrames = QuickRun.Rounds(2500);
                var sw = Stopwatch.StartNew();
                host.RunFrames(realtimeFrames);
                sw.Stop();
                yield return ("headless_realtime_multiple_30cars", realtimeFrames * 0.02 / sw.Elapsed.TotalSeconds);
            }
            Cleanup();
        }
    }

    static double Us(int n, Action a)
    {
        n = QuickRun.Rounds(n);
        for (int i = 0; i < n / 5; i++) a();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) a();
        sw.Stop();
        return sw.Elapsed.TotalMicroseconds / n;
    }

}
