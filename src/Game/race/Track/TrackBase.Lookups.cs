namespace Apexline.Game.Race;

/// <summary>
/// The track's lookups over the per-metre table. Progress p is a centre-spline parameter (never
/// negative); an index i is a table entry; walks wrap from the last entry to the first. Main thread,
/// except <see cref="getClosestParam"/>, which only reads what set-up wrote and is safe on job workers.
/// </summary>
public partial class TrackBase
{
    static int Mod(int k, int n) => ((k % n) + n) % n;

    // Conversions.

    /// <summary>The progress of table entry i (i ÷ length × segments; the entry itself lies about 1 m further).</summary>
    public float IndexToProgress(int i) => i / spline!.mLength * Segments;

    /// <summary>The table entry at or just after progress p, wrapped into the table.</summary>
    public int ProgressToIndex(float p) => Mod((int)MathF.Ceiling(spline!.mLength * p / Segments), trackLineInfoNew.Length);

    /// <summary>The entry at or just after progress p, walked ahead metres forward.</summary>
    public int ProgressToIndex(float p, float ahead) => MoveIndexAhead(ProgressToIndex(p), ahead);

    /// <summary>The entry at or just after progress p, clamped into the table instead of wrapped.</summary>
    public int ProgressToIndexClamped(float p) => Math.Clamp((int)MathF.Ceiling(spline!.mLength * p / Segments), 0, trackLineInfoNew.Length - 1);

    /// <summary>Walks from entry i forward until ahead metres are used up (or first exceeded); i itself for ahead ≤ 0.</summary>
    public int MoveIndexAhead(int i, float ahead)
    {
        var t = trackLineInfoNew;
        int n = t.Length;
        while (ahead > 0f)
        {
            int next = (i + 1) % n;
            ahead -= Vector3.Distance(t[i].pointTrack, t[next].pointTrack);
            i = next;
        }
        return i;
    }

    // Closest entry.

