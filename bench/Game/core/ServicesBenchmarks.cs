/*
 * Gives the time per call of four small operations, and for the pool also the bytes. Setup creates
 * the host before the pool and its template, then uses the pool and the name filter once. Measure
 * passes each benchmark method to Per, the timing loop that the garage benchmarks reuse, and
 * yields the figures after Cleanup.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Apexline.Game.Core;

namespace Apexline.Bench.Game.Core;

/// <summary>The object pool's reuse cycle, the time and distance texts and the player-name filter.</summary>
[MemoryDiagnoser]
public class ServicesBenchmarks : IQuickFigures
{
    TestHost host = null!;
    ObjectPool pool = null!;
    SceneObject template = null!;
    /// <summary>
    /// Both format benchmarks advance this, so successive calls get different numbers; in Measure
    /// the distances carry on from where the times stopped.
    /// </summary>
    float t = 83.4567f;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        template = SceneObject.CreateTemplate("Spark");
        template.AddComponent<PooledObject>().pool = "sparks";
        // Leaves one returned object in the pool, so that PoolReuse measures reuse and not the
        // creation of the first object.
        pool.Despawn(pool.Spawn(template));
        Utils.GetFilteredName("warm up");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One object taken from its pool, placed and returned.</summary>
    [Benchmark]
    public void PoolReuse() => pool.Despawn(pool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity, null));

    [Benchmark]
    public string FormatTime() => Utils.FormatTime(t += 0.001f);

    [Benchmark]
    public string FormatDistance() => Utils.FormatDistance(t += 1.3f, UnitsSpeed.KM, 1);

    [Benchmark]
    public string FilterName() => Utils.GetFilteredName("Speedy Racer 2000");

    public IEnumerable<(string, double)> Measure()
    {
        Setup();
        var (reuse, reuseBytes) = Per(PoolReuse, 200_000);
        var (time, _) = Per(() => FormatTime(), 200_000);
        var (distance, _) = Per(() => FormatDistance(), 200_000);
        var (name, _) = Per(() => FilterName(), 20_000);
        Cleanup();
        yield return ("pool_reuse_ns", reuse);
        yield return ("pool_reuse_alloc_bytes", reuseBytes);
        yield return ("format_time_ns", time);
        yield return ("format_distance_ns", distance);
        yield return ("name_filter_us", name / 1000.0);
    }

    /// <summary>Mean nanoseconds and allocated bytes per call over n calls, after a warm-up.</summary>
    internal static (double Ns, double Bytes) Per(Action a, int n)
    {
        // With 200,000 rounds, 20,000 more run first, untimed and uncounted; 20 ms for the timed
        // ones would give 20 × 1e6 / 200,000 = 100 ns. Bytes are those of the calling thread only.
        n = QuickRun.Rounds(n);
        for (int i = 0; i < n / 10; i++) a();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) a();
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / n;
        return (ns, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n);
    }
}
