using System.Numerics;
using System.Text;
using StbTrueTypeSharp;

namespace Apexline.Engine.UI;

/// <summary>
/// A typeface for text. A TrueType font measures on the CPU (headless too) and rasterises each
/// glyph once per pixel size into atlas textures that the painter draws; the built-in font
/// (<see cref="BuiltIn"/>) stands in when no TrueType file is found and is drawn by the backend's
/// own text routine. Sizes are em sizes in pixels. Main thread only.
/// </summary>
public sealed class Font
{
    /// <summary>Code point drawn for characters the font lacks.</summary>
    public const int Replacement = 0xFFFD;

    readonly StbTrueType.stbtt_fontinfo? info;
    readonly byte[]? data;
    readonly float unitsPerEm = 1f;
    readonly float ascent, descent, lineGap; // font units
    readonly Dictionary<int, GlyphMetrics> metrics = new();
    readonly Dictionary<long, AtlasGlyph> glyphs = new();
    readonly List<Texture> pages = new();
    int shelfX, shelfY, shelfHeight;
    bool pagesChanged;

    const int PageSize = 1024;

    Font(string name, byte[]? data, StbTrueType.stbtt_fontinfo? info)
    {
        Name = name;
        this.data = data;
        this.info = info;
        if (info == null)
        {
            // Proportions of the backend's built-in font, close enough for layout.
            ascent = 0.8f; descent = -0.2f; lineGap = 0.1f; unitsPerEm = 1f;
            return;
        }
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
            ascent = a; descent = d; lineGap = g;
        }
        unitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
    }

    public string Name { get; }

    /// <summary>True for the backend's built-in font (no TrueType file was found).</summary>
    public bool IsBuiltIn => info == null;

    /// <summary>The backend's built-in font.</summary>
    public static Font BuiltIn { get; } = new("built-in", null, null);

    /// <summary>Loads a TrueType (or OpenType) file; null with a logged warning when it cannot be read.</summary>
    public static Font? Load(string path)
    {
        try
        {
            return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Font " + path + " could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>A font from the bytes of a TrueType file; null when they are not one.</summary>
    public static Font? FromBytes(string name, byte[] bytes)
    {
        if (bytes.Length < 12) return null;
        try
        {
            var fi = StbTrueType.CreateFont(bytes, 0);
            return fi == null ? null : new Font(name, bytes, fi);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or NullReferenceException or ArgumentException)
        {
            return null; // a damaged file: the reader walks off its tables
        }
    }

    /// <summary>Height above the baseline, in pixels at the given em size.</summary>
    public float Ascent(float size) => ascent / unitsPerEm * size;

    /// <summary>Depth below the baseline (positive), in pixels at the given em size.</summary>
    public float Descent(float size) => -descent / unitsPerEm * size;

    /// <summary>Distance between baselines, in pixels at the given em size.</summary>
    public float LineHeight(float size) => (ascent - descent + lineGap) / unitsPerEm * size;

    /// <summary>Horizontal advance of one code point, in pixels at the given em size.</summary>
    public float Advance(int codepoint, float size) => Metrics(codepoint).Advance / unitsPerEm * size;

    /// <summary>Extra advance between two code points (kerning), in pixels at the given em size.</summary>
    public float Kerning(int left, int right, float size)
    {
        if (info == null) return 0f;
        int gl = Metrics(left).Glyph, gr = Metrics(right).Glyph;
        if (gl == 0 || gr == 0) return 0f;
        return StbTrueType.stbtt_GetGlyphKernAdvance(info, gl, gr) / unitsPerEm * size;
    }

    /// <summary>Width of a single line of text, in pixels at the given em size.</summary>
    public float MeasureWidth(string text, float size)
    {
        float w = 0f;
        int prev = -1;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (prev >= 0) w += Kerning(prev, cp, size);
            w += Advance(cp, size);
            prev = cp;
        }
        return w;
    }

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => info == null ? codepoint is >= 32 and < 127 : StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0;

    GlyphMetrics Metrics(int cp)
    {
        if (metrics.TryGetValue(cp, out var m)) return m;
        if (info == null)
        {
            m = new GlyphMetrics(0, cp == ' ' ? 0.3f : 0.55f, cp);
        }
        else
        {
            int shown = cp;
            int g = StbTrueType.stbtt_FindGlyphIndex(info, cp);
            if (g == 0 && !IsControl(cp))
            {
                shown = Replacement;
                g = StbTrueType.stbtt_FindGlyphIndex(info, Replacement); // 0 (the missing-glyph box) when absent
            }
            int adv, lsb;
            unsafe { StbTrueType.stbtt_GetGlyphHMetrics(info, g, &adv, &lsb); }
            m = new GlyphMetrics(g, IsControl(cp) ? 0 : adv, shown);
        }
        metrics[cp] = m;
        return m;
    }

    static bool IsControl(int cp) => cp < 32 || cp == 0x7F;

    /// <summary>
    /// The atlas glyph of a code point at a whole pixel size: the texture, the texel rectangle and the
    /// offset of its lower-left corner from the pen on the baseline. Rasterises on first use.
    /// </summary>
    internal AtlasGlyph Glyph(int cp, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        long key = ((long)pixelSize << 32) | (uint)cp;
        if (glyphs.TryGetValue(key, out var ag)) return ag;
        ag = Rasterise(Metrics(cp).Glyph, pixelSize);
        glyphs[key] = ag;
        return ag;
    }

    unsafe AtlasGlyph Rasterise(int glyph, int pixelSize)
    {
        if (info == null) return default;
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return default; // spaces
        // One texel of padding keeps bilinear filtering from bleeding neighbours in.
        var page = Reserve(w + 2, h + 2, out int px, out int py);
        var bitmap = new byte[w * h];
        fixed (byte* b = bitmap) StbTrueType.stbtt_MakeGlyphBitmap(info, b, w, h, w, scale, scale, glyph);
        for (int row = 0; row < h; row++)
        {
            // stb rows run top down; texture rows bottom up.
            int ty = py + 1 + (h - 1 - row);
            for (int col = 0; col < w; col++)
                page.Pixels[ty * PageSize + px + 1 + col] = new Color32(255, 255, 255, bitmap[row * w + col]);
        }
        pagesChanged = true;
        return new AtlasGlyph(page, new Rect(px + 1, py + 1, w, h), new Vector2(x0, -y1));
    }

    Texture Reserve(int w, int h, out int x, out int y)
    {
        if (pages.Count == 0 || shelfX + w > PageSize)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || shelfY + h > PageSize)
        {
            pages.Add(new Texture(PageSize, PageSize) { Name = Name + " glyphs " + pages.Count });
            shelfX = shelfY = shelfHeight = 0;
        }
        x = shelfX;
        y = shelfY;
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return pages[^1];
    }

    /// <summary>Marks new glyphs for upload; called once after a batch of text was laid out.</summary>
    internal void Flush()
    {
        if (!pagesChanged) return;
        pagesChanged = false;
        foreach (var p in pages) p.Apply();
    }

    /// <summary>Number of glyph atlas pages (tests).</summary>
    internal int PageCount => pages.Count;

    readonly record struct GlyphMetrics(int Glyph, float Advance, int Shown);

    public override string ToString() => Name;

    /// <summary>Keeps only well-formed text: unpaired surrogates become the replacement character.</summary>
    public static string Sanitise(string text)
    {
        bool clean = true;
        for (int i = 0; i < text.Length && clean; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) clean = false;
        }
        if (clean) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var r in text.EnumerateRunes()) sb.Append(r.ToString());
        return sb.ToString();
    }
}

/// <summary>A rasterised glyph in a font atlas: its page, texel rectangle, and lower-left offset from the pen (pixels, y up).</summary>
internal readonly record struct AtlasGlyph(Texture? Page, Rect Source, Vector2 Offset);
