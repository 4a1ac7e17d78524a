using System.Diagnostics;
using Apexline.Game.Core;

namespace Apexline.Bench.Game.Core;

/// <summary>
/// Wall-clock time from a new headless engine to the main menu activated. The headless host steps
/// game time by its frames without waiting, so the 1.5 s of waits of the first scene cost only their
/// frames: what is measured is the time beyond the waits.
/// </summary>
public class StartupBenchmarks : IQuickFigures
{
    public IEnumerable<(string, double)> Measure()
    {
        // The first run is the one a player sees: nothing of the start-up has run in this process yet.
        yield return ("startup_ms_to_menu_beyond_waits", RunOnce());
        var warm = Enumerable.Range(0, QuickRun.Rounds(5)).Select(_ => RunOnce()).Min();
        yield return ("startup_ms_to_menu_beyond_waits_warm", warm);
    }

    static double RunOnce()
    {
        var sw = Stopwatch.StartNew();
        using var t = new TestHost();
        t.StartGame();
        if (!t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 1000)) throw new InvalidOperationException("the main menu never loaded");
        return sw.Elapsed.TotalMilliseconds;
    }
}
