namespace Apexline.Bench.Game.Garage;

/// <summary>
/// The long run of the livery-file fuzzer: "--fuzz-livery SECONDS [SEED]". The test suite runs a few
/// thousand rounds; this runs for as long as asked and stops at the first failure other than a refusal.
/// </summary>
public static class LiveryFuzzRun
{
    public static int Run(string[] args)
    {
        Log.WriteToConsole = false;
        var seeds = LiveryFuzzer.Seeds();
        return FuzzLoop.Run(args, "--fuzz-livery", "livery_fuzz_rounds", (seed, seconds) =>
        {
            var r = LiveryFuzzer.Run(seeds, 100_000, seed, seconds);
            return (r.Rounds, r.Accepted, r.Failure);
        });
    }
}
