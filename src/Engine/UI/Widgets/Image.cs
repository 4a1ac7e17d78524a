using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>
/// A picture cut from a texture: a rectangle of texels (from the bottom left), a pivot (fractions of
/// that rectangle), pixels per unit, and borders (left, bottom, right, top texels) kept unstretched
/// when the sprite is drawn sliced.
/// </summary>
public sealed class Sprite
{
    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; set; } = "Sprite";
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right and top borders in texels.</summary>
    public Vector4 Border { get; }

    /// <summary>
    /// A sprite of a texture rectangle. The rectangle is clamped into the texture; a pixels-per-unit
    /// value that is not positive becomes 100.
    /// </summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float x = Math.Clamp(Fin(rect.X), 0, texture.Width), y = Math.Clamp(Fin(rect.Y), 0, texture.Height);
        float w = Math.Clamp(Fin(rect.Width), 0, texture.Width - x), h = Math.Clamp(Fin(rect.Height), 0, texture.Height - y);
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) pixelsPerUnit = 100f;
        var b = new Vector4(MathF.Max(0, Fin(border.X)), MathF.Max(0, Fin(border.Y)), MathF.Max(0, Fin(border.Z)), MathF.Max(0, Fin(border.W)));
        return new Sprite(texture, new Rect(x, y, w, h), pivot, pixelsPerUnit, b) { Name = texture.Name };
    }

    /// <summary>A sprite of the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite Whole(Texture texture, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, border);

    static float Fin(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Texture coordinates (0..1) of a texel rectangle.</summary>
    internal Quad Uv(float x0, float y0, float x1, float y1)
    {
        float iw = 1f / Texture.Width, ih = 1f / Texture.Height;
        return Quad.FromRect(new Rect(x0 * iw, y0 * ih, (x1 - x0) * iw, (y1 - y0) * ih));
    }

    public override string ToString() => Name;
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, keeping its aspect).</summary>
    Simple,

    /// <summary>Nine pieces: corners kept, edges and centre stretched (panels and buttons of any size).</summary>
    Sliced,

    /// <summary>Only a part, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/> (progress and timers).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite or a plain colour in the element's rectangle, tinted by its colour. Filled images show
