using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Apexline.Engine.RaylibBackend;

/// <summary>Flat drawing on Raylib. Engine rectangles are from the bottom left; Raylib's from the top left.</summary>
internal sealed class RaylibPainter(RaylibTextures textures) : IPainter
{
    readonly Stack<Rect> clips = new();
    bool cullingOff;

    /// <summary>Pixel height of the texture being drawn into (0: the screen).</summary>
    internal int TargetHeight;

    float H => TargetHeight > 0 ? TargetHeight : Raylib.GetScreenHeight();

    Rectangle ToTopLeft(Rect r) => new(r.X, H - r.Y - r.Height, r.Width, r.Height);

    internal static RColor ToRaylib(Engine.Color c) =>
        new(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A));

    public void FillRect(Rect r, Engine.Color c) => Raylib.DrawRectangleRec(ToTopLeft(r), ToRaylib(c));

    public void DrawTexture(Texture t, Rect source, Rect target, Engine.Color tint)
    {
        var tex = textures.Get(t);
        // Texture rows are uploaded top first, so a source rectangle from the bottom left flips here.
        var src = new Rectangle(source.X, t.Height - source.Y - source.Height, source.Width, source.Height);
        Raylib.DrawTexturePro(tex, src, ToTopLeft(target), Vector2.Zero, 0f, ToRaylib(tint));
    }

    public void DrawText(string text, Vector2 position, float size, Engine.Color c)
    {
        int s = Math.Max(1, (int)MathF.Round(size));
        Raylib.DrawText(text, (int)position.X, (int)(H - position.Y - s), s, ToRaylib(c));
    }

    public Vector2 MeasureText(string text, float size)
    {
        int s = Math.Max(1, (int)MathF.Round(size));
        return new Vector2(Raylib.MeasureText(text, s), s);
    }

    public void DrawQuad(Texture? texture, in Quad position, in Quad uv, Engine.Color tint)
    {
        uint id = texture == null ? Rlgl.GetTextureIdDefault() : textures.Get(texture).Id;
        // Texture rows are uploaded top first: v runs from the top on the GPU.
        Quad(id, position, uv, tint, flipV: true);
    }

    public void DrawQuad(RenderTexture texture, in Quad position, in Quad uv, Engine.Color tint)
    {
        // What a camera drew is stored bottom row first, as the engine counts rows: no flip.
        if (texture.BackendData is RenderTexture2D rt) Quad(rt.Texture.Id, position, uv, tint, flipV: false);
        else DrawQuad((Texture?)null, position, uv, new Engine.Color(0, 0, 0, tint.A)); // not drawn into yet
    }

    void Quad(uint textureId, in Quad p, in Quad uv, Engine.Color tint, bool flipV)
    {
        if (!cullingOff)
        {
            // A mirrored or rotated element may wind either way: draw both faces.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            cullingOff = true;
        }
        float h = H;
        var c = ToRaylib(tint);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // Raylib's own order: upper-left, lower-left, lower-right, upper-right.
        Vertex(p.B, uv.B, h, flipV);
        Vertex(p.A, uv.A, h, flipV);
        Vertex(p.D, uv.D, h, flipV);
        Vertex(p.C, uv.C, h, flipV);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Vector2 uv, float h, bool flipV)
    {
        Rlgl.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    public void PushClip(Rect r)
    {
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            float x0 = MathF.Max(p.X, r.X), y0 = MathF.Max(p.Y, r.Y);
            float x1 = MathF.Min(p.XMax, r.XMax), y1 = MathF.Min(p.YMax, r.YMax);
            r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) Apply(clips.Peek());
        else Raylib.EndScissorMode();
    }

    void Apply(Rect r)
    {
        var tl = ToTopLeft(r);
        Raylib.BeginScissorMode((int)tl.X, (int)tl.Y, (int)MathF.Ceiling(tl.Width), (int)MathF.Ceiling(tl.Height));
    }

    /// <summary>Ends any clip left open by an overlay.</summary>
    public void Reset()
    {
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Clear();
        if (cullingOff)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            cullingOff = false;
        }
    }
}

/// <summary>GPU copies of engine textures, uploaded on first use and again when their version changes.</summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    readonly Dictionary<Texture, (Texture2D Gpu, int Version)> cache = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture t)
    {
        if (cache.TryGetValue(t, out var e) && e.Version == t.Version) return e.Gpu;
        if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        // Engine rows start at the bottom; GPU images start at the top.
        var flipped = new Color32[t.Pixels.Length];
        for (int y = 0; y < t.Height; y++)
            Array.Copy(t.Pixels, y * t.Width, flipped, (t.Height - 1 - y) * t.Width, t.Width);
        Texture2D gpu;
        fixed (Color32* p = flipped)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        cache[t] = (gpu, t.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in cache.Values) Raylib.UnloadTexture(gpu);
        cache.Clear();
    }
}
