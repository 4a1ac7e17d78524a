using System.Diagnostics;
using Apexline.Content;
using Apexline.Game.Race;

namespace Apexline.Bench;

/// <summary>
/// Content figures: the time to generate every content file from a clean state (in parallel), the
/// size of what is generated, and the draw calls of a track scene with 30 cars on its grid.
/// </summary>
public sealed class ContentFigures : IQuickFigures
{
    public IEnumerable<(string, double)> Measure()
    {
        Log.WriteToConsole = false;
        var defs = ContentDefinitions.Load(Path.Combine(Application.DataPath, "content"));
        // Warm the code paths once (when checking, the one build below shows that building runs).
        if (!QuickRun.Check) ContentBuild.Run(defs, TrackContent.Lines);
        var sw = Stopwatch.StartNew();
        var files = ContentBuild.Run(defs, TrackContent.Lines);
        double seconds = sw.Elapsed.TotalSeconds;
        yield return ("content_build_s", seconds);
        yield return ("content_build_cores", Environment.ProcessorCount);
        if (!QuickRun.Check)
        {
            sw.Restart();
            ContentBuild.Run(defs, TrackContent.Lines, workers: 8);
            yield return ("content_build_s_8_workers", sw.Elapsed.TotalSeconds);
        }
        yield return ("content_generated_mb", files.TotalBytes / 1048576.0);
        yield return ("content_files", files.All.Count);

        using var host = new HeadlessHost();
        ContentScenes.Register(host.Runtime);
        var (_, cars) = ContentScenes.Grid(host.Runtime, 0, 0, 30);
        // The chase camera behind the last car of the grid, looking forward over all 30 cars.
        var last = cars[^1].Transform;
        var cam = last.Position - last.Forward * 6f + new Vector3(0, 2f, 0);
        yield return ("track_scene_draw_calls_30_cars", ContentScenes.DrawCalls(cam, last.Forward, cars));
        host.Dispose();
        if (TestSupport.Display.Available)
            foreach (var f in Measured()) yield return f;
    }

    /// <summary>The same scene drawn by the window's renderer (shadow pass included): its own count of draw calls, and frames per second.</summary>
    static List<(string, double)> Measured()
    {
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "apexline-bench-" + Environment.ProcessId);
        using var host = new Apexline.Engine.RaylibBackend.WindowHost(new Apexline.Engine.RaylibBackend.WindowOptions(1280, 720, "Apexline bench", Resizable: false, VSync: false, Audio: false));
        ContentScenes.Register(host.Runtime);
        var (_, cars) = ContentScenes.Grid(host.Runtime, 0, 0, 30);
        var last = cars[^1].Transform;
        var o = new SceneObject("MainCamera");
        o.Transform.SetPositionAndRotation(last.Position - last.Forward * 6f + new Vector3(0, 2f, 0), Rotations.LookRotation(last.Forward + new Vector3(0, -0.08f, 0)));
        var cam = o.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Sky;
        cam.FarClip = 1500f;
        ContentScenes.DrawCalls(o.Transform.Position, last.Forward, cars); // the cars' distance detail
        for (int i = 0; i < QuickRun.Rounds(30); i++) host.RunFrame(1f / 60f);
        var stats = host.Window.Renderer.Stats;
        int calls = stats.DrawCalls;
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < QuickRun.Seconds(1.5))
        {
            host.RunFrame(1f / 60f);
            frames++;
        }
        return [("track_scene_draw_calls_30_cars_measured", calls), ("fps_track_scene_30_cars", frames / sw.Elapsed.TotalSeconds)];
    }
}
