namespace Apexline.Game.Race;

/// <summary>Hosts the open/closed choice of a spline.</summary>
public class CubicBezierPath
{
    public enum Type { Open = 0, Closed = 1 }
}

/// <summary>One cubic Bezier segment: start point, start handle, end handle, end point.</summary>
public sealed class CubicBezierCurve
{
    // One scratch curve per thread: evaluations load it and read it back at once, and the progress
    // job may search from worker threads while the main thread evaluates.
    [ThreadStatic] static CubicBezierCurve? tmpCurve;

    /// <summary>The scratch curve that spline evaluation loads its four control vertices into.</summary>
    public static CubicBezierCurve tmp => tmpCurve ??= new CubicBezierCurve();

    public Vector3[] controlVerts = new Vector3[4];

    public CubicBezierCurve() { }

    public CubicBezierCurve(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3) => Set(c0, c1, c2, c3);

    public void Set(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3)
    {
        controlVerts[0] = c0; controlVerts[1] = c1; controlVerts[2] = c2; controlVerts[3] = c3;
    }

    public Vector3 GetPoint(float t)
    {
        float u = 1f - t;
        return u * u * u * controlVerts[0] + 3f * t * u * u * controlVerts[1] + 3f * t * t * u * controlVerts[2] + t * t * t * controlVerts[3];
    }

    public Vector3 GetPointIt(float t) => GetPoint(t);

    /// <summary>The difference of the two second-level de Casteljau points: a third of the derivative, not normalised.</summary>
    public Vector3 GetTangent(float t)
    {
        Vector3 c0 = controlVerts[0], c1 = controlVerts[1], c2 = controlVerts[2], c3 = controlVerts[3];
        Vector3 b = Vector3.Lerp(Vector3.Lerp(c1, c2, t), Vector3.Lerp(c2, c3, t), t);
        Vector3 a = Vector3.Lerp(Vector3.Lerp(c0, c1, t), Vector3.Lerp(c1, c2, t), t);
        return b - a;
    }

    /// <summary>
    /// Shrinking-interval search for the parameter closest to a position: each round keeps 55 % of
    /// the interval on the nearer side, at most 100 rounds. Returns the last midpoint.
    /// </summary>
    public float GetClosestParamItnew(Vector3 pos, float beginT, float endT, float thresholdT, out Vector3 point)
    {
        float begin = beginT, end = endT, mid = (begin + end) * 0.5f;
        Vector3 a = pos, b = pos;
        bool sampled = false;
        for (int i = 0; i < 100; i++)
        {
            mid = (begin + end) * 0.5f;
            if (end - begin <= thresholdT) break;
            a = GetPoint((begin + mid) * 0.5f);
            b = GetPoint((end + mid) * 0.5f);
            sampled = true;
            if ((a - pos).LengthSquared() < (b - pos).LengthSquared()) end = mid + (end - mid) * 0.1f;
            else begin = begin + (mid - begin) * 0.9f;
        }
        point = sampled ? (a + b) * 0.5f : pos;
        return mid;
    }
}
