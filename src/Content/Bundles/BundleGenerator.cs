/*
 * Paints and models the game's bundled art in code and queues it, with one manifest per bundle, in
 * a ContentFiles set. All is the entry point: for each kind it passes Bundle a count and a
 * callback, and Bundle calls that callback for every asset number and suffix. The painters build a
 * new Canvas per call from an index and constant tables, so the shared state is those tables,
 * whose order gives each asset its number. CarPaintjob, the two light atlases and Kerb are not
 * part of All; they return their canvas to whoever calls them. Paint jobs and lamps rely on the UV
 * layouts of CarBodyGenerator and CarPartsGenerator, so a layout change there must be matched
 * here.
 */
using Apexline.Content.Cars;
using Apexline.Content.Imaging;

namespace Apexline.Content.Bundles;

/// <summary>The asset kinds of the bundles (the numbering of the bundle loader).</summary>
public enum BundleKind { Rims = 0, PlayerIcons = 1, Tyres = 2, Paintjobs = 3, LicensePlate = 4, WindshieldDecals = 5, Decals = 6 }

/// <summary>
/// The manifest of one generated bundle ("Bundles/NAME/manifest.json"): its kind, the suffixes of
/// an asset's variants, and every asset's name ("NAME/_assetbundles/N" + suffix) with its file.
/// </summary>
public sealed class BundleManifest
{
    public BundleKind type;
    public string bundleName = "";
    /// <summary>
    /// Bundle stores the array from BundleGenerator.Identifiers here, not a copy, so changing it
    /// through a manifest would change the table too.
    /// </summary>
    public string[] assetIdentifiers = [];
    /// <summary>
    /// Counts assets, not files: four tyres with five suffixes give assetCount 4 but 20 entries in
    /// assets.
    /// </summary>
    public int assetCount;
    public BundleAsset[] assets = [];
}

/// <summary>
/// One variant of one asset; file carries the extension and is relative to the bundle's folder,
/// while name has no extension added by Bundle.
/// </summary>
public sealed class BundleAsset
{
    public string name = "";
    public string file = "";
}

/// <summary>Paints and shapes the bundles' assets: rims, tyres, shared paint jobs, plates, windshield decals, decals, player icons.</summary>
public static class BundleGenerator
{
    /// <summary>
    /// Each kind needs a key here, or Bundle throws on the lookup. The order of suffixes sets the
    /// order of manifest entries, and the callbacks in All compare against these exact strings; a
    /// new suffix without its own case falls into a callback's last branch and silently gets that
    /// picture.
    /// </summary>
    public static readonly Dictionary<BundleKind, string[]> Identifiers = new()
    {
        [BundleKind.Rims] = ["", "_Icon"],
        [BundleKind.PlayerIcons] = [""],
        // Plain tread, motion-blurred tread, icon, normal map, specular-gloss map.
        [BundleKind.Tyres] = ["", "_Blur", "_Icon", "_Normal", "_Spec"],
        [BundleKind.Paintjobs] = ["", "_Icon"],
        // Plate model, plate texture, icon.
        [BundleKind.LicensePlate] = ["", "_Tex", "_Icon"],
        [BundleKind.WindshieldDecals] = ["", "_Icon"],
        [BundleKind.Decals] = [""],
    };

    /// <summary>
    /// Decals has no case of its own and takes the default, as would any new kind until it gets a
    /// name here, which would make its files collide with those of the decals.
    /// </summary>
    public static string BundleName(BundleKind k) => k switch
    {
        BundleKind.Rims => "rims",
        BundleKind.PlayerIcons => "playericons",
        BundleKind.Tyres => "tyres",
        BundleKind.Paintjobs => "paintjobs",
        BundleKind.LicensePlate => "licenseplates",
        BundleKind.WindshieldDecals => "windshielddecals",
        _ => "decals",
    };

    static readonly Color Ink = Color.White;

