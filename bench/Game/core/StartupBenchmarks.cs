using System.Diagnostics;
using Apexline.Content;
using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Bench.Game.Core;

/// <summary>
/// Wall-clock time from a new headless engine to the main menu activated. The headless host steps
/// game time by its frames without waiting, so the 1.5 s of waits of the first scene cost only their
/// frames: what is measured is the time beyond the waits, the check of the content cache included.
/// </summary>
public class StartupBenchmarks : IQuickFigures
{
    public IEnumerable<(string, double)> Measure()
    {
        // The cache as a player's later starts find it: the run's own cache folder is new, and a
        // first start's build (seconds) is measured by the content figures.
        ContentLibrary.Prepare(ContentLibrary.CacheRoot, ContentDefinitions.Load(ContentLibrary.DefinitionsFolder), TrackContent.Lines, out _, out _);
        ContentLibrary.ForgetCheck(); // the content figures before this one may have checked it in this process
        // The first run is the one a player sees: nothing of the start-up has run in this process yet.
        yield return ("startup_ms_to_menu_beyond_waits", RunOnce());
        // The start's check of the cache folder against its marker, inside that first run.
        yield return ("content_cache_check_ms", ContentLibrary.LastCheckMilliseconds);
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
