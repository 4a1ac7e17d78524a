/*
 * Times work on two sample liveries. Encode, Decode, SaveFile and LayerEdit use the one of 200
 * decals, Decode through bytes that Setup wrapped once, while GroupMove shifts a group from a
 * separate livery. Measure warms up, takes best-of-three means from CustomizationBenchmarks and
 * converts their nanoseconds to each figure's unit.
 */
using BenchmarkDotNet.Attributes;
using LE;
using static Apexline.Bench.Game.Garage.CustomizationBenchmarks;

namespace Apexline.Bench.Game.Garage;

/// <summary>A livery of 200 decals in 20 groups: encoding and decoding its file, saving it, a layer edit, and a group move.</summary>
[MemoryDiagnoser]
public class LiveryBenchmarks : IQuickFigures
{
    TestHost host = null!;
    Livery livery = null!;
    byte[] file = null!;
    Livery.DecalGroup group = null!;
    int flip;

    [GlobalSetup]
    public void Setup()
    {
        host = GarageScenes.Host();
        livery = LiveryScenes.Sample(200, 20, 5);
        livery.EditDecalLayer(null, null, 0);
        file = LiveryNrbf.Wrap(livery.Serialize());
        // A group of 50 members for the move.
        var big = LiveryScenes.Sample(50, 1, 50);
        group = big.groups![0];
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public byte[] Encode() => LiveryNrbf.Wrap(livery.Serialize());

    [Benchmark]
    public Livery Decode() => Livery.Deserialize(LiveryNrbf.Unwrap(file));

    /// <summary>
    /// Serializing is part of the time, and each call writes to the same path in the host's folder.
    /// </summary>
    [Benchmark]
    public bool SaveFile() => LiveryEditor.SaveFile(System.IO.Path.Combine(host.Folder, "bench.lvy"), livery.Serialize());

    /// <summary>The last ungrouped decal to the bottom and back: two renumberings of every item.</summary>
    [Benchmark]
    public void LayerEdit()
    {
        var d = livery.decals![^1];
        // The low bit of flip picks the target layer: 0 on even counts and 300, a number above the
        // 200 decals, on odd ones.
        livery.EditDecalLayer(d, (flip++ & 1) == 0 ? 0 : 300);
    }

    /// <summary>
    /// x switches between 0 and 0.1, so successive calls give the group a different position.
    /// </summary>
    [Benchmark]
    public void GroupMove() => group.SetPosition(new Vector3((flip++ & 1) * 0.1f, 1f, 0f));

    public IEnumerable<(string, double)> Measure()
    {
        Setup();
        // SaveFile is not in this list; its warm-up is the tenth of the rounds that Per runs
        // untimed, 20 for 200.
        Warm(() => Encode(), () => Decode(), LayerEdit, GroupMove);
        double encode = Mean(() => Encode(), 2_000) / 1000;
        double decode = Mean(() => Decode(), 2_000) / 1000;
        double save = Mean(() => SaveFile(), 200) / 1_000_000;
        double layer = Mean(LayerEdit, 5_000) / 1000;
        var (move, moveBytes) = MeanAndBytes(GroupMove, 50_000);
        Cleanup();
        yield return ("livery_encode_us_200_decals", encode);
        yield return ("livery_decode_us_200_decals", decode);
        yield return ("livery_file_save_ms_200_decals", save);
        yield return ("livery_layer_edit_us_200_decals", layer);
        yield return ("livery_group_move_us_50_members", move / 1000);
        yield return ("livery_group_move_alloc_bytes", moveBytes);
    }
}
