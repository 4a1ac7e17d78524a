using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Apexline.Engine;

/// <summary>
/// Contacts of the physics world: the materials a contact takes, the broad- and narrow-phase filters
/// (layers, triggers), a layer change ending contacts, and the listener calls that
/// <see cref="TriggerTracker"/> and <see cref="ContactTracker"/> deliver through.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly TriangleEdgeCollisionFilter edgeFilter = new();

    // Materials: Jitter2 gives a new contact the larger friction and restitution of its two bodies, fixed
    // when the contact is made (its bounce is computed then). Each Jitter2 body carries the values of its
    // first collider's material, so the first step of a contact follows Jitter2's larger-value rule; from
    // then on the contact takes the combination of the two colliders' materials (a mesh triangle's own),
    // set when Jitter2 reports the new contact.

    internal static void SetBodySurface(JBody j, PhysicsMaterial? m)
    {
        m ??= PhysicsMaterial.Default;
        j.Friction = m.Friction;
        j.Restitution = m.Bounciness;
    }

    /// <summary>Jitter2 made a contact (any thread during a multithreaded step): its materials, and its first points for the callbacks.</summary>
    void OnBeginCollide(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        var sa = ShapeById(cd.Key.Key1);
        var sb = ShapeById(cd.Key.Key2);
        if (sa == null || sb == null) return;
        var (f, r) = PhysicsMaterial.Combine(MaterialOf(sa), MaterialOf(sb));
        cd.Friction = f;
        cd.Restitution = r;
        contacts.Begin(sa, sb, ref cd);
    }

    internal static PhysicsMaterial? MaterialOf(RigidBodyShape s) => s switch
    {
        MeshTriangleShape t => ((MeshCollider)t.Owner).MaterialOfTriangle(((MeshCollider)t.Owner).TriangleOf(t.Index)),
        IColliderShape c => c.Owner.record?.Material,
        _ => null,
    };

    /// <summary>Broad phase: the layer matrix, and no pair of two triggers. Any thread.</summary>
    sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not IColliderShape ca || b is not IColliderShape cb) return false;
            var ra = ca.Owner.record;
            var rb = cb.Owner.record;
            if (ra == null || rb == null) return false;
            if (ra.IsTrigger && rb.IsTrigger) return false;
            if (!w.LayersCollide(ra.Layer, rb.Layer)) return false;
            if (a is MeshTriangleShape ta && b is ColliderShape sb) return !OutOfReach(sb, ta, w.stepDt);
            if (b is MeshTriangleShape tb && a is ColliderShape sa) return !OutOfReach(sa, tb, w.stepDt);
            return true;
        }
    }

    // The margin (m) kept beyond a step's motion before a triangle counts as out of reach: well above
    // the tolerances of Jitter2's sweep and penetration tests.
    const float ReachMargin = 0.05f;

    /// <summary>
    /// Whether a body's shape stays wholly on one side of a static triangle's plane, with room to
    /// spare, for the whole step: no point of it moves along the plane's normal n farther than
    /// (|v·n| + |n × ω|·reach)·dt in a step, so
    /// neither the contact test nor the continuous sweep could find a contact, and both are skipped.
    /// A car's fattened continuous bounds overlap dozens of road triangles below it each step; this
    /// keeps them from costing a sweep each. False for a degenerate triangle or a non-finite pose.
    /// Any thread (reads only).
    /// </summary>
    internal static bool OutOfReach(ColliderShape body, MeshTriangleShape tri, float dt)
    {
        var rb = body.RigidBody;
        if (rb == null || tri.RigidBody is not { MotionType: MotionType.Static }) return false;
        tri.GetWorldVertices(out var v0, out var v1, out var v2);
        var n = JVector.Cross(v1 - v0, v2 - v0);
        float len = n.Length();
        if (!(len > 1e-12f)) return false;
        n *= 1f / len;
        float plane = JVector.Dot(n, v0);
        ref var data = ref rb.Data;
        // Along the normal a point moves at v·n plus (ω × r)·n = r·(n × ω), at most |r||n × ω|.
        float speed = MathF.Abs(JVector.Dot(n, data.Velocity)) + JVector.Cross(n, data.AngularVelocity).Length() * body.Reach;
        float travel = speed * MathF.Max(dt, 0f) + ReachMargin;
        var local = JVector.ConjugatedTransform(n, data.Orientation);
        float offset = JVector.Dot(n, data.Position);
        // The shape's local box holds it: clear of the plane by its box, it is clear (a hull's support
        // map walks every vertex; the box costs a few products).
        var (centre, half) = body.LocalBox;
        float mid = JVector.Dot(local, centre) + offset;
        float spread = MathF.Abs(local.X) * half.X + MathF.Abs(local.Y) * half.Y + MathF.Abs(local.Z) * half.Z;
        if (Clear(mid - spread, mid + spread, plane, travel)) return true;
        body.SupportMap(local, out var hiPoint);
        body.SupportMap(-local, out var loPoint);
        return Clear(JVector.Dot(local, loPoint) + offset, JVector.Dot(local, hiPoint) + offset, plane, travel);
    }

    // Extents lo..hi along the normal lie wholly above or below the plane by more than travel.
    static bool Clear(float lo, float hi, float plane, float travel) => lo - plane > travel || plane - hi > travel;

    /// <summary>
    /// Narrow phase: a pair with a trigger is recorded as an overlap and gives no contact; every other
    /// pair goes through Jitter2's triangle-edge filter (its default), which keeps bodies from snagging
    /// on the inner edges of a mesh. Any thread.
    /// </summary>
    sealed class ContactFilter(PhysicsWorld w) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            if (a is IColliderShape ca && b is IColliderShape cb)
            {
                var ra = ca.Owner.record;
                var rb = cb.Owner.record;
                if (ra != null && rb != null)
                {
                    // The broad phase keeps a pair it accepted once; a layer changed since (a car turned
                    // ghost) must stop its contacts at once.
                    if (!w.LayersCollide(ra.Layer, rb.Layer)) return false;
                    if (ra.IsTrigger || rb.IsTrigger)
                    {
                        if (penetration >= 0f) w.triggers.Record(ra.IsTrigger ? ra : rb, ra.IsTrigger ? rb : ra);
                        return false;
                    }
                }
            }
            return w.edgeFilter.Filter(a, b, ref pA, ref pB, ref normal, ref penetration);
        }
    }

    readonly List<Arbiter> arbiterScratch = new();

    /// <summary>
    /// A collider moved to another layer: contacts its new layer may not have end now (Jitter2 keeps a
    /// pair it accepted, and a sleeping body would not notice), and its body wakes up.
    /// </summary>
    void LayerChanged(ColliderRecord rec, int layer)
    {
        rec.Layer = layer;
        var j = rec.Body?.Live?.J ?? rec.StaticBody;
        if (j == null) return;
        if (j.MotionType != MotionType.Static) j.SetActivationState(true);
        arbiterScratch.Clear();
        foreach (var a in j.Contacts)
        {
            ref var cd = ref a.Handle.Data;
            if (ShapeById(cd.Key.Key1) is IColliderShape s1 && ShapeById(cd.Key.Key2) is IColliderShape s2
                && (s1.Owner.record == rec || s2.Owner.record == rec)
                && s1.Owner.record is { } r1 && s2.Owner.record is { } r2 && !LayersCollide(r1.Layer, r2.Layer))
                arbiterScratch.Add(a);
        }
        foreach (var a in arbiterScratch)
        {
            if (a.Body1.MotionType != MotionType.Static) a.Body1.SetActivationState(true);
            if (a.Body2.MotionType != MotionType.Static) a.Body2.SetActivationState(true);
            J.Remove(a);
        }
    }

    /// <summary>The key of a pair of collider ids (first id in the high half): sorting keys sorts pairs by id.</summary>
    internal static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>Calls the listeners on a collider's object and on its body's object (kind 0 enter, 1 stay, 2 exit). Main thread.</summary>
    internal static void SendTo<TListener, TArg>(Collider side, List<TListener> listeners, TArg arg, int kind, Action<TListener, TArg, int> call, string what)
        where TListener : class
    {
        listeners.Clear();
        side.SceneObject.GetComponents(listeners);
        if (side.AttachedBody is { } body && body.SceneObject != side.SceneObject) body.SceneObject.GetComponents(listeners);
        foreach (var l in listeners)
        {
            if (l is Component { IsActiveAndEnabled: false }) continue;
            try { call(l, arg, kind); }
            catch (Exception e) { Log.Exception(e, ((Component)(object)l).Name + " (" + l.GetType().Name + ")." + what); }
        }
    }
}
