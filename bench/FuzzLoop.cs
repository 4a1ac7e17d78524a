using System.Diagnostics;
using System.Globalization;

namespace Apexline.Bench;

/// <summary>
/// The long run of a file fuzzer: "--flag SECONDS [SEED]" (600 s and a fresh seed by default), in
/// batches with successive seeds until the time is up or a batch reports a failure other than the
/// reader's own refusal. Prints the seed, so a failure replays. Main thread.
/// </summary>
public static class FuzzLoop
{
    /// <summary>One batch: (seed, seconds left) to (rounds, accepted, failure or null).</summary>
    public delegate (int Rounds, int Accepted, string? Failure) Batch(int seed, double seconds);

    public static int Run(string[] args, string flag, string figure, Batch batch)
    {
        int i = Array.IndexOf(args, flag);
        double seconds = i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) ? s : 600;
        // Without a seed, each long run explores new inputs.
#pragma warning disable RS0030
        int seed = i + 2 < args.Length && int.TryParse(args[i + 2], out var sd) ? sd : Environment.TickCount;
#pragma warning restore RS0030
        var clock = Stopwatch.StartNew();
        long rounds = 0, accepted = 0;
        for (int n = 0; clock.Elapsed.TotalSeconds < seconds; n++)
        {
            var r = batch(seed + n, Math.Max(0.1, seconds - clock.Elapsed.TotalSeconds));
            rounds += r.Rounds;
            accepted += r.Accepted;
            if (r.Failure != null)
            {
                Console.Error.WriteLine("seed " + (seed + n) + ": " + r.Failure);
                return 1;
            }
        }
        Console.WriteLine(figure + "=" + rounds + " accepted=" + accepted + " seed=" + seed + ": only the reader's refusal came out");
        return 0;
    }
}
