using Apexline.Content.Imaging;

namespace Apexline.Content.Cars;

/// <summary>
/// Lays out each car's in-car dashboard from its type: the family cars carry two dials, the sports
/// cars one stretching rev needle with digital speed, the race cars a shift-light bar with large
/// digits; full scales come from the car's rev limit and top speed. Also paints the dial faces.
/// Pure functions of the definition; any thread.
/// </summary>
public static class DashboardGenerator
{
    const int Wide = 512, High = 256;
    const string Ink = "#F2F2F2", Amber = "#FFB020", Red = "#FF3B2F";

    /// <summary>The panel's width in metres (its height follows the canvas's proportions).</summary>
    static float PanelWidth(CarDefinition d) => d.carType == CarType.OpenWheel ? 0.22f : 0.28f;

    /// <summary>
    /// Where the panel stands in the model (its centre) and how far it leans back to face the eyes
    /// (degrees): just beyond the steering wheel, its lower edge over the rim's top as the driver
    /// sees it, so the wheel hides none of it (a raised cluster: seats sit low in our cabins, and
    /// the view through the wheel would be under the cowl).
    /// </summary>
    public static (Vector3 Position, float Tilt) Placement(CarPartsGenerator g)
    {
        const float Beyond = 0.08f, Margin = 0.012f;
        var eye = g.Eye;
        var rim = g.SteeringWheelPos + new Vector3(0, g.SteeringWheelRadius + 0.02f, 0);
        float bottom = rim.Y + (rim.Y - eye.Y) / (rim.Z - eye.Z) * Beyond + Margin;
        float h = PanelWidth(g.Def) * High / Wide;
        var centre = new Vector3(g.SteeringWheelPos.X, bottom + h * 0.5f, rim.Z + Beyond);
        float tilt = MathF.Atan2(eye.Y - centre.Y, centre.Z - eye.Z) * Mathx.Rad2Deg;
        return (centre, tilt);
    }

    /// <summary>The dashboard of a car's parts (its resolved definition), and the faces it names (path and picture).</summary>
    public static (DashboardRecord Record, List<(string Path, Canvas Face)> Faces) Build(CarPartsGenerator parts)
    {
        var d = parts.Def;
        var faces = new List<(string, Canvas)>();
        var r = new DashboardRecord
        {
            speedoUnit = Miles(d) ? SpeedUnit.MI : SpeedUnit.KM,
            width = PanelWidth(d),
            tilt = Placement(parts).Tilt,
            pixelsWide = Wide, pixelsHigh = High,
        };
        r.height = r.width * High / Wide;
        float rpmFull = RpmFullScale(d.limitRpm), speedFull = SpeedFullScale(d.topSpeed, r.speedoUnit);
        string unit = r.speedoUnit == SpeedUnit.MI ? "MPH" : "KM/H";
        var g = new List<GaugeRecord>();
        switch (d.carType)
        {
            case CarType.Coupe or CarType.Convertible or CarType.Sports:
                r.background = "#0C0D10";
                g.Add(Needle(GaugeSlot.rpm, GaugeKind.RotateAndScale, new() { x = 156, y = 28, width = 200, height = 200 }, rpmFull, 135f, -135f, Red, "RPM X1000"));
                // The needle reaches further out as the revs climb, up to the red zone's ring.
                g[^1].lengthScale = new Curve(new Keyframe(0f, 0.7f, 0f, 0.3f), new Keyframe(1f, 1f, 0.3f, 0f));
                faces.Add(Face(d, g[^1], rpmFull / 1000f, 1f, d.limitRpm / rpmFull));
                g.Add(Text(GaugeSlot.speedo, 16, 124, 130, 70, 56, 0, Ink, unit));
                if (r.speedoUnit == SpeedUnit.KM) g.Add(Text(GaugeSlot.speedoMPH, 16, 84, 130, 30, 22, 0, "#9AA0A8", "MPH"));
                g.Add(Text(GaugeSlot.distance, 16, 40, 130, 30, 20, 1, "#9AA0A8", "KM"));
                g.Add(Text(GaugeSlot.gear, 366, 124, 130, 70, 60, 0, Amber, "GEAR"));
                g.Add(Text(GaugeSlot.lapTime, 366, 84, 130, 30, 22, 0, Ink, ""));
                g.Add(Text(GaugeSlot.laps, 366, 40, 130, 30, 20, 0, Ink, "LAP"));
                break;
            case CarType.Race or CarType.OpenWheel:
                r.background = "#08090A";
                g.Add(new GaugeRecord
                {
                    slot = GaugeSlot.rpm, kind = GaugeKind.ImageFill, rect = new() { x = 16, y = 196, width = 480, height = 40 },
                    valueMax = d.limitRpm, lerpSpeed = 4f, color = "#3CE05A", label = "RPM",
                });
                g.Add(Text(GaugeSlot.speedo, 16, 96, 150, 80, 60, 0, Ink, unit));
                g.Add(Text(GaugeSlot.gear, 181, 56, 150, 124, 110, 0, Amber, ""));
                g.Add(Text(GaugeSlot.lapTime, 346, 120, 150, 50, 30, 0, Ink, "LAP TIME"));
                g.Add(Text(GaugeSlot.laps, 346, 56, 150, 44, 30, 0, Ink, "LAP"));
                break;
            default:
                g.Add(Needle(GaugeSlot.speedo, GaugeKind.Rotate, new() { x = 10, y = 40, width = 196, height = 196 }, speedFull, 130f, -130f, Amber, unit));
                faces.Add(Face(d, g[^1], speedFull, SpeedStep(speedFull), 2f));
                g.Add(Needle(GaugeSlot.rpm, GaugeKind.Rotate, new() { x = 306, y = 40, width = 196, height = 196 }, rpmFull, 130f, -130f, Amber, "RPM X1000"));
                faces.Add(Face(d, g[^1], rpmFull / 1000f, 1f, d.limitRpm / rpmFull));
                g.Add(Text(GaugeSlot.gear, 206, 150, 100, 70, 56, 0, Ink, ""));
                g.Add(Text(GaugeSlot.laps, 206, 112, 100, 30, 20, 0, Ink, "LAP"));
                g.Add(Text(GaugeSlot.lapTime, 206, 76, 100, 30, 20, 0, Ink, ""));
                g.Add(Text(GaugeSlot.distance, 206, 40, 100, 30, 18, 1, "#9AA0A8", "KM"));
                break;
        }
        r.gauges = g.ToArray();
        return (r, faces);
    }

