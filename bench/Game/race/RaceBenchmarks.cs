using System.Diagnostics;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Bench.Game.Race;

/// <summary>
/// A race's costs on the Grand Prix with 30 cars (the player under a throttle script, 29 AI
/// cars): the start (activation to the waiting state), one frame of the race while playing (one
/// physics step each, with the frame's logic and display), what it allocates, how many times real
/// time it runs headless, and the display's own per-frame work (the playing panel's refresh and the
/// car info) with its allocations.
/// </summary>
public class RaceBenchmarks : IQuickFigures
{
    public IEnumerable<(string, double)> Measure()
    {
        var (t, input) = RaceScenes.Host();
        using (t)
        {
            t.StartGame();
            t.RunUntil(() => Apexline.Game.Core.Utils.GetSceneName() == Apexline.Game.Core.Utils.MainMenuScene, 600);
            CarPlayer.autodrive = false;
            EngineRandom.InitState(5);
            Apexline.Game.Core.RaceLaunch.Start(RaceScenes.Quick(laps: 3, opponents: 29));
            t.RunUntil(() => GameManagerBase.I != null, 1200);
            var start = Stopwatch.StartNew();
            t.RunUntil(() => GameManagerBase.I is { Started: true }, 100);
            double startMs = start.Elapsed.TotalMilliseconds;
            var m = GameManagerBase.I!;
            input.Drive = f => f.Down.Add(KeyCode.W);
            m.StartCountdown();
            t.RunUntil(() => m.state == GameManagerBase.Gamestate.Playing, 400);
            for (var warm = Stopwatch.StartNew(); warm.ElapsedMilliseconds < (QuickRun.Check ? 5 : 1500);) t.RunFrames(1);
            int n = QuickRun.Rounds(300);
            double us = double.MaxValue;
            for (int block = 0; block < QuickRun.Rounds(5); block++)
            {
                var sw = Stopwatch.StartNew();
                t.RunFrames(n);
                us = Math.Min(us, sw.Elapsed.TotalMicroseconds / n);
            }
            long before = GC.GetTotalAllocatedBytes(true);
            t.RunFrames(n);
            double bytes = (GC.GetTotalAllocatedBytes(true) - before) / (double)n;
            var (displayUs, displayBytes) = Display();
            return
            [
                ("race_step_us_30cars", us),
                ("race_alloc_bytes_per_step", bytes),
                ("headless_race_realtime_multiple_30cars", RaceScenes.FrameTime * 1e6 / us),
                ("race_display_frame_us", displayUs),
                ("race_display_alloc_bytes_per_frame", displayBytes),
                ("race_start_ms_30cars", startMs),
            ];
        }
    }

    // The playing panel's refresh and the car info, called by hand so only the display's work is timed.
    static (double Us, double Bytes) Display()
    {
        var panel = UIIngamePlaying.I!.ui!;
        var info = UIIngame.I!.carInfo!;
        void Frame()
        {
            panel.UpdateUI();
            info.Refresh();
        }
        return QuickRun.BestOf(Frame, 5000, 500);
    }
}
