using System.Diagnostics;
using Apexline.Content;
using Apexline.Content.Tracks;
using Apexline.Game.Race;

namespace Apexline.Bench.Game.Race;

/// <summary>
/// The track's costs: the race-wide progress work for 30 cars on the Grand Prix (one frame's batch,
/// job and completion, main-thread wall time, and what it allocates), one closest-entry search on
/// the longest circuit on and beside the road, and the reversed set-up of that circuit. Timed
/// figures are the best of a few blocks after a long warm-up (optimised code, a shared machine).
/// </summary>
public class TrackBenchmarks : IQuickFigures
{
    // The frame and after-frame steps called by hand, so only the progress work is timed.
    sealed class HandDriven : ProgressTracker
    {
        public void Frame()
        {
            OnUpdate();
            OnLateUpdate();
        }
    }

    public IEnumerable<(string, double)> Measure()
    {
        var list = new List<(string, double)>();
        using (var t = new TestHost()) list.AddRange(Progress(t));
        using (var t = new TestHost()) list.AddRange(Longest(t));
        return list;
    }

    static IEnumerable<(string, double)> Progress(TestHost t)
    {
        RaceTracks.Catalog(t.Runtime);
        var tb = ContentScenes.Track(t.Runtime, 0, 0);
        var o = new SceneObject("Progress");
        var pt = o.AddComponent<HandDriven>();
        pt.Enabled = false;
        pt.Setup(tb);
        var rng = new Random(3);
        var cars = new List<CarProgressTracker>();
        for (int i = 0; i < 30; i++)
        {
            var c = new SceneObject("Car" + i).AddComponent<CarProgressTracker>();
            var e = tb.trackLineInfoNew[rng.Next(tb.trackLineInfoNew.Length)];
            c.Transform.Position = e.pointTrack + VectorMath.RightOf(e.dirTrack) * (float)(rng.NextDouble() * 10 - 5);
            c.Setup(tb);
            c.StartTracking();
            pt.AddCar(c);
            cars.Add(c);
        }
        for (var warm = Stopwatch.StartNew(); warm.ElapsedMilliseconds < 600;) pt.Frame();
        // The best of five blocks: the machine is shared, and the figure is the work's own cost.
        const int n = 2000;
        double us = double.MaxValue;
        for (int block = 0; block < 5; block++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) pt.Frame();
            us = Math.Min(us, sw.Elapsed.TotalMicroseconds / n);
        }
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < n; i++) pt.Frame();
        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        return [("progress_step_us_30cars", us), ("progress_alloc_bytes_per_frame", bytes / (double)n)];
    }

    static IEnumerable<(string, double)> Longest(TestHost t)
    {
        RaceTracks.Catalog(t.Runtime);
        var defs = ContentLibrary.Definitions!;
        var (map, track) = ContentScenes.Layouts()
            .Where(l => defs.Maps[l.Map].layouts[l.Track].type == TrackType.Circuit)
            .MaxBy(l => Resources.Load<TrackLayoutData>("Tracks/" + l.Map + "/Track" + l.Track + "_Layout")!.trackLength);
        var tb = ContentScenes.Track(t.Runtime, map, track);
        var rng = new Random(7);
        var points = new Vector3[1000];
        for (int i = 0; i < points.Length; i++)
        {
            var e = tb.trackLineInfoNew[rng.Next(tb.trackLineInfoNew.Length)];
            // Half on the road, half up to 25 m beside it.
            float side = i % 2 == 0 ? (float)(rng.NextDouble() * 12 - 6) : (float)(rng.NextDouble() * 50 - 25);
            points[i] = e.pointTrack + VectorMath.RightOf(e.dirTrack) * side;
        }
        float sink = 0f;
        // Warm for a while: the tiered compiler promotes the search to optimised code only after a pause in new compilations.
        for (var warm = Stopwatch.StartNew(); warm.ElapsedMilliseconds < 600;)
            foreach (var p in points) sink += tb.getClosestParam(p);
        const int rounds = 5;
        double closest = double.MaxValue;
        var sw = new Stopwatch();
        for (int block = 0; block < 5; block++)
        {
            sw.Restart();
            for (int r = 0; r < rounds; r++)
                foreach (var p in points) sink += tb.getClosestParam(p);
            closest = Math.Min(closest, sw.Elapsed.TotalNanoseconds / (rounds * points.Length));
        }
        // Set-up of fresh copies of the layout, reversed (the first warms the code up).
        var template = Resources.Template("Tracks/" + map + "/Track" + track)!;
        double best = double.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            var copy = SceneObject.Instantiate(template).GetComponent<TrackBase>()!;
            sw.Restart();
            copy.Setup(true);
            sw.Stop();
            if (i > 0) best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            SceneObject.DestroyImmediate(copy.SceneObject);
        }
        return [("closest_param_ns", closest + (sink == -1f ? 1 : 0)), ("track_setup_ms", best)];
    }
}
