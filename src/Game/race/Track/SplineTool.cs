namespace Apexline.Game.Race;

/// <summary>
/// A spline authored as the child objects (knots, <see cref="SplineToolNode"/>) of its object, in
/// sibling order. The parameter's integer part is the segment, its fraction the place inside it;
/// the length tables convert between parameters and metres. Call <see cref="Setup"/> first.
/// Evaluation reads the knots' live positions: knots must not move after set-up.
/// </summary>
public sealed class SplineTool : Component
{
    public const int stepsPerSector = 10;

    public CubicBezierPath.Type Type = CubicBezierPath.Type.Open;

    /// <summary>Drawing resolution of an editor view; nothing at run time reads it.</summary>
    public int DrawSteps = 100;

    /// <summary>Constant track width in metres, used unless <see cref="variableWidth"/>.</summary>
    public float width = 2f;

    public MixedPath? mPath;
    public float mLength;
    public float mThreshold;
    public List<float> mLengthList = new();
    public List<float> mDistanceList = new();
    public float arcLengthTotal;
    public float[] arcLengths = [];
    public bool variableWidth;

    int Segments => mPath?.numCurveSegments ?? 0;

    /// <summary>Builds the path and its tables; may be called again.</summary>
    public void Setup()
    {
        updatePoints();
        mThreshold = Threshold();
    }

    // A spline whose knots all coincide has no length; its threshold stays 0 instead of infinite.
    float Threshold() => mLength > 0f ? 0.1f * Segments / mLength : 0f;

    public void updatePoints()
    {
        var knots = new List<SplineToolNode>();
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<SplineToolNode>() is { } k) knots.Add(k);
        if (knots.Count > 1)
        {
            mPath = new MixedPath(knots.ToArray(), Type);
            mLength = mPath.ComputeApproxLength();
        }
        else mPath = null;
        calculateLengthList();
        mLength = arcLengthTotal;
        mThreshold = Threshold();
    }

    public void calculateLengthList()
    {
        if (mPath == null) return;
        mLengthList.Clear();
        mDistanceList.Clear();
        int segs = Segments;
        for (int s = 0; s < segs; s++)
        {
            float len = 0f;
            // b accumulated in single precision: exactly 20 chords.
            for (float b = 0f; b < 1f; b += 0.05f)
                len += Vector3.Distance(mPath.GetPoint(s + b), mPath.GetPoint(s + b + 0.05f));
            mLengthList.Add(len);
        }
        arcLengths = new float[segs * stepsPerSector + 1];
        float p = 0f;
        Vector3 prev = mPath.GetPoint(0f);
        for (int k = 1; k < arcLengths.Length; k++)
        {
            p += 0.1f;
            Vector3 cur = mPath.GetPoint(p);
            arcLengths[k] = arcLengths[k - 1] + Vector3.Distance(prev, cur);
            prev = cur;
        }
        arcLengthTotal = arcLengths[^1];
        for (int j = 0; j < segs; j++) mDistanceList.Add(LengthSum(j));
    }

    public Vector3 getPoint(float p) => mPath!.GetPoint(p);
    public Vector3 getTangent(float p) => mPath!.GetTangent(p);
    public Vector3 GetPoint0To1(float t) => getPoint(t * Segments);
    public Vector3 getTangent0To1(float t) => getTangent(t * Segments);
    public Vector3 GetFirstPoint() => getPoint(0f);
    public float GetMaxParam() => Segments;

    /// <summary>Number of segments (knots − 1 when open, knots when closed).</summary>
    public int SegmentCount => Segments;

    public float getClosestParam(Vector3 position) => mPath?.ComputeClosestParam(position, mThreshold) ?? 0f;

    // A parameter outside the path (an open spline moved past its end, a negative one) still reads
    // a real segment's length: the last or first for open splines, wrapped for closed ones.
    int SegmentIndex(int i)
    {
        int segs = Segments;
        if (Type == CubicBezierPath.Type.Closed) return ((i % segs) + segs) % segs;
        return Math.Clamp(i, 0, segs - 1);
    }

    /// <summary>
    /// Advances p by a distance in metres towards larger parameters (<paramref name="forward"/> does
    /// not change the result). The parameter itself is never wrapped or clamped.
    /// </summary>
    public void MoveParam(ref float p, float distance, bool forward = true)
    {
        if (distance <= 0f || Segments == 0) return;
        int i = SegmentIndex((int)MathF.Floor(p));
        float f = MathF.Floor(p) - p + 1f;
        float available = mLengthList[i] * f;
        // Bounded so a spline of zero-length segments cannot spin forever.
        for (int guard = 0; guard < 100000; guard++)
        {
            if (distance <= available)
            {
                p += f * distance / available;
                return;
            }
            p += f;
            i += 1;
            if (i >= Segments) i = Type == CubicBezierPath.Type.Closed ? i - Segments : Segments - 1;
            distance -= available;
            available = mLengthList[i];
            f = 1f;
            if (distance <= 0f) return;
        }
    }

    public Vector3 MoveParamAndGetPoint(ref float p, float distance, bool forward = false)
    {
        MoveParam(ref p, distance, forward);
        return getPoint(p);
    }

    /// <summary>Moves p back by a distance in metres; below the first segment it continues in the last.</summary>
    public void moveParamBack(ref float p, float distance)
    {
        if (distance <= 0f || Segments == 0) return;
        int i = SegmentIndex((int)MathF.Floor(p));
        float l = mLengthList[i];
        float back = l - l * (MathF.Ceiling(p + 0.00001f) - p);
        for (int step = 0; step < 100; step++)
        {
            if (distance < back)
            {
                p -= distance / l;
                return;
            }
            i -= 1;
            if (i < 0) i = Segments - 1;
            p = i + 0.99999f;
            distance -= back;
            l = mLengthList[i];
            back = l;
            if (distance <= 0f) return;
        }
    }

    /// <summary>Distance in metres from the start to parameter p.</summary>
    public float GetDistance(float p)
    {
        int i = SegmentIndex((int)MathF.Floor(p));
        return mDistanceList[i] + (p - MathF.Floor(p)) * mLengthList[i];
    }

    public float LengthSum(int max)
    {
        float sum = 0f;
        for (int i = 0; i < max && i < mLengthList.Count; i++) sum += mLengthList[i];
        return sum;
    }

    /// <summary>Width at parameter t: the constant width, or interpolated between the knots' widths.</summary>
    public float GetWidth(float t)
    {
        if (!variableWidth || mPath == null) return width;
        var nodes = mPath.nodes;
        int n = nodes.Length;
        int fa = (int)MathF.Floor(t), ca = (int)MathF.Ceiling(t);
        var a = nodes[((fa % n) + n) % n];
        var b = nodes[((ca % n) + n) % n];
        return a.width + (b.width - a.width) * Mathx.Clamp01(t - MathF.Floor(t));
    }

    /// <summary>Reverses the knot order in the scene (segment types stay with their segments); call before <see cref="Setup"/>.</summary>
    public void Reverse()
    {
        var knots = new List<SplineToolNode>();
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<SplineToolNode>() is { } k) knots.Add(k);
        int n = knots.Count;
        if (n == 0) return;
        var types = knots.Select(k => k.connectionType).ToArray();
        foreach (var k in knots) k.Transform.SetParent(null, true);
        for (int i = 0; i < n; i++) knots[(i + 1) % n].connectionType = types[i];
        foreach (var k in knots)
        {
            k.Transform.SetParent(Transform, true);
            k.Transform.SetAsFirstSibling();
            (k.controlVertPrev, k.controlVertNext) = (k.controlVertNext, k.controlVertPrev);
        }
    }
}
