/*
 * Turns an ordered array of knots into one curve addressed by a single parameter: the integer part
 * picks the segment, the fraction the place inside it. InterpolatePoints has the knots work out
 * their handles, then copies positions and handles into curvenodes. GetPoint and GetTangent bring
 * the parameter into range and read the live knots, while ComputeClosestParam takes its search
 * boxes and Bezier segments from the copies. A knot moved after the build therefore makes the two
 * disagree until InterpolatePoints runs again.
 */
namespace Apexline.Game.Race;

/// <summary>The evaluated path of a spline: its knots in order, Bezier and straight segments, open or closed.</summary>
public sealed class MixedPath
{
    /// <summary>A snapshot of one knot taken when the path is built.</summary>
    public struct CurveNode
    {
        public Vector3 position, controlVertPrev, controlVertNext;
    }

    public CubicBezierPath.Type type;
    public int numCurveSegments;
    public SplineToolNode[] nodes = [];
    public CurveNode[] curvenodes = [];

    public MixedPath(SplineToolNode[] knots, CubicBezierPath.Type type) => InterpolatePoints(knots, type);

    public void InterpolatePoints(SplineToolNode[] knots, CubicBezierPath.Type t)
    {
        type = t;
        // Keeps the caller's array itself, so later changes to its elements show up in evaluation.
        nodes = knots;
        int n = knots.Length;
        if (n == 0)
        {
            numCurveSegments = 0;
            curvenodes = [];
            return;
        }
        if (t == CubicBezierPath.Type.Closed)
        {
            // A closed path has one segment more than an open one, joining the last knot to the
            // first: 4 knots give 4 segments closed, 3 open.
            numCurveSegments = n;
            // Adding n before the modulo keeps the index non-negative: with 4 knots, knot 0 gets
            // knot 3 as its predecessor.
            for (int i = 0; i < n; i++) knots[i].SetupControlVerts(knots[(i - 1 + n) % n], knots[(i + 1) % n]);
        }
        else
        {
            numCurveSegments = n - 1;
            // A null neighbour marks an end of the path; that knot then sets only the handle
            // facing its one neighbour.
            for (int i = 0; i < n; i++) knots[i].SetupControlVerts(i > 0 ? knots[i - 1] : null, i < n - 1 ? knots[i + 1] : null);
        }
        // Copied only after the loops above, because SetupControlVerts writes the handles being
        // copied.
        curvenodes = new CurveNode[n];
        for (int i = 0; i < n; i++)
            curvenodes[i] = new CurveNode { position = knots[i].position, controlVertPrev = knots[i].controlVertPrev, controlVertNext = knots[i].controlVertNext };
    }

    public bool IsValid() => numCurveSegments > 0;
    public int GetNumCurveSegments() => numCurveSegments;
    public float GetMaxParam() => numCurveSegments;

    /// <summary>Sum of the straight distances between consecutive knots (the closing pair is not counted).</summary>
    public float ComputeApproxLength()
    {
        if (numCurveSegments == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i + 1 < nodes.Length; i++) sum += nodes[i].DistanceTo(nodes[i + 1]);
        return sum;
    }

    /// <summary>
    /// The length must not be zero, as the float division would give infinity or NaN instead of
    /// throwing.
    /// </summary>
    public float ComputeApproxParamPerUnitLength(float length) => numCurveSegments / length;

    public void Clear()
    {
        nodes = [];
        curvenodes = [];
        type = CubicBezierPath.Type.Open;
        numCurveSegments = 0;
    }

    /// <summary>
    /// With 4 closed segments, -0.5 becomes 3.5 and 9.25 becomes 1.25. Exactly 4 stays 4, and the
    /// callers' modulo maps it to knot 0. Open paths clamp to the first or last knot.
    /// </summary>
    float Wrap(float t)
    {
        if (type == CubicBezierPath.Type.Closed)
        {
            if (numCurveSegments <= 0) return 0f;
            while (t < 0f) t += numCurveSegments;
            while (t > numCurveSegments) t -= numCurveSegments;
            return t;
        }
        return Mathx.Clamp(t, 0f, nodes.Length - 1);
    }

    public Vector3 GetPoint(float t)
    {
        t = Wrap(t);
        int n = nodes.Length;
        int i = (int)t;
        // At the end of an open path the second knot wraps to knot 0, which is harmless because
        // local parameter 0 yields the first knot's position alone.
        return SplineToolNode.GetPoint(nodes[i % n], nodes[(i + 1) % n], t - i);
    }

    public Vector3 GetTangent(float t)
    {
        t = Wrap(t);
        int n = nodes.Length;
        int i = (int)t;
        // The end of an open spline uses its last segment at local parameter 1.
        if (type == CubicBezierPath.Type.Open) i = Math.Min(i, n - 2);
        return SplineToolNode.GetTangent(nodes[i % n], nodes[(i + 1) % n], t - i);
    }

    /// <summary>
    /// The parameter closest to a position: segments whose X/Z box (widened by 20 m) holds the
    /// position are searched; ties keep the earlier segment; 0 when no box is near.
    /// </summary>
    public float ComputeClosestParam(Vector3 pos, float paramThreshold)
    {
        float best = float.MaxValue, result = 0f;
        int n = nodes.Length;
        for (int i = 0; i < numCurveSegments; i++)
        {
            var a = curvenodes[i];
            var b = curvenodes[(i + 1) % n];
            bool linear = nodes[i].connectionType == SplineToolNode.ConnectionType.Linear;
            float minX = MathF.Min(a.position.X, b.position.X), maxX = MathF.Max(a.position.X, b.position.X);
            float minZ = MathF.Min(a.position.Z, b.position.Z), maxZ = MathF.Max(a.position.Z, b.position.Z);
            if (!linear)
            {
                // A Bezier segment stays inside the hull of its four control points, so widening
                // the box by both handles is enough to contain it.
                minX = MathF.Min(minX, MathF.Min(a.controlVertNext.X, b.controlVertPrev.X));
                maxX = MathF.Max(maxX, MathF.Max(a.controlVertNext.X, b.controlVertPrev.X));
                minZ = MathF.Min(minZ, MathF.Min(a.controlVertNext.Z, b.controlVertPrev.Z));
                maxZ = MathF.Max(maxZ, MathF.Max(a.controlVertNext.Z, b.controlVertPrev.Z));
            }
            // Height is left out of this test but counts in the distance below.
            if (pos.X < minX - 20f || pos.Z < minZ - 20f || pos.X > maxX + 20f || pos.Z > maxZ + 20f) continue;
            float c;
            Vector3 point;
            if (linear) c = SplineToolNode.GetClosestParamLinear(nodes[i].position, nodes[(i + 1) % n].position, pos, paramThreshold, out point);
            else
            {
                var curve = CubicBezierCurve.tmp;
                // The scratch curve is shared per thread, so it is loaded and searched before
                // anything else can reload it.
                curve.Set(a.position, a.controlVertNext, b.controlVertPrev, b.position);
                c = curve.GetClosestParamItnew(pos, 0f, 1f, paramThreshold, out point);
            }
            float d = (point - pos).LengthSquared();
            if (d < best)
            {
                best = d;
                // The local result becomes a path parameter: 0.25 within segment 3 gives 3.25.
                result = i + c;
            }
        }
        return result;
    }
}
