using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>
/// The built-in loading pictures, painted in code at 16:9: a road into a dusk sky, a floodlit track
/// at night, and speed stripes over a chequered band. Made once per process.
/// </summary>
public static class LoadingBackgrounds
{
    public const int Width = 480, Height = 270;

    // Drawn once in code and the same in every run, so runs share them.
    static Sprite[]? made;

    public static Sprite[] All => made ??= [Sprite.Whole(Dusk()), Sprite.Whole(Night()), Sprite.Whole(Stripes())];

    static Texture Paint(string name, Func<float, float, Color> shade)
    {
        var t = new Texture(Width, Height) { Name = name };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                t.Pixels[y * Width + x] = Color32.From(shade((x + 0.5f) / Width, (y + 0.5f) / Height));
        t.Apply();
        return t;
    }

    /// <summary>
    /// A straight road seen from above it, running to a vanishing point on the horizon. Gives the
    /// nearness (1 at the bottom edge, towards 0 at the horizon) inside the road, 0 outside; across is
    /// -1 at its left edge and 1 at its right.
    /// </summary>
    static float Road(float u, float v, float horizon, out float across)
    {
        across = 0f;
        if (v >= horizon) return 0f;
        float near = (horizon - v) / horizon;
        across = (u - 0.5f) / (0.02f + 0.45f * near);
        return MathF.Abs(across) <= 1f ? near : 0f;
    }

    /// <summary>Alternating bands along the road that shorten towards the horizon.</summary>
    static bool Band(float near) => (int)MathF.Floor(MathF.Log(near + 0.02f) * 14f) % 2 == 0;

    static Texture Dusk() => Paint("Dusk", (u, v) =>
    {
        const float horizon = 0.42f;
        if (v >= horizon)
        {
            float s = (v - horizon) / (1f - horizon);
            var sky = Color.Lerp(new Color(0.98f, 0.55f, 0.2f), new Color(0.25f, 0.12f, 0.38f), MathF.Pow(s, 0.7f));
            float sun = Vector2.Distance(new Vector2(u * 16f / 9f, v), new Vector2(0.62f * 16f / 9f, horizon + 0.08f));
            return sun < 0.09f ? Color.Lerp(new Color(1f, 0.93f, 0.6f), sky, MathF.Max(0f, sun - 0.07f) / 0.02f) : sky;
        }
        float near = Road(u, v, horizon, out float across);
        if (near <= 0f) return Color.Lerp(new Color(0.1f, 0.07f, 0.12f), new Color(0.22f, 0.13f, 0.16f), v / horizon);
        float a = MathF.Abs(across);
        if (a > 0.92f) return Band(near) ? new Color(0.85f, 0.12f, 0.1f) : new Color(0.95f, 0.95f, 0.95f);
        if (a < 0.03f && Band(near)) return new Color(0.95f, 0.9f, 0.75f);
        return Color.Lerp(new Color(0.2f, 0.18f, 0.2f), new Color(0.33f, 0.26f, 0.27f), 1f - near);
    });

    static Texture Night() => Paint("Night", (u, v) =>
    {
        const float horizon = 0.5f;
        if (v >= horizon)
        {
            var sky = Color.Lerp(new Color(0.05f, 0.08f, 0.2f), new Color(0.01f, 0.01f, 0.05f), (v - horizon) / (1f - horizon));
            // Floodlights on masts along both sides, fading with distance.
            for (int i = 0; i < 5; i++)
            {
                float side = i % 2 == 0 ? 0.12f + i * 0.07f : 0.88f - i * 0.07f;
                var light = new Vector2(side * 16f / 9f, horizon + 0.28f - i * 0.04f);
                float d = Vector2.Distance(new Vector2(u * 16f / 9f, v), light);
                float glow = MathF.Max(0f, 1f - d / (0.09f - i * 0.012f));
                sky = Color.Lerp(sky, new Color(0.95f, 0.97f, 1f), glow * glow);
            }
            return sky;
        }
        float near = Road(u, v, horizon, out float across);
        if (near <= 0f) return Color.Lerp(new Color(0.02f, 0.1f, 0.05f), new Color(0.04f, 0.16f, 0.08f), 1f - v / horizon);
        float a = MathF.Abs(across);
        if (a > 0.95f) return new Color(0.3f, 0.85f, 1f);
        if (a > 0.47f && a < 0.5f && Band(near)) return new Color(0.85f, 0.85f, 0.8f);
        return Color.Lerp(new Color(0.12f, 0.13f, 0.16f), new Color(0.06f, 0.06f, 0.09f), 1f - near);
    });

    static Texture Stripes() => Paint("Stripes", (u, v) =>
    {
        float x = u * 16f / 9f;
        if (v > 0.12f && v < 0.22f)
        {
            int cx = (int)(x * 20f), cy = (int)((v - 0.12f) * 20f / 0.05f);
            return (cx + cy) % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.05f, 0.05f, 0.05f);
        }
        float diag = x * 0.6f + v;
        float band = diag * 7f - MathF.Floor(diag * 7f);
        var bg = Color.Lerp(new Color(0.08f, 0.1f, 0.14f), new Color(0.14f, 0.17f, 0.24f), v);
        if (v > 0.3f && diag > 0.9f && diag < 1.75f)
        {
            if (band < 0.18f) return new Color(0.95f, 0.3f, 0.1f);
            if (band > 0.3f && band < 0.38f) return new Color(1f, 0.75f, 0.15f);
        }
        return bg;
    });
}
