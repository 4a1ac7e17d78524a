using System.Diagnostics;
using Apexline.Engine.UI;
using Apexline.Game.Race;

namespace Apexline.Bench.Game.Race;

/// <summary>
/// One frame of an in-car dashboard, headless: car 4's seven gauges (a stretching rev needle and six
/// read-outs) fed from a sweep of speed, revs and gear, then its canvas laid out where it changed
/// and its drawing rebuilt for the texture. The game clock is stepped by a frame each round without the
/// rest of the frame, so only the dashboard and its canvas are timed. Averaged over 600 frames.
/// </summary>
public class DashboardBenchmarks : IQuickFigures
{
    public IEnumerable<(string, double)> Measure()
    {
        using var t = new TestHost();
        var (car, dash) = DashboardScenes.Car(4);
        var tracker = car.SceneObject.AddComponent<CarProgressTracker>();
        tracker.lapTimes.Add(new CarProgressTracker.LapTimes(0f, 2));
        t.RunFrames(2);
        int warm = QuickRun.Rounds(1200), n = QuickRun.Rounds(600);
        for (int i = 0; i < warm; i++) Frame(dash, i);
        long passes = UserInterface.LayoutPasses, builds = UserInterface.DrawBuilds;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) Frame(dash, warm + i);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        yield return ("dashboard_frame_us", sw.Elapsed.TotalMicroseconds / n);
        yield return ("dashboard_frame_alloc_bytes", (after - before) / (double)n);
        yield return ("dashboard_layouts_per_frame", (UserInterface.LayoutPasses - passes) / (double)n);
        yield return ("dashboard_builds_per_frame", (UserInterface.DrawBuilds - builds) / (double)n);
    }

    static void Frame(UICarDashboard dash, int i)
    {
        // A frame of game time at 60 frames a second.
        Time.deltaTime = 1f / 60f;
        Time.time += 1f / 60f;
        CustomTime.time = Time.time;
        float phase = i % 600 / 600f;
        DashboardScenes.Readings(dash.v!, 20f + 220f * phase, 1000f + 6000f * phase, 1 + (int)(phase * 5f));
        dash.Feed();
        UserInterface.UpdateAll();
    }
}
