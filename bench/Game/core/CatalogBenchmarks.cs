/*
 * Times three catalogue jobs on inputs made here. Setup builds a sale list of 40 entries in memory
 * and a bundle folder on disk, which the parse and open benchmarks then read. Measure runs both
 * between Setup and Cleanup, then starts a TestHost of its own for the rewards screen, which needs
 * neither input.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Apexline.Game.Core;

namespace Apexline.Bench.Game.Core;

/// <summary>Reading the sale list, opening an asset bundle of 500 assets, and building the list of level rewards.</summary>
[MemoryDiagnoser]
public class CatalogBenchmarks : IQuickFigures
{
    byte[] saleList = [];
    string bundleFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("<?xml version=\"1.0\"?><Sales>");
        for (int i = 0; i < 40; i++) sb.Append("<E><I>").Append(i).Append("</I><V>").Append(50 + i).Append("</V></E>");
        saleList = Encoding.UTF8.GetBytes(sb.Append("</Sales>").ToString());
        bundleFolder = Path.Combine(Path.GetTempPath(), "apexline-bench-bundle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(bundleFolder);
        // Only the manifest is written, none of the 500 PNG files it names, so opening is timed
        // without image data.
        var entries = Enumerable.Range(0, 500).Select(i => $"{{ \"name\": \"decals/_assetbundles/{i}\", \"file\": \"_assetbundles/{i}.png\" }}");
        File.WriteAllText(Path.Combine(bundleFolder, AssetBundle.ManifestName), "{ \"assets\": [" + string.Join(", ", entries) + "] }");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // An I/O error here leaves the folder behind; the GUID in its name keeps a leftover from
        // clashing with a later run.
        try { Directory.Delete(bundleFolder, true); } catch (IOException) { }
    }

    [Benchmark]
    public object? ParseSaleList() => CarSales.Parse(saleList, out _);

    [Benchmark]
    public void OpenBundle() => AssetBundle.Open(bundleFolder).Unload(true);

    public IEnumerable<(string, double)> Measure()
    {
        Setup();
        double parse = SaveBenchmarks.MeanMs(() => ParseSaleList(), 2000) * 1000;
        double open = SaveBenchmarks.MeanMs(OpenBundle, 500) * 1000;
        Cleanup();
        yield return ("sale_list_parse_us_40_cars", parse);
        yield return ("asset_bundle_open_us_500_assets", open);

        using var host = new TestHost();
        AssetSingleton<PlayerLevels>.Load();
        AssetSingleton<GameSettings>.Load();
        double list = SaveBenchmarks.MeanMs(() =>
        {
            // Each round destroys the screen it built, so that screens don't pile up and slow the
            // later rounds.
            var screen = RewardScreens.Build();
            host.RunFrames(1);
            SceneObject.Destroy(screen.Canvas.SceneObject);
        }, 40);
        yield return ("level_rewards_screen_ms", list);
    }
}
