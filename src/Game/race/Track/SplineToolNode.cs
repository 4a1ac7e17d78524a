namespace Apexline.Game.Race;

/// <summary>A knot of a spline: a child object of the spline's object, in sibling order.</summary>
public sealed class SplineToolNode : Component
{
    /// <summary>How a knot joins the next one.</summary>
    public enum ConnectionType { Bezier = 0, Linear = 1 }

    /// <summary>Track width at this knot in metres (read when the spline has variable width).</summary>
    public float width;

    /// <summary>How this knot connects to the next knot.</summary>
    public ConnectionType connectionType;

    /// <summary>When set the handles are authored and never recomputed.</summary>
    public bool customControlVerts;

    /// <summary>World position of the incoming handle.</summary>
    public Vector3 controlVertPrev;

    /// <summary>World position of the outgoing handle.</summary>
    public Vector3 controlVertNext;

    /// <summary>World position of the knot.</summary>
    public Vector3 position => Transform.Position;

    public float DistanceTo(SplineToolNode other) => Vector3.Distance(position, other.position);

    /// <summary>Automatic handles from the neighbours (none at the ends of an open spline).</summary>
    public void SetupControlVerts(SplineToolNode? prev, SplineToolNode? next)
    {
        if (customControlVerts) return;
        Vector3 p = position;
        if (prev == null)
        {
            if (next != null) controlVertNext = p + (next.position - p) * 0.25f;
            return;
        }
        if (next == null)
        {
            controlVertPrev = p + (prev.position - p) * 0.25f;
            return;
        }
        float d = Vector3.Distance(prev.position, p), e = Vector3.Distance(next.position, p);
        if (d > 0f && e > 0f)
        {
            Vector3 dir = (next.position - p) / e - (prev.position - p) / d;
            float len = dir.Length();
            dir = len > 0.00001f ? dir / len : Vector3.Zero;
            float h = (d + e) * 0.125f;
            float m = MathF.Min(d, e);
            float handle = m < h ? m * 0.25f : h;
            controlVertPrev = p - handle * dir;
            controlVertNext = p + handle * dir;
        }
        else
        {
            controlVertPrev = p;
            controlVertNext = p;
        }
    }

    /// <summary>The point of the segment from n1 to n2 at local parameter d.</summary>
    public static Vector3 GetPoint(SplineToolNode n1, SplineToolNode n2, float d)
    {
        if (n1.connectionType == ConnectionType.Linear) return Vector3.Lerp(n1.position, n2.position, Mathx.Clamp01(d));
        var c = CubicBezierCurve.tmp;
        c.Set(n1.position, n1.controlVertNext, n2.controlVertPrev, n2.position);
        return c.GetPoint(d);
    }

    /// <summary>The unnormalised tangent of the segment from n1 to n2 at local parameter d.</summary>
    public static Vector3 GetTangent(SplineToolNode n1, SplineToolNode n2, float d)
    {
        if (n1.connectionType == ConnectionType.Linear) return n2.position - n1.position;
        var c = CubicBezierCurve.tmp;
        c.Set(n1.position, n1.controlVertNext, n2.controlVertPrev, n2.position);
        return c.GetTangent(d);
    }

    /// <summary>The shrinking-interval search on the straight line from p1 to p2; 0 and p1 when it does not converge.</summary>
    public static float GetClosestParamLinear(Vector3 p1, Vector3 p2, Vector3 pos, float thresholdT, out Vector3 curvePos)
    {
        float begin = 0f, end = 1f;
        for (int i = 0; i < 100; i++)
        {
            float mid = (begin + end) * 0.5f;
            if (end - begin <= thresholdT)
            {
                curvePos = Vector3.Lerp(p1, p2, Mathx.Clamp01(mid));
                return mid;
            }
            Vector3 a = Vector3.Lerp(p1, p2, Mathx.Clamp01((begin + mid) * 0.5f));
            Vector3 b = Vector3.Lerp(p1, p2, Mathx.Clamp01((end + mid) * 0.5f));
            if ((a - pos).LengthSquared() < (b - pos).LengthSquared()) end = mid + (end - mid) * 0.1f;
            else begin = begin + (mid - begin) * 0.9f;
        }
        curvePos = p1;
        return 0f;
    }
}
