using System.Numerics;

namespace Apexline.Engine;

/// <summary>A rectangle in screen pixels: position of its bottom-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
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

    public static void Add(IOverlay o)
    {
        if (List.Contains(o)) return;
        List.Add(o);
        List.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Remove(IOverlay o) => List.Remove(o);

    public static IReadOnlyList<IOverlay> All => List;

    internal static void Reset() => List.Clear();
}
