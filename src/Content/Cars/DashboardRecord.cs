namespace Apexline.Content.Cars;

/// <summary>The kinds of gauge a dashboard is built from (the game's gauge classes, in this order).</summary>
public enum GaugeKind { ImageFill = 0, Rotate = 1, RotateAndScale = 2, Text = 3 }

/// <summary>What a gauge shows: the dashboard's gauge fields, in their order.</summary>
public enum GaugeSlot { speedo = 0, speedoMPH = 1, rpm = 2, gear = 3, distance = 4, laps = 5, lapTime = 6 }

/// <summary>The unit of a dashboard's speedometer (the game's <c>UnitsSpeed</c>).</summary>
public enum SpeedUnit { KM = 0, MI = 1 }

/// <summary>
/// A car model's in-car dashboard ("Cars/N/Dashboard"): a panel of <see cref="pixelsWide"/> ×
/// <see cref="pixelsHigh"/> canvas units shown on a quad of <see cref="width"/> × <see cref="height"/>
/// metres at the model's dashboard anchor, tilted back by <see cref="tilt"/> degrees, and its gauges.
/// </summary>
public sealed class DashboardRecord : DataAsset
{
    public SpeedUnit speedoUnit;
    public float width = 0.4f, height = 0.2f, tilt;
    public int pixelsWide = 512, pixelsHigh = 256;
    /// <summary>The panel's colour behind the gauges ("#RRGGBB" or "#RRGGBBAA").</summary>
    public string background = "#101214";
    public GaugeRecord[] gauges = [];
}

/// <summary>A rectangle on the dashboard's panel in canvas units from its bottom left.</summary>
public sealed class GaugeRect
{
    public float x, y, width, height;
}

/// <summary>
/// One gauge of a dashboard: what it shows, its kind and rectangle, and the values of its kind
/// (<see cref="valueMax"/> is the full-scale value in the gauge's unit; angles in degrees about the
/// panel's normal, counter-clockwise seen from the driver; <see cref="lengthScale"/> the needle's
/// length over the full-scale fraction; <see cref="delay"/> the text's seconds between updates).
/// </summary>
public sealed class GaugeRecord
{
    public GaugeSlot slot;
    public GaugeKind kind;
    public GaugeRect rect = new();
    public float valueMax;
    public float lerpSpeed = 0.1f;
    public float angleMin, angleMax;
    public Curve lengthScale = new();
    public float delay = 0.1f;
    public int decimals;
    public float fontSize = 24f;
    /// <summary>The needle's, bar's or text's colour.</summary>
    public string color = "#F2F2F2";
    /// <summary>A caption under or beside the gauge ("" none).</summary>
    public string label = "";
    /// <summary>The resource path of the dial face behind a needle ("" none).</summary>
    public string face = "";
}
