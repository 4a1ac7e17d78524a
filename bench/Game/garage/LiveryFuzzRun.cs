using System.Diagnostics;
using System.Globalization;

namespace Apexline.Bench.Game.Garage;

/// <summary>
/// The long run of the livery-file fuzzer: "--fuzz-livery SECONDS [SEED]". The test suite runs a few
/// thousand rounds; this runs for as long as asked, in batches with fresh seeds, and stops at the
/// first failure other than the reader's refusal.
/// </summary>
public static class LiveryFuzzRun
{
    public static int Run(string[] args)
    {
        Log.WriteToConsole = false;
        int i = Array.IndexOf(args, "--fuzz-livery");
        double seconds = i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) ? s : 600;
        // Without a seed, each long run explores new inputs; the seed is printed, so a failure replays.
#pragma warning disable RS0030
        int seed = i + 2 < args.Length && int.TryParse(args[i + 2], out var sd) ? sd : Environment.TickCount;
#pragma warning restore RS0030
        var seeds = LiveryFuzzer.Seeds();
        var clock = Stopwatch.StartNew();
        long rounds = 0, accepted = 0;
        for (int batch = 0; clock.Elapsed.TotalSeconds < seconds; batch++)
        {
            var r = LiveryFuzzer.Run(seeds, 100_000, seed + batch, Math.Max(0.1, seconds - clock.Elapsed.TotalSeconds));
            rounds += r.Rounds;
            accepted += r.Accepted;
            if (r.Failure != null)
            {
                Console.Error.WriteLine("seed " + (seed + batch) + ": " + r.Failure);
                return 1;
            }
        }
        Console.WriteLine("livery_fuzz_rounds=" + rounds + " accepted=" + accepted + " seed=" + seed + ": only the refusal came out");
        return 0;
    }
}
