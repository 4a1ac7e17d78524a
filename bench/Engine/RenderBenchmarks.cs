using System.Diagnostics;
using Apexline.Engine.RaylibBackend;

namespace Apexline.Bench.Engine;

/// <summary>
/// Frames per second of the race test scene (a 20,000-triangle road, 30 car-sized lit bodies with
/// shadows, 2,000 smoke particles, a line) in a 1280x720 window at render scale 1.0 and 0.75, and
/// the CPU milliseconds per frame spent outside the buffer swap (our code and the draw calls).
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
public sealed class RenderBenchmarks : IQuickFigures
{
    public IEnumerable<(string, double)> Measure()
    {
        if (!TestSupport.Display.Available)
        {
            Console.Error.WriteLine("RenderBenchmarks: no display (run under xvfb-run); skipped");
            yield break;
        }
        var results = Run();
        foreach (var r in results) yield return r;
    }

    static List<(string, double)> Run()
    {
        Log.WriteToConsole = false;
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "apexline-bench-" + Environment.ProcessId);
        var list = new List<(string, double)>();
        using var host = new WindowHost(new WindowOptions(1280, 720, "Apexline bench", Resizable: false, VSync: false, Audio: false));
        // Anti-aliasing off: at scale 1.0 the scene is drawn straight into the window.
        QualitySettings.SetQualityLevel(3);
        QualitySettings.Pipeline.MsaaSampleCount = 1;
        var scene = TestSupport.RenderScenes.Race();
        var renderer = (RaylibRenderer)host.Window.Renderer;
        double cpu = 0;
        foreach (var scale in new[] { 1f, 0.75f })
        {
            QualitySettings.Pipeline.RenderScale = scale;
            for (int i = 0; i < 60; i++) host.RunFrame(1f / 60f);
            int frames = 0;
            double notSwapping = 0;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 2.0)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame(1f / 60f);
                notSwapping += Stopwatch.GetElapsedTime(t0).TotalMilliseconds - renderer.LastSwapMs;
                frames++;
            }
            sw.Stop();
            list.Add((scale == 1f ? "fps_race_scene_scale100" : "fps_race_scene_scale75", frames / sw.Elapsed.TotalSeconds));
            if (scale == 1f) cpu = notSwapping / frames;
        }
        list.Add(("cpu_ms_per_frame_render", cpu));
        GC.KeepAlive(scene);
        return list;
    }
}
