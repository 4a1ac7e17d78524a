using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>
/// The drawing of one canvas, built when something on it changed and replayed through the painter
/// every frame. Commands outside the current clip rectangle are dropped while building.
/// </summary>
internal sealed class DrawList
{
    internal enum Kind : byte { Quad, RenderQuad, Text, PushClip, PopClip }

    internal struct Command
    {
        public Kind Kind;
        public Texture? Texture;
        public RenderTexture? RenderTexture;
        public string? Text;
        public Quad Position, Uv;
        public Color Color;
        public Rect Clip;
        public float Size;
    }

    readonly List<Command> commands = new();
    readonly List<Rect> clipStack = new();

    /// <summary>Alpha of the canvas groups above the element being drawn; multiplies every colour.</summary>
    public float Alpha = 1f;

    public int Count => commands.Count;
    internal List<Command> Commands => commands;

    public void Clear()
    {
        commands.Clear();
        clipStack.Clear();
        Alpha = 1f;
    }

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public Rect? CurrentClip => clipStack.Count > 0 ? clipStack[^1] : null;

    bool Culled(in Quad q)
    {
        if (clipStack.Count == 0) return false;
        var b = q.Bounds;
        var c = clipStack[^1];
        return b.X > c.XMax || b.XMax < c.X || b.Y > c.YMax || b.YMax < c.Y;
    }

    Color Fade(Color c) => Alpha >= 1f ? c : new Color(c.R, c.G, c.B, c.A * Alpha);

    /// <summary>A quad of a texture (null: the plain colour).</summary>
    public void AddQuad(Texture? texture, in Quad position, in Quad uv, Color color)
    {
        color = Fade(color);
        if (color.A <= 0f || Culled(position)) return;
        commands.Add(new Command { Kind = Kind.Quad, Texture = texture, Position = position, Uv = uv, Color = color });
    }

    public void AddRenderQuad(RenderTexture texture, in Quad position, in Quad uv, Color color)
    {
        color = Fade(color);
        if (color.A <= 0f || Culled(position)) return;
        commands.Add(new Command { Kind = Kind.RenderQuad, RenderTexture = texture, Position = position, Uv = uv, Color = color });
    }

    /// <summary>A line of text in the backend's built-in font, its box's lower-left at the position, size in pixels.</summary>
    public void AddBuiltInText(string text, Vector2 position, float size, Color color)
    {
        color = Fade(color);
        if (color.A <= 0f || text.Length == 0) return;
        var box = new Quad(position, position + new Vector2(0, size), position + new Vector2(size * text.Length, size), position + new Vector2(size * text.Length, 0));
        if (Culled(box)) return;
        commands.Add(new Command { Kind = Kind.Text, Text = text, Position = box, Color = color, Size = size });
    }

    /// <summary>Clips what follows to a screen rectangle (within the clip already in force).</summary>
    public void PushClip(Rect r)
    {
        if (clipStack.Count > 0) r = Rect.Intersect(clipStack[^1], r);
        clipStack.Add(r);
        commands.Add(new Command { Kind = Kind.PushClip, Clip = r });
    }

    public void PopClip()
    {
        if (clipStack.Count == 0) return;
        clipStack.RemoveAt(clipStack.Count - 1);
        // A clip with nothing drawn inside it is dropped with its push.
        if (commands.Count > 0 && commands[^1].Kind == Kind.PushClip) commands.RemoveAt(commands.Count - 1);
        else commands.Add(new Command { Kind = Kind.PopClip });
    }

    public void Replay(IPainter painter)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case Kind.Quad: painter.DrawQuad(c.Texture, c.Position, c.Uv, c.Color); break;
                case Kind.RenderQuad: painter.DrawQuad(c.RenderTexture!, c.Position, c.Uv, c.Color); break;
                case Kind.Text: painter.DrawText(c.Text!, c.Position.A, c.Size, c.Color); break;
                case Kind.PushClip: painter.PushClip(c.Clip); break;
                case Kind.PopClip: painter.PopClip(); break;
            }
        }
    }
}

/// <summary>An element that can take the pointer, as last drawn: its quad on screen and the clip over it.</summary>
internal readonly record struct HitTarget(Visual Visual, Quad Quad, Rect Clip, bool Clipped)
{
    public bool Contains(Vector2 p) => (!Clipped || Clip.Contains(p)) && Quad.Contains(p);
}

/// <summary>What a visual needs to draw itself: its rectangle, world matrix, and pixels per unit on screen.</summary>
public readonly struct DrawContext
{
    internal DrawContext(Matrix4x4 world, Rect rect, float pixelScale, bool axisAligned)
    {
        World = world;
        Rect = rect;
        PixelScale = pixelScale;
        AxisAligned = axisAligned;
    }

    /// <summary>Element space to screen pixels.</summary>
    public Matrix4x4 World { get; }

    /// <summary>The element's rectangle in its own space.</summary>
    public Rect Rect { get; }

    /// <summary>Screen pixels per unit of the element's space (vertical).</summary>
    public float PixelScale { get; }

    /// <summary>True when the element is neither rotated nor mirrored on screen.</summary>
    public bool AxisAligned { get; }

    /// <summary>A point of the element's space on screen.</summary>
    public Vector2 ToScreen(float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), World);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>A rectangle of the element's space on screen.</summary>
    public Quad ToScreen(Rect r) => new(ToScreen(r.X, r.Y), ToScreen(r.X, r.YMax), ToScreen(r.XMax, r.YMax), ToScreen(r.XMax, r.Y));
}
