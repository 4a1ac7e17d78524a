using System.Diagnostics;
using LE;

namespace Apexline.TestSupport;

/// <summary>
/// Feeds the livery file reader (wrapper and payload) mutations of written liveries and random bytes;
/// the only error allowed out is its own refusal. Shared by the time-bounded test and the long run
/// of the benchmarks program ("--fuzz-livery").
/// </summary>
public static class LiveryFuzzer
{
    public sealed record Result(int Rounds, int Accepted, string? Failure);

    // Words set to an extreme: the largest, -1, the smallest, a NaN float.
    static readonly int[] Extremes = [int.MaxValue, -1, int.MinValue, 0x7FC00000];

    static readonly byte[] Interesting = [0x00, 0x01, 0x02, 0x03, 0x05, 0x06, 0x07, 0x09, 0x0F, 0x17, 0x1D, 0x1F, 0x20, 0x27, 0x2D, 0x2E, 0x2F, 0x30, 0x31, 0x7F, 0x80, 0xFF];

    /// <summary>Written liveries as whole files: empty, small, grouped, and one with missing texts.</summary>
    public static byte[][] Seeds()
    {
        var missing = LiveryScenes.Sample(4, 1, 2);
        missing.decals![0].text = null;
        missing.groups![0].GroupName = null;
        return [LiveryNrbf.Wrap(new Livery().Serialize()), LiveryNrbf.Wrap(LiveryScenes.Sample(6, 1, 3).Serialize()),
            LiveryNrbf.Wrap(LiveryScenes.Sample(30, 4).Serialize()), LiveryNrbf.Wrap(missing.Serialize())];
    }

    /// <summary>Runs up to the given rounds (or seconds, whichever ends first); stops at the first other exception.</summary>
    public static Result Run(IReadOnlyList<byte[]> seeds, int rounds, int seed, double maxSeconds)
    {
        var rng = new Random(seed);
        var clock = Stopwatch.StartNew();
        int accepted = 0, done = 0;
        for (; done < rounds && clock.Elapsed.TotalSeconds < maxSeconds; done++)
        {
            var input = Make(rng, seeds, out bool payloadOnly);
            try
            {
                var payload = payloadOnly ? input : LiveryNrbf.Unwrap(input);
                var l = Livery.Deserialize(payload);
                l.InitGroups();
                l.Serialize();
                accepted++;
            }
            catch (LiveryFormatException)
            {
            }
            catch (Exception e)
            {
                string head = Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 256)));
                return new Result(done + 1, accepted, "round " + done + (payloadOnly ? " (payload)" : " (file)") + ": " + e.GetType().Name + ": " + e.Message +
                    "\ninput (" + input.Length + " bytes, first 256): " + head + "\n" + e.StackTrace);
            }
        }
        return new Result(done, accepted, null);
    }

    static byte[] Make(Random rng, IReadOnlyList<byte[]> seeds, out bool payloadOnly)
    {
        payloadOnly = rng.Next(2) == 0;
        if (rng.Next(10) == 0)
        {
            var g = new byte[rng.Next(300)];
            rng.NextBytes(g);
            return payloadOnly || g.Length == 0 ? g : LiveryNrbf.Wrap(g);
        }
        var file = seeds[rng.Next(seeds.Count)];
        // Mutate the payload inside a correct wrapper half the time, the whole file otherwise.
        var b = new List<byte>(payloadOnly ? file.AsSpan(27, file.Length - 28).ToArray() : file);
        FuzzMutations.Edit(rng, b, Interesting, Extremes);
        return b.ToArray();
    }
}
