/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and hue, saturation
 * and value. Neither the constructor nor the operators clamp, so sums and products can leave 0..1;
 * ToByte limits the range only on the way to bytes or hex text. FromHex unpacks its digits through
 * FromBytes, and ToHex packs them through ToByte. The HSV pair carries no alpha, so FromHsv
 * returns an opaque colour.
 */
using System.Globalization;
using System.Numerics;

namespace Apexline.Engine;

/// <summary>A colour with red, green, blue and alpha in 0..1 (display values, not linear light).</summary>
public struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    public float R = r, G = g, B = b, A = a;

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Cyan => new(0f, 1f, 1f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' optional); null when malformed.</summary>
    public static Color? FromHex(string hex)
    {
        string h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return null;
        // Six digits gain an opaque alpha byte, so both lengths unpack alike: FF8000 becomes
        // FF8000FF.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public readonly string ToHex() => $"{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}";

    /// <summary>
    /// Clamping before the narrowing cast stops wrap-around: 1.2 gives 306, then 255, where a bare
    /// cast would give 50.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathx.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to dim a colour but keep its opacity.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    public readonly Vector3 ToVector3() => new(R, G, B);

    /// <summary>Hue, saturation and value, each 0..1.</summary>
    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        v = max;
        float d = max - min;
        s = max > 0f ? d / max : 0f;
        // Greys have no hue and would divide by zero below, so they report 0.
        if (d <= 0f) { h = 0f; return; }
        // Adding 6 keeps hues on the blue side of red positive: (1, 0, 0.5) gives -0.5 + 6 = 5.5,
        // then 0.917.
        if (max == c.R) h = (c.G - c.B) / d + (c.G < c.B ? 6f : 0f);
        else if (max == c.G) h = (c.B - c.R) / d + 2f;
        else h = (c.R - c.G) / d + 4f;
        h /= 6f;
    }

    public static Color FromHsv(float h, float s, float v)
    {
        h = Mathx.Repeat(h, 1f) * 6f;
        int i = (int)MathF.Floor(h) % 6;
        // Within a sector p is the lowest channel, q falls from v and t rises to it. Hue 0.25 with
        // s = v = 1 gives sector 1, f = 0.5, q = 0.5, so (0.5, 1, 0).
        float f = h - MathF.Floor(h), p = v * (1f - s), q = v * (1f - f * s), t = v * (1f - (1f - f) * s);
        return i switch
        {
            0 => new(v, t, p),
            1 => new(q, v, p),
            2 => new(p, v, t),
            3 => new(p, q, v),
            4 => new(t, p, v),
            _ => new(v, p, q),
        };
    }

    /// <summary>
    /// Exact comparison without tolerance, so a colour rounded through bytes may no longer equal
    /// its source.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
