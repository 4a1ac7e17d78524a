using System.Numerics;

namespace Apexline.Engine.UI;

public enum VerticalOverflow { Truncate, Overflow }

/// <summary>
/// A label in a TrueType font at any size: aligned in its rectangle, wrapped at spaces (long words
/// break anywhere), lines past the bottom cut off or let overflow, with an optional outline and
/// shadow; or, with <see cref="ShrinkToFit"/>, one line shrunk to its width. Any text is accepted:
/// characters the font lacks show its replacement glyph. Sizes are canvas units (the em size).
/// </summary>
public sealed class Text : Visual
{
    string content = "";
    Font? font;
    float fontSize = 32f, lineSpacing = 1f;
    Alignment alignment = Alignment.UpperLeft;
    bool wrap = true, shrinkToFit;
    float laidSize = 32f; // the size the cached layout used: the font size, or less when shrunk to fit
    VerticalOverflow verticalOverflow = VerticalOverflow.Truncate;
    Color outlineColor = Color.Black, shadowColor = new(0, 0, 0, 0.5f);
    float outlineWidth;
    Vector2 shadowOffset;

    // Layout cache: valid for the inputs it was made with.
    readonly List<Line> lines = new();
    readonly List<float> caretX = new(); // x of each UTF-16 index (and the end) on its line
    readonly List<int> caretLine = new();
    float laidWidth = float.NaN;
    bool layoutValid;

    internal readonly record struct Line(int Start, int End, float Width);

    /// <summary>The text shown (never null; malformed UTF-16 is repaired).</summary>
    public string Content
    {
        get => content;
        set
        {
            string v = Font.Sanitise(value ?? "");
            if (v == content) return;
            content = v;
            Changed();
        }
    }

    /// <summary>The font; null uses the theme's (the system's default font).</summary>
    public Font? Font { get => font; set { if (value != font) { font = value; Changed(); } } }

    public Font ResolvedFont => font ?? SystemFonts.Default;

    public float FontSize { get => fontSize; set { float v = float.IsFinite(value) ? Math.Clamp(value, 1f, 500f) : 32f; if (v != fontSize) { fontSize = v; Changed(); } } }
    public float LineSpacing { get => lineSpacing; set { float v = float.IsFinite(value) ? value : 1f; if (v != lineSpacing) { lineSpacing = v; Changed(); } } }
    public Alignment Alignment { get => alignment; set { if (value != alignment) { alignment = value; Restyled(); } } }

    /// <summary>Whether lines wrap at the rectangle's width (false: they run past it).</summary>
    public bool Wrap { get => wrap; set { if (value != wrap) { wrap = value; Changed(); } } }

    /// <summary>
    /// One line that never wraps: wider than its rectangle, it is drawn smaller to fit, down to half the
    /// font size; what still does not fit is cut at the right edge, so it never runs into its neighbours
    /// (for names of any length in list cells).
    /// </summary>
    public bool ShrinkToFit { get => shrinkToFit; set { if (value != shrinkToFit) { shrinkToFit = value; Changed(); } } }

