using System.Diagnostics;
using Apexline.Engine.UI;
using BenchmarkDotNet.Attributes;

namespace Apexline.Bench.Engine;

/// <summary>
/// Layout and drawing of a screen of 500 icon buttons (a 20×25 grid in a scroll view): a frame in
/// which nothing changed (nothing is laid out or rebuilt), and a frame in which every element moved.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks : IQuickFigures
{
    HeadlessHost host = null!;
    Canvas canvas = null!;
    ScrollView scroll = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Screen.SetSize(1920, 1080);
        host = new HeadlessHost(1f / 60f);
        (canvas, scroll, _) = UiScenes.IconGrid();
        host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Nothing changed: the canvas is not laid out again and its drawing is replayed as built.</summary>
    [Benchmark]
    public void UnchangedFrame() => host.RunFrame(1f / 60f);

    /// <summary>The content scrolls: every element moves, so the canvas is laid out and its drawing rebuilt.</summary>
    [Benchmark]
    public void AllChangedFrame()
    {
        scroll.VerticalNormalizedPosition = (frame++ & 1) == 0 ? 0.25f : 0.75f;
        host.RunFrame(1f / 60f);
    }

    public IEnumerable<(string, double)> Measure()
    {
        Setup();
        if (canvas.layoutDirty || canvas.visualDirty) throw new InvalidOperationException("the screen did not settle");
        var (us, bytes) = FrameBenchmarks.Time(host, 20000);
        yield return ("ui_500_unchanged_frame_us", us);
        yield return ("ui_500_unchanged_frame_alloc_bytes", bytes);
        long passes = UserInterface.LayoutPasses, builds = UserInterface.DrawBuilds;
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = QuickRun.Rounds(300);
        for (int i = 0; i < n; i++) AllChangedFrame();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        yield return ("ui_500_all_changed_frame_us", sw.Elapsed.TotalMicroseconds / n);
        yield return ("ui_500_all_changed_frame_alloc_bytes", (after - before) / (double)n);
        yield return ("ui_500_all_changed_layouts_per_frame", (UserInterface.LayoutPasses - passes) / (double)n);
        yield return ("ui_500_all_changed_builds_per_frame", (UserInterface.DrawBuilds - builds) / (double)n);
        Cleanup();
        Screen.SetSize(1280, 720);
    }
}
