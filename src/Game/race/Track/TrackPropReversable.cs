using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// A trackside prop that moves itself for a reversed layout: to the other side of the track at its
/// place, or past the turn it stood before to the mirrored place after it. Called once by the
/// track's reversed set-up, main thread. Distances in metres, angles in degrees.
/// </summary>
public class TrackPropReversable : Component
{
    /// <summary>A relocated prop gets the local scale (−1, 1, 1).</summary>
    public bool mirror;

    /// <summary>x: metres along the track after relocation (+ ahead); y: metres added to the measured lateral distance.</summary>
    public Vector2 offset;

    /// <summary>Move past the next turn against the driving direction, keeping the side; else cross to the other side in place.</summary>
    public bool moveToOppositeTurnEnd;

    /// <summary>Result of the last relocation: the signed lateral distance from the centre line (+ right).</summary>
    public float lateralDelta;

    /// <summary>Props farther than this from the centre line stay.</summary>
    public float maxTrackDistance = 15f;

    /// <summary>Heading change per 5 m step that marks a turn's entrance.</summary>
    public float turnEntranceAngle = 5f;

    /// <summary>Heading change per 5 m step below which the turn has ended.</summary>
    public float turnExitAngle = 2f;

    /// <summary>Moves the prop to its reversed place, standing on the ground's normal; nothing when too far from the track.</summary>
    public virtual void Reverse(TrackBase track)
    {
        if (!CalcReversedLocation(track, out var pos, out var yaw, false)) return;
        Utils.GetGroundHeightAtPos(pos, out RayHit hit, 50f);
        var n = hit.HasHit ? hit.Normal : Vector3.UnitY;
        Transform.Position = pos;
        Transform.Rotation = Rotations.FromToRotation(Vector3.UnitY, n) * Rotations.AngleAxis(yaw, n);
        if (mirror) Transform.LocalScale = new Vector3(-1f, 1f, 1f);
    }

    /// <summary>
    /// The reversed place on the ground and its yaw (the driving direction there ± 20°, turned away
    /// from the road's side it stands on); false, with the current pose, when the prop stands more
    /// than <see cref="maxTrackDistance"/> from the centre line.
    /// </summary>
    public bool CalcReversedLocation(TrackBase track, out Vector3 finalPos, out float finalRot, bool forward)
    {
        var at = Transform.Position;
        float p0 = track.getClosestParam(at);
        var frame = new FakeTransform { pos = track.GetPoint(p0) };
        if (Vector3.Distance(at, frame.pos) > maxTrackDistance)
        {
            finalPos = at;
            finalRot = Mathx.Repeat(Rotations.ToEuler(Transform.Rotation).Y, 360f);
            return false;
        }
        var tangent = track.GetTangent(p0);
        frame.rot = tangent.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(tangent, Vector3.UnitY);
        float p = moveToOppositeTurnEnd ? GetEndOfTurn(p0, track, forward) : p0;
        Vector3 point;
        if (offset.X > 0f) point = track.MoveParamAndGetPointWithOffsetNew(ref p, offset.X, 0f);
        else
        {
            if (offset.X < 0f) track.MoveParamBack(ref p, -offset.X, 0f);
            point = track.GetPoint(p);
        }
        lateralDelta = frame.InverseTransformPoint(at).X + offset.Y;
        if (!moveToOppositeTurnEnd) lateralDelta = -lateralDelta;
        var t = TrackBase.Normalized(track.GetTangent(p));
        finalPos = Utils.GetGroundHeightAtPos(point + VectorMath.RightOf(t) * lateralDelta, out RayHit _, 50f);
        // The yaw of the shortest turn from +z to t: the heading of t.
        float heading = Mathx.Repeat(MathF.Atan2(t.X, t.Z) * Mathx.Rad2Deg, 360f);
        finalRot = heading + (lateralDelta > 0f ? 20f : -20f);
        return true;
    }

    /// <summary>
    /// From progress p, walks 5 m steps (ahead when forward, else back) into the next turn and out of
    /// it, then returns p moved as far beyond the start as the entrance was. A walk longer than the
    /// track logs "TrackPropReversable, couldn't find turn entrance" and returns where it got to.
    /// </summary>
    public float GetEndOfTurn(float p, TrackBase track, bool forward)
    {
        float segments = track.spline!.SegmentCount, length = track.spline.mLength;
        var prev = Flat(track.GetTangent(p));
        float walked = 0f, angle = 0f;
        while (angle < turnEntranceAngle)
        {
            if (!Walk(track, ref p, ref prev, ref angle, ref walked, forward, segments, length)) return p;
        }
        float walked2 = walked;
        while (angle >= turnExitAngle)
        {
            if (!Walk(track, ref p, ref prev, ref angle, ref walked2, forward, segments, length)) return p;
        }
        Step(track, ref p, walked, forward);
        return p;
    }

    // One 5 m step of the turn search; false (logged) once the walk is longer than the track.
    static bool Walk(TrackBase track, ref float p, ref Vector2 prev, ref float angle, ref float walked, bool forward, float segments, float length)
    {
        Step(track, ref p, 5f, forward);
        p %= segments;
        var cur = Flat(track.GetTangent(p));
        angle = Angle(prev, cur);
        walked += 5f;
        if (walked > length)
        {
            Log.Error("TrackPropReversable, couldn't find turn entrance");
            return false;
        }
        prev = cur;
        return true;
    }

    static void Step(TrackBase track, ref float p, float metres, bool forward)
    {
        if (forward) track.MoveParamAndGetPointWithOffsetNew(ref p, metres, 0f);
        else track.MoveParamBack(ref p, metres, 0f);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static float Angle(Vector2 a, Vector2 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f)) * Mathx.Rad2Deg;
    }
}