    /// <summary>
    /// The progress of the table entry closest to a world position: every entry of the boxes around
    /// it, else every tenth entry of all boxes; ties go to the lower index. Any thread after set-up.
    /// </summary>
    public float getClosestParam(Vector3 position)
    {
        var boxes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pathSegments);
        float best = float.MaxValue;
        int found = 0;
        // The box nearest the position first: its entries let most other boxes be passed over
        // unscanned. Ties still go to the lowest index, so the answer is that of a scan in order.
        int first = -1;
        float nearest = float.MaxValue;
        for (int b = 0; b < boxes.Length; b++)
        {
            if (!boxes[b].Includes(position)) continue;
            float lb = LowerBound(position, boxes[b]);
            if (lb < nearest)
            {
                nearest = lb;
                first = b;
            }
        }
        if (first >= 0)
        {
            ScanBox(position, boxes[first], 1, ref best, ref found);
            for (int b = 0; b < boxes.Length; b++)
                if (b != first && boxes[b].Includes(position) && LowerBound(position, boxes[b]) <= best) ScanBox(position, boxes[b], 1, ref best, ref found);
            return IndexToProgress(found);
        }
        // No box around the position (far off the track): a coarse look over the whole table.
        for (int b = 0; b < boxes.Length; b++) ScanBox(position, boxes[b], 10, ref best, ref found);
        return IndexToProgress(found);
    }

    // Squared distance from v to a box's entries' own bounds (its corners less the 20 m margin, a
    // centimetre kept for rounding): no entry of the box lies nearer.
    static float LowerBound(Vector3 v, in PathSegmentBounds box)
    {
        var inner = new Vector3(19.99f);
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(box.min + inner - v, v - (box.max - inner)));
        return d.LengthSquared();
    }

    void ScanBox(Vector3 v, in PathSegmentBounds box, int stride, ref float best, ref int found)
    {
        var t = searchPoints;
        for (int i = box.start; i <= box.end; i += stride)
        {
            float d = Vector3.DistanceSquared(v, t[i]);
            if (d < best || (d == best && i < found))
            {
                best = d;
                found = i;
            }
        }
    }

    // Points and directions.

    /// <summary>The centre point at progress p, between the two entries around it (snapped to the next within 0.1 m).</summary>
    public Vector3 GetPoint(float p) => Interpolate(p, false);

    /// <summary>The track direction at progress p, interpolated like <see cref="GetPoint"/> (not renormalised).</summary>
    public Vector3 GetDir(float p) => Interpolate(p, true);

    Vector3 Interpolate(float p, bool dir)
    {
        var t = trackLineInfoNew;
        int n = t.Length;
        float m = spline!.mLength * p / Segments;
        int a = (int)MathF.Ceiling(m);
        float f = a - m;
        var at = dir ? t[Mod(a, n)].dirTrack : t[Mod(a, n)].pointTrack;
        if (f <= 0.1f) return at;
        var before = dir ? t[Mod(a - 1, n)].dirTrack : t[Mod(a - 1, n)].pointTrack;
        return at + (before - at) * f;
    }

    public Vector3 GetTangent(float p) => trackLineInfoNew[ProgressToIndex(p)].dirTrack;

    public Vector3 GetTangentByIndex(int i) => trackLineInfoNew[i].dirTrack;

    /// <summary>Width at progress p: the spline's constant width, or the entry's.</summary>
    public float GetWidth(float p) => spline!.variableWidth ? trackLineInfoNew[ProgressToIndex(p)].width : spline.width;

    public float GetWidthByIndex(int i) => spline!.variableWidth ? trackLineInfoNew[i].width : spline.width;

    /// <summary>The point ahead metres beyond progress p, moved offset metres to the right (negative: left).</summary>
    public Vector3 GetPointWithOffsetNew(float p, float ahead, float offset) => OffsetPoint(ProgressToIndex(p, ahead), offset);

    public Vector3 GetPointWithOffsetNewByIndex(int i, float ahead, float offset) => OffsetPoint(MoveIndexAhead(i, ahead), offset);

    /// <summary>As <see cref="GetPointWithOffsetNew"/>, and p becomes the progress of the entry reached.</summary>
    public Vector3 MoveParamAndGetPointWithOffsetNew(ref float p, float ahead, float offset)
    {
        int i = ProgressToIndex(p, ahead);
        p = IndexToProgress(i);
        return OffsetPoint(i, offset);
    }

    Vector3 OffsetPoint(int i, float offset)
    {
        ref readonly var e = ref trackLineInfoNew[i];
        return e.pointTrack + VectorMath.RightOf(e.dirTrack) * offset;
    }

    /// <summary>The racing line's lateral offset (metres, + right) ahead metres beyond progress p.</summary>
    public float GetRacingLineDeltaNew(float p, float ahead) => trackLineInfoNew[ProgressToIndex(p, ahead)].offsetRacingLine;

    public float GetRacingLineDeltaNewByIndex(int i, float ahead) => trackLineInfoNew[MoveIndexAhead(i, ahead)].offsetRacingLine;

    /// <summary>Degrees between a direction and the track direction ahead metres beyond entry i; 0 for a zero vector.</summary>
    public float GetAngleNewByIndex(int i, Vector3 direction, float ahead)
    {
        var t = trackLineInfoNew[MoveIndexAhead(i, ahead)].dirTrack;
        float s = MathF.Sqrt(direction.LengthSquared() * t.LengthSquared());
        if (s < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(direction, t) / s, -1f, 1f)) * 57.29578f;
    }

    /// <summary>As <see cref="GetAngleNewByIndex"/>, negative when the track turns left of the direction.</summary>
    public float GetAngleSignedNewByIndex(int i, Vector3 direction, float ahead)
    {
        float a = GetAngleNewByIndex(i, direction, ahead);
        var t = trackLineInfoNew[MoveIndexAhead(i, ahead)].dirTrack;
        return direction.Z * t.X - direction.X * t.Z < 0f ? -a : a;
    }

    /// <summary>The entry point closest to v among entries i, i + steps, … less than distance entries ahead; entry i for distance ≤ 0.</summary>
    public Vector3 GetClosestPointAheadByIndex(Vector3 v, int i, float distance, int steps)
    {
        var t = trackLineInfoNew;
        int n = t.Length, bestK = 0;
        float best = float.MaxValue;
        for (int k = 0; k < distance; k += steps)
        {
            float d = Vector3.DistanceSquared(v, t[(i + k) % n].pointTrack);
            if (d < best)
            {
                best = d;
                bestK = k;
            }
        }
        return t[(i + bestK) % n].pointTrack;
    }

    /// <summary>Moves progress p back by ahead metres over the table (wrapping below 0); offset has no effect.</summary>
    public void MoveParamBack(ref float p, float ahead, float offset)
    {
        var t = trackLineInfoNew;
        int n = t.Length;
        int i = ProgressToIndex(p);
        while (ahead > 0f)
        {
            int prev = (i - 1 + n) % n;
            ahead -= Vector3.Distance(t[i].pointTrack, t[prev].pointTrack);
            i = prev;
        }
        float step = Vector3.Distance(t[i].pointTrack, t[(i + 1) % n].pointTrack);
        // Two coincident entries give no fraction of a step: stay on the entry.
        float over = step > 0f ? ahead / step : 0f;
        p = (i - over) / spline!.mLength * Segments;
    }

    /// <summary>
    /// Metres along the centre line to progress p on the tracker's lap; negative (that entry's distance
    /// minus the lap's) while the finish trigger has begun the lap with no checkpoint passed yet and p
    /// lies in the last tenth: the car touched the trigger but is still behind the line. That holds
    /// for the first touch too (on the grid or at the start), which opens no new lap entry.
    /// </summary>
    public float GetProgressDistanceClamped(CarProgressTracker tracker, float p)
    {
        var t = trackLineInfoNew;
        int k = ProgressToIndexClamped(p);
        if (BehindTheLineAfterTheFinish(tracker) && p > 0.9f * Segments)
            return t[k].progressDistance - t[^1].progressDistance;
        return t[k].progressDistance;
    }

    // The finish trigger spans a metre either side of the line and a car's front leads its centre by
    // half its length, so the touch comes metres before its progress wraps: until then the car is
    // behind the line, not a lap on.
    static bool BehindTheLineAfterTheFinish(CarProgressTracker tracker)
    {
        var laps = tracker.lapTimes;
        // No finish touch yet: the grid side reads as behind the line by its own rule.
        if (laps.Count < 2 && !tracker.passedFirstFinish) return false;
        return laps.Count == 0 || laps[^1].checkpointTimes[0] <= 0f;
    }
}
