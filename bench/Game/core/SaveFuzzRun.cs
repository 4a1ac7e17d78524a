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
        var map = new OrderedDictionary<string, string?>();
        for (int k = 0; k < 60; k++) map["key" + k] = k % 7 == 0 ? null : (k % 4 == 0 ? "1" : "value " + k);
        byte[][] seeds = [StringMapNrbf.Write(map, map.Count, 60), StringMapNrbf.Write([new("a", "1")], 1, 1), StringMapNrbf.Write([], 0, 0)];
        return FuzzLoop.Run(args, "--fuzz-save", "save_fuzz_rounds", (seed, seconds) =>
        {
            var r = SaveFuzzer.Run(seeds, 100_000, seed, seconds);
            return (r.Rounds, r.Accepted, r.Failure);
        });
    }
}
