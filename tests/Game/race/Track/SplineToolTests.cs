/*
 * Checks SplineTool on small splines whose lengths and points can mostly be worked out by hand.
 * Spline builds a root with one child per knot and calls Setup, which prepares the lengths and
 * automatic handles that later calls read; tests that change handles or knot types, or reverse the
 * knots, call Setup again. A parameter counts segments: its whole part picks the segment and its
 * fraction the place within it, so 1.5 is halfway along the second. The move methods change a
 * parameter by reference, by a distance in metres.
 */
using Apexline.Game.Race;
using Kind = Apexline.Game.Race.SplineToolNode.ConnectionType;

namespace Apexline.Tests.Game.Race;

public class SplineToolTests
{
    static SplineTool Spline(bool closed, Kind kind, params Vector3[] knots)
    {
        var root = SceneObject.CreateTemplate("spline");
        var s = root.AddComponent<SplineTool>();
        s.Type = closed ? CubicBezierPath.Type.Closed : CubicBezierPath.Type.Open;
        for (int i = 0; i < knots.Length; i++)
        {
            var k = new SceneObject("k" + i, root.Transform);
            k.Transform.Position = knots[i];
            k.AddComponent<SplineToolNode>().connectionType = kind;
        }
        // Runs last, since lengths and handles are derived from the children just added.
        s.Setup();
        return s;
    }

    /// <summary>
    /// Looks a knot up by its place among the children, so after Reverse index 0 is the new first
    /// knot.
    /// </summary>
    static SplineToolNode Knot(SplineTool s, int i) => s.Transform.GetChild(i).SceneObject.GetComponent<SplineToolNode>()!;

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void StraightLinearSplineMeasuresAndEvaluatesInMetres()
    {
        var s = Spline(false, Kind.Linear, new(0, 0, 0), new(0, 0, 10), new(0, 0, 30));
        Assert.Equal(2, s.SegmentCount);
        Assert.Equal(30f, s.mLength, 3);
        Assert.Equal([10f, 20f], s.mLengthList.Select(l => MathF.Round(l, 3)));
        Near(new(0, 0, 5), s.getPoint(0.5f));
        Near(new(0, 0, 20), s.getPoint(1.5f));
        Assert.Equal(20f, s.GetDistance(1.5f), 3);
        // This is 0.1 m in parameter units at the average segment length: 0.1 * 2 / 30 ≈ 0.0067.
        Assert.Equal(0.1f * 2 / 30f, s.mThreshold, 5);
        float p = 0f;
        s.MoveParam(ref p, 15f);
        // 10 m use up segment 0; the other 5 m are a quarter of the 20 m segment.
        Assert.Equal(1.25f, p, 4);
        Near(new(0, 0, 10), s.getTangent(0.3f));
        Assert.InRange(s.getClosestParam(new Vector3(3, 0, 20)), 1.49f, 1.51f);
    }

    [Fact]
    public void QuarterCircleBezierFollowsTheArc()
    {
        const float r = 100f, k = 0.5522847f * r;
        var s = Spline(false, Kind.Bezier, new(r, 0, 0), new(0, 0, r));
        var a = Knot(s, 0);
        var b = Knot(s, 1);
        // Without this flag the next Setup would replace the two handles with automatic ones.
        a.customControlVerts = b.customControlVerts = true;
        a.controlVertNext = new(r, 0, k);
        b.controlVertPrev = new(k, 0, r);
        s.Setup();
        float half = r * MathF.Sqrt(0.5f);
        Near(new(half, 0, half), s.getPoint(0.5f), 0.05f);
        // The step 0.125 is exact in binary, so t reaches 1 without rounding and both ends are
        // tested.
        for (float t = 0f; t <= 1f; t += 0.125f) Assert.InRange(s.getPoint(t).Length(), r - 0.03f, r + 0.03f);
        // The length is the sum of ten chords of about 9° each: 20 r sin(π/40), 0.1 % short of the arc.
        Assert.Equal(20f * r * MathF.Sin(MathF.PI / 40f), s.mLength, 0.05f);
        // The tangent is a third of the derivative: at the start, handle minus point.
        Near(new(0, 0, k), s.getTangent(0f));
        Near(new(-k, 0, 0), s.getTangent(1f));
        // A point near the arc's middle, 10 m outside, maps back to the middle.
        Assert.InRange(s.getClosestParam(new Vector3(half + 7.07f, 0, half + 7.07f)), 0.49f, 0.51f);
    }

