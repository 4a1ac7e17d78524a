/*
 * Tests the customisation catalog, which lists paint presets, decal sets, fonts, backgrounds and
 * the colour layers of paint jobs. One group of tests holds the loaded catalog against the bundles
 * it points into, since it names textures by index only. Another feeds CustomizationCheck.Problems
 * with bad catalogs or counts and looks for the matching message in the list it returns, where an
 * empty list means a pass. The rest cover what the lookups return for indexes at and beyond the
 * ends of their lists.
 */
using Apexline.Content.Bundles;
using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Tests.Game.Core;

namespace Apexline.Tests.Game.Garage;

/// <summary>The customisation catalog: the authored data against the content, its check, and the decal-set and paint-job lookups.</summary>
public class CustomizationTests
{
    static TestHost Host() => GarageScenes.Host();

    [Fact]
    public void TheAuthoredCatalogPassesItsCheckAndEveryPictureLoads()
    {
        using var t = Host();
        var c = Customization.I!;
        Assert.Empty(CustomizationCheck.Problems(c, Cars.I!.aiPresets, AssetBundleLoader.GetAssetCount(AssetBundleType.Paintjobs)));
        // The AI presets use paint styles 0 to 2, as the last assert checks, so at least three
        // paint presets have to exist.
        Assert.True(c.paintPresets.Length >= 3);
        Assert.True(c.decalSets.Length >= 4);
        Assert.True(c.digitsFonts.Length >= 2 && c.fonts.Length >= 3 && c.digitBackgrounds.Length >= 3);
        Assert.Equal((0, 10), (c.camberRange.x, c.camberRange.y));
        Assert.All(c.paintPresets, p => Assert.NotNull(p.icon.Value));
        Assert.All(c.digitBackgrounds, b => Assert.NotNull(b.Value));
        Assert.All(c.decalSets, s =>
        {
            Assert.NotNull(s.decalSetIcon.Value);
            // One or two of the three lists may be empty, as the lookup then gives a transparent
            // picture, but a set with none at all would show nothing.
            Assert.NotEmpty(s.squares.Concat(s.verticals).Concat(s.horizontals));
        });
        int decals = Customization.DecalTextureCount;
        // The count read at run time must equal the number the generator makes, because the index
        // range below is measured against it.
        Assert.Equal(BundleGenerator.DecalCount, decals);
        Assert.All(c.decalSets.SelectMany(s => s.squares.Concat(s.verticals).Concat(s.horizontals)), i => Assert.InRange(i, 0, decals - 1));
        // The categories cover the whole Decals bundle.
        Assert.Equal(Enumerable.Range(0, decals), c.groups.SelectMany(g => g.textures).Distinct().Order());
        Assert.All(Cars.I!.aiPresets, p => Assert.InRange(p.paintStyle, 0, 2));
    }

    [Fact]
    public void EachSharedPaintJobsColourLayersMatchItsMask()
    {
        using var t = Host();
        var c = Customization.I!;
        int n = AssetBundleLoader.GetAssetCount(AssetBundleType.Paintjobs);
        Assert.Equal(n, c.paintjobColors.Length);
        for (int p = 0; p < n; p++)
        {
            var mask = BundleGenerator.SharedPaintjob(p).Pixels;
            // A layer counts as used when at least one pixel of the mask has more than 0.5 in that
            // channel. This works the expected flags out of the picture itself, so a changed mask
            // without a matching catalog entry fails.
            var used = new Customization.PaintjobColors { R = mask.Any(x => x.R > 0.5f), G = mask.Any(x => x.G > 0.5f), B = mask.Any(x => x.B > 0.5f) };
            Assert.True(Customization.PaintJobColorsSame(used, c.GetPaintjobColors(0, p)), "paint job " + p);
        }
        // Index n is one past the last shared paint job. An unlisted paint job is taken to use all
        // three colour layers.
        var past = c.GetPaintjobColors(0, n);
        Assert.True(past.R && past.G && past.B);
    }