    /// <summary>The size the text is drawn at for its present width: <see cref="FontSize"/> unless shrunk to fit.</summary>
    public float DrawnFontSize
    {
        get
        {
            Layout(Rect.RawRect.Width);
            return laidSize;
        }
    }
    public VerticalOverflow VerticalOverflow { get => verticalOverflow; set { if (value != verticalOverflow) { verticalOverflow = value; Restyled(); } } }

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get => outlineWidth; set { float v = float.IsFinite(value) ? MathF.Max(0, value) : 0; if (v != outlineWidth) { outlineWidth = v; Restyled(); } } }
    public Color OutlineColor { get => outlineColor; set { if (value != outlineColor) { outlineColor = value; Restyled(); } } }

    /// <summary>Offset of a drop shadow in canvas units (zero: none).</summary>
    public Vector2 ShadowOffset { get => shadowOffset; set { if (value != shadowOffset) { shadowOffset = value; Restyled(); } } }
    public Color ShadowColor { get => shadowColor; set { if (value != shadowColor) { shadowColor = value; Restyled(); } } }

    void Changed()
    {
        layoutValid = false;
        drawnValid = false;
        SetLayoutDirty();
        SetVisualDirty();
    }

    void Restyled()
    {
        drawnValid = false;
        SetVisualDirty();
    }

    // The glyph quads of the last drawing and what they were drawn for: when the canvas is drawn again
    // (a needle beside it turned), an unchanged text in an unchanged place adds them again as they were.
    readonly List<(Texture Page, Quad Position, Quad Uv, Color Color)> drawn = new();
    bool drawnValid;
    Matrix4x4 drawnWorld;
    Rect drawnRect;
    Color drawnColor;

    /// <summary>Set content without the repair pass (input fields keep their text well-formed themselves).</summary>
    internal void SetContentRaw(string v)
    {
        if (v == content) return;
        content = v;
        Changed();
    }

    float LineHeight => ResolvedFont.LineHeight(laidSize) * lineSpacing;

    /// <summary>Width of the widest line without wrapping, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var f = ResolvedFont;
            float best = 0f, w = 0f;
            int prev = -1;
            foreach (var r in content.EnumerateRunes())
            {
                if (r.Value == '\n') { best = MathF.Max(best, w); w = 0; prev = -1; continue; }
                if (prev >= 0) w += f.Kerning(prev, r.Value, fontSize);
                w += f.Advance(r.Value, fontSize);
                prev = r.Value;
            }
            return MathF.Max(best, w);
        }
    }

    /// <summary>Height of all lines at the present width.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(Rect.RawRect.Width);
            return lines.Count * LineHeight;
        }
    }

    /// <summary>Height of all lines when wrapped at a given width (to size a row to its text before it is laid out).</summary>
    public float PreferredHeightAt(float width)
    {
        Layout(float.IsFinite(width) ? MathF.Max(0f, width) : 0f);
        return lines.Count * LineHeight;
    }

    internal override void GetPreferred(int axis, out float min, out float preferred)
    {
        min = 0f;
        preferred = axis == 0 ? PreferredWidth : PreferredHeight;
    }

    /// <summary>Lines at a width: breaks at spaces, words longer than a line break between characters.</summary>
    internal List<Line> Layout(float width)
    {
        if (layoutValid && (width == laidWidth || (!wrap && !shrinkToFit))) return lines;
        layoutValid = true;
        laidWidth = width;
        lines.Clear();
        caretX.Clear();
        caretLine.Clear();
        var f = ResolvedFont;
        float fontSize = FittedSize(width);
        laidSize = fontSize;
        bool wrapping = wrap && !shrinkToFit && width > 0f;
        int lineStart = 0, lastSpace = -1;
        float x = 0f, xAtSpace = 0f;
        int prev = -1;
        int i = 0;
        while (i < content.Length)
        {
            int cp = TextUtil.CodePointAt(content, i, out int len);
            if (cp == '\n')
            {
                EndLine(lineStart, i, x);
                caretX.Add(x); caretLine.Add(lines.Count - 1);
                i += len;
                lineStart = i; lastSpace = -1; x = 0f; prev = -1;
                continue;
            }
            float adv = f.Advance(cp, fontSize) + (prev >= 0 ? f.Kerning(prev, cp, fontSize) : 0f);
            if (wrapping && x + adv > width + 0.01f && i > lineStart)
            {
                if (lastSpace >= lineStart && cp != ' ')
                {
                    // Break after the last space: the word moves down whole.
                    int breakAt = lastSpace + 1;
                    EndLine(lineStart, lastSpace, xAtSpace);
                    float shift = breakAt < caretX.Count ? caretX[breakAt] : x; // the word may start at this very character
                    RebaseCarets(breakAt, i, lines.Count);
                    x -= shift;
                    lineStart = breakAt;
                }
                else if (cp != ' ')
                {
                    EndLine(lineStart, i, x);
                    lineStart = i; x = 0f;
                }
                lastSpace = -1;
                prev = -1;
                adv = f.Advance(cp, fontSize);
            }
            for (int k = 0; k < len; k++) { caretX.Add(x); caretLine.Add(lines.Count); }
            if (cp == ' ') { lastSpace = i; xAtSpace = x; }
            x += adv;
            prev = cp;
            i += len;
        }
        EndLine(lineStart, content.Length, x);
        caretX.Add(x);
        caretLine.Add(lines.Count - 1);
        return lines;
    }

    // The font size for a width: smaller when shrinking to fit, never under half the set size.
    float FittedSize(float width)
    {
        if (!shrinkToFit || width <= 0f) return fontSize;
        float natural = PreferredWidth;
        // Nothing to shrink: the line fits, or there is no text.
        if (natural <= width || natural <= 0f) return fontSize;
        return MathF.Max(fontSize * 0.5f, fontSize * width / natural * 0.999f);
    }

    void RebaseCarets(int from, int to, int line)
    {
        if (from >= caretX.Count) return;
        float x0 = caretX[from];
        for (int k = from; k < to && k < caretX.Count; k++)
        {
            caretX[k] -= x0;
            caretLine[k] = line;
        }
    }

    void EndLine(int start, int end, float width) => lines.Add(new Line(start, end, width));

    /// <summary>Where the caret before a UTF-16 index sits, in the element's space: x, and the line's baseline and height.</summary>
    public Vector3 CaretPosition(int index)
    {
        var r = Rect.Rect;
        Layout(r.Width);
        index = Math.Clamp(index, 0, content.Length);
        int line = caretLine.Count > index ? caretLine[index] : 0;
        float x = caretX.Count > index ? caretX[index] : 0f;
        var o = LineOrigin(r, line);
        return new Vector3(o.X + x, o.Y, LineHeight);
    }

    /// <summary>The UTF-16 index nearest to a point of the element's space (for placing the caret with the pointer).</summary>
    public int IndexAt(Vector2 local)
    {
        var r = Rect.Rect;
        Layout(r.Width);
        if (lines.Count == 0) return 0;
        float lh = LineHeight;
        float top = LineOrigin(r, 0).Y + ResolvedFont.Ascent(laidSize);
        int line = Math.Clamp((int)MathF.Floor((top - local.Y) / MathF.Max(1e-3f, lh)), 0, lines.Count - 1);
        var ln = lines[line];
        float ox = LineOrigin(r, line).X;
        int best = ln.Start;
        float bestD = float.MaxValue;
        for (int k = ln.Start; k <= ln.End && k < caretX.Count; k++)
        {
            if (k > 0 && k < content.Length && char.IsLowSurrogate(content[k])) continue;
            float d = MathF.Abs(ox + caretX[k] - local.X);
            if (d < bestD) { bestD = d; best = k; }
        }
        return best;
    }

    /// <summary>Pen position (left end of the baseline) of a line, in the element's space.</summary>
    Vector2 LineOrigin(Rect r, int line)
    {
        var f = ResolvedFont;
        float lh = LineHeight;
        float block = lines.Count * lh;
        float ay = AlignmentMath.Fraction(alignment, 1);
        float top = r.YMax - (r.Height - block) * ay;
        if (verticalOverflow == VerticalOverflow.Overflow || block <= r.Height) { }
        else top = r.YMax - MathF.Max(0, (r.Height - block) * ay); // too tall: keep the first lines
        float baseline = top - f.Ascent(laidSize) - line * lh;
        float ax = AlignmentMath.Fraction(alignment, 0);
        float w = line < lines.Count ? lines[line].Width : 0f;
        // A line cut to fit starts at the left edge whatever its alignment.
        if (shrinkToFit) w = MathF.Min(w, r.Width);
        return new Vector2(r.X + (r.Width - w) * ax, baseline);
    }

    internal override void Draw(DrawList list, in DrawContext ctx)
    {
        var r = ctx.Rect;
        if (content.Length == 0) return;
        if (drawnValid && ctx.World == drawnWorld && r == drawnRect && DrawColor == drawnColor)
        {
            for (int i = 0; i < drawn.Count; i++) list.AddQuad(drawn[i].Page, drawn[i].Position, drawn[i].Uv, drawn[i].Color);
            return;
        }
        drawn.Clear();
        (drawnWorld, drawnRect, drawnColor) = (ctx.World, r, DrawColor);
        // The built-in font draws whole lines through the backend: nothing to keep.
        drawnValid = !ResolvedFont.IsBuiltIn;
        var lines = Layout(r.Width);
        if (shadowOffset != Vector2.Zero) DrawPass(list, ctx, lines, shadowOffset, shadowColor * new Color(1, 1, 1, DrawColor.A));
        if (outlineWidth > 0f)
        {
            var oc = outlineColor * new Color(1, 1, 1, DrawColor.A);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                DrawPass(list, ctx, lines, new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth, oc);
            }
        }
        DrawPass(list, ctx, lines, Vector2.Zero, DrawColor);
    }

    void DrawPass(DrawList list, in DrawContext ctx, List<Line> lines, Vector2 offset, Color color)
    {
        var f = ResolvedFont;
        var r = ctx.Rect;
        float lh = LineHeight;
        float px = ctx.PixelScale;
        float fontSize = laidSize;
        int pixelSize = Math.Max(1, (int)MathF.Round(fontSize * px));
        for (int li = 0; li < lines.Count; li++)
        {
            var ln = lines[li];
            var o = LineOrigin(r, li) + offset;
            if (verticalOverflow == VerticalOverflow.Truncate && (o.Y - f.Descent(fontSize) < r.Y - 0.5f) && li > 0) break;
            if (f.IsBuiltIn)
            {
                if (ln.End <= ln.Start) continue;
                var p = ctx.ToScreen(o.X, o.Y - f.Descent(fontSize));
                list.AddBuiltInText(content.Substring(ln.Start, ln.End - ln.Start), p, fontSize * px, color);
                continue;
            }
            for (int i = ln.Start; i < ln.End;)
            {
                int cp = TextUtil.CodePointAt(content, i, out int len);
                float x = caretX[i];
                i += len;
                if (cp == ' ' || cp < 32) continue;
                // A line shrunk as far as it goes is cut where it leaves its rectangle.
                if (shrinkToFit && x + f.Advance(cp, fontSize) > r.Width + 0.5f) break;
                var g = f.Glyph(cp, pixelSize);
                if (g.Page == null) continue;
                // The glyph's pixels, scaled back into the element's units.
                float gx = o.X + x + g.Offset.X / px, gy = o.Y + g.Offset.Y / px;
                var quad = ctx.ToScreen(new Rect(gx, gy, g.Source.Width / px, g.Source.Height / px));
                if (ctx.AxisAligned)
                {
                    // Whole pixels keep small text sharp.
                    var d = new Vector2(MathF.Round(quad.A.X) - quad.A.X, MathF.Round(quad.A.Y) - quad.A.Y);
                    quad = new Quad(quad.A + d, quad.B + d, quad.C + d, quad.D + d);
                }
                float iw = 1f / g.Page.Width, ih = 1f / g.Page.Height;
                var uv = Quad.FromRect(new Rect(g.Source.X * iw, g.Source.Y * ih, g.Source.Width * iw, g.Source.Height * ih));
                list.AddQuad(g.Page, quad, uv, color);
                drawn.Add((g.Page, quad, uv, color));
            }
        }
        f.Flush();
    }
}

internal static class TextUtil
{
    /// <summary>The code point at a UTF-16 index and its length; a lone surrogate reads as the replacement character.</summary>
    public static int CodePointAt(string s, int i, out int len)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            len = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        len = 1;
        return char.IsSurrogate(c) ? Font.Replacement : c;
    }
}
