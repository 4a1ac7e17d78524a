using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>
/// The look every screen shares: font, text sizes, colours, spacing, and the pictures of panels,
/// buttons, check marks and handles (drawn in code, so no image files are needed).
/// </summary>
public sealed class Theme
{
    // Not reset per run: it is the same in every run, and its pictures are drawn once per process.
    /// <summary>The game's theme (dark panels, light text, an orange accent).</summary>
    public static Theme Default { get; set; } = new();

    Sprite? rounded, circle, check, arrow;

    /// <summary>The font of every text; null: the system's interface font.</summary>
    public Font? Font { get; set; }
    public Font ResolvedFont => Font ?? SystemFonts.Default;

    public float FontSize { get; set; } = 32f;
    public float TitleSize { get; set; } = 56f;
    public float SmallSize { get; set; } = 24f;

    public Color Text { get; set; } = new(0.95f, 0.95f, 0.97f);
    public Color TextDim { get; set; } = new(0.65f, 0.67f, 0.72f);
    public Color TextOnLight { get; set; } = new(0.08f, 0.08f, 0.1f);
    public Color Background { get; set; } = new(0.07f, 0.08f, 0.1f);
    public Color Panel { get; set; } = new(0.13f, 0.14f, 0.17f, 0.96f);
    public Color Control { get; set; } = new(0.24f, 0.26f, 0.31f);
    public Color Field { get; set; } = new(0.93f, 0.94f, 0.96f);
    public Color Accent { get; set; } = new(1f, 0.5f, 0.1f);
    public Color Track { get; set; } = new(0.1f, 0.1f, 0.12f);

    public float Spacing { get; set; } = 16f;
    public float Padding { get; set; } = 24f;
    public float ControlHeight { get; set; } = 64f;

    /// <summary>Tints of control states over the control colour.</summary>
    public StateColors States { get; set; } = new(Color.White, new Color(1.25f, 1.25f, 1.25f), new Color(0.8f, 0.8f, 0.8f),
        new Color(1.12f, 1.12f, 1.12f), new Color(0.6f, 0.6f, 0.6f, 0.6f), 0.08f);

    /// <summary>A white rounded rectangle, drawn sliced: panels, buttons and fields of any size.</summary>
    public Sprite RoundedSprite => rounded ??= MakeRounded(48, 14);

    /// <summary>A white disc (slider handles, radio marks).</summary>
    public Sprite CircleSprite => circle ??= MakeRounded(64, 32, sliced: false);

    /// <summary>A white check mark.</summary>
    public Sprite CheckSprite => check ??= MakeCheck(64);

    /// <summary>A white downward arrow (drop-downs).</summary>
    public Sprite ArrowSprite => arrow ??= MakeArrow(32);

    static Sprite MakeRounded(int size, int radius, bool sliced = true)
    {
        var t = new Texture(size, size) { Name = "theme rounded" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded box, antialiased over one texel.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - radius;
                byte a = (byte)(Mathx.Clamp01(0.5f - d) * 255);
                t.Pixels[y * size + x] = new Color32(255, 255, 255, a);
            }
        t.Apply();
        return Sprite.Whole(t, sliced ? new Vector4(radius, radius, radius, radius) : default);
    }

    static Sprite MakeCheck(int size)
    {
        var t = new Texture(size, size) { Name = "theme check" };
        Vector2 a = new(size * 0.18f, size * 0.52f), b = new(size * 0.42f, size * 0.26f), c = new(size * 0.84f, size * 0.76f);
        float w = size * 0.09f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = MathF.Min(Segment(p, a, b), Segment(p, b, c)) - w;
                t.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)(Mathx.Clamp01(0.5f - d) * 255));
            }
        t.Apply();
        return Sprite.Whole(t);
    }

    static Sprite MakeArrow(int size)
    {
        var t = new Texture(size, size) { Name = "theme arrow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // A triangle pointing down: wide at the top, a point at the bottom.
                float fy = (y + 0.5f) / size, fx = MathF.Abs((x + 0.5f) / size - 0.5f);
                bool inside = fy > 0.25f && fy < 0.75f && fx < (fy - 0.25f);
                t.Pixels[y * size + x] = new Color32(255, 255, 255, inside ? (byte)255 : (byte)0);
            }
        t.Apply();
        return Sprite.Whole(t);
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float k = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * k);
    }
}
