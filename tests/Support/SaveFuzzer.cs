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
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(7))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = Interesting[rng.Next(Interesting.Length)]; break;
                case 2:
                    // An int32 field set to an extreme.
                    int v = rng.Next(4) switch { 0 => int.MaxValue, 1 => -1, 2 => int.MinValue, _ => rng.Next() };
                    for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = (byte)(v >> (8 * k));
                    break;
                case 3: b.Insert(at, (byte)rng.Next(256)); break;
                case 4: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 5:
                    {
                        int len = Math.Min(b.Count - at, 1 + rng.Next(64));
                        b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                        break;
                    }
                default: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return b.ToArray();
    }
}
