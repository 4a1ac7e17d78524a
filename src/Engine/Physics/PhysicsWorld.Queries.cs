/*
 * Answers ray, sphere, box and overlap queries against Jitter2's dynamic tree. A cast first checks
 * its input and scales the direction to unit length, then Begin fills the calling thread's
 * QueryContext, whose bound filters the tree calls back during the search. MakeHit turns an
 * accepted proxy into a RayHit. Overlap instead gathers candidates by bounds and tests each one
 * exactly. Batches running on job workers are tracked by handle, and CompleteQueries must drain
 * them before the world steps or changes.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Apexline.Engine;

/// <summary>The queries of the physics world, and the query batches it completes before it changes. Any thread, see <see cref="Physics"/>, except where a member says otherwise.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Handles stay here until CompleteQueries, even those whose batch has already finished. The
    /// list has no lock, hence the main-thread rule on its users.
    /// </summary>
    readonly List<JobHandle> inflight = new();

    /// <summary>Remembers a query batch running on the job workers, so the world completes it before it changes. Main thread.</summary>
    internal void Track(JobHandle h) => inflight.Add(h);

    /// <summary>Completes every query batch still running. Main thread.</summary>
    public void CompleteQueries()
    {
        if (inflight.Count == 0) return;
        for (int i = 0; i < inflight.Count; i++) inflight[i].Complete();
        inflight.Clear();
    }

    /// <summary>Per-thread query state: the filters are bound once, so a query allocates nothing.</summary>
    sealed class QueryContext
    {
        public PhysicsWorld World = null!;
        public int Mask;
        public bool HitTriggers;
        public Vector3 Origin, Direction;
        /// <summary>
        /// Set only while RayCastAll runs; RayPostAll appends to it.
        /// </summary>
        public List<RayHit>? All;
        /// <summary>
        /// SweepPre reads this during the cast, so a sweep must store its own box here before it
        /// calls the tree.
        /// </summary>
        public SweptBox Sweep;
        public readonly List<IDynamicTreeProxy> Candidates = new();
        public readonly DynamicTree.RayCastFilterPre RayPre;
        public readonly DynamicTree.RayCastFilterPost RayPostClosest, RayPostAll;
        public readonly DynamicTree.SweepCastFilterPre SweepPre;
        public readonly DynamicTree.SweepCastFilterPost SweepPost;

        /// <summary>
        /// The filters capture this context, not a query's arguments. Whatever changes between
        /// queries must therefore be written to the fields before the tree is called.
        /// </summary>
        public QueryContext()
        {
            RayPre = Accept;
            // Layer and trigger settings are tested first, so MayReach is asked only about proxies
            // the query wants.
            SweepPre = p => Accept(p) && Sweep.MayReach(p);
            // Returning false discards the hit and the search goes on, so a ray that starts inside
            // a convex shape can still hit something beyond it.
            RayPostClosest = r => !StartedInside(r.Lambda, r.Normal);
            RayPostAll = r =>
            {
                if (!StartedInside(r.Lambda, r.Normal)) All!.Add(MakeHit(r.Entity!, Origin + Direction * r.Lambda, r.Normal.ToEngine(), r.Lambda));
                return false; // keep looking: every hit is wanted
            };
            SweepPost = r => r.Lambda > 0f; // zero: the shape starts inside that collider
        }

        /// <summary>
        /// Refuses proxies that are no collider's shape, and colliders whose record is null because
        /// they have left the world. The mask holds one bit per layer: 0b101 accepts layers 0 and
        /// 2.
        /// </summary>
        public bool Accept(IDynamicTreeProxy p)
        {
            if (p is not IColliderShape cs || cs.Owner.record is not { } rec) return false;
            return (Mask & (1 << cs.Owner.SceneObject.Layer)) != 0 && (HitTriggers || !rec.IsTrigger);
        }

        // Jitter2 reports a ray that starts inside a convex shape as a hit at 0 with a zero normal.
        static bool StartedInside(float lambda, JVector normal) => lambda == 0f && normal.X == 0f && normal.Y == 0f && normal.Z == 0f;
    }

    /// <summary>
    /// Thread-static initializers run on one thread only, so Begin creates the context when a
    /// thread first queries.
    /// </summary>
    [ThreadStatic] static QueryContext? context;

    /// <summary>
    /// Hands out the same object for each query on a thread, so one query must end before the next
    /// begins there. Sweep, Candidates, Origin and Direction keep their previous values; a caller
    /// sets those it needs.
    /// </summary>
    QueryContext Begin(int mask, TriggerFilter triggers)
    {
        var c = context ??= new QueryContext();
        c.World = this;
        c.Mask = mask;
        c.HitTriggers = triggers == TriggerFilter.Include || (triggers == TriggerFilter.Default && QueriesHitTriggers);
        return c;
    }

    /// <summary>
    /// Scales direction to unit length in place, so that the lambda of a cast is a distance: (0, 0,
    /// 5) becomes (0, 0, 1) and a maxDistance of 10 still means 10 units. A zero maxDistance is
    /// accepted; negative or NaN is refused.
    /// </summary>
    static bool Usable(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!Collider.Finite(origin) || !Collider.Finite(direction) || float.IsNaN(maxDistance) || !(maxDistance >= 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        direction /= len;
        // Infinity times a zero direction component is NaN, so an unlimited reach becomes a large
        // finite one.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e30f;
        return true;
    }

    /// <summary>
    /// The cast relies on Accept having passed the proxy. The material comes from the collider's
    /// record, which Step refreshes, so a newly assigned one may show only after the next step.
    /// </summary>
    static RayHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var owner = ((IColliderShape)proxy).Owner;
        var hit = new RayHit { Point = point, Normal = normal, Distance = distance, Collider = owner, TriangleIndex = -1, SubMesh = -1, Material = owner.record?.Material };
        // A mesh hit replaces the -1 defaults and the material with those of its triangle.
        // SubMeshOf and MaterialOfTriangle take the index TriangleOf returns, so that comes first.
        if (proxy is MeshTriangleShape t && owner is MeshCollider mc)
        {
            hit.TriangleIndex = mc.TriangleOf(t.Index);
            hit.SubMesh = mc.SubMeshOf(hit.TriangleIndex);
            hit.Material = mc.MaterialOfTriangle(hit.TriangleIndex);
        }
        return hit;
    }

    internal bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int mask, TriggerFilter triggers, out RayHit hit)
    {
        hit = default;
        if (!Usable(origin, ref direction, ref maxDistance)) return false;
        var c = Begin(mask, triggers);
        if (!J.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, c.RayPre, c.RayPostClosest, out var proxy, out var normal, out float lambda) || proxy == null)
            return false;
        hit = MakeHit(proxy, origin + direction * lambda, normal.ToEngine(), lambda);
        return true;
    }

    /// <summary>
    /// Appends to results and leaves earlier entries alone; the return value counts only the added
    /// hits.
    /// </summary>
    internal int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, TriggerFilter triggers, List<RayHit> results)
    {
        if (!Usable(origin, ref direction, ref maxDistance)) return 0;
        var c = Begin(mask, triggers);
        int start = results.Count;
        c.All = results;
        c.Origin = origin;
        c.Direction = direction;
        // RayPostAll refuses each hit after storing it, so the call's own result is ignored. The
        // finally keeps the thread's context from holding on to the caller's list.
        try { J.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, c.RayPre, c.RayPostAll, out _, out _, out _); }
        finally { c.All = null; }
        // Only the new tail is sorted: with 3 entries before and 2 hits, indices 3 and 4. The span
        // is taken after the last Add, since growth would move the list to another array.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results)[start..].Sort(HitOrder);
        return results.Count - start;
    }

    // Nearest first, then by collider id. A cached comparison: sorting a span through it allocates
    // nothing, while List.Sort with a comparer object makes a delegate on every call.
    static readonly Comparison<RayHit> HitOrder = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.record!.Id.CompareTo(b.Collider!.record!.Id);

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, TriggerFilter triggers, out RayHit hit)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !Usable(origin, ref direction, ref maxDistance)) return false;
        var c = Begin(mask, triggers);
        // The sphere is bounded by a cube of half extent radius, which needs no rotation.
        c.Sweep = new SweptBox(origin, new Vector3(radius), Quaternion.Identity, direction, maxDistance);
        var o = origin.ToJ();
        var d = direction.ToJ();
        if (!J.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, c.SweepPre, c.SweepPost, out var proxy, out _, out var pB, out var n, out float lambda) || proxy == null)
            return false;
        hit = MakeHit(proxy, pB.ToEngine(), -n.ToEngine(), lambda); // Jitter2's sweep normal points from the caster to the target
        return true;
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float maxDistance, int mask, TriggerFilter triggers, out RayHit hit)
    {
        hit = default;
        // The negated comparison also refuses NaN, and a box flat on any axis.
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f) || !Collider.Finite(halfExtents) || !BodyRecord.Finite(orientation)
            || !Usable(center, ref direction, ref maxDistance)) return false;
        var c = Begin(mask, triggers);
        var rot = Quaternion.Normalize(orientation);
        c.Sweep = new SweptBox(center, halfExtents, rot, direction, maxDistance);
        var he = halfExtents.ToJ();
        var q = rot.ToJ();
        var o = center.ToJ();
        var d = direction.ToJ();
        if (!J.DynamicTree.SweepCastBox(in he, in q, in o, in d, maxDistance, c.SweepPre, c.SweepPost, out var proxy, out _, out var pB, out var n, out float lambda) || proxy == null)
            return false;
        hit = MakeHit(proxy, pB.ToEngine(), -n.ToEngine(), lambda);
        return true;
    }

    /// <summary>
    /// Finds candidates by bounding box, then tests their shapes exactly. A sphere takes its radius
    /// from halfExtents.X while its bounds use all three, so the three must be equal.
    /// </summary>
    internal int Overlap(Vector3 center, Vector3 halfExtents, Quaternion orientation, bool sphere, int mask, TriggerFilter triggers, List<Collider> results)
    {
        if (!Collider.Finite(center) || !Collider.Finite(halfExtents) || !(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f) || !BodyRecord.Finite(orientation))
            return 0;
        var c = Begin(mask, triggers);
        var q = Quaternion.Normalize(orientation);
        // The query's bounds: the box turned (or the sphere), as an axis-aligned box.
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Each world axis sums the absolute reach of the three box axes. Half extents (2, 1, 1)
        // turned 90 degrees about Z give (1, 2, 1).
        var ext = sphere ? halfExtents : new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        // The list still holds the thread's previous overlap, and Query adds to it.
        c.Candidates.Clear();
        J.DynamicTree.Query(c.Candidates, in box);
        int start = results.Count;
        var qa = q.ToJ();
        var pa = center.ToJ();
        var boxSupport = SupportPrimitives.CreateBox(halfExtents.ToJ());
        var sphereSupport = SupportPrimitives.CreateSphere(halfExtents.X);
        foreach (var p in c.Candidates)
        {
            // The tree query takes no filter, so layers and triggers are tested here.
            if (!c.Accept(p) || p is not RigidBodyShape s || s.RigidBody is not { } body) continue;
            var owner = ((IColliderShape)p).Owner;
            // A collider can own several shapes but is reported once. Looking from start keeps the
            // caller's earlier entries from hiding it.
            if (Contains(results, start, owner)) continue;
            var qb = body.Orientation;
            var pb = body.Position;
            bool touch = sphere
                ? NarrowPhase.Overlap(in sphereSupport, in s, in qa, in qb, in pa, in pb)
                : NarrowPhase.Overlap(in boxSupport, in s, in qa, in qb, in pa, in pb);
            if (touch) results.Add(owner);
        }
        // Sorting by id makes the order independent of how the tree returned its candidates.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results)[start..].Sort(ColliderOrder);
        return results.Count - start;
    }

    static bool Contains(List<Collider> list, int start, Collider c)
    {
        for (int i = start; i < list.Count; i++) if (list[i] == c) return true;
        return false;
    }

    // By collider id, cached for the same reason as HitOrder.
    static readonly Comparison<Collider> ColliderOrder = static (a, b) => a.record!.Id.CompareTo(b.record!.Id);
}