    /// <summary>Cars sold where roads are measured in miles show miles: the trucks and the open tops.</summary>
    static bool Miles(CarDefinition d) => d.carType is CarType.Truck or CarType.Convertible;

    /// <summary>The rev counter's full scale: the limit and a little more, in whole thousands.</summary>
    public static float RpmFullScale(float limitRpm) => MathF.Ceiling(MathF.Max(1000f, limitRpm) / 1000f + 0.5f) * 1000f;

    /// <summary>The speedometer's full scale: the top speed (km/h) in the dial's unit and a tenth more, in whole steps of its numbers.</summary>
    public static float SpeedFullScale(int topSpeedKmh, SpeedUnit unit)
    {
        float want = MathF.Max(60f, topSpeedKmh) * (unit == SpeedUnit.MI ? 0.621371f : 1f) * 1.1f;
        float step = want > 200f ? 40f : 20f;
        return MathF.Ceiling(want / step) * step;
    }

    static float SpeedStep(float full) => full > 200f ? 40f : 20f;

    static GaugeRecord Needle(GaugeSlot slot, GaugeKind kind, GaugeRect rect, float full, float angleMin, float angleMax, string color, string label) =>
        new() { slot = slot, kind = kind, rect = rect, valueMax = full, angleMin = angleMin, angleMax = angleMax, color = color, label = label };

    static GaugeRecord Text(GaugeSlot slot, float x, float y, float w, float h, float size, int decimals, string color, string label) =>
        new() { slot = slot, kind = GaugeKind.Text, rect = new() { x = x, y = y, width = w, height = h }, fontSize = size, decimals = decimals, delay = 0.1f, color = color, label = label };

    /// <summary>
    /// A dial face for a needle gauge (its path set on the gauge): a dark disc, a ring, a tick every
    /// <paramref name="step"/> of the <paramref name="labelFull"/> scale numbered at each, and a red
    /// arc from the fraction <paramref name="redFrom"/> on (beyond 1: none).
    /// </summary>
    static (string, Canvas) Face(CarDefinition d, GaugeRecord gauge, float labelFull, float step, float redFrom)
    {
        const int S = 256;
        float c = S * 0.5f, rim = S * 0.48f;
        var face = new Canvas(S, S);
        face.Circle(c, c, rim, new Color(0.05f, 0.055f, 0.06f));
        face.Ring(c, c, rim, 4f, new Color(0.55f, 0.57f, 0.6f));
        Vector2 At(float frac, float radius)
        {
            float a = (gauge.angleMin + (gauge.angleMax - gauge.angleMin) * frac) * Mathx.Deg2Rad;
            return new Vector2(c - MathF.Sin(a) * radius, c + MathF.Cos(a) * radius);
        }
        for (float f = MathF.Min(redFrom, 1f); f < 1f; f += 0.01f) face.Line(At(f, rim - 12f), At(MathF.Min(1f, f + 0.012f), rim - 12f), 9f, new Color(0.85f, 0.12f, 0.1f));
        int count = (int)MathF.Round(labelFull / step);
        for (int i = 0; i <= count * 2; i++)
        {
            float frac = i / (count * 2f);
            bool major = i % 2 == 0;
            face.Line(At(frac, rim - 6f), At(frac, rim - (major ? 24f : 15f)), major ? 4f : 2f, new Color(0.92f, 0.92f, 0.92f));
            if (major) face.TextCentered(((int)MathF.Round(i / 2 * step)).ToString(System.Globalization.CultureInfo.InvariantCulture), At(frac, rim - 42f).X, At(frac, rim - 42f).Y, 2.4f, new Color(0.92f, 0.92f, 0.92f));
        }
        string path = ContentPaths.CarDashboardFace(d.id, gauge.slot.ToString());
        gauge.face = path;
        return (path, face);
    }
}
