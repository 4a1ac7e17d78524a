namespace Apexline.Content.Imaging;

/// <summary>
/// A CPU image to paint textures on: float RGBA, row 0 at the bottom (as textures are), shapes
/// given as inside-tests and filled with 3 × 3 samples per pixel for smooth edges.
/// </summary>
public sealed class Canvas
{
    public Canvas(int width, int height, Color fill = default)
    {
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
        Array.Fill(Pixels, fill);
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    public Color Get(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void Set(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    /// <summary>Paints a colour over a pixel with a coverage (0..1) times the colour's alpha.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A * coverage;
        if (a <= 0f) return;
        ref Color d = ref Pixels[y * Width + x];
        float outA = a + d.A * (1f - a);
        if (outA <= 0f) { d = Color.Clear; return; }
        d = new Color((c.R * a + d.R * d.A * (1f - a)) / outA, (c.G * a + d.G * d.A * (1f - a)) / outA, (c.B * a + d.B * d.A * (1f - a)) / outA, outA);
    }

    static readonly float[] Sub = [1f / 6f, 0.5f, 5f / 6f];

    /// <summary>Fills the points (pixel units, y up) where inside holds, within a bounding box.</summary>
    public void Fill(Func<float, float, bool> inside, Color c, float minX = float.MinValue, float minY = float.MinValue, float maxX = float.MaxValue, float maxY = float.MaxValue)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Max(minX, -1f))), y0 = Math.Max(0, (int)MathF.Floor(MathF.Max(minY, -1f)));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Min(maxX, Width))), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Min(maxY, Height)));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cover = Coverage(inside, x, y);
                if (cover > 0f) Blend(x, y, c, cover);
            }
    }

    /// <summary>The share of a pixel's nine samples inside a shape.</summary>
    static float Coverage(Func<float, float, bool> inside, int x, int y)
    {
        int n = 0;
        foreach (float sy in Sub)
            foreach (float sx in Sub)
                if (inside(x + sx, y + sy)) n++;
        return n / 9f;
    }

    /// <summary>Cuts a shape out: the pixels where inside holds lose their cover (holes in decals).</summary>
    public void Cut(Func<float, float, bool> inside, float minX, float minY, float maxX, float maxY)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cover = Coverage(inside, x, y);
                if (cover <= 0f) continue;
                ref Color d = ref Pixels[y * Width + x];
                d = d.WithAlpha(d.A * (1f - cover));
            }
    }

    /// <summary>Fills a function of the pixel's centre (gradients, patterns): the returned colour is blended over.</summary>
    public void Shade(Func<float, float, Color> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Blend(x, y, f(x + 0.5f, y + 0.5f));
    }

    public void Rect(float x, float y, float w, float h, Color c) =>
        Fill((px, py) => px >= x && px <= x + w && py >= y && py <= y + h, c, x, y, x + w, y + h);

    public void Circle(float cx, float cy, float r, Color c) =>
        Fill((px, py) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r, c, cx - r, cy - r, cx + r, cy + r);

    public void Ring(float cx, float cy, float r, float thickness, Color c)
    {
        float ri = r - thickness;
        Fill((px, py) =>
        {
            float d = (px - cx) * (px - cx) + (py - cy) * (py - cy);
            return d <= r * r && d >= ri * ri;
        }, c, cx - r, cy - r, cx + r, cy + r);
    }

    /// <summary>A polygon (even-odd rule) of points in pixels.</summary>
    public void Polygon(IReadOnlyList<Vector2> pts, Color c)
    {
        if (pts.Count < 3) return;
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        var a = pts.ToArray();
        Fill((px, py) => InsidePolygon(a, px, py), c, minX, minY, maxX, maxY);
    }

    public static bool InsidePolygon(Vector2[] p, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        return inside;
    }

    /// <summary>A thick line segment with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float r = thickness * 0.5f;
        Vector2 ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Fill((px, py) =>
        {
            var p = new Vector2(px, py);
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return (a + ab * t - p).LengthSquared() <= r * r;
        }, c, MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r);
    }

    /// <summary>A polyline of thick segments (closed when asked).</summary>
    public void Polyline(IReadOnlyList<Vector2> pts, float thickness, Color c, bool closed = false)
    {
        for (int i = 0; i + 1 < pts.Count; i++) Line(pts[i], pts[i + 1], thickness, c);
        if (closed && pts.Count > 2) Line(pts[^1], pts[0], thickness, c);
    }

    /// <summary>A star of n points with outer and inner radii, one point straight up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int n)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / n;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>Text in the built-in block font, its box's bottom left at (x, y), each font pixel <paramref name="scale"/> pixels.</summary>
    public void Text(string text, float x, float y, float scale, Color c) => BlockFont.Draw(this, text, x, y, scale, c);

    /// <summary>Text centred on a point.</summary>
    public void TextCentered(string text, float cx, float cy, float scale, Color c)
    {
        var (w, h) = BlockFont.Measure(text, scale);
        Text(text, cx - w * 0.5f, cy - h * 0.5f, scale, c);
    }

    /// <summary>A copy scaled down by a whole factor (box filter).</summary>
    public Canvas Downsample(int factor)
    {
        var r = new Canvas(Width / factor, Height / factor);
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
            {
                float cr = 0, cg = 0, cb = 0, ca = 0;
                for (int j = 0; j < factor; j++)
                    for (int i = 0; i < factor; i++)
                    {
                        var p = Pixels[(y * factor + j) * Width + x * factor + i];
                        cr += p.R * p.A; cg += p.G * p.A; cb += p.B * p.A; ca += p.A;
                    }
                float n = factor * factor;
                r.Pixels[y * r.Width + x] = ca > 0 ? new Color(cr / ca, cg / ca, cb / ca, ca / n) : Color.Clear;
            }
        return r;
    }

    /// <summary>RGBA bytes with rows from the top (the order image files use).</summary>
    public byte[] ToRgbaTopDown()
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int src = (Height - 1 - y) * Width, dst = y * Width * 4;
            for (int x = 0; x < Width; x++, dst += 4)
            {
                var p = Pixels[src + x];
                bytes[dst] = Color.ToByte(p.R); bytes[dst + 1] = Color.ToByte(p.G); bytes[dst + 2] = Color.ToByte(p.B); bytes[dst + 3] = Color.ToByte(p.A);
            }
        }
        return bytes;
    }

    public Texture ToTexture(string name)
    {
        var t = new Texture(Width, Height) { Name = name };
        for (int i = 0; i < Pixels.Length; i++) t.Pixels[i] = Color32.From(Pixels[i]);
        t.Apply();
        return t;
    }

    /// <summary>PNG bytes (the same pixels give the same bytes).</summary>
    public byte[] ToPng()
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(ToRgbaTopDown(), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