    /// <summary>
    /// Each row has a label, a JSON field that overrides the good one, and a piece of the message
    /// expected for it. The last two rows leave a single paint preset or decal set, so AI presets
    /// that name a higher index point at nothing.
    /// </summary>
    public static TheoryData<string, string, string> BadCatalogs() => new()
    {
        { "no race-number fonts", "\"digitsFonts\": []", "no race-number fonts" },
        { "no backgrounds", "\"digitBackgrounds\": []", "no race-number backgrounds" },
        { "no text fonts", "\"fonts\": []", "no text-decal fonts" },
        { "a preset's paint style missing", "\"paintPresets\": [{\"metallic\": 1}]", "names paint preset" },
        { "a preset's decal set missing", "\"decalSets\": [{\"squares\": [1]}]", "names decal set" },
    };

    [Theory]
    [MemberData(nameof(BadCatalogs))]
    public void TheCheckRefusesWhatTheGameCannotUse(string what, string field, string problem)
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        string json = File.ReadAllText(Path.Combine(assets.Folder, "Customization.json"));
        // The later of two equal keys wins.
        assets.Write("Customization.json", json.TrimEnd()[..^1] + ", " + field + " }");
        t.ExpectError("Customization: ");
        GarageScenes.LoadCatalogs(t.Runtime);
        Assert.Contains(CustomizationCheck.Problems(Customization.I!, Cars.I!.aiPresets, 8), p => p.Contains(problem, StringComparison.Ordinal));
        Assert.True(what.Length > 0);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void OneHundredSharedPaintJobsAreRefused(int count, bool refused)
    {
        using var t = Host();
        // Only the message on shared paint jobs is looked for, and an empty preset list is passed,
        // so the count alone decides: 99 is accepted and 100 is the first refused.
        bool found = CustomizationCheck.Problems(Customization.I!, [], count).Any(p => p.Contains("shared paint jobs", StringComparison.Ordinal));
        Assert.Equal(refused, found);
    }

    [Fact]
    public void DecalSetReplacementCyclesEachListAndAnEmptyListIsTransparent()
    {
        using var t = Host();
        var c = Customization.I!;
        c.decalSets[0].horizontals = [24, 25, 26];
        c.decalSets[0].verticals = [];
        // The offset wraps round the list's length: with three entries, offsets 3 and 4 give
        // entries 0 and 1 again, which are textures 24 and 25.
        var got = Enumerable.Range(0, 5).Select(o => c.GetDecalSetReplacement(0, Customization.Ratio.Horizontal, o)).ToArray();
        var expected = new[] { 24, 25, 26, 24, 25 }.Select(i => AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Decals, i)).ToArray();
        // Without this check, textures that failed to load on both sides would compare as equal
        // nulls.
        Assert.All(got, Assert.NotNull);
        Assert.Equal(expected, got);
        Assert.Same(GameSettings.I!.texTransparent.Value, c.GetDecalSetReplacement(0, Customization.Ratio.Vertical, 2));
        // A ratio outside the enum falls back to the squares. Entry 1 is read directly here, so
        // set 0 needs at least two squares.
        Assert.Same(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Decals, c.decalSets[0].squares[1]), c.GetDecalSetReplacement(0, (Customization.Ratio)7, 1));
        // -1 and a set past the list keep the livery's own pictures.
        Assert.Null(c.GetDecalSetReplacement(-1, Customization.Ratio.Square, 0));
        Assert.Null(c.GetDecalSetReplacement(c.decalSets.Length, Customization.Ratio.Square, 0));
    }

    [Fact]
    public void AFontOptionIsClampedIntoTheList()
    {
        using var t = Host();
        var c = Customization.I!;
        Assert.Equal(c.digitsFonts.Length, c.FontOptionCount);
        // An option outside the list is moved to the nearest end: -3 gives the first font and 50
        // the last. A stored option thus still finds a font after the list has become shorter.
        Assert.Same(c.GetFontOption(0), c.GetFontOption(-3));
        Assert.Same(c.GetFontOption(c.FontOptionCount - 1), c.GetFontOption(50));
    }
}
