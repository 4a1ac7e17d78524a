/*
 * Measures a save store of 5,000 keys in both directions. Setup fills the store and serializes it,
 * which leaves the file that the load benchmark reads, so it must run first. MeanMs is the timing
 * loop, used by the catalogue figures too.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using SerializationCustom;

namespace Apexline.Bench.Game.Core;

/// <summary>Writing and reading a save store of 5,000 keys through its file (with the flush to disk).</summary>
[MemoryDiagnoser]
public class SaveBenchmarks : IQuickFigures
{
    TestHost host = null!;
    int change;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        for (int i = 0; i < 5000; i++) Save.Write("key_" + i, i % 3 == 0 ? "1" : "value number " + i);
        Save.Serialize();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One change, then the flush of the whole store.</summary>
    [Benchmark]
    public void Flush5000Keys()
    {
        // The counter gives key_0 a new value on each call, so each flush follows a real change.
        Save.Write("key_0", change++);
        Save.Serialize();
    }

    [Benchmark]
    public object? Load5000Keys() => Save.LoadFile(Save.FileName);

    public IEnumerable<(string, double)> Measure()
    {
        Setup();
        double flush = MeanMs(Flush5000Keys, 200);
        double load = MeanMs(() => Load5000Keys(), 200);
        Cleanup();
        yield return ("save_flush_ms_5000_keys", flush);
        yield return ("save_load_ms_5000_keys", load);
    }

    /// <summary>
    /// A fifth of the rounds run untimed first, so 200 rounds are preceded by 40; below 5 there is
    /// no warm-up.
    /// </summary>
    internal static double MeanMs(Action a, int n)
    {
        n = QuickRun.Rounds(n);
        for (int i = 0; i < n / 5; i++) a();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) a();
        return sw.Elapsed.TotalMilliseconds / n;
    }
}