/// a part: horizontal from the left (origin 0) or right (1), vertical from the bottom (0) or top
/// (1), radial from the bottom (0), right (1), top (2) or left (3), clockwise unless told otherwise.
/// </summary>
public sealed class Image : Visual
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod = FillMethod.Horizontal;
    float fillAmount = 1f;
    int fillOrigin;
    bool clockwise = true, preserveAspect, fillCenter = true;

    public Sprite? Sprite { get => sprite; set { if (value != sprite) { sprite = value; SetLayoutDirty(); SetVisualDirty(); } } }
    public ImageType Type { get => type; set { if (value != type) { type = value; SetVisualDirty(); } } }
    public FillMethod FillMethod { get => fillMethod; set { if (value != fillMethod) { fillMethod = value; SetVisualDirty(); } } }

    /// <summary>The part shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            float v = Mathx.Clamp01(float.IsFinite(value) ? value : 0f);
            if (v != fillAmount) { fillAmount = v; SetVisualDirty(); }
        }
    }

    public int FillOrigin { get => fillOrigin; set { if (value != fillOrigin) { fillOrigin = value; SetVisualDirty(); } } }
    public bool FillClockwise { get => clockwise; set { if (value != clockwise) { clockwise = value; SetVisualDirty(); } } }

    /// <summary>Simple images: fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get => preserveAspect; set { if (value != preserveAspect) { preserveAspect = value; SetVisualDirty(); } } }

    /// <summary>Sliced images: draw the centre piece (false: a frame only).</summary>
    public bool FillCenter { get => fillCenter; set { if (value != fillCenter) { fillCenter = value; SetVisualDirty(); } } }

    /// <summary>Sizes the element to the sprite's own size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var size = NativeSize(sprite);
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = size;
    }

    Vector2 NativeSize(Sprite s)
    {
        float refPpu = GetComponentInParent<Canvas>()?.ReferencePixelsPerUnit ?? 100f;
        return s.Rect.Size * (refPpu / s.PixelsPerUnit);
    }

    internal override void GetPreferred(int axis, out float min, out float preferred)
    {
        min = 0f;
        preferred = sprite == null ? 0f : NativeSize(sprite)[axis];
    }

    internal override void Draw(DrawList list, in DrawContext ctx)
    {
        var r = ctx.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var col = DrawColor;
        var tex = sprite?.Texture;
        var sr = sprite?.Rect ?? new Rect(0, 0, 1, 1);
        switch (type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                DrawSliced(list, ctx, sprite, col);
                break;
            case ImageType.Filled:
                DrawFilled(list, ctx, col);
                break;
            default:
                if (preserveAspect && sprite != null && sr.Width > 0 && sr.Height > 0) r = Fit(r, sr.Width / sr.Height);
                list.AddQuad(tex, ctx.ToScreen(r), Uv(sr), col);
                break;
        }
    }

    Quad Uv(Rect texels) => sprite == null ? Quad.Unit : sprite.Uv(texels.X, texels.Y, texels.XMax, texels.YMax);

    static Rect Fit(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    void DrawSliced(DrawList list, in DrawContext ctx, Sprite s, Color col)
    {
        var r = ctx.Rect;
        var sr = s.Rect;
        var b = s.Border;
        float unit = NativeSize(s).X / MathF.Max(1e-6f, sr.Width); // canvas units per texel
        float l = b.X * unit, bo = b.Y * unit, rt = b.Z * unit, t = b.W * unit;
        // Borders larger than the rectangle shrink together so the corners never overlap.
        float sx = l + rt > r.Width ? r.Width / (l + rt) : 1f, sy = bo + t > r.Height ? r.Height / (bo + t) : 1f;
        l *= sx; rt *= sx; bo *= sy; t *= sy;
        Span<float> xs = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - t, r.YMax];
        Span<float> us = [sr.X, sr.X + b.X, sr.XMax - b.Z, sr.XMax];
        Span<float> vs = [sr.Y, sr.Y + b.Y, sr.YMax - b.W, sr.YMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                var piece = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                list.AddQuad(s.Texture, ctx.ToScreen(piece), s.Uv(us[i], vs[j], us[i + 1], vs[j + 1]), col);
            }
    }

    void DrawFilled(DrawList list, in DrawContext ctx, Color col)
    {
        if (fillAmount <= 0f) return;
        var r = ctx.Rect;
        var sr = sprite?.Rect ?? new Rect(0, 0, 1, 1);
        if (fillMethod != FillMethod.Radial360)
        {
            float f = fillAmount;
            Rect part, tex;
            if (fillMethod == FillMethod.Horizontal)
            {
                bool fromRight = fillOrigin == 1;
                part = new Rect(fromRight ? r.XMax - r.Width * f : r.X, r.Y, r.Width * f, r.Height);
                tex = new Rect(fromRight ? sr.XMax - sr.Width * f : sr.X, sr.Y, sr.Width * f, sr.Height);
            }
            else
            {
                bool fromTop = fillOrigin == 1;
                part = new Rect(r.X, fromTop ? r.YMax - r.Height * f : r.Y, r.Width, r.Height * f);
                tex = new Rect(sr.X, fromTop ? sr.YMax - sr.Height * f : sr.Y, sr.Width, sr.Height * f);
            }
            list.AddQuad(sprite?.Texture, ctx.ToScreen(part), Uv(tex), col);
            return;
        }
        DrawRadial(list, ctx, r, sr, col);
    }

    /// <summary>A pie of the rectangle: each quarter turn around the centre is one quad (a triangle when no corner falls in it).</summary>
    void DrawRadial(DrawList list, in DrawContext ctx, Rect r, Rect sr, Color col)
    {
        float total = fillAmount * 360f;
        // Angles turn clockwise from straight down: the right is a quarter turn before down.
        float start = (fillOrigin & 3) switch { 1 => 270f, 2 => 180f, 3 => 90f, _ => 0f }; // bottom, right, top, left
        for (int q = 0; q < 4; q++)
        {
            float a0 = q * 90f, a1 = MathF.Min(total, a0 + 90f);
            if (a1 <= a0) break;
            // Square space (-1..1): angle 0 points down, growing clockwise (or counter-clockwise).
            Vector2 c = Vector2.Zero, p0 = Edge(start, a0), p1 = Edge(start, a1);
            Vector2 corner = a1 - a0 > 45f ? Edge(start, a0 + 45f) : p1;
            Vector2 mid = a1 - a0 > 45f ? corner : p1;
            ToQuad(list, ctx, r, sr, col, c, p0, mid, p1);
        }
    }

    Vector2 Edge(float start, float angle)
    {
        float a = (start + (clockwise ? angle : -angle)) * Mathx.Deg2Rad;
        // Down, turning clockwise on screen: (−sin a, −cos a).
        var d = new Vector2(-MathF.Sin(a), -MathF.Cos(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    void ToQuad(DrawList list, in DrawContext ctx, Rect r, Rect sr, Color col, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Vector2 Map(Vector2 p, Rect box) => new(box.X + (p.X + 1f) * 0.5f * box.Width, box.Y + (p.Y + 1f) * 0.5f * box.Height);
        var pos = new Quad(ctx.ToScreen(Map(a, r).X, Map(a, r).Y), ctx.ToScreen(Map(b, r).X, Map(b, r).Y),
            ctx.ToScreen(Map(c, r).X, Map(c, r).Y), ctx.ToScreen(Map(d, r).X, Map(d, r).Y));
        Quad uv;
        if (sprite == null) uv = new Quad(Map(a, new Rect(0, 0, 1, 1)), Map(b, new Rect(0, 0, 1, 1)), Map(c, new Rect(0, 0, 1, 1)), Map(d, new Rect(0, 0, 1, 1)));
        else
        {
            float iw = 1f / sprite.Texture.Width, ih = 1f / sprite.Texture.Height;
            var box = new Rect(sr.X * iw, sr.Y * ih, sr.Width * iw, sr.Height * ih);
            uv = new Quad(Map(a, box), Map(b, box), Map(c, box), Map(d, box));
        }
        list.AddQuad(sprite?.Texture, pos, uv, col);
    }
}

/// <summary>A texture or what a camera drew into a render texture, shown whole or by a rectangle of it (0..1).</summary>
public sealed class RawImage : Visual
{
    Texture? texture;
    RenderTexture? renderTexture;
    Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { if (value != texture) { texture = value; if (value != null) renderTexture = null; SetVisualDirty(); } } }
    public RenderTexture? RenderTexture { get => renderTexture; set { if (value != renderTexture) { renderTexture = value; if (value != null) texture = null; SetVisualDirty(); } } }

    /// <summary>The part of the texture shown, in texture coordinates 0..1 from the bottom left.</summary>
    public Rect UvRect { get => uvRect; set { if (value != uvRect) { uvRect = value; SetVisualDirty(); } } }

    internal override void GetPreferred(int axis, out float min, out float preferred)
    {
        min = 0f;
        float w = texture?.Width ?? renderTexture?.Width ?? 0, h = texture?.Height ?? renderTexture?.Height ?? 0;
        preferred = axis == 0 ? w * uvRect.Width : h * uvRect.Height;
    }

    internal override void Draw(DrawList list, in DrawContext ctx)
    {
        if (ctx.Rect.Width <= 0f || ctx.Rect.Height <= 0f) return;
        var pos = ctx.ToScreen(ctx.Rect);
        var uv = Quad.FromRect(uvRect);
        if (renderTexture != null) list.AddRenderQuad(renderTexture, pos, uv, DrawColor);
        else list.AddQuad(texture, pos, uv, DrawColor);
    }
}
