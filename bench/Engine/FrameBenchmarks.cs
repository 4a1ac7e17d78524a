using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Apexline.Bench.Engine;

/// <summary>Frame overhead of the loop with 2,000 components, and the frame rate of an empty scene.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks : IQuickFigures
{
    HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(Frame2000Components))]
    public void SetupLoad()
    {
        Log.WriteToConsole = false;
        host = new HeadlessHost(0.02f);
        LoadScenes.ComponentLoad();
        host.RunFrames(10);
    }

    [GlobalSetup(Target = nameof(FrameEmpty))]
    public void SetupEmpty()
    {
        Log.WriteToConsole = false;
        host = new HeadlessHost(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame (with one physics step) of 2,000 components over 500 objects nested 4 deep.</summary>
    [Benchmark]
    public void Frame2000Components() => host.RunFrame(0.02f);

    [Benchmark]
    public void FrameEmpty() => host.RunFrame(0.02f);

    public IEnumerable<(string, double)> Measure()
    {
        SetupLoad();
        var (us, bytes) = Time(host, 3000);
        Cleanup();
        yield return ("frame_us_2000_components", us);
        yield return ("frame_alloc_bytes", bytes);
        SetupEmpty();
        var (emptyUs, _) = Time(host, 20000);
        Cleanup();
        yield return ("headless_fps_empty", 1e6 / emptyUs);
    }

    /// <summary>Mean microseconds and allocated bytes per frame over n frames, after a warm-up.</summary>
    internal static (double Us, double Bytes) Time(HeadlessHost h, int n)
    {
        n = QuickRun.Rounds(n);
        for (int i = 0; i < n / 4; i++) h.RunFrame(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) h.RunFrame(0.02f);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMicroseconds / n, (after - before) / (double)n);
    }
}
