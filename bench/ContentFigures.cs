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
        ContentBuild.Run(defs, TrackContent.Lines); // warm the code paths once
        var sw = Stopwatch.StartNew();
        var files = ContentBuild.Run(defs, TrackContent.Lines);
        double seconds = sw.Elapsed.TotalSeconds;
        yield return ("content_build_s", seconds);
        yield return ("content_build_cores", Environment.ProcessorCount);
        sw.Restart();
        ContentBuild.Run(defs, TrackContent.Lines, workers: 8);
        yield return ("content_build_s_8_workers", sw.Elapsed.TotalSeconds);
        yield return ("content_generated_mb", files.TotalBytes / 1048576.0);
        yield return ("content_files", files.All.Count);

        using var host = new HeadlessHost();
        ContentScenes.Register(host.Runtime);
        var (_, cars) = ContentScenes.Grid(host.Runtime, 0, 0, 30);
        // The chase camera behind the last car of the grid, looking forward over all 30 cars.
        var last = cars[^1].Transform;
        var cam = last.Position - last.Forward * 6f + new Vector3(0, 2f, 0);
        yield return ("track_scene_draw_calls_30_cars", ContentScenes.DrawCalls(cam, last.Forward, cars));
    }
}
