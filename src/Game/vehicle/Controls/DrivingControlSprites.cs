using Apexline.Engine.UI;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The white glyphs of the on-screen driving controls, drawn in code (tinted by their images): a
/// steering arrow, a steering wheel, a pedal and a shift chevron. Made once per run.
/// </summary>
public static class DrivingControlSprites
{
    const int Size = 128;
    // Drawn once in code and the same in every run, so runs share them.
    static Sprite? arrow, wheel, pedal, chevron;

    /// <summary>A triangle pointing right (turned for left).</summary>
    public static Sprite Arrow => arrow ??= Draw("steer arrow", p =>
    {
        // Inside the triangle with corners (0.3, 0.2), (0.3, 0.8), (0.78, 0.5).
        float d = MathF.Max(0.3f - p.X, MathF.Abs(p.Y - 0.5f) - (0.78f - p.X) * 0.625f);
        return d;
    });

    /// <summary>A steering wheel: rim, hub and three spokes.</summary>
    public static Sprite Wheel => wheel ??= Draw("steering wheel", p =>
    {
        var c = p - new Vector2(0.5f);
        float r = c.Length();
        float rim = MathF.Abs(r - 0.42f) - 0.055f;
        float hub = r - 0.1f;
        float spokes = float.MaxValue;
        foreach (var dir in (Vector2[])[new(-1f, 0.15f), new(1f, 0.15f), new(0f, -1f)])
        {
            var u = Vector2.Normalize(dir);
            float along = Math.Clamp(Vector2.Dot(c, u), 0f, 0.42f);
            spokes = MathF.Min(spokes, Vector2.Distance(c, u * along) - 0.035f);
        }
        return MathF.Min(rim, MathF.Min(hub, spokes));
    });

    /// <summary>A pedal: a rounded plate with three grooves.</summary>
    public static Sprite Pedal => pedal ??= Draw("pedal", p =>
    {
        var q = new Vector2(MathF.Abs(p.X - 0.5f) - 0.22f, MathF.Abs(p.Y - 0.5f) - 0.36f);
        float plate = Vector2.Max(q + new Vector2(0.06f), Vector2.Zero).Length() - 0.06f + MathF.Min(MathF.Max(q.X, q.Y) + 0.06f, 0f);
        float grooves = MathF.Abs(p.X - 0.5f) < 0.14f ? MathF.Abs(((p.Y - 0.5f) * 5f + 10.5f) % 1f - 0.5f) / 5f - 0.025f : float.MaxValue;
        return MathF.Max(plate, -grooves);
    });

    /// <summary>A chevron pointing up (turned for down).</summary>
    public static Sprite Chevron => chevron ??= Draw("shift chevron", p =>
    {
        float x = MathF.Abs(p.X - 0.5f);
        // A thick V: distance to the line y = 0.62 - 0.6 x, cut at |x| = 0.3.
        float d = MathF.Abs(p.Y - (0.62f - 0.6f * x)) * 0.86f - 0.07f;
        return MathF.Max(d, x - 0.3f);
    });

    // Pixels by a signed distance in the unit square (negative inside), smoothed over one pixel.
    internal static Sprite Draw(string name, Func<Vector2, float> distance)
    {
        var t = new Texture(Size, Size) { Name = name };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = distance(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size)) * Size;
                t.Pixels[y * Size + x] = new Color32(255, 255, 255, (byte)(Mathx.Clamp01(0.5f - d) * 255));
            }
        t.Apply();
        return Sprite.Whole(t);
    }
}
