using System.Numerics;

namespace Apexline.Engine;

/// <summary>A rectangle in screen pixels: position of its bottom-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);

    /// <summary>The overlap of two rectangles (zero-sized at the nearest corner when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>True when the rectangles share some area (touching edges do not count).</summary>
    public bool Overlaps(Rect o) => X < o.XMax && XMax > o.X && Y < o.YMax && YMax > o.Y;
}

/// <summary>
/// Four corners of a flat quadrilateral, in the order lower-left, upper-left, upper-right,
/// lower-right of the picture it shows (screen pixels, or texture coordinates 0..1 from the bottom left).
/// </summary>
public struct Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
{
    public Vector2 A = a, B = b, C = c, D = d;

    /// <summary>The corners of an axis-aligned rectangle.</summary>
    public static Quad FromRect(Rect r) => new(new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y));

    /// <summary>The whole texture: (0,0) to (1,1).</summary>
    public static Quad Unit => new(new(0, 0), new(0, 1), new(1, 1), new(1, 0));

    /// <summary>The smallest axis-aligned rectangle holding the four corners.</summary>
    public readonly Rect Bounds
    {
        get
        {
            float x0 = MathF.Min(MathF.Min(A.X, B.X), MathF.Min(C.X, D.X)), x1 = MathF.Max(MathF.Max(A.X, B.X), MathF.Max(C.X, D.X));
            float y0 = MathF.Min(MathF.Min(A.Y, B.Y), MathF.Min(C.Y, D.Y)), y1 = MathF.Max(MathF.Max(A.Y, B.Y), MathF.Max(C.Y, D.Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Whether a point lies inside the (convex) quadrilateral or on its edges, whichever way it winds.</summary>
    public readonly bool Contains(Vector2 p)
    {
        float s0 = Cross(A, B, p), s1 = Cross(B, C, p), s2 = Cross(C, D, p), s3 = Cross(D, A, p);
        bool anyNeg = s0 < 0 || s1 < 0 || s2 < 0 || s3 < 0, anyPos = s0 > 0 || s1 > 0 || s2 > 0 || s3 > 0;
        return !(anyNeg && anyPos) && (anyNeg || anyPos);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

/// <summary>
/// Flat drawing over the 3D picture, in screen pixels from the bottom left. The backend implements
/// it; overlays (the user interface, debug views) draw through it after the cameras.
/// </summary>
public interface IPainter
{
    void FillRect(Rect r, Color c);

    /// <summary>Draws a texture's sub-rectangle (in texels from its bottom left) into a screen rectangle, tinted.</summary>
    void DrawTexture(Texture t, Rect source, Rect target, Color tint);

    /// <summary>Draws text with its baseline box's bottom left at the position, in the built-in font at a pixel size.</summary>
    void DrawText(string text, Vector2 position, float size, Color c);

    /// <summary>Width and height of text in the built-in font at a pixel size.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Draws a quadrilateral of a texture (null: plain colour): each screen corner shows the texture
    /// at the matching coordinate of <paramref name="uv"/> (0..1 from the bottom left), tinted.
    /// </summary>
    void DrawQuad(Texture? texture, in Quad position, in Quad uv, Color tint);

    /// <summary>As <see cref="DrawQuad(Texture?, in Quad, in Quad, Color)"/> with what a camera drew into a render texture.</summary>
    void DrawQuad(RenderTexture texture, in Quad position, in Quad uv, Color tint);

    /// <summary>Clips later drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect r);
    void PopClip();
}

/// <summary>Something drawn flat over the cameras' picture each frame, in ascending order.</summary>
public interface IOverlay
{
    int Order => 0;
    void Draw(IPainter painter);
}

/// <summary>The overlays drawn after the cameras.</summary>
public static class Overlays
{
    static readonly List<IOverlay> List = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(List.Clear);

    public static void Add(IOverlay o)
    {
        if (List.Contains(o)) return;
        List.Add(o);
        List.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Remove(IOverlay o) => List.Remove(o);

    public static IReadOnlyList<IOverlay> All => List;

}

/// <summary>
/// Something drawn flat into a render texture each frame, before the cameras (so a camera sees
/// this frame's picture on a mesh that shows the texture): a canvas with a target texture.
/// Painter coordinates are the texture's pixels from its bottom left. Main thread.
/// </summary>
public interface ITextureOverlay
{
    /// <summary>The texture drawn into; null draws nothing.</summary>
    RenderTexture? Target { get; }

    /// <summary>What the texture is cleared to before drawing.</summary>
    Color ClearColor { get; }

    void Draw(IPainter painter);
}

/// <summary>The overlays drawn into render textures before the cameras, in the order added.</summary>
public static class TextureOverlays
{
    static readonly List<ITextureOverlay> List = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(List.Clear);

    public static void Add(ITextureOverlay o)
    {
        if (!List.Contains(o)) List.Add(o);
    }

    public static void Remove(ITextureOverlay o) => List.Remove(o);

    public static IReadOnlyList<ITextureOverlay> All => List;
}
