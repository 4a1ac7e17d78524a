using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Apexline.Engine;

/// <summary>
/// The physics world's collisions: the pairs of colliders in contact after each step (their points,
/// normals from A to B, impulse on B and relative velocity before the step), contacts that began and
/// ended inside one step, and enter, stay and exit delivered in id order. <see cref="Begin"/> may run
/// on Jitter2's worker threads (under a lock); the rest is main thread, called by the world's step.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld world)
{
    sealed class Begun
    {
        public RigidBodyShape Shape1 = null!, Shape2 = null!;
        public readonly List<(Vector3 Point, Vector3 Normal, float Separation)> Points = new(4);
    }

    readonly object begunLock = new();
    readonly List<Begun> begun = new();
    readonly Stack<Begun> begunPool = new();

    sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public readonly List<(Vector3 Point, Vector3 Normal, float Separation)> Points = new(4);
        public Vector3 ImpulseOnB, RelativeVelocity; // B's velocity minus A's at the first point, before the step
        public bool Sleeping;
    }

    Dictionary<long, ContactPair> pairsNow = new(), pairsPrev = new();
    readonly Stack<ContactPair> pairPool = new();
    readonly Collision collisionA = new(), collisionB = new();
    readonly List<ICollisionListener> listeners = new();
    readonly List<long> keyScratch = new();
    readonly List<long> keyScratch2 = new();

    /// <summary>A contact Jitter2 just made: a short impact can start and end inside one step, so its first points are kept for the callbacks. Any thread.</summary>
    public void Begin(RigidBodyShape sa, RigidBodyShape sb, ref ContactData cd)
    {
        lock (begunLock)
        {
            var b = begunPool.Count > 0 ? begunPool.Pop() : new Begun();
            b.Shape1 = sa;
            b.Shape2 = sb;
            b.Points.Clear();
            var p1 = cd.Body1.Data.Position.ToEngine();
            var p2 = cd.Body2.Data.Position.ToEngine();
            AddBegunPoint(b, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, p1, p2);
            AddBegunPoint(b, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, p1, p2);
            AddBegunPoint(b, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, p1, p2);
            AddBegunPoint(b, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, p1, p2);
            begun.Add(b);
        }
    }

    static void AddBegunPoint(Begun b, ref ContactData.Contact c, uint used, Vector3 body1, Vector3 body2)
    {
        if (used == 0) return;
        var q1 = body1 + c.RelativePosition1.ToEngine();
        var q2 = body2 + c.RelativePosition2.ToEngine();
        var n = c.Normal.ToEngine();
        b.Points.Add(((q1 + q2) * 0.5f, n, Vector3.Dot(q2 - q1, n)));
    }

    /// <summary>After the step: this step's pairs from Jitter2's contacts and the impacts begun and gone within it; the last step's kept for stay and exit.</summary>
    public unsafe void Collect()
    {
        foreach (var p in pairsPrev.Values) pairPool.Push(p);
        pairsPrev.Clear();
        (pairsNow, pairsPrev) = (pairsPrev, pairsNow);
        var all = world.J.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            var s1 = world.ShapeById(cd.Key.Key1);
            var s2 = world.ShapeById(cd.Key.Key2);
            if (s1 is not IColliderShape c1 || s2 is not IColliderShape c2 || c1.Owner.record is not { } r1 || c2.Owner.record is not { } r2) continue;
            bool swap = r1.Id > r2.Id;
            long key = swap ? PhysicsWorld.Key(r2.Id, r1.Id) : PhysicsWorld.Key(r1.Id, r2.Id);
            if (!pairsNow.TryGetValue(key, out var pair))
            {
                pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
                pair.A = swap ? c2.Owner : c1.Owner;
                pair.B = swap ? c1.Owner : c2.Owner;
                pair.Points.Clear();
                pair.ImpulseOnB = Vector3.Zero;
                pair.RelativeVelocity = Vector3.Zero;
                pair.Sleeping = !cd.Body1.Data.IsActive && !cd.Body2.Data.IsActive;
                pairsNow[key] = pair;
            }
            var p1 = cd.Body1.Data.Position.ToEngine();
            var p2 = cd.Body2.Data.Position.ToEngine();
            AddPoint(pair, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, p1, p2, swap);
            AddPoint(pair, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, p1, p2, swap);
            AddPoint(pair, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, p1, p2, swap);
            AddPoint(pair, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, p1, p2, swap);
        }
        // Contacts that began in this step and are gone already (a bounce): their first points, and the
        // impulse read from the bodies' change of momentum along the normal.
        foreach (var b in begun)
        {
            if (b.Shape1 is not IColliderShape c1 || b.Shape2 is not IColliderShape c2 || c1.Owner.record is not { } r1 || c2.Owner.record is not { } r2 || b.Points.Count == 0)
                continue;
            bool swap = r1.Id > r2.Id;
            long key = swap ? PhysicsWorld.Key(r2.Id, r1.Id) : PhysicsWorld.Key(r1.Id, r2.Id);
            if (pairsNow.ContainsKey(key)) continue;
            var pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.A = swap ? c2.Owner : c1.Owner;
            pair.B = swap ? c1.Owner : c2.Owner;
            pair.Points.Clear();
            pair.Sleeping = false;
            foreach (var (pt, n, sep) in b.Points) pair.Points.Add((pt, swap ? -n : n, sep));
            var nAB = pair.Points[0].Normal;
            pair.ImpulseOnB = MomentumChange(pair.B, nAB);
            if (pair.ImpulseOnB == Vector3.Zero) pair.ImpulseOnB = -MomentumChange(pair.A, nAB);
            pairsNow[key] = pair;
        }
        foreach (var b in begun) begunPool.Push(b);
        begun.Clear();
        foreach (var pair in pairsNow.Values)
            if (pair.Points.Count > 0)
            {
                var at = pair.Points[0].Point;
                pair.RelativeVelocity = PreStepVelocity(pair.B, at) - PreStepVelocity(pair.A, at);
            }
    }

    static Vector3 MomentumChange(Collider c, Vector3 n)
    {
        if (c.AttachedBody is not { IsKinematic: false } body || body.Live is not { } b) return Vector3.Zero;
        return n * (Vector3.Dot(b.J.Velocity.ToEngine() - b.PreVelocity, n) * body.Mass);
    }

    static void AddPoint(ContactPair pair, ref ContactData.Contact c, uint used, Vector3 body1, Vector3 body2, bool swap)
    {
        if (used == 0) return;
        var q1 = body1 + c.RelativePosition1.ToEngine();
        var q2 = body2 + c.RelativePosition2.ToEngine();
        var n = c.Normal.ToEngine(); // from body 1 to body 2
        float sep = Vector3.Dot(q2 - q1, n);
        if (swap) n = -n;
        pair.Points.Add(((q1 + q2) * 0.5f, n, sep));
        pair.ImpulseOnB += n * c.Impulse;
    }

    static Vector3 PreStepVelocity(Collider c, Vector3 point)
    {
        if (c.AttachedBody?.Live is not { } b) return Vector3.Zero;
        return b.PreVelocity + Vector3.Cross(b.PreAngularVelocity, point - b.PreCenter);
    }

    /// <summary>Enter or stay for this step's pairs (a sleeping pair stays silent), exit for the last step's that ended, each in key order.</summary>
    public void Deliver()
    {
        keyScratch.Clear();
        keyScratch.AddRange(pairsNow.Keys);
        keyScratch.Sort();
        foreach (var k in keyScratch)
        {
            var pair = pairsNow[k];
            bool stay = pairsPrev.ContainsKey(k);
            if (stay && pair.Sleeping) continue;
            SendCollision(pair, stay ? 1 : 0);
        }
        keyScratch2.Clear();
        foreach (var k in pairsPrev.Keys) if (!pairsNow.ContainsKey(k)) keyScratch2.Add(k);
        keyScratch2.Sort();
        foreach (var k in keyScratch2)
        {
            var pair = pairsPrev[k];
            if (pair.A.Live == null || pair.B.Live == null) continue;
            pair.Points.Clear();
            SendCollision(pair, 2);
        }
    }

    void SendCollision(ContactPair pair, int kind)
    {
        Fill(collisionA, pair.A, pair.B, pair, -1f);
        SendCollisionTo(pair.A, collisionA, kind);
        Fill(collisionB, pair.B, pair.A, pair, 1f);
        SendCollisionTo(pair.B, collisionB, kind);
    }

    static void Fill(Collision c, Collider self, Collider other, ContactPair pair, float sign)
    {
        c.ThisCollider = self;
        c.Collider = other;
        c.contacts.Clear();
        // The normal of each point faces the listener's side (the way it is pushed).
        foreach (var (p, n, s) in pair.Points) c.contacts.Add(new ContactPoint(p, n * sign, s, self, other));
        c.Impulse = pair.ImpulseOnB * sign;
        c.RelativeVelocity = pair.RelativeVelocity * -sign;
    }

    void SendCollisionTo(Collider side, Collision c, int kind) => PhysicsWorld.SendTo(side, listeners, c, kind, Call, "OnCollision");

    /// <summary>The points of the pairs in contact after the last step (debug view).</summary>
    public IEnumerable<(Vector3 Point, Vector3 Normal)> Points()
    {
        foreach (var p in pairsNow.Values)
            foreach (var (pt, n, _) in p.Points) yield return (pt, n);
    }

    static readonly Action<ICollisionListener, Collision, int> Call = static (l, c, kind) =>
    {
        if (kind == 0) l.OnCollisionEnter(c);
        else if (kind == 1) l.OnCollisionStay(c);
        else l.OnCollisionExit(c);
    };
}
