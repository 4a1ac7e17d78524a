using System.Numerics;
using Jitter2.Collision;

namespace Apexline.Engine;

/// <summary>
/// A box (or a sphere's bounding box) swept along a unit direction, for culling the candidates of a
/// shape cast before Jitter2's exact sweep: the tree hands over every leaf whose loose world box the
/// cast's world box passes, which for a turned box along a wall or among cars is many more than it
/// reaches. <see cref="MayReach"/> is conservative (a margin over the exact test), so a cast finds the
/// same first hit with or without it. World space, metres. Any thread (a value, read only).
/// </summary>
internal readonly struct SweptBox
{
    // Margin (m) over the exact reach, for the exact sweep's tolerance.
    const float Margin = 0.01f;

    readonly Vector3 centre, half, dir, ax, ay, az;
    readonly float max;

    /// <param name="centre">Start centre of the box.</param>
    /// <param name="half">Half extents in the box's frame (all positive).</param>
    /// <param name="rotation">Unit rotation of the box.</param>
    /// <param name="dir">Unit direction of the sweep.</param>
    /// <param name="max">Distance of the sweep (finite, non-negative).</param>
    public SweptBox(Vector3 centre, Vector3 half, Quaternion rotation, Vector3 dir, float max)
    {
        this.centre = centre;
        this.half = half + new Vector3(Margin);
        this.dir = dir;
        this.max = max + Margin;
        ax = Vector3.Transform(Vector3.UnitX, rotation);
        ay = Vector3.Transform(Vector3.UnitY, rotation);
        az = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>False only when the sweep cannot touch the candidate within its distance; true for shapes it does not know.</summary>
    public bool MayReach(IDynamicTreeProxy p) => p switch
    {
        MeshTriangleShape t => ReachesTriangle(t),
        ColliderShape s when s.RigidBody is { } body => ReachesBox(s, body),
        _ => true,
    };

    bool ReachesTriangle(MeshTriangleShape t)
    {
        t.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToEngine() - centre, b = jb.ToEngine() - centre, c = jc.ToEngine() - centre;
        // The triangle's plane: the box's extent along its normal must come to the plane on the way.
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len > 1e-12f)
        {
            n /= len;
            float r = half.X * MathF.Abs(Vector3.Dot(n, ax)) + half.Y * MathF.Abs(Vector3.Dot(n, ay)) + half.Z * MathF.Abs(Vector3.Dot(n, az));
            float d0 = Vector3.Dot(n, a), d1 = d0 - Vector3.Dot(n, dir) * max;
            if (MathF.Min(d0, d1) > r || MathF.Max(d0, d1) < -r) return false;
        }
        // The triangle's bounds in the box's frame.
        var qa = ToBox(a);
        var qb = ToBox(b);
        var qc = ToBox(c);
        return HitsBox(ToBox(dir), max, Vector3.Min(qa, Vector3.Min(qb, qc)) - half, Vector3.Max(qa, Vector3.Max(qb, qc)) + half);
    }

    bool ReachesBox(ColliderShape s, Jitter2.Dynamics.RigidBody body)
    {
        var (jc, jh) = s.LocalBox;
        var q = body.Orientation.ToEngine();
        Vector3 bx = Vector3.Transform(Vector3.UnitX, q), by = Vector3.Transform(Vector3.UnitY, q), bz = Vector3.Transform(Vector3.UnitZ, q);
        var h = jh.ToEngine();
        var rel = body.Position.ToEngine() + Vector3.Transform(jc.ToEngine(), q) - centre;
        // The shape's bounds turned into the box's frame, grown by the box.
        var hq = new Vector3(
            h.X * MathF.Abs(Vector3.Dot(ax, bx)) + h.Y * MathF.Abs(Vector3.Dot(ax, by)) + h.Z * MathF.Abs(Vector3.Dot(ax, bz)),
            h.X * MathF.Abs(Vector3.Dot(ay, bx)) + h.Y * MathF.Abs(Vector3.Dot(ay, by)) + h.Z * MathF.Abs(Vector3.Dot(ay, bz)),
            h.X * MathF.Abs(Vector3.Dot(az, bx)) + h.Y * MathF.Abs(Vector3.Dot(az, by)) + h.Z * MathF.Abs(Vector3.Dot(az, bz))) + half;
        var cq = ToBox(rel);
        if (!HitsBox(ToBox(dir), max, cq - hq, cq + hq)) return false;
        // And the box turned into the shape's frame, grown by the shape.
        var hb = new Vector3(
            half.X * MathF.Abs(Vector3.Dot(bx, ax)) + half.Y * MathF.Abs(Vector3.Dot(bx, ay)) + half.Z * MathF.Abs(Vector3.Dot(bx, az)),
            half.X * MathF.Abs(Vector3.Dot(by, ax)) + half.Y * MathF.Abs(Vector3.Dot(by, ay)) + half.Z * MathF.Abs(Vector3.Dot(by, az)),
            half.X * MathF.Abs(Vector3.Dot(bz, ax)) + half.Y * MathF.Abs(Vector3.Dot(bz, ay)) + half.Z * MathF.Abs(Vector3.Dot(bz, az))) + h;
        var cb = new Vector3(Vector3.Dot(rel, bx), Vector3.Dot(rel, by), Vector3.Dot(rel, bz));
        var db = new Vector3(Vector3.Dot(dir, bx), Vector3.Dot(dir, by), Vector3.Dot(dir, bz));
        return HitsBox(db, max, cb - hb, cb + hb);
    }

    Vector3 ToBox(Vector3 v) => new(Vector3.Dot(v, ax), Vector3.Dot(v, ay), Vector3.Dot(v, az));

    // Whether the segment from the origin along dir (unit) over [0, length] meets the box [lo, hi] (slab test; a box containing the origin counts).
    static bool HitsBox(Vector3 dir, float length, Vector3 lo, Vector3 hi)
    {
        float enter = 0f, exit = length;
        return Slab(dir.X, lo.X, hi.X, ref enter, ref exit) && Slab(dir.Y, lo.Y, hi.Y, ref enter, ref exit) && Slab(dir.Z, lo.Z, hi.Z, ref enter, ref exit);
    }

    static bool Slab(float d, float lo, float hi, ref float enter, ref float exit)
    {
        // Parallel to the slab: inside it all along, or never.
        if (MathF.Abs(d) < 1e-12f) return lo <= 0f && hi >= 0f;
        float inv = 1f / d;
        float t0 = lo * inv, t1 = hi * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }
}
