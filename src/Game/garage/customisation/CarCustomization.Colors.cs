using Apexline.Game.Core;

namespace Apexline.Game.Garage;

// The colour code of every colour field: 1,000,000,000 + R × 1,000,000 + G × 1,000 + B for an RGB
// colour (channels 0..255), or, at 999,999,999 and below, an index into the settings' palette.
public static partial class CarCustomization
{
    /// <summary>The lowest RGB code (black); every code below it is a palette index.</summary>
    public const int RgbCodeBase = 1_000_000_000;

    /// <summary>
    /// A colour's RGB code: each channel × 255 in single precision, widened and rounded halves to even;
    /// alpha is ignored. Channels are not clamped: callers pass 0..1 (others give codes that decode wrongly).
    /// </summary>
    public static int ColorToInt(Color c) => unchecked(RgbCodeBase + Channel(c.R) * 1_000_000 + Channel(c.G) * 1_000 + Channel(c.B));

    static int Channel(float v) => (int)Math.Round((double)(v * 255f), MidpointRounding.ToEven);

    /// <summary>An RGB code's colour with alpha 1; a palette code is a caller's mistake, logged, and decoded the same way.</summary>
    public static Color IntToColor(int c)
    {
        if (c <= RgbCodeBase - 1) Utils.CustomDebugLogError("Use ConverToColor");
        int v = unchecked(c - RgbCodeBase);
        int r = v / 1_000_000;
        int rest = v - r * 1_000_000;
        int g = rest / 1_000;
        int b = rest - g * 1_000;
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>Any code's colour: RGB codes decoded, the others the palette entry clamped into the palette (black with no palette).</summary>
    public static Color ConvertToColor(int i)
    {
        if (i > RgbCodeBase - 1) return IntToColor(i);
        var palette = GameSettings.I?.colors;
        // No palette loaded: nothing to index.
        if (palette == null || palette.Length == 0) return Color.Black;
        return palette[Math.Clamp(i, 0, palette.Length - 1)];
    }

    /// <summary>A tenths value as its float (i / 10).</summary>
    public static float ConvertToFloat(int i) => i / 10f;
}
