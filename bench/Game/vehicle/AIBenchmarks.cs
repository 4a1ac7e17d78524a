using System.Diagnostics;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Bench.Game.Vehicle;

/// <summary>
/// The AI's own work for 29 AI cars racing on the Grand Prix (a quick race of 30 cars, the player's
/// car under the AI too, warmed up in the race): per frame, every AI's three box casts scheduled as
/// its batch on the job workers, then every AI's step (batch completed, overlap box, state choice,
/// state step, inputs). Timed apart from the race's other work on the race's state of that frame;
/// the casts the frame itself scheduled are completed before the clock starts, so one round of casts
/// is timed, with nothing to hide the workers' time behind (in a windowed frame they run while it draws).
/// </summary>
public class AIBenchmarks : IQuickFigures
{
    public IEnumerable<(string, double)> Measure()
    {
        var (t, _) = RaceScenes.Host();
        using (t)
        {
            RaceScenes.Launch(t, RaceScenes.Quick(laps: 3, opponents: 29), 5);
            var m = GameManagerBase.I!;
            m.StartCountdown();
            t.RunUntil(() => m.state == GameManagerBase.Gamestate.Playing, 400);
            t.RunFrames(QuickRun.Check ? 5 : 400);
            var ais = GameManagerBase.cars.Where(c => !c.comp.isPlayer).Select(c => c.comp.aiController!).ToArray();
            float dt = RaceScenes.FrameTime;
            void Settle()
            {
                foreach (var ai in ais) ai.resultsB?.Complete();
            }
            void Step()
            {
                foreach (var ai in ais) ai.RaycastsInit();
                foreach (var ai in ais) ai.UpdateCustom(dt);
            }
            int n = QuickRun.Rounds(200);
            // Best mean over blocks of frames: each frame raced, its own casts completed, then the work timed.
            double BestMean(Action work)
            {
                double best = double.MaxValue;
                for (int block = 0; block < QuickRun.Rounds(5); block++)
                {
                    double sum = 0;
                    for (int i = 0; i < n; i++)
                    {
                        t.RunFrames(1);
                        Settle();
                        var sw = Stopwatch.StartNew();
                        work();
                        sum += sw.Elapsed.TotalMicroseconds;
                    }
                    best = Math.Min(best, sum / n);
                }
                return best;
            }
            double us = BestMean(Step);
            // The casts' own work: one round of every AI's batch run on this thread alone.
            double castUs = BestMean(() =>
            {
                foreach (var ai in ais) ai.resultsB?.Run();
            });
            long bytes = 0;
            for (int i = 0; i < n; i++)
            {
                t.RunFrames(1);
                Settle();
                long before = GC.GetTotalAllocatedBytes(true);
                Step();
                bytes += GC.GetTotalAllocatedBytes(true) - before;
            }
            return
            [
                ("ai_step_us_29cars", us),
                ("ai_casts_one_thread_us_29cars", castUs),
                ("ai_alloc_bytes_per_step", bytes / (double)n),
            ];
        }
    }
}
