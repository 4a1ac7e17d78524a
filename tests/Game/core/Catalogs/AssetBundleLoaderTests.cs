/*
 * Checks how asset bundles are opened from their manifests, how an asset is found by kind, number
 * and variant, and what is handed out when the number or the bundle is not there. WriteBundle
 * creates a folder of pictures with its manifest; WriteLoader writes the default pictures and
 * AssetBundleLoader.json and then loads the catalog. A bundle therefore has to be written, or
 * damaged, before WriteLoader is called. The pictures carry their identity in their colours, and
 * Id reads it back, so tests compare pairs of numbers instead of images.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class AssetBundleLoaderTests
{
    // Every picture is 2 × 2 texels whose red is the asset's number and green its variant (255: a default).
    static void Picture(string file, int n, int variant)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var px = new byte[2 * 2 * 4];
        // Texel i takes the bytes from i * 4 to i * 4 + 3 as red, green, blue and alpha. The casts
        // keep only the low eight bits, so n and variant have to stay within 0 to 255 to be
        // recognised later.
        for (int i = 0; i < 4; i++) (px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]) = ((byte)n, (byte)variant, 0, 255);
        ImageFiles.Save(file, px, 2, 2);
    }

    /// <summary>
    /// All texels of a picture are alike, so the first is enough. The pair (-1, -1) marks a missing
    /// texture and cannot be confused with a picture, whose channels are bytes.
    /// </summary>
    static (int N, int Variant) Id(Texture? t) => t == null ? (-1, -1) : (t.Pixels[0].R, t.Pixels[0].G);

    /// <summary>A bundle folder "FixtureBundles/name" of count numbered assets with the given suffixes.</summary>
    static void WriteBundle(TempAssets a, string name, int count, string[] ids, string folder = "_assetbundles")
    {
        var entries = new List<string>();
        for (int n = 0; n < count; n++)
            for (int v = 0; v < ids.Length; v++)
            {
                string file = "_assetbundles/" + n + ids[v] + ".png";
                Picture(Path.Combine(a.Folder, "FixtureBundles", name, file), n, v);
                // An asset's name and its file are separate: the folder argument changes only the
                // name, as in "decals/loose/3", while the picture stays under _assetbundles on
                // disk.
                entries.Add($"{{ \"name\": \"{name}/{folder}/{n}{ids[v]}\", \"file\": \"{file}\" }}");
            }
        a.Write("FixtureBundles/" + name + "/manifest.json", "{ \"assets\": [" + string.Join(", ", entries) + "] }");
    }

    static void WriteLoader(TempAssets a, params (string Type, string Name, string[] Ids)[] bundles)
    {
        // The place in defaultAssets is the variant a default serves: variant 0 falls back to (0,
        // 255) and variant 1 to (1, 255).
        Picture(Path.Combine(a.Folder, "Defaults", "0.png"), 0, 255);
        Picture(Path.Combine(a.Folder, "Defaults", "1.png"), 1, 255);
        // An empty Name has to give an empty bundleName; with the prefix added it would name the
        // parent folder instead.
        var list = bundles.Select(b => $"{{ \"type\": \"{b.Type}\", \"bundleName\": \"{(b.Name == "" ? "" : "FixtureBundles/" + b.Name)}\", " +
            $"\"assetIdentifiers\": [{string.Join(", ", b.Ids.Select(i => "\"" + i + "\""))}], \"defaultAssets\": [\"Defaults/0\", \"Defaults/1\"] }}");
        a.Write("AssetBundleLoader.json", "{ \"bundles\": [" + string.Join(", ", list) + "] }");
        // Loading opens the bundles, so their folders must be complete by now, and an expected
        // error has to be announced before this call.
        AssetSingleton<AssetBundleLoader>.Load();
    }

    /// <summary>
    /// The place of a suffix is the variant number: 0 for the plain picture, 1 for "_Icon", 2 for
    /// "_Normal".
    /// </summary>
    static readonly string[] ThreeIds = ["", "_Icon", "_Normal"];

    [Fact]
    public void ABundleHandsOutItsAssetsByNumberAndVariantAndDefaultsOutsideIt()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        WriteBundle(assets, "tyres", 10, ThreeIds);
        WriteLoader(assets, ("Tyres", "tyres", ThreeIds));
        Assert.Empty(log.Errors);
        Assert.Equal(10, AssetBundleLoader.GetAssetCount(AssetBundleType.Tyres)); // 30 assets, three variants each
        Assert.Equal((3, 0), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, 3)));
        Assert.Equal((3, 1), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, 3, 1)));
        Assert.Equal((9, 2), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, 9, 2)));
        // With ten assets the last number is 9. Both 10 and -1 give the default of the requested
        // variant; they are not clamped to the nearest asset.
        Assert.Equal((0, 255), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, 10)));
        Assert.Equal((0, 255), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, -1)));
        Assert.Equal((1, 255), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, 10, 1)));
        Assert.Equal((4, 1), Id(AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.Tyres, 4, 1)?.Texture));
        Assert.Null(AssetBundleLoader.LoadAsset<Mesh>(AssetBundleType.Tyres, 4)); // a picture is no mesh
        // Repeated loads give the same object, so its users share it and a change made by one is
        // seen by the others.
        Assert.Same(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, 5), AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, 5));

        // Decals has no entry in the loader file, so there are no defaults to fall back on either
        // and the result is null.
        Assert.Equal(0, AssetBundleLoader.GetAssetCount(AssetBundleType.Decals));
        Assert.Null(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Decals, 0));
        Assert.Null(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Decals, 0, 1));
    }

    public static TheoryData<string> BrokenBundles => new() { "missing folder", "no manifest", "malformed", "huge", "file outside", "no name" };

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void ABundleThatCannotOpenIsLoggedAndGivesItsDefaults(string broken)
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Cannot open asset bundle ");
        string name = broken == "no name" ? "" : "rims";
        // A complete bundle is written first and then damaged in one way, so the case under test
        // is what keeps it from opening.
        WriteBundle(assets, "rims", 3, ["", "_Icon"]);
        string manifest = Path.Combine(assets.Folder, "FixtureBundles", "rims", "manifest.json");
        // The case "no name" is not listed because it leaves the bundle intact and passes an empty
        // bundle name to WriteLoader instead.
        switch (broken)
        {
            case "missing folder": Directory.Delete(Path.Combine(assets.Folder, "FixtureBundles", "rims"), true); break;
            case "no manifest": File.Delete(manifest); break;
            case "malformed": File.WriteAllText(manifest, "{ \"assets\": [ { \"name\": "); break;
            // This is valid JSON padded with spaces. The padding alone reaches the limit and the
            // brackets push it over, so size is the reason for the refusal.
            case "huge": File.WriteAllText(manifest, "{ \"assets\": [] " + new string(' ', AssetBundle.MaxManifestBytes) + "}"); break;
            // From the folder rims the path leads two levels up to the loader's own file. That
            // file exists by the time the bundle is opened, so the refusal is not due to a missing
            // file.
            case "file outside": File.WriteAllText(manifest, "{ \"assets\": [ { \"name\": \"rims/_assetbundles/0\", \"file\": \"../../AssetBundleLoader.json\" } ] }"); break;
        }
        WriteLoader(assets, ("Rims", name, ["", "_Icon"]));
        Assert.Contains(log.Errors, e => e.StartsWith("Cannot open asset bundle", StringComparison.Ordinal));
        // A bundle that failed counts as empty, but unlike a kind with no entry it keeps its
        // defaults.
        Assert.Equal(0, AssetBundleLoader.GetAssetCount(AssetBundleType.Rims));
        Assert.Equal((0, 255), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Rims, 0)));
        Assert.Equal((1, 255), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Rims, 1, 1)));
    }

    [Fact]
    public void NamesOutsideTheBundlesFolderAreReportedAndASecondBundleOfAKindIsAnError()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        // The message joins the bundle name, "name=" and the start of the asset name without a
        // separator.
        t.ExpectError("FixtureBundles/decalsname=decals/loose/");
        t.ExpectError("Asset bundle FixtureBundles/decals2 is a second bundle of kind Decals");
        WriteBundle(assets, "decals", 4, [""], folder: "loose");
        WriteBundle(assets, "decals2", 2, [""]);
        // The two bundles differ in size, 4 against 2, so the count below shows which one was
        // kept. The badly placed names are reported, yet their assets still load.
        WriteLoader(assets, ("Decals", "decals", [""]), ("Decals", "decals2", [""]));
        Assert.Contains("FixtureBundles/decalsname=decals/loose/3", log.Errors);
        Assert.Contains(log.Errors, e => e.Contains("second bundle of kind Decals", StringComparison.Ordinal));
        Assert.Equal(4, AssetBundleLoader.GetAssetCount(AssetBundleType.Decals)); // the first one stays
        Assert.Equal((3, 0), Id(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Decals, 3)));
    }

    [Fact]
    public void TheFirstSharedPaintJobIsTheFallbackOfACarsOwnPaintJobs()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        WriteBundle(assets, "paintjobs", 6, ["", "_Icon"]);
        WriteLoader(assets, ("Paintjobs", "paintjobs", ["", "_Icon"]));
        CatalogFixture.LoadCars(assets);
        // The shared paint jobs are numbered 0 to 5, so 41 can only be the car's own picture.
        Picture(Path.Combine(assets.Folder, "Cars", "0", "Paint", "1.png"), 41, 0);
        Picture(Path.Combine(assets.Folder, "Cars", "0", "Paint", "1_Icon.png"), 41, 1);
        Assert.Equal((41, 0), Id(Cars.GetCarPaintjob(0, 1)));
        Assert.Equal((41, 1), Id(Cars.GetCarPaintjobIcon(0, 1)?.Texture));
        Assert.Equal((0, 0), Id(Cars.GetCarPaintjob(0, 2))); // car 0 has two of its own
        // The fallback is the shared object itself and not a copy with equal pixels.
        Assert.Same(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Paintjobs, 0), Cars.GetCarPaintjob(0, 2));
        // Icons have no such fallback: past the car's own paint jobs the result is null, although
        // the shared bundle has an icon for number 0.
        Assert.Null(Cars.GetCarPaintjobIcon(0, 2));
    }

    [Fact]
    public void OpeningTheBundlesClosesThoseOpenedBefore()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        WriteBundle(assets, "icons", 2, [""]);
        // Opened directly and not through the loader, so the loader has to find it among all open
        // bundles to close it.
        var stale = AssetBundle.Open(Path.Combine(assets.Folder, "FixtureBundles", "icons"));
        WriteLoader(assets, ("PlayerIcons", "icons", [""]));
        Assert.False(stale.IsOpen);
        // A closed bundle answers with null and does not throw.
        Assert.Null(stale.LoadAsset<Texture>("0"));
        Assert.Equal([AssetBundleLoader.I!.bundles[0].bundle!], AssetBundle.AllOpen);
    }
}