    /// <summary>Adds one bundle: every asset n's variants (suffix, extension, bytes) and the manifest.</summary>
    static void Bundle(ContentFiles files, BundleKind kind, int count, Func<int, string, (string Ext, byte[] Bytes)> make)
    {
        string name = BundleName(kind);
        var ids = Identifiers[kind];
        var assets = new List<BundleAsset>();
        // Entries are grouped by asset, then suffix, so variant i of asset n sits at n *
        // ids.Length + i. Tyre 2's "_Normal" (i = 3) is entry 2 * 5 + 3 = 13.
        for (int n = 0; n < count; n++)
            foreach (var id in ids)
            {
                // The callback runs once per suffix and nothing is cached between calls, so
                // painters must give the same result each time for an asset's variants to match.
                var (ext, bytes) = make(n, id);
                string file = ContentPaths.BundleAssetFile(n, id) + ext;
                files.Add(ContentPaths.Bundle(name) + "/" + file, bytes);
                assets.Add(new BundleAsset { name = ContentPaths.BundleAssetName(name, n, id), file = file });
            }
        files.AddJson(ContentPaths.BundleManifest(name), new BundleManifest { type = kind, bundleName = name, assetIdentifiers = ids, assetCount = count, assets = assets.ToArray() });
    }

    public static void All(ContentFiles files, RimDesign[] rims)
    {
        // An asset's number is its index in rims, so reordering that array renumbers the rim
        // assets.
        Bundle(files, BundleKind.Rims, rims.Length, (n, id) => id == ""
            ? (".mesh", Geometry.MeshFile.ToBytes(WheelGenerator.Rim(rims[n])))
            : (".png", RimIcon(rims[n]).ToPng()));
        Bundle(files, BundleKind.Tyres, TyreNames.Length, (n, id) => (".png", Tyre(n, id).ToPng()));
        Bundle(files, BundleKind.Paintjobs, SharedPaintjobCount, (n, id) => (".png", id == "" ? SharedPaintjob(n).ToPng() : PaintjobIcon(SharedPaintjob(n)).ToPng()));
        // Every style gets the same mesh. The texture is painted without text, while the icon
        // carries sample text to show the style's text colour.
        Bundle(files, BundleKind.LicensePlate, PlateStyles.Length, (n, id) => id switch
        {
            "" => (".mesh", Geometry.MeshFile.ToBytes(PlateMesh())),
            "_Tex" => (".png", Plate(n, "").ToPng()),
            _ => (".png", Plate(n, "APX 042").Downsample(2).ToPng()),
        });
        Bundle(files, BundleKind.WindshieldDecals, WindshieldTexts.Length, (n, id) => (".png", id == "" ? Windshield(n).ToPng() : Windshield(n).Downsample(4).ToPng()));
        Bundle(files, BundleKind.Decals, DecalCount, (n, _) => (".png", Decal(n).ToPng()));
        Bundle(files, BundleKind.PlayerIcons, PlayerIconCount, (n, _) => (".png", PlayerIcon(n).ToPng()));
    }

    // Rims.

    public static Canvas RimIcon(RimDesign r)
    {
        // The camera position and the view direction below belong together: 2.3 * (-1, -0.08,
        // 0.12) is about (-2.3, -0.18, 0.28), which leads from the camera back to the origin. Move
        // one without the other and the wheel drifts out of the middle.
        var rast = new Rasterizer { ClearBackground = true, SunDirection = Vector3.Normalize(new Vector3(-1f, -0.6f, 0.5f)), Ambient = new Color(0.35f, 0.35f, 0.38f) };
        rast.Add(WheelGenerator.Tyre(1f), Matrix4x4.Identity, new Color(0.12f, 0.12f, 0.13f));
        rast.Add(WheelGenerator.Rim(r), Matrix4x4.Identity, new Color(0.82f, 0.83f, 0.86f));
        // Looking at the wheel's outside face (+X) from a little off-axis.
        var rot = Rotations.LookRotation(new Vector3(-1f, -0.08f, 0.12f));
        return rast.Render(256, 256, new Vector3(2.3f, 0.18f, -0.28f), rot, 28f).Downsample(2);
    }

    // Tyres.

    public static readonly string[] TyreNames = ["Street", "Sport", "Slick", "Rally"];

    /// <summary>
    /// Pure function of pattern and position, which lets the blur and normal variants sample it at
    /// shifted u and v. One texture width holds 24 tread cells, and fu is the position within a
    /// cell.
    /// </summary>
    static float TreadHeight(int pattern, float u, float v)
    {
        // u around the tyre (the texture repeats four times), v across the tread; 1 = rubber, 0 = groove.
        float fu = u * 24f % 1f, side = MathF.Abs(v - 0.5f);
        // Tested before the pattern, so all tyres, the slick included, have the same half-height
        // edges where v is below 0.08 or above 0.92.
        if (side > 0.42f) return 0.6f; // shoulders
        // Pattern 0 has a centre groove, a groove 0.2 to each side and cross cuts outside those.
        // Pattern 1 slants its cuts by adding v * 1.5 cells. The last case is a block pattern:
        // even rows of v are rubber where fu is at least 0.35, odd rows where it is below. At v =
        // 0.5 the row is 2, so fu = 0.2 gives true ^ true, a groove.
        return pattern switch
        {
            0 => (MathF.Abs(v - 0.5f) < 0.03f || MathF.Abs(side - 0.2f) < 0.025f || (fu < 0.12f && side > 0.2f)) ? 0f : 1f,
            1 => ((u * 24f + v * 1.5f) % 1f < 0.14f && side > 0.08f) || MathF.Abs(v - 0.5f) < 0.02f ? 0f : 1f,
            2 => 1f,
            _ => ((fu < 0.35f) ^ (((int)(v * 5f)) % 2 == 0)) ? 1f : 0f,
        };
    }

