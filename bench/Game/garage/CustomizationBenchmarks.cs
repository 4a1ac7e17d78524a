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

    /// <summary>Mean nanoseconds of one call.</summary>
    internal static double Mean(Action a, int n) => ServicesBenchmarks.Per(a, n).Ns;

    internal static (double Ns, double Bytes) MeanAndBytes(Action a, int n) => ServicesBenchmarks.Per(a, n);
}