    [Fact]
    public void ClosedLoopWrapsAround()
    {
        var s = Spline(true, Kind.Linear, new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0));
        Assert.Equal(4, s.SegmentCount);
        Assert.Equal(40f, s.mLength, 3);
        Near(s.getPoint(3.5f), s.getPoint(-0.5f));
        Near(new(0, 0, 0), s.getPoint(4f));
        Near(new(5, 0, 0), s.getPoint(3.5f));
        float p = 3.5f;
        s.MoveParam(ref p, 10f);
        Assert.Equal(4.5f, p, 4); // never wrapped itself...
        Near(s.getPoint(0.5f), s.getPoint(p)); // ...evaluation wraps
        p = 0.5f;
        s.moveParamBack(ref p, 10f);
        // The first 5 m reach 0. The walk then enters segment 3 at fraction 0.99999 rather than 1,
        // and the other 5 m take off 0.5.
        Assert.Equal(3f + 0.99999f - 0.5f, p, 4);
        p = 0.5f;
        s.MoveParam(ref p, 95f); // more than two laps
        // 95 m are 9.5 segments, so p ends near 10, which is 2 after two laps of 4.
        Near(s.getPoint(2f), s.getPoint(p));
    }

    [Fact]
    public void MovingPastTheEndOfAnOpenSplineUsesTheLastSegmentsLength()
    {
        var s = Spline(false, Kind.Linear, new(0, 0, 0), new(0, 0, 10), new(0, 0, 30));
        float p = 1.5f;
        s.MoveParam(ref p, 20f);
        // 10 m finish segment 1 and the other 10 m are half of its 20 m length. The parameter runs
        // on past the end, while getPoint stays at the last knot.
        Assert.Equal(2.5f, p, 4);
        Near(new(0, 0, 30), s.getPoint(p));
        s.MoveParam(ref p, 40f); // from beyond the end it still measures with the last segment
        Assert.Equal(4.5f, p, 4);
        float q = 0.7f;
        s.MoveParam(ref q, 0f);
        s.MoveParam(ref q, -3f);
        // Zero and negative distances leave the parameter as it was; going back needs
        // moveParamBack.
        Assert.Equal(0.7f, q);
        Near(new(0, 0, 0), s.getPoint(-1f));
        Near(new(0, 0, 30), s.getPoint(7f));
    }

    [Fact]
    public void ClosestParameterOnAHairpinPicksTheNearerLeg()
    {
        // A hairpin: up one leg, a tight turn of 12 m radius, back down the other 24 m away.
        var s = Spline(false, Kind.Bezier, new(0, 0, 0), new(0, 0, 80), new(12, 0, 92), new(24, 0, 80), new(24, 0, 0));
        foreach (var probe in new Vector3[] { new(3, 0, 60), new(21, 0, 60), new(12, 0, 95), new(9, 0, 85), new(15, 0, 85) })
        {
            float got = s.getClosestParam(probe);
            float bestD = float.MaxValue;
            // A brute-force reference. Distances are compared rather than parameters, since two
            // places on the curve can be almost equally near.
            for (float t = 0f; t <= s.GetMaxParam(); t += 0.0005f) bestD = MathF.Min(bestD, Vector3.Distance(s.getPoint(t), probe));
            Assert.True(Vector3.Distance(s.getPoint(got), probe) <= bestD + 0.2f, $"probe {probe}: {got}");
        }
        // Far from every segment's box: parameter 0.
        Assert.Equal(0f, s.getClosestParam(new Vector3(60, 0, 40)));
    }

    [Fact]
    public void EquallyNearSegmentsKeepTheLowerIndex()
    {
        var s = Spline(false, Kind.Linear, new(-10, 0, 0), new(0, 0, 0), new(10, 0, 0));
        // The nearest point is the knot shared by segments 0 and 1, so the answer has to sit at
        // the end of segment 0.
        Assert.InRange(s.getClosestParam(new Vector3(0, 0, 5)), 0.98f, 1.0f);
    }

    [Fact]
    public void ReverseTurnsTheKnotOrderAndKeepsSegmentTypesWithTheirSegments()
    {
        var s = Spline(false, Kind.Bezier, new(0, 0, 0), new(0, 0, 10), new(10, 0, 20), new(20, 0, 20));
        // A segment takes its type from the knot it starts at, so this straightens the one from
        // knot 2 to knot 3.
        Knot(s, 2).connectionType = Kind.Linear;
        s.Setup();
        float before = s.mLength;
        // ToArray reads the handles now; a lazy query would run after Reverse and see the new
        // order.
        var handles = Enumerable.Range(0, 4).Select(i => (Knot(s, i).controlVertPrev, Knot(s, i).controlVertNext)).ToArray();
        s.Reverse();
        // The straight segment was last and must now be first. Its type sat on knot 2, which moves
        // to index 1, so Reverse has to shift the types by one knot besides turning the order.
        Assert.Equal([Kind.Linear, Kind.Bezier, Kind.Bezier], Enumerable.Range(0, 3).Select(i => Knot(s, i).connectionType));
        Near(new(20, 0, 20), Knot(s, 0).position);
        Assert.Equal(handles[3].controlVertNext, Knot(s, 0).controlVertPrev);
        s.Setup();
        Assert.Equal(before, s.mLength, 0.01f);
        Near(new(20, 0, 20), s.getPoint(0f));
        Near(new(0, 0, 0), s.getPoint(3f));
    }

    [Fact]
    public void ClosedReverseRunsTheLoopTheOtherWayFromTheSameStart()
    {
        var s = Spline(true, Kind.Linear, new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0));
        s.Reverse();
        s.Setup();
        // The old last knot is now at parameter 0 and the old first knot at 3. The closing segment
        // between them stays last, so 3.5 is still its middle.
        Near(new(10, 0, 0), s.getPoint(0f));
        Near(new(0, 0, 0), s.getPoint(3f));
        Near(new(5, 0, 0), s.getPoint(3.5f));
        Assert.Equal(40f, s.mLength, 3);
    }

    [Fact]
    public void WidthIsInterpolatedBetweenKnots()
    {
        var s = Spline(false, Kind.Linear, new(0, 0, 0), new(0, 0, 10), new(0, 0, 20), new(0, 0, 30));
        s.variableWidth = true;
        float[] widths = [4, 6, 8, 12];
        for (int i = 0; i < 4; i++) Knot(s, i).width = widths[i];
        // A quarter of the way from 8 to 12 is 9. The widths were set after Setup and count
        // without another one.
        Assert.Equal(9f, s.GetWidth(2.25f), 4);
        s.variableWidth = false;
        s.width = 7f;
        Assert.Equal(7f, s.GetWidth(2.25f));
    }

    [Fact]
    public void AutomaticHandles()
    {
        var s = Spline(false, Kind.Bezier, new(0, 0, 0), new(0, 0, 0), new(0, 0, 40));
        // The knot behind is at distance 0, below h = (0 + 40) / 8 = 5, so both handles fall onto
        // the knot itself.
        Assert.Equal(Vector3.Zero, Knot(s, 1).controlVertPrev);
        Assert.Equal(Vector3.Zero, Knot(s, 1).controlVertNext);
        Near(new(0, 0, 30), Knot(s, 2).controlVertPrev); // last knot: a quarter towards its neighbour
        var t = Spline(false, Kind.Bezier, new(0, 0, 0), new(0, 0, 8), new(0, 0, 40));
        // Inner knot: h = (8 + 32) / 8 = 5; min(8, 32) = 8 is not below h, so the handle is h = 5 m.
        Near(new(0, 0, 3), Knot(t, 1).controlVertPrev);
        Near(new(0, 0, 13), Knot(t, 1).controlVertNext);
        var c = Knot(t, 1);
        c.customControlVerts = true;
        c.controlVertNext = new(1, 2, 3);
        t.Setup();
        Assert.Equal(new Vector3(1, 2, 3), c.controlVertNext);
    }

    [Fact]
    public void ASplineOfCoincidentKnotsNeitherDividesByZeroNorSpins()
    {
        var s = Spline(true, Kind.Linear, new(5, 0, 5), new(5, 0, 5), new(5, 0, 5));
        Assert.Equal(0f, s.mLength);
        Assert.Equal(0f, s.mThreshold);
        float p = 0.5f;
        // Segments of length 0 use up no distance, so a walk that just subtracts lengths would
        // loop forever here.
        s.MoveParam(ref p, 10f);
        s.moveParamBack(ref p, 10f);
        Assert.True(float.IsFinite(p));
        Assert.Equal(new Vector3(5, 0, 5), s.getPoint(p));
    }

    [Fact]
    public void EvaluationsOnSeveralThreadsAgreeWithOneThread()
    {
        // The progress job searches closest parameters on worker threads while the main thread evaluates.
        var s = Spline(true, Kind.Bezier, new(0, 0, 0), new(0, 0, 100), new(80, 0, 140), new(120, 0, 40), new(60, 0, -30));
        var probes = Enumerable.Range(0, 400).Select(i => new Vector3(MathF.Sin(i) * 70f + 50f, 0, MathF.Cos(i * 0.7f) * 80f + 50f)).ToArray();
        var expected = probes.Select(s.getClosestParam).ToArray();
        var got = new float[probes.Length];
        Parallel.For(0, probes.Length, i => got[i] = s.getClosestParam(probes[i]));
        // Exact equality is meant: equal inputs take equal steps, so a difference would point to
        // working state shared between calls.
        Assert.Equal(expected, got);
    }
}
