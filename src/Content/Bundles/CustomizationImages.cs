using Apexline.Content.Imaging;

namespace Apexline.Content.Bundles;

/// <summary>
/// The pictures of the customisation catalog, drawn by the CPU rasteriser: the paint presets'
/// icons (a sphere lit to show the finish), the decal sets' icons (their first pictures side by
/// side) and the race-number backgrounds. Pure functions of their arguments; any thread.
/// </summary>
public static class CustomizationImages
{
    /// <summary>(metallic, smoothness) in tenths of each preset icon; the catalog's presets use the same values.</summary>
    public static readonly (int Metallic, int Smoothness)[] PaintPresets = [(0, 3), (6, 7), (9, 10)];

    /// <summary>The first square decal of each set's icon, in the catalog's order.</summary>
    public static readonly int[][] DecalSetPictures = [[1, 2, 3], [31, 32, 33], [37, 38, 39], [28, 29, 34]];

    public const int DigitsBackgroundCount = 3;

    public static void All(ContentFiles files)
    {
        for (int i = 0; i < PaintPresets.Length; i++) files.AddPng(ContentPaths.PaintPresetIcon(i), PaintPresetIcon(i));
        for (int i = 0; i < DecalSetPictures.Length; i++) files.AddPng(ContentPaths.DecalSetIcon(i), DecalSetIcon(i));
        for (int i = 0; i < DigitsBackgroundCount; i++) files.AddPng(ContentPaths.DigitsBackground(i), DigitsBackground(i));
    }

    /// <summary>A grey sphere whose highlight grows sharper with smoothness and tints with metallic.</summary>
    public static Canvas PaintPresetIcon(int n)
    {
        var (metallic, smoothness) = PaintPresets[n];
        const int s = 128;
        var c = new Canvas(s, s, Color.Clear);
        var baseCol = new Color(0.55f, 0.08f, 0.08f);
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.65f));
        float shininess = 4f + smoothness * smoothness * 1.5f;
        c.Shade((x, y) =>
        {
            float nx = (x - s / 2f) / (s * 0.45f), ny = (s / 2f - y) / (s * 0.45f);
            float r2 = nx * nx + ny * ny;
            if (r2 > 1f) return Color.Clear;
            var normal = new Vector3(nx, ny, MathF.Sqrt(1f - r2));
            float diffuse = MathF.Max(0f, Vector3.Dot(normal, light));
            var half = Vector3.Normalize(light + Vector3.UnitZ);
            float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, half)), shininess) * (0.2f + smoothness * 0.08f);
            var tint = Color.Lerp(Color.White, baseCol, metallic / 10f);
            var col = baseCol * (0.25f + 0.75f * diffuse * (1f - metallic * 0.05f)) + tint * specular;
            return new Color(MathF.Min(col.R, 1f), MathF.Min(col.G, 1f), MathF.Min(col.B, 1f), 1f);
        });
        return c;
    }

    /// <summary>The set's first three pictures in a row on a dark tile.</summary>
    public static Canvas DecalSetIcon(int n)
    {
        const int s = 128;
        var c = new Canvas(s, s, new Color(0.12f, 0.13f, 0.15f));
        var pictures = DecalSetPictures[n];
        for (int k = 0; k < pictures.Length; k++)
        {
            var d = BundleGenerator.Decal(pictures[k]);
            int size = s / 3, ox = k * size, oy = s / 2 - size / 2;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = d.Get(x * d.Width / size, y * d.Height / size);
                    if (p.A > 0f) c.Blend(ox + x, oy + y, new Color(0.95f, 0.95f, 0.95f), p.A);
                }
        }
        return c;
    }

    /// <summary>Background 0 a white disc, 1 a rounded yellow plate, 2 a black square with a white frame.</summary>
    public static Canvas DigitsBackground(int n)
    {
        const int s = 256;
        var c = new Canvas(s, s, Color.Clear);
        switch (n)
        {
            case 0:
                c.Circle(128, 128, 120, Color.White);
                break;
            case 1:
                c.Rect(16, 40, 224, 176, new Color(0.98f, 0.82f, 0.1f));
                c.Circle(40, 64, 24, new Color(0.98f, 0.82f, 0.1f));
                break;
            default:
                c.Rect(8, 8, 240, 240, Color.White);
                c.Rect(20, 20, 216, 216, new Color(0.05f, 0.05f, 0.06f));
                break;
        }
        return c;
    }
}
