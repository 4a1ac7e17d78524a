using System.Diagnostics;
using System.Globalization;
using SerializationCustom;

namespace Apexline.Bench.Game.Core;

/// <summary>
/// The long run of the save-file fuzzer: "--fuzz-save SECONDS [SEED]". The test suite runs a few
/// thousand rounds; this runs for as long as asked, in batches with fresh seeds.
/// </summary>
public static class SaveFuzzRun
{
    public static int Run(string[] args)
    {
        int i = Array.IndexOf(args, "--fuzz-save");
        double seconds = i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) ? s : 600;
        // Without a seed, each long run explores new inputs; the seed is printed, so a failure replays.
#pragma warning disable RS0030
        int seed = i + 2 < args.Length && int.TryParse(args[i + 2], out var sd) ? sd : Environment.TickCount;
#pragma warning restore RS0030
        var map = new OrderedDictionary<string, string?>();
        for (int k = 0; k < 60; k++) map["key" + k] = k % 7 == 0 ? null : (k % 4 == 0 ? "1" : "value " + k);
        byte[][] seeds = [StringMapNrbf.Write(map, map.Count, 60), StringMapNrbf.Write([new("a", "1")], 1, 1), StringMapNrbf.Write([], 0, 0)];
        var clock = Stopwatch.StartNew();
        long rounds = 0, accepted = 0;
        for (int batch = 0; clock.Elapsed.TotalSeconds < seconds; batch++)
        {
            var r = SaveFuzzer.Run(seeds, 100_000, seed + batch, Math.Max(0.1, seconds - clock.Elapsed.TotalSeconds));
            rounds += r.Rounds;
            accepted += r.Accepted;
            if (r.Failure != null)
            {
                Console.Error.WriteLine("seed " + (seed + batch) + ": " + r.Failure);
                return 1;
            }
        }
        Console.WriteLine("save_fuzz_rounds=" + rounds + " accepted=" + accepted + " seed=" + seed + ": only the clear error came out");
        return 0;
    }
}
