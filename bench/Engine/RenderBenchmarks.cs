using System.Diagnostics;
using Apexline.Engine.RaylibBackend;

namespace Apexline.Bench.Engine;

/// <summary>
/// Frames per second of the race test scene (a 20,000-triangle road, 30 car-sized lit bodies with
/// shadows, 2,000 smoke particles, a line) in a 1280x720 window at render scale 1.0 and 0.75, and
/// where the time goes: CPU of the main thread in our own code (the engine's frame and the
/// renderer, not the calls into raylib and the driver), CPU of the main thread inside those calls,
/// and CPU of the whole process (with Mesa's software renderer, mostly its rasterising threads).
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
        renderer.MeasureDriverTime = true;
        using var process = Process.GetCurrentProcess();
        foreach (var scale in new[] { 1f, 0.75f })
        {
            string suffix = scale == 1f ? "scale100" : "scale75";
            QualitySettings.Pipeline.RenderScale = scale;
            // Fill the smoke first (its particles live 4 s), in long frames so the warm-up stays short;
            // measured from the first frames on, the first figure would see a fraction of them.
            for (int i = 0; i < QuickRun.Rounds(200) && scene.Smoke.ParticleCount < scene.Smoke.MaxParticles * 0.95f; i++) host.RunFrame(0.1f);
            for (int i = 0; i < QuickRun.Rounds(60); i++) host.RunFrame(1f / 60f);
            int frames = 0;
            double ours = 0, driver = 0;
            process.Refresh();
            var processCpu = process.TotalProcessorTime;
            // The stopwatch is made before the allocation count is read: it is not the frames' allocation.
            var sw = new Stopwatch();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            while (sw.Elapsed.TotalSeconds < QuickRun.Seconds(2.0))
            {
                double t0 = ThreadClock.NowMs();
                host.RunFrame(1f / 60f);
                double frameCpu = ThreadClock.NowMs() - t0;
                ours += frameCpu - renderer.LastDriverCpuMs;
                driver += renderer.LastDriverCpuMs;
                frames++;
            }
            sw.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            process.Refresh();
            list.Add(("fps_race_scene_" + suffix, frames / sw.Elapsed.TotalSeconds));
            if (scale == 1f) list.Add(("smoke_particles_race_scene", scene.Smoke.ParticleCount));
            list.Add(("cpu_ms_per_frame_render" + (scale == 1f ? "" : "_" + suffix), ours / frames));
            list.Add(("driver_main_thread_ms_per_frame_" + suffix, driver / frames));
            list.Add(("process_cpu_ms_per_frame_" + suffix, (process.TotalProcessorTime - processCpu).TotalMilliseconds / frames));
            if (scale == 1f)
            {
                list.Add(("draw_calls_per_frame_race_scene", renderer.Stats.DrawCalls));
                list.Add(("race_scene_alloc_bytes_per_frame", allocated / (double)frames));
            }
        }
        GC.KeepAlive(scene);
        return list;
    }
}