    public static Canvas Tyre(int pattern, string variant)
    {
        const int w = 256, h = 128;
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Sampling at texel centres keeps u and v strictly inside 0..1; the first u is 0.5
                // / 256.
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                float t = TreadHeight(pattern, u, v);
                Color col;
                switch (variant)
                {
                    case "_Blur":
                        {
                            float sum = 0;
                            // Averages along u only, so cross cuts smear while grooves running
                            // round the tyre stay sharp. The 16 steps of 2 texels cover 32 / 256 *
                            // 24 = 3 whole cells and land on 16 evenly spaced phases of a cell, so
                            // the mean hardly varies with u. Pattern 0's cuts, 12% of a cell,
                            // catch 1 or 2 samples, giving 0.94 or 0.88.
                            for (int k = 0; k < 16; k++) sum += TreadHeight(pattern, u + k / (float)w * 2f, v);
                            t = sum / 16f;
                            col = Gray(0.08f + 0.1f * t);
                            break;
                        }
                    case "_Normal":
                        {
                            // The slope is the difference between the two neighbouring texels, so
                            // flat rubber and flat groove both give the normal (0, 0, 1).
                            float dx = TreadHeight(pattern, u + 1f / w, v) - TreadHeight(pattern, u - 1f / w, v);
                            float dy = TreadHeight(pattern, u, v + 1f / h) - TreadHeight(pattern, u, v - 1f / h);
                            // The normal leans away from the rise, then is packed from -1..1 into
                            // 0..1. With dx = 1 and dy = 0 it is (-0.89, 0, 0.45), stored as about
                            // (0.05, 0.5, 0.72); flat areas store (0.5, 0.5, 1).
                            var n = Vector3.Normalize(new Vector3(-dx * 2f, -dy * 2f, 1f));
                            col = new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f);
                            break;
                        }
                    case "_Spec":
                        // The slick is one even value across its whole width; the others run from
                        // 0.15 in grooves to 0.35 on rubber, with shoulders at 0.27.
                        col = Gray(pattern == 2 ? 0.45f : 0.15f + 0.2f * t);
                        break;
                    default:
                        col = Gray(0.07f + 0.11f * t);
                        break;
                }
                c.Set(x, y, col);
            }
        if (variant == "_Icon") return TyreIcon(pattern);
        return c;
    }

    static Color Gray(float g) => new(g, g, g);

    static Canvas TyreIcon(int pattern)
    {
        var c = new Canvas(256, 256, Color.Clear);
        c.Circle(128, 128, 120, Gray(0.1f));
        // Tread blocks round the rim of the icon.
        for (int i = 0; i < 72; i++)
        {
            float a = i * MathF.Tau / 72f;
            // The trailing * 24f / 24f cancels out, so the dots walk u from 0 to a quarter of the
            // texture, which is 6 cells at 12 dots per cell. At v = 0.3 pattern 0 sits in its side
            // groove and marks all 72 dots, pattern 1 marks 2 in 12, the slick none and the last
            // pattern 7 in 12.
            float t = TreadHeight(pattern, i / 72f / 4f * 24f / 24f, 0.3f);
            // Dots are drawn for grooves, so rubber leaves the dark disc bare.
            if (t > 0.5f) continue;
            var p = new Vector2(128 + MathF.Cos(a) * 110, 128 + MathF.Sin(a) * 110);
            c.Circle(p.X, p.Y, 5, Gray(0.02f));
        }
        c.Circle(128, 128, 72, new Color(0.55f, 0.56f, 0.6f));
        c.Circle(128, 128, 20, Gray(0.25f));
        c.TextCentered(TyreNames[pattern], 128, 128 - 95, 4, new Color(0.95f, 0.8f, 0.1f));
        return c.Downsample(2);
    }

    // Paint jobs: masks in the body's layout; red, green and blue take the three paint colours.

    public const int SharedPaintjobCount = 8;
    /// <summary>
    /// These are mask weights, not visible colours: a full channel selects one paint colour, and
    /// black leaves the base colour.
    /// </summary>
    static readonly Color R = new(1, 0, 0), G = new(0, 1, 0), B = new(0, 0, 1);

    /// <summary>Paints a shape on both sides of the body layout (right side band v 0..0.4, left 0.4..0.8; the top is 0.8..0.96).</summary>
    static void BothSides(Canvas c, Action<Canvas, float> paint)
    {
        // The second argument is the band's top in pixels, 0 and then 204.8 on a 512 canvas. The
        // callback must add it to every y and keep its own offsets below 0.4 of the height, or the
        // shape spills into the next band.
        paint(c, 0f);
        paint(c, 0.4f * c.Height);
    }

    public static Canvas SharedPaintjob(int n)
    {
        const int s = 512;
        var c = new Canvas(s, s, Color.Black);
        // Number 0 has no case, so it stays all black, the plain base colour; so does any number
        // past 7.
        switch (n)
        {
            case 1: // twin stripes over the top, down the middle
                c.Rect(0, 0.865f * s, s, 0.025f * s, R);
                c.Rect(0, 0.91f * s, s, 0.025f * s, R);
                break;
            case 2: // two-tone: lower body in the second colour
                // On the sides v grows with height, 0.4 standing for the full body height, so 0.17
                // paints the lowest 0.17 / 0.4 = 42.5% of the car.
                BothSides(c, (k, o) => k.Rect(0, o, s, 0.17f * s, G));
                break;
            case 3: // side flash
                BothSides(c, (k, o) => k.Polygon([new(0.08f * s, o + 0.12f * s), new(0.9f * s, o + 0.2f * s), new(0.9f * s, o + 0.24f * s), new(0.2f * s, o + 0.18f * s)], R));
                BothSides(c, (k, o) => k.Polygon([new(0.2f * s, o + 0.1f * s), new(0.85f * s, o + 0.16f * s), new(0.85f * s, o + 0.175f * s), new(0.25f * s, o + 0.12f * s)], G));
                break;
            case 4: // flames licking back from the nose
                // The larger red flame must come first so that the smaller green one lies over it
                // as an inner flame.
                BothSides(c, (k, o) => Flames(k, o, s, R, 1f));
                BothSides(c, (k, o) => Flames(k, o, s, G, 0.6f));
                break;
            case 5: // a checkered band
                BothSides(c, (k, o) =>
                {
                    for (int i = 0; i < 32; i++)
                        for (int j = 0; j < 2; j++)
                            if ((i + j) % 2 == 0) k.Rect(i * s / 32f, o + 0.2f * s + j * 0.02f * s, s / 32f, 0.02f * s, R);
                });
                break;
            case 6: // fading dots towards the rear
                BothSides(c, (k, o) =>
                {
                    // The radius shrinks from 7 pixels at i = 0 to about 0.3 at i = 23. Since u
                    // starts at the rear of the car, the largest dots are at the tail.
                    for (int i = 0; i < 24; i++)
                        for (int j = 0; j < 6; j++)
                            k.Circle((i + 0.5f) * s / 24f, o + (0.05f + j * 0.05f) * s, (1f - i / 24f) * 7f, B);
                });
                break;
            case 7: // chevrons
                BothSides(c, (k, o) =>
                {
                    for (int i = 0; i < 5; i++)
                    {
                        // Chevrons are 0.075 wide and 0.1 apart, so a gap of 0.025 (12.8 pixels)
                        // stays between neighbours; red takes i = 0, 2 and 4.
                        float x = (0.3f + i * 0.1f) * s, y = o + 0.17f * s;
                        k.Polygon([new(x, y - 0.06f * s), new(x + 0.05f * s, y), new(x, y + 0.06f * s), new(x + 0.025f * s, y + 0.06f * s), new(x + 0.075f * s, y), new(x + 0.025f * s, y - 0.06f * s)], i % 2 == 0 ? R : G);
                    }
                });
                break;
        }
        return c;
    }

    /// <summary>
    /// Builds one closed outline that zigzags between tips and valleys, so the points must stay in
    /// this order. The paint jobs pass a band offset as o; the decals pass 40 on a 256 canvas to
    /// bring the shape down from the top edge.
    /// </summary>
    static void Flames(Canvas c, float o, int s, Color col, float scale)
    {
        var pts = new List<Vector2> { new(0.98f * s, o + 0.06f * s) };
        for (int i = 0; i < 5; i++)
        {
            // A smaller scale packs the tips closer, and the last term moves them down again so
            // the flame stays within the full-size one: at 0.6 they run from 0.062 to 0.17,
            // against 0.07 to 0.25 at full size.
            float y = o + (0.07f + i * 0.045f) * s * scale + (1 - scale) * 0.05f * s;
            // (i * 7) % 3 yields 0, 1, 2, 0, 1, so the tips look irregular yet are the same on
            // every run. At scale 1 they reach back to x = 0.68, 0.56, 0.44, 0.68 and 0.56 of s.
            pts.Add(new((0.98f - (0.3f + 0.12f * ((i * 7) % 3)) * scale) * s, y));
            pts.Add(new(0.92f * s - i * 2, y + 0.02f * s * scale));
        }
        pts.Add(new(0.98f * s, o + 0.3f * s * scale));
        c.Polygon(pts, col);
    }

    /// <summary>An icon of a paint job: the right side of the mask coloured with sample colours, on a car-shaped badge.</summary>
    public static Canvas PaintjobIcon(Canvas mask)
    {
        var c = new Canvas(128, 128, Color.Clear);
        var baseCol = new Color(0.7f, 0.72f, 0.75f);
        Color[] cols = [new(0.85f, 0.15f, 0.1f), new(0.98f, 0.98f, 0.98f), new(0.1f, 0.3f, 0.85f)];
        c.Fill((x, y) => y > 30 && y < 98 && x > 6 && x < 122, new Color(0.12f, 0.12f, 0.14f));
        for (int y = 36; y < 92; y++)
            for (int x = 10; x < 118; x++)
            {
                // Maps the 108 by 56 picture area to the right side band, u 0..1 and v 0..0.4. The
                // largest values are 107 / 108 and 55 / 56 * 0.4, so the lookup below never
                // reaches past the mask.
                float u = (x - 10) / 108f, v = (y - 36) / 56f * 0.4f;
                var m = mask.Get((int)(u * mask.Width), (int)(v * mask.Height));
                var col = baseCol;
                // The blends run in turn, so where channels overlap at full strength the later one
                // wins: blue over green over red. Half-strength red mixes base and sample colour
                // equally.
                col = Color.Lerp(col, cols[0], m.R);
                col = Color.Lerp(col, cols[1], m.G);
                col = Color.Lerp(col, cols[2], m.B);
                c.Set(x, y, col);
            }
        return c;
    }

    /// <summary>A car's own paint jobs: its brand's wordmark with stripes at the car's own heights.</summary>
    public static Canvas CarPaintjob(CarDefinition car, int n)
    {
        const int s = 512;
        var c = new Canvas(s, s, Color.Black);
        // The id picks one of four heights, 0.08, 0.10, 0.12 or 0.14. At the highest the
        // wordmark's centre is at 0.26, still inside the 0.4 band.
        float y0 = 0.08f + (car.id % 4) * 0.02f;
        if (n == 0)
        {
            BothSides(c, (k, o) => k.Rect(0, o + y0 * s, s, 0.04f * s, R));
            BothSides(c, (k, o) => k.Rect(0, o + (y0 + 0.05f) * s, s, 0.012f * s, G));
            BothSides(c, (k, o) => k.TextCentered(car.brand.ToUpperInvariant(), 0.5f * s, o + (y0 + 0.12f) * s, 3f, B));
        }
        else
        {
            // Spans v 0.86 to 0.90, centred on 0.88, where the body layout puts the car's centre
            // line (0.8 + 0.16 * 0.5).
            c.Rect(0, 0.86f * s, s, 0.04f * s, R);
            BothSides(c, (k, o) => k.Polygon([new(0, o + 0.05f * s), new(s, o + 0.25f * s), new(s, o + 0.32f * s), new(0, o + 0.12f * s)], G));
            // Numbers start at 1 with at least two digits: id 0 shows "01" and id 11 shows "12".
            // Drawn last so the slash does not cover it.
            BothSides(c, (k, o) => k.TextCentered((car.id + 1).ToString("00"), 0.5f * s, o + 0.2f * s, 7f, R));
        }
        return c;
    }

    // Licence plates.

    public static readonly (string Bg, string Text, string Band)[] PlateStyles =
        [("#F4F4F0", "#1A1A1A", "#2446A8"), ("#F2C318", "#151515", ""), ("#141414", "#F0F0F0", ""), ("#E8F2E4", "#1E5A2A", "#2E8A3E")];

    public static Canvas Plate(int style, string text)
    {
        // The style's hex strings are unwrapped with .Value below, so one that FromHex turns into
        // null throws here at generation time.
        var (bg, fg, band) = PlateStyles[style];
        var c = new Canvas(256, 64, Color.Clear);
        c.Fill((x, y) => x > 2 && x < 254 && y > 2 && y < 62, Color.FromHex("#202020")!.Value);
        // Inset 3 pixels from the dark plate beneath, which leaves that showing as a frame.
        c.Fill((x, y) => x > 5 && x < 251 && y > 5 && y < 59, Color.FromHex(bg)!.Value);
        if (band != "") c.Rect(5, 5, 22, 54, Color.FromHex(band)!.Value);
        // With a band covering x 5 to 27 the free area's middle is about 139, hence 140 instead of
        // 128. Empty text leaves the plate blank for the "_Tex" variant.
        if (text != "") c.TextCentered(text, band != "" ? 140 : 128, 32, 5, Color.FromHex(fg)!.Value);
        return c;
    }

    static Mesh PlateMesh()
    {
        var b = new Geometry.MeshBuilder();
        // A single quad facing -Z, 0.52 by 0.12, centred on the origin, with the whole texture
        // stretched over it: u follows x and v follows y.
        b.FlatQuad(new(-0.26f, -0.06f, 0), new(-0.26f, 0.06f, 0), new(0.26f, 0.06f, 0), new(0.26f, -0.06f, 0), -Vector3.UnitZ, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        return b.ToMesh("Plate");
    }

    // Windshield decals: a sun strip across the top of the windshield.

    public static readonly string[] WindshieldTexts = ["APEXLINE", "HALVORN", "NIGHT RUN", "TURBO", "KORVELL", "SORVIK"];

    public static Canvas Windshield(int n)
    {
        var c = new Canvas(512, 128, Color.Clear);
        // Runs parallel to WindshieldTexts, so a new text needs a colour here too, or its index is
        // out of range.
        Color[] bands = [new(0.05f, 0.05f, 0.08f, 0.9f), new(0.1f, 0.2f, 0.6f, 0.85f), new(0.35f, 0.05f, 0.45f, 0.85f), new(0.8f, 0.1f, 0.05f, 0.85f), new(0.05f, 0.35f, 0.15f, 0.85f), new(0.85f, 0.55f, 0.05f, 0.85f)];
        // Clear up to y = 40, then alpha rises to the band's full value at y = 70. At y = 55 the
        // factor is 0.5, so the first band's 0.9 becomes 0.45.
        c.Shade((x, y) => y > 40 ? bands[n].WithAlpha(bands[n].A * Mathx.Clamp01((y - 40) / 30f)) : Color.Clear);
        c.TextCentered(WindshieldTexts[n], 256, 96, 6, Color.White);
        return c;
    }

    // Decals of the livery editor: white shapes on clear, tinted by the editor.

    public const int DecalCount = 44;
    /// <summary>
    /// Its 14 letters fill decals 10 to 23. Adding or removing one shifts every later range in
    /// DecalName and Decal, DecalCount, and the decal numbers in
    /// CustomizationImages.DecalSetPictures.
    /// </summary>
    static readonly string DecalLetters = "ABCDEFGHKMRSXZ";

    /// <summary>
    /// The ranges must stay in step with the branches of Decal. Each subtracts one less than its
    /// first number, so counting starts at 1: 24 is "Stripe 1" and 43 is "Circle 2".
    /// </summary>
    public static string DecalName(int n) => n switch
    {
        < 10 => "Number " + n,
        < 24 => "Letter " + DecalLetters[n - 10],
        < 28 => "Stripe " + (n - 23),
        < 31 => "Flame " + (n - 27),
        < 34 => "Star " + (n - 30),
        < 37 => "Chevron " + (n - 33),
        < 42 => "Logo " + (n - 36),
        _ => "Circle " + (n - 41),
    };

    public static Canvas Decal(int n)
    {
        const int s = 256;
        var c = new Canvas(s, s, Color.Clear);
        if (n < 10) c.TextCentered(n.ToString(), 128, 128, 28, Ink);
        else if (n < 24) c.TextCentered(DecalLetters[n - 10].ToString(), 128, 128, 28, Ink);
        else if (n < 28)
        {
            int k = n - 24;
            // The four variants have 1, 2, 3 and 5 stripes, 40, 20, 13.3 and 6 pixels thick, with
            // gaps as wide as the stripes. Two stripes start at y = 88 and 128.
            int count = k == 3 ? 5 : k + 1;
            float w = k == 3 ? 6f : 40f / count;
            for (int i = 0; i < count; i++) c.Rect(10, 128 - count * w + i * w * 2f, 236, w, Ink);
        }
        else if (n < 31) Flames(c, 40, s, Ink, 1f - (n - 28) * 0.2f);
        else if (n < 34)
        {
            // Variant 0 is a plain five-pointed star, 1 puts the same star in a ring, and 2 is a
            // larger twelve-pointed one.
            int k = n - 31;
            if (k == 1) c.Ring(128, 128, 120, 16, Ink);
            c.Polygon(Canvas.StarPoints(128, 128, k == 2 ? 124 : 100, k == 2 ? 60 : 40, k == 2 ? 12 : 5), Ink);
        }
        else if (n < 37)
        {
            // Draws k + 1 chevrons, 50 pixels apart. The third ends at 160 + 90 = 250, so a fourth
            // would run off the 256 canvas.
            int k = n - 34;
            for (int i = 0; i <= k; i++)
            {
                float y = 60 + i * 50;
                c.Polygon([new(20, y), new(128, y + 60), new(236, y), new(236, y + 30), new(128, y + 90), new(20, y + 30)], Ink);
            }
        }
        else if (n < 42) Logo(c, n - 37);
        else if (n == 42) c.Ring(128, 128, 110, 22, Ink);
        else c.Circle(128, 128, 100, Ink);
        return c;
    }

    /// <summary>Emblems of our own: a winged shield, a ring with a bolt, a hexagon, a peaked badge, a gear.</summary>
    static void Logo(Canvas c, int k)
    {
        switch (k)
        {
            case 0:
                c.Polygon([new(128, 30), new(200, 60), new(190, 170), new(128, 226), new(66, 170), new(56, 60)], Ink);
                c.Polygon([new(10, 180), new(60, 120), new(60, 160)], Ink);
                c.Polygon([new(246, 180), new(196, 120), new(196, 160)], Ink);
                break;
            case 1:
                c.Ring(128, 128, 110, 18, Ink);
                c.Polygon([new(140, 220), new(90, 120), new(130, 120), new(116, 36), new(166, 136), new(126, 136)], Ink);
                break;
            case 2:
                c.Polygon(Enumerable.Range(0, 6).Select(i => new Vector2(128 + MathF.Cos(i * MathF.PI / 3f) * 115, 128 + MathF.Sin(i * MathF.PI / 3f) * 115)).ToArray(), Ink);
                // The diamond-shaped hole reaches 40 from the middle, 88 to 168, which lies inside
                // the 80 to 176 box passed with it. It must come after the polygon, as there is
                // nothing to cut before.
                c.Cut((x, y) => MathF.Abs(x - 128) + MathF.Abs(y - 128) < 40, 80, 80, 176, 176);
                break;
            case 3:
                c.Polygon([new(20, 60), new(70, 200), new(128, 110), new(186, 200), new(236, 60)], Ink);
                break;
            default:
                c.Polygon(Canvas.StarPoints(128, 128, 118, 92, 10), Ink);
                // 1600 is 40 squared, so the gear's hole has a radius of 40 and fits the same box.
                c.Cut((x, y) => (x - 128) * (x - 128) + (y - 128) * (y - 128) < 1600f, 80, 80, 176, 176);
                break;
        }
    }

    // Player icons: a helmet on a coloured badge.

    public const int PlayerIconCount = 16;

    public static Canvas PlayerIcon(int n)
    {
        var c = new Canvas(256, 256, Color.Clear);
        var bg = Color.FromHsv(n / 16f, 0.55f, 0.8f);
        // 5 and 16 share no factor, so the 16 icons get 16 different helmet hues. For n = 0, 4, 8
        // and 12 the hue equals the badge's, and only saturation and brightness set them apart.
        var helmet = Color.FromHsv((n * 5 % 16) / 16f, 0.75f, 0.95f);
        // The colour cycles with n % 3 and the mark below with n % 4, so a pairing repeats only
        // after 12 icons. The third colour is the hue opposite the badge's, half a turn away.
        var accent = n % 3 == 0 ? Color.White : n % 3 == 1 ? new Color(0.1f, 0.1f, 0.12f) : Color.FromHsv(((n + 8) % 16) / 16f, 0.8f, 1f);
        c.Circle(128, 128, 124, bg);
        c.Circle(128, 128, 116, Color.Lerp(bg, Color.White, 0.15f));
        // The helmet: a dome with a flat chin line.
        c.Fill((x, y) => (x - 128) * (x - 128) + (y - 118) * (y - 118) <= 78f * 78f && y > 70f, helmet, 50, 70, 206, 196);
        c.Polygon([new(70, 110), new(186, 110), new(196, 140), new(60, 140)], new Color(0.1f, 0.12f, 0.18f)); // visor
        if (n % 4 == 0) c.Rect(122, 140, 12, 56, accent);
        else if (n % 4 == 1) c.Polygon(Canvas.StarPoints(128, 170, 22, 9, 5), accent);
        else if (n % 4 == 2) c.Ring(128, 168, 22, 7, accent);
        else { c.Rect(100, 150, 56, 8, accent); c.Rect(100, 166, 56, 8, accent); }
        return c.Downsample(2);
    }

    // Shared car textures.

    /// <summary>The lamp lenses' colours, in the lamp UV layout of <see cref="CarPartsGenerator"/>.</summary>
    public static Canvas LightsBase()
    {
        // All eight cells get the same lenses, so a lamp's base colour does not depend on which
        // emission cell is chosen.
        var c = new Canvas(256, 128, new Color(0.1f, 0.1f, 0.1f));
        for (int col = 0; col < 4; col++)
            for (int row = 0; row < 2; row++) PaintLamps(c, col, row, false);
        return c;
    }

    /// <summary>The emission atlas: four columns (none, brake, reverse, both) by two rows (head lights off, on).</summary>
    public static Canvas LightsEmission()
    {
        var c = new Canvas(256, 128, Color.Black);
        for (int col = 0; col < 4; col++)
            for (int row = 0; row < 2; row++) PaintLamps(c, col, row, true);
        return c;
    }

    static void PaintLamps(Canvas c, int col, int row, bool emission)
    {
        // One cell is a quarter of the width by half the height, 64 by 64 pixels on these
        // canvases.
        float cw = c.Width * 0.25f, ch = c.Height * 0.5f, ox = col * cw, oy = row * ch;
        // The lamp rectangles (X, Y to Z, W) are given in whole-texture UV inside the first cell,
        // so times 4 and times 2 turn them into fractions of a cell. An X of 0.125 becomes 0.5, or
        // 32 pixels from the cell's left edge.
        void Region(Vector4 uv, Color colr) => c.Rect(ox + uv.X * 4f * cw, oy + uv.Y * 2f * ch, (uv.Z - uv.X) * 4f * cw, (uv.W - uv.Y) * 2f * ch, colr);
        if (!emission)
        {
            Region(CarPartsGenerator.UvHeadlight, new Color(0.85f, 0.88f, 0.9f));
            Region(CarPartsGenerator.UvTail, new Color(0.55f, 0.05f, 0.05f));
            Region(CarPartsGenerator.UvBrake, new Color(0.7f, 0.06f, 0.06f));
            Region(CarPartsGenerator.UvReverse, new Color(0.88f, 0.88f, 0.88f));
            return;
        }
        // Column 3 satisfies both tests, which gives the combined brake and reverse state.
        bool head = row == 1, brake = col is 1 or 3, reverse = col is 2 or 3;
        Region(CarPartsGenerator.UvHeadlight, head ? new Color(1f, 0.97f, 0.9f) : Color.Black);
        // Tail lamps follow the row, lighting with the head lights; the brake lamps are a separate
        // region driven by the column.
        Region(CarPartsGenerator.UvTail, head ? new Color(0.6f, 0.02f, 0.02f) : Color.Black);
        Region(CarPartsGenerator.UvBrake, brake ? new Color(1f, 0.05f, 0.03f) : Color.Black);
        Region(CarPartsGenerator.UvReverse, reverse ? Color.White : Color.Black);
    }

    /// <summary>Red and white kerb stripes, one pair per 2 m of kerb.</summary>
    public static Canvas Kerb()
    {
        var c = new Canvas(64, 16);
        // The two halves are equal and fill the canvas, so one repeat of the texture is exactly
        // one red and white pair.
        c.Rect(0, 0, 32, 16, new Color(0.85f, 0.1f, 0.08f));
        c.Rect(32, 0, 32, 16, new Color(0.95f, 0.95f, 0.95f));
        return c;
    }
}
