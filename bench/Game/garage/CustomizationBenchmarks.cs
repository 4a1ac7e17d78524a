using System.Diagnostics;
using Apexline.Bench.Game.Core;
using Apexline.Game.Core;
using Apexline.Game.Garage;
using BenchmarkDotNet.Attributes;

namespace Apexline.Bench.Game.Garage;

/// <summary>Reading and storing a car's customisation in a 5,000-key save store, and packing and unpacking its network form.</summary>
[MemoryDiagnoser]
public class CustomizationBenchmarks : IQuickFigures
{
    TestHost host = null!;
    CarCustomization.Settings record = null!;
    NetworkCustomizationData packed;

    [GlobalSetup]
    public void Setup()
    {
        host = GarageScenes.Host();
        GarageScenes.FillStore(5000);
        Cars.Unlock(4);
        record = CarCustomization.GetCarCustomizationPlayer(4);
        record.SaveAsPlayerCarSettings(4);
        packed = record.ToNetworkStruct();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public object PlayerRead() => CarCustomization.GetCarCustomizationPlayer(4);

    [Benchmark]
    public void SaveRecord() => record.SaveAsPlayerCarSettings(4);

    [Benchmark]
    public NetworkCustomizationData Pack() => record.ToNetworkStruct();

    [Benchmark]
    public object Unpack() => CarCustomization.Settings.FromNetworkStruct(4, packed);

    public IEnumerable<(string, double)> Measure()
    {
        Setup();
        Warm(() => PlayerRead(), SaveRecord, () => Pack(), () => Unpack());
        double read = Mean(() => PlayerRead(), 20_000) / 1000;
        double save = Mean(SaveRecord, 20_000) / 1000;
        var (pack, packBytes) = MeanAndBytes(() => Pack(), 200_000);
        double unpack = Mean(() => Unpack(), 200_000);
        Cleanup();
        yield return ("customization_player_read_us", read);
        yield return ("customization_save_us", save);
        yield return ("network_form_pack_ns", pack);
        yield return ("network_form_pack_alloc_bytes", packBytes);
        yield return ("network_form_unpack_ns", unpack);
    }

    /// <summary>Mean nanoseconds of one call: the best of three runs of n calls (the machine is shared).</summary>
    internal static double Mean(Action a, int n) => MeanAndBytes(a, n).Ns;

    /// <summary>The best of three runs of n calls: mean nanoseconds and bytes allocated per call.</summary>
    internal static (double Ns, double Bytes) MeanAndBytes(Action a, int n)
    {
        var best = ServicesBenchmarks.Per(a, n);
        for (int i = 0; i < 2; i++)
        {
            var r = ServicesBenchmarks.Per(a, n);
            if (r.Ns < best.Ns) best = r;
        }
        return best;
    }

    /// <summary>
    /// Runs every operation in turn for a second and a half before any is measured: the runtime
    /// compiles optimised code in the background only after a method has run a while, and on a busy
    /// machine that takes long enough for a short warm-up to measure the first, slow code.
    /// </summary>
    internal static void Warm(params Action[] ops)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < QuickRun.Seconds(1.5))
            foreach (var op in ops)
                for (int i = 0; i < 100; i++) op();
    }
}
