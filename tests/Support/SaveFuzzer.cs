using System.Diagnostics;
using SerializationCustom;

namespace Apexline.TestSupport;

/// <summary>
/// Feeds the save-file reader random bytes and mutations of good files; the only error allowed out
/// is its own clear one. Shared by the time-bounded test and the long run of the benchmarks program.
/// </summary>
public static class SaveFuzzer
{
    public sealed record Result(int Rounds, int Accepted, string? Failure);

    // Words set to an extreme: the largest, -1, the smallest.
    static readonly int[] Extremes = [int.MaxValue, -1, int.MinValue];

    static readonly byte[] Interesting = [0x00, 0x01, 0x04, 0x06, 0x07, 0x09, 0x0A, 0x0B, 0x0C, 0x0F, 0x11, 0x15, 0x7F, 0x80, 0xFF];

    /// <summary>Runs up to the given rounds (or seconds, whichever ends first); stops at the first other exception.</summary>
    public static Result Run(IReadOnlyList<byte[]> seeds, int rounds, int seed, double maxSeconds)
    {
        var rng = new Random(seed);
        var clock = Stopwatch.StartNew();
        int accepted = 0, done = 0;
        for (; done < rounds && clock.Elapsed.TotalSeconds < maxSeconds; done++)
        {
            var input = Make(rng, seeds);
            try
            {
                StringMapNrbf.Read(input);
                accepted++;
            }
            catch (SaveFormatException)
            {
            }
            catch (Exception e)
            {
                string head = Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 256)));
                return new Result(done + 1, accepted, "round " + done + ": " + e.GetType().Name + ": " + e.Message +
                    "\ninput (" + input.Length + " bytes, first 256): " + head + "\n" + e.StackTrace);
            }
        }
        return new Result(done, accepted, null);
    }

    static byte[] Make(Random rng, IReadOnlyList<byte[]> seeds)
    {
        if (rng.Next(10) == 0)
        {
            // Garbage after a valid header, so the decoder gets past its first check.
            var g = new byte[17 + rng.Next(200)];
            rng.NextBytes(g);
            g[0] = 0; g[1] = 1; g[2] = g[3] = g[4] = 0;
            g[5] = g[6] = g[7] = g[8] = 0xFF;
            g[9] = 1; g[10] = g[11] = g[12] = 0;
            g[13] = g[14] = g[15] = g[16] = 0;
            return g;
        }
        var b = new List<byte>(seeds[rng.Next(seeds.Count)]);
        FuzzMutations.Edit(rng, b, Interesting, Extremes);
        return b.ToArray();
    }
}
