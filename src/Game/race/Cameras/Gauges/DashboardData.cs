using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>The gauge classes a dashboard is built from.</summary>
public enum GaugeKind { ImageFill = 0, Rotate = 1, RotateAndScale = 2, Text = 3 }

/// <summary>Which of the dashboard's gauge fields a gauge fills.</summary>
public enum GaugeSlot { speedo = 0, speedoMPH = 1, rpm = 2, gear = 3, distance = 4, laps = 5, lapTime = 6 }

/// <summary>
/// A car model's dashboard as authored ("Cars/N/Dashboard"): a panel of <see cref="pixelsWide"/> ×
/// <see cref="pixelsHigh"/> canvas units (the render texture's pixels) shown on a quad of
/// <see cref="width"/> × <see cref="height"/> metres at the model's dashboard anchor, tilted back by
/// <see cref="tilt"/> degrees, with its gauges. <see cref="UICarDashboard"/> builds from it.
/// </summary>
public sealed class DashboardData : DataAsset
{
    public UnitsSpeed speedoUnit;
    public float width = 0.4f, height = 0.2f, tilt;
    public int pixelsWide = 512, pixelsHigh = 256;
    /// <summary>The panel's colour ("#RRGGBB" or "#RRGGBBAA").</summary>
    public string background = "#101214";
    public GaugeData[] gauges = [];

    /// <summary>Why a gauge cannot be built (null when it can): a needle or bar needs a positive finite full scale, and every number placing it must be finite.</summary>
    public static string? Refusal(GaugeData g)
    {
        if (g.kind != GaugeKind.Text && !(g.valueMax > 0f && float.IsFinite(g.valueMax))) return "a full scale (valueMax) of " + g.valueMax.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var r = g.rect;
        if (!(float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height))) return "a rectangle that is no number";
        if (!(float.IsFinite(g.angleMin) && float.IsFinite(g.angleMax) && float.IsFinite(g.lerpSpeed) && float.IsFinite(g.delay) && float.IsFinite(g.fontSize))) return "angles, speed, delay or size that are no number";
        return null;
    }
}

/// <summary>A rectangle on the dashboard's panel, canvas units from its bottom left.</summary>
public sealed class GaugeRectData
{
    public float x, y, width, height;
}

/// <summary>
/// One gauge as authored: the field it fills, its kind and rectangle, and its kind's values
/// (full scale in the gauge's unit, angles in degrees, the needle's length curve, the text's delay
/// in seconds, decimals, font size, colour, caption, the dial face's resource path).
/// </summary>
public sealed class GaugeData
{
    public GaugeSlot slot;
    public GaugeKind kind;
    public GaugeRectData rect = new();
    public float valueMax;
    public float lerpSpeed = 0.1f;
    public float angleMin, angleMax;
    public Curve lengthScale = new();
    public float delay = 0.1f;
    public int decimals;
    public float fontSize = 24f;
    public string color = "#F2F2F2";
    public string label = "";
    public string face = "";
}
