using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// Whole circuit races of AI cars for the tests: 29 opponents and the player's car under the AI at
/// Normal, seeded, headless, run to the results; what every car did along the way.
/// </summary>
public static class AIRaces
{
    /// <summary>Per car in race-list order: finished, total time (s), the finishing rank; then the resets of all cars, the longest spell of one car with more than two wheels off (s), and the overtakes held 5 s.</summary>
    public sealed record Outcome(bool[] Finished, float[] Times, int[] Ranks, int Resets, float MaxOffSeconds, int HeldOvertakes, bool Over);

    public static Outcome Run(int map, int layout, bool reverse, int laps, int seed)
    {
        var (t, input) = RaceScenes.Host();
        using (t)
        {
            RaceScenes.Launch(t, RaceScenes.Quick(laps, 29, map, layout), seed, prepare: () =>
            {
                GameSettings.I!.matchSettings.reverseTrack = reverse;
                GameSettings.I.matchSettings.difficulty = GameSettings.Difficulty.Normal;
            });
            RaceScenes.PressEnter(t, input);
            return Watch(t, laps);
        }
    }

    static Outcome Watch(TestHost t, int laps)
    {
        var cars = GameManagerBase.cars.Select(c => c.comp).ToArray();
        int n = cars.Length;
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var off = new float[n];
        // Who is ahead of whom, since when (pairs i < j: +1 i ahead, -1 j ahead).
        var order = new int[n, n];
        var since = new float[n, n];
        var counted = new bool[n, n];
        int resets = 0, held = 0;
        float maxOff = 0f, time = 0f;
        int frames = (int)(laps * 300f / RaceScenes.FrameTime);
        bool over = false;
        for (int f = 0; f < frames && !over; f++)
        {
            t.RunFrames(1);
            time += RaceScenes.FrameTime;
            // The race goes on behind the results until the last car is in.
            over = GameManagerBase.cars.All(c => c.prog is { finished: true });
            for (int i = 0; i < n; i++)
            {
                var p = cars[i].Transform.Position;
                if (Vector3.Distance(p, last[i]) > 20f) resets++;
                last[i] = p;
                off[i] = AILapRuns.WheelsOff(cars[i]) > 2 ? off[i] + RaceScenes.FrameTime : 0f;
                maxOff = MathF.Max(maxOff, off[i]);
            }
            held += Overtakes(order, since, counted, time);
        }
        var finished = GameManagerBase.cars.Select(c => c.prog is { finished: true }).ToArray();
        var times = GameManagerBase.cars.Select(c => c.prog?.totalTime ?? 0f).ToArray();
        var ranks = GameManagerBase.cars.Select(c => c.prog?.currentRank ?? -1).ToArray();
        return new Outcome(finished, times, ranks, resets, maxOff, held, over);
    }

    // A pass that the passer keeps for 5 s counts once per pair.
    static int Overtakes(int[,] order, float[,] since, bool[,] counted, float now)
    {
        var list = GameManagerBase.cars;
        int n = list.Count, held = 0;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                // A car that has finished no longer races.
                if (list[i].prog is not { } a || list[j].prog is not { } b || a.finished || b.finished) continue;
                int o = a.progressDistanceTotal > b.progressDistanceTotal ? 1 : -1;
                if (order[i, j] != o)
                {
                    if (order[i, j] != 0) since[i, j] = now;
                    else since[i, j] = float.MaxValue;
                    order[i, j] = o;
                }
                if (!counted[i, j] && since[i, j] < float.MaxValue && now - since[i, j] >= 5f)
                {
                    counted[i, j] = true;
                    held++;
                }
            }
        return held;
    }
}
