using Apexline.Content;
using Apexline.Content.Tracks;

namespace Apexline.Game.Race;

/// <summary>A spline seen as a centre line for the content generators: sampled by metres with the spline's own length tables.</summary>
public sealed class SplineCentreLine(SplineTool spline) : ICentreLine
{
    public float Length => spline.mLength;
    public bool Closed => spline.Type == CubicBezierPath.Type.Closed;

    public CentreSample[] Sample(float step)
    {
        var list = new List<CentreSample>();
        float p = 0f, d = 0f;
        float end = Closed ? Length - step * 0.5f : Length + step * 0.5f;
        while (d < end)
        {
            var t = spline.getTangent(p);
            list.Add(new CentreSample(d, spline.getPoint(p), t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : Vector3.UnitZ, spline.GetWidth(p)));
            spline.MoveParam(ref p, step);
            d += step;
        }
        return list.ToArray();
    }
}
