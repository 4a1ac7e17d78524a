using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// A line through points drawn as a strip of quads turned towards the camera, with a width and a
/// colour along its length (width curve and colour gradient over 0..1 of the line). Points are in
/// world space, or in the object's space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    static readonly List<LineRenderer> Live = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(Live.Clear);
    Vector3[] positions = [];

    public Material? Material { get; set; }
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Width along the line (0..1); null: constant 1 times the multiplier.</summary>
    public Curve? WidthCurve { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Colour along the line; null: from <see cref="StartColor"/> to <see cref="EndColor"/>.</summary>
    public Gradient? ColorGradient { get; set; }

    public bool WasVisible { get; internal set; }

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int i) => positions[i];
    public void SetPosition(int i, Vector3 p) => positions[i] = p;

    public void SetPositions(ReadOnlySpan<Vector3> points) => positions = points.ToArray();

    public ReadOnlySpan<Vector3> Positions => positions;

    public static IReadOnlyList<LineRenderer> All => Live;

    protected override void OnEnabled() => Live.Add(this);
    protected override void OnDisabled() => Live.Remove(this);

    public float WidthAt(float t) => WidthMultiplier * (WidthCurve?.Evaluate(t) ?? 1f);

    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    /// <summary>The point in world space.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);

    /// <summary>
    /// Writes the strip's quad corners (two per point, left then right of the line as seen from the eye)
    /// into a buffer with widths and colours; returns the number of points written (with the loop's
    /// closing point). Shared by the renderers; works headless.
    /// </summary>
    public int BuildStrip(Vector3 eye, List<(Vector3 Left, Vector3 Right, Color Color, float U)> into)
    {
        into.Clear();
        int n = positions.Length;
        if (n < 2) return 0;
        int count = Loop ? n + 1 : n;
        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector3.Distance(WorldPoint((i - 1) % n), WorldPoint(i % n));
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = WorldPoint(i % n);
            if (i > 0) along += Vector3.Distance(WorldPoint((i - 1) % n), p);
            var prev = WorldPoint(Loop ? (i - 1 + n) % n : Math.Max(0, i - 1));
            var next = WorldPoint(Loop ? (i + 1) % n : Math.Min(n - 1, i + 1));
            var dir = next - prev;
            if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
            var toEye = eye - p;
            var side = Vector3.Cross(dir, toEye);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side);
            float t = total > 0f ? along / total : 0f;
            float hw = WidthAt(t) * 0.5f;
            into.Add((p + side * hw, p - side * hw, ColorAt(t), t));
        }
        return count;
    }
}

/// <summary>Colours and alphas keyed over 0..1, blended linearly between keys and held beyond the ends.</summary>
public sealed class Gradient
{
    public (float Time, Color Color)[] ColorKeys { get; set; } = [(0f, Color.White), (1f, Color.White)];
    public (float Time, float Alpha)[] AlphaKeys { get; set; } = [(0f, 1f), (1f, 1f)];

    public static Gradient Of(Color from, Color to) => new() { ColorKeys = [(0f, from), (1f, to)], AlphaKeys = [(0f, from.A), (1f, to.A)] };

    public Color Evaluate(float t)
    {
        var c = Sample(ColorKeys, t, static (a, b, f) => Color.Lerp(a, b, f), Color.White);
        float a = Sample(AlphaKeys, t, static (a, b, f) => a + (b - a) * f, 1f);
        return c.WithAlpha(a);
    }

    static T Sample<T>((float Time, T Value)[] keys, float t, Func<T, T, float, T> lerp, T fallback)
    {
        if (keys.Length == 0) return fallback;
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                return lerp(keys[i - 1].Value, keys[i].Value, span > 0 ? (t - keys[i - 1].Time) / span : 1f);
            }
        return keys[^1].Value;
    }
}
