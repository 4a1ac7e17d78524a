using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Apexline.Engine;

/// <summary>
/// The physics world of one engine run, over Jitter2: rigid bodies, colliders, the collision layer
/// matrix, trigger and contact bookkeeping. It is an engine system: in each physics step, after every
/// component's physics-step callback, it applies the forces gathered in those callbacks, steps the
/// world once by the fixed step, writes the bodies' poses into their transforms and delivers trigger
/// and collision callbacks, sorted, on the main thread. Created with the first body or collider of a
/// run (<see cref="ForCurrent"/>). Main thread, except where a member says otherwise.
/// </summary>
/// <remarks>
/// Determinism: Jitter2 runs in its deterministic solve mode; bodies and colliders get ids in
/// creation order and every list the world walks (bodies, contact pairs, trigger pairs) is walked in
/// id order, so identical inputs give bit-identical poses in any process and with any thread count.
/// Threads: Jitter2 may call the collision filters on worker threads during a multithreaded step;
/// they only read the collider table and record trigger overlaps under a lock. Queries may run on job
/// workers while the world is neither stepped nor changed; the world completes every tracked query
/// batch before it steps or changes (<see cref="CompleteQueries"/>).
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem
{
    static PhysicsWorld? current;

    internal readonly World J;
    readonly List<BodyRecord> bodies = new();
    readonly Dictionary<ulong, RigidBodyShape> shapes = new();
    readonly Dictionary<int, Collider> colliders = new();
    readonly uint[] layerMasks = new uint[32];
    readonly List<JobHandle> inflight = new();
    readonly Runtime runtime;
    int nextBodyId, nextColliderId, triggerCount;
    bool writingTransforms;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();

    PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        J = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        J.SubstepCount = Substeps;
        Array.Fill(layerMasks, uint.MaxValue);
        J.PreSubStep += _ => { foreach (var b in bodies) b.ApplySubstepShare(); };
        J.BroadPhaseFilter = new LayerFilter(this);
        J.NarrowPhaseFilter = new ContactFilter(this);
    }

    /// <summary>The world of the current run, created (and added to the run's systems) on first use. Main thread.</summary>
    public static PhysicsWorld ForCurrent()
    {
        var rt = Runtime.Current;
        if (current != null && current.runtime == rt) return current;
        var w = rt.GetSystem<PhysicsWorld>();
        if (w == null)
        {
            w = new PhysicsWorld(rt);
            rt.AddSystem(w);
        }
        current = w;
        return w;
    }

    /// <summary>The world of the current run if one exists (any thread; no creation).</summary>
    internal static PhysicsWorld? Existing => current != null && Runtime.HasCurrent && current.runtime == Runtime.Current ? current : null;

    public int Order => -100;

    // Settings.

    public Vector3 Gravity
    {
        get => J.Gravity.ToEngine();
        set { if (Collider.Finite(value)) J.Gravity = value.ToJ(); else Log.Error("Physics: refused a non-finite gravity " + value); }
    }

    /// <summary>
    /// Solver substeps per physics step (Jitter2 advises steps of at most 1/60 s; the game's step is
    /// 0.02 s). Two halves keep stiff contacts stable at little cost; the game still sees one step.
    /// </summary>
    public int Substeps
    {
        get => substeps;
        set
        {
            substeps = Math.Clamp(value, 1, 16);
            J.SubstepCount = substeps;
        }
    }
    int substeps = 2;

    /// <summary>Steps on Jitter2's worker threads. Off: for a few dozen bodies one thread is faster, and results are identical either way.</summary>
    public bool MultithreadedStep { get; set; }

    /// <summary>Whether queries hit triggers when they ask for the default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Lets two layers collide or not (symmetric). Queries ignore this matrix; they use their layer masks.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a));
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
    }

    /// <summary>Any thread.</summary>
    public bool LayersCollide(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (layerMasks[a] & (1u << b)) != 0;

    /// <summary>Rigid bodies in the world, in creation order.</summary>
    public int BodyCount => bodies.Count;

    // Registration.

    internal void AddBody(RigidBody b)
    {
        if (b.Live != null) return;
        CompleteQueries();
        var j = J.CreateRigidBody();
        j.Damping = (0f, 0f); // drag is ours (per second), given to Jitter2 per step
        j.AffectedByGravity = b.UseGravity;
        j.AllowedMotion = RigidBody.ToMotionAxes(b.Constraints);
        j.EnableCcd = b.ContinuousCollision;
        if (b.IsKinematic) j.MotionType = MotionType.Kinematic;
        j.BeginCollide += OnBeginCollide;
        var rec = new BodyRecord(b, this, j, nextBodyId++);
        b.record = rec;
        bodies.Add(rec);
        rec.Moved = _ => OnBodyMoved(rec);
        b.Transform.MovedDirectly += rec.Moved;
        // Colliders already in the world below this body now move with it.
        foreach (var c in b.GetComponentsInChildren<Collider>(true))
            if (c.Live is { } cr && c is not MeshCollider && NearestBody(c) == b)
            {
                Detach(cr);
                cr.Body = b;
                rec.Colliders.Add(c);
            }
        rec.RebuildShapes();
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.Live is not { } rec) return;
        CompleteQueries();
        foreach (var s in rec.J.Shapes) ForgetShape(s);
        rec.J.BeginCollide -= OnBeginCollide;
        J.Remove(rec.J);
        bodies.Remove(rec);
        b.Transform.MovedDirectly -= rec.Moved;
        b.record = null;
        // Its colliders fall to the next body up, or become static.
        foreach (var c in rec.Colliders)
            if (c.Live is { } cr)
            {
                cr.Body = null;
                cr.Shapes.Clear();
                Attach(cr);
            }
        rec.Colliders.Clear();
    }

    internal void AddCollider(Collider c)
    {
        if (c.Live != null) return;
        CompleteQueries();
        var rec = new ColliderRecord(c, nextColliderId++);
        c.record = rec;
        colliders[rec.Id] = c;
        rec.Moved = _ => OnColliderMoved(rec);
        c.Transform.MovedDirectly += rec.Moved;
        Attach(rec);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Live is not { } rec) return;
        CompleteQueries();
        Detach(rec);
        c.Transform.MovedDirectly -= rec.Moved;
        colliders.Remove(rec.Id);
        c.record = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.Live is not { } rec) return;
        CompleteQueries();
        Detach(rec);
        Attach(rec);
    }

    static RigidBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.SceneObject.Components)
                if (comp is RigidBody rb && rb.Live != null) return rb;
        return null;
    }

    void Attach(ColliderRecord rec)
    {
        var c = rec.Owner;
        rec.IsTrigger = c.IsTrigger;
        if (rec.IsTrigger) triggerCount++;
        rec.Material = c.Material;
        rec.Layer = c.SceneObject.Layer;
        var body = c is MeshCollider ? null : NearestBody(c);
        if (body != null)
        {
            rec.Body = body;
            body.Live!.Colliders.Add(c);
            body.Live.RebuildShapes();
            return;
        }
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!Collider.Finite(pos) || !BodyRecord.Finite(rot))
        {
            c.Refuse("its transform is not finite");
            return;
        }
        var toBody = t.LocalToWorld * Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var list = new List<RigidBodyShape>();
        rec.BuiltScale = t.LossyScale;
        if (!c.BuildShapes(toBody, Vector3.Zero, list)) return;
        var j = J.CreateRigidBody();
        j.MotionType = MotionType.Static;
        j.Position = pos.ToJ();
        j.Orientation = rot.ToJ();
        j.AddShapes(list, MassInertiaUpdateMode.Preserve);
        SetBodySurface(j, c.Material);
        j.Tag = c;
        rec.StaticBody = j;
        rec.Shapes.AddRange(list);
        foreach (var s in list) RememberShape(s);
    }

    void Detach(ColliderRecord rec)
    {
        if (rec.IsTrigger) triggerCount--;
        rec.IsTrigger = false;
        if (rec.Body is { } body && body.Live is { } br)
        {
            br.Colliders.Remove(rec.Owner);
            rec.Body = null;
            rec.Shapes.Clear();
            br.RebuildShapes();
        }
        rec.Body = null;
        if (rec.StaticBody != null)
        {
            foreach (var s in rec.Shapes) ForgetShape(s);
            J.Remove(rec.StaticBody);
            rec.StaticBody = null;
        }
        rec.Shapes.Clear();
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

    internal void RememberShape(RigidBodyShape s) => shapes[s.ShapeId] = s;
    internal void ForgetShape(RigidBodyShape s) => shapes.Remove(s.ShapeId);

    void OnBodyMoved(BodyRecord rec)
    {
        if (writingTransforms) return;
        CompleteQueries();
        rec.TeleportToTransform();
    }

    void OnColliderMoved(ColliderRecord rec)
    {
        if (writingTransforms) return;
        var c = rec.Owner;
        if (rec.Body is { } body)
        {
            if (body.SceneObject != c.SceneObject && body.Live is { } br) br.ShapesDirty = true;
            return;
        }
        if (rec.StaticBody == null)
        {
            RebuildCollider(c); // a refused pose earlier: try again
            return;
        }
        CompleteQueries();
        var t = c.Transform;
        if (t.LossyScale != rec.BuiltScale)
        {
            RebuildCollider(c);
            return;
        }
        var pos = t.Position;
        var rot = t.Rotation;
        if (!Collider.Finite(pos) || !BodyRecord.Finite(rot))
        {
            c.Refuse("a non-finite pose from its transform (" + pos + ")");
            return;
        }
        rec.StaticBody.Position = pos.ToJ();
        rec.StaticBody.Orientation = rot.ToJ();
    }

    /// <summary>Moves every static collider and body to its transform (after moving an ancestor, which the hooks do not see).</summary>
    public void SyncTransforms()
    {
        CompleteQueries();
        foreach (var c in colliders.Values)
            if (c.Live is { } rec && rec.StaticBody != null) OnColliderMoved(rec);
        foreach (var b in bodies) b.TeleportToTransform();
    }

    internal void WriteTransform(BodyRecord rec, Vector3 pos, Quaternion rot)
    {
        writingTransforms = true;
        try { rec.Owner.Transform.SetPositionAndRotation(pos, rot); }
        finally { writingTransforms = false; }
    }

    // Query batches.

    /// <summary>Remembers a query batch running on the job workers, so the world completes it before it changes.</summary>
    internal void Track(JobHandle h) => inflight.Add(h);

    /// <summary>Completes every query batch still running. Main thread.</summary>
    public void CompleteQueries()
    {
        if (inflight.Count == 0) return;
        for (int i = 0; i < inflight.Count; i++) inflight[i].Complete();
        inflight.Clear();
    }

    internal RigidBodyShape? ShapeById(ulong id) => shapes.GetValueOrDefault(id);

    // The step.

    void IEngineSystem.FrameStart()
    {
        // Interpolated bodies were drawn between steps; physics callbacks see their real pose.
        foreach (var b in bodies)
            if (b.ShownInterpolated)
            {
                b.ShownInterpolated = false;
                WriteTransform(b, b.CurPosition, b.CurRotation);
            }
    }

    void IEngineSystem.PhysicsStep(float dt) => Step(dt);

    /// <summary>One world step of dt seconds with its callbacks (the loop calls it; tests and benchmarks may too).</summary>
    public void Step(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        CompleteQueries();
        foreach (var b in bodies) b.BeforeStep(dt);
        foreach (var c in colliders.Values)
            if (c.Live is { } rec)
            {
                rec.Material = c.Material;
                if (rec.Layer != c.SceneObject.Layer) LayerChanged(rec, c.SceneObject.Layer);
            }
        (triggersNow, triggersPrev) = (triggersPrev, triggersNow);
        triggersNow.Clear();
        long b0 = MeasureAllocations ? GC.GetTotalAllocatedBytes(true) : 0;
        long j0 = System.Diagnostics.Stopwatch.GetTimestamp();
        J.Step(dt, MultithreadedStep);
        long j1 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (MeasureAllocations) JitterBytes += GC.GetTotalAllocatedBytes(true) - b0;
        JitterTicks += j1 - j0;
        writingTransforms = true;
        try
        {
            foreach (var b in bodies)
            {
                b.AfterStep();
                if (b.J.IsActive || b.J.MotionType == MotionType.Kinematic)
                    b.Owner.Transform.SetPositionAndRotation(b.CurPosition, b.CurRotation);
            }
        }
        finally { writingTransforms = false; }
        SweepTriggers();
        CollectContacts();
        DeliverTriggers();
        DeliverCollisions();
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        StepCount++;
    }

    // Counters for the benchmarks: stopwatch ticks of whole steps and of Jitter2's part, and (when asked) the bytes Jitter2 allocated.
    internal long StepTicks, JitterTicks, JitterBytes, StepCount;
    internal bool MeasureAllocations;

    void IEngineSystem.AfterPhysicsSteps(float interpolation)
    {
        writingTransforms = true;
        try
        {
            foreach (var b in bodies)
            {
                if (b.Owner.Interpolation != BodyInterpolation.Interpolate || !b.J.IsActive) continue;
                b.ShownInterpolated = true;
                b.Owner.Transform.SetPositionAndRotation(Vector3.Lerp(b.PrevPosition, b.CurPosition, interpolation),
                    Quaternion.Slerp(b.PrevRotation, b.CurRotation, interpolation));
            }
        }
        finally { writingTransforms = false; }
    }

    void IEngineSystem.Shutdown()
    {
        CompleteQueries();
        J.Dispose();
        if (current == this) current = null;
    }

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

    void OnBeginCollide(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        var sa = ShapeById(cd.Key.Key1);
        var sb = ShapeById(cd.Key.Key2);
        if (sa == null || sb == null) return;
        var (f, r) = PhysicsMaterial.Combine(MaterialOf(sa), MaterialOf(sb));
        cd.Friction = f;
        cd.Restitution = r;
        // A short impact can start and end inside one step: keep its first points for the callbacks.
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

    sealed class Begun
    {
        public RigidBodyShape Shape1 = null!, Shape2 = null!;
        public readonly List<(Vector3 Point, Vector3 Normal, float Separation)> Points = new(4);
    }

    readonly object begunLock = new();
    readonly List<Begun> begun = new();
    readonly Stack<Begun> begunPool = new();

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
            return w.LayersCollide(ra.Layer, rb.Layer);
        }
    }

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
                        if (penetration >= 0f) w.RecordTrigger(ra.IsTrigger ? ra : rb, ra.IsTrigger ? rb : ra);
                        return false;
                    }
                }
            }
            return w.edgeFilter.Filter(a, b, ref pA, ref pB, ref normal, ref penetration);
        }
    }

    // Triggers.

    readonly object triggerLock = new();
    HashSet<long> triggersNow = new(), triggersPrev = new();
    readonly List<long> keyScratch = new();
    readonly List<long> keyScratch2 = new();
    readonly List<IDynamicTreeProxy> proxyScratch = new();

    static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    internal void RecordTrigger(ColliderRecord trigger, ColliderRecord other)
    {
        lock (triggerLock) triggersNow.Add(Key(trigger.Id, other.Id));
    }

    /// <summary>
    /// A body that moved further in one step than its own length along the motion may have jumped over a
    /// thin trigger (a 2 m gate crossed by a small fast body): its motion is swept against the triggers
    /// it passed. Up to that speed two successive poses overlap, so the discrete test cannot miss a gate.
    /// </summary>
    void SweepTriggers()
    {
        if (triggerCount == 0) return;
        foreach (var b in bodies)
        {
            if (!b.J.IsActive || b.J.Shapes.Count == 0) continue;
            var d = b.J.Position.ToEngine() - b.PreCenter;
            var box = b.J.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < b.J.Shapes.Count; i++)
            {
                var sb = b.J.Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(in box, in sb);
            }
            var size = box.Max.ToEngine() - box.Min.ToEngine();
            float dist = d.Length();
            if (dist <= 1e-6f || dist <= Vector3.Dot(Vector3.Abs(d / dist), size)) continue;
            var back = new JBoundingBox(box.Min - d.ToJ(), box.Max - d.ToJ());
            box = JBoundingBox.CreateMerged(in box, in back);
            proxyScratch.Clear();
            J.DynamicTree.Query(proxyScratch, in box);
            var sweep = d.ToJ();
            var pos = b.PreCenter.ToJ();
            var ori = b.PreOrientation.ToJ();
            foreach (var p in proxyScratch)
            {
                if (p is not IColliderShape tc || tc.Owner.record is not { IsTrigger: true } tr || tr.Body == b.Owner) continue;
                if (p is not RigidBodyShape trigShape) continue;
                foreach (var s in b.J.Shapes)
                {
                    if (s is not IColliderShape own || own.Owner.record is not { IsTrigger: false } orec) continue;
                    if (!LayersCollide(tr.Layer, orec.Layer)) continue;
                    var support = s;
                    if (trigShape.Sweep(in support, in ori, in pos, in sweep, out _, out _, out _, out float lambda) && lambda <= 1f)
                        RecordTrigger(tr, orec);
                }
            }
        }
    }

    readonly List<ITriggerListener> triggerListeners = new();

    void DeliverTriggers()
    {
        // A body asleep inside a trigger is not tested by Jitter2: it stays inside.
        foreach (var k in triggersPrev)
            if (!triggersNow.Contains(k) && colliders.TryGetValue((int)(k & 0xffffffff), out var o) && o.AttachedBody is { IsSleeping: true })
                triggersNow.Add(k);
        keyScratch.Clear();
        keyScratch.AddRange(triggersNow);
        keyScratch.Sort();
        foreach (var k in keyScratch)
        {
            if (!Pair(k, out var t, out var o)) continue;
            bool stay = triggersPrev.Contains(k);
            SendTrigger(t, o, stay ? 1 : 0);
        }
        keyScratch2.Clear();
        foreach (var k in triggersPrev) if (!triggersNow.Contains(k)) keyScratch2.Add(k);
        keyScratch2.Sort();
        foreach (var k in keyScratch2)
            if (Pair(k, out var t, out var o)) SendTrigger(t, o, 2);
    }

    bool Pair(long k, out Collider a, out Collider b)
    {
        b = null!;
        return colliders.TryGetValue((int)(k >> 32), out a!) && colliders.TryGetValue((int)(k & 0xffffffff), out b!) && a.Live != null && b.Live != null;
    }

    void SendTrigger(Collider trigger, Collider other, int kind)
    {
        SendTriggerTo(trigger, other, kind);
        SendTriggerTo(other, trigger, kind);
    }

    void SendTriggerTo(Collider side, Collider arg, int kind) => SendTo(side, triggerListeners, arg, kind, TriggerCall, "OnTrigger");

    static readonly Action<ITriggerListener, Collider, int> TriggerCall = static (l, other, kind) =>
    {
        if (kind == 0) l.OnTriggerEnter(other);
        else if (kind == 1) l.OnTriggerStay(other);
        else l.OnTriggerExit(other);
    };

    static readonly Action<ICollisionListener, Collision, int> CollisionCall = static (l, c, kind) =>
    {
        if (kind == 0) l.OnCollisionEnter(c);
        else if (kind == 1) l.OnCollisionStay(c);
        else l.OnCollisionExit(c);
    };

    /// <summary>Calls the listeners on a collider's object and on its body's object (kind 0 enter, 1 stay, 2 exit).</summary>
    static void SendTo<TListener, TArg>(Collider side, List<TListener> listeners, TArg arg, int kind, Action<TListener, TArg, int> call, string what)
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

    // Collisions.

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
    readonly List<ICollisionListener> collisionListeners = new();

    unsafe void CollectContacts()
    {
        foreach (var p in pairsPrev.Values) pairPool.Push(p);
        pairsPrev.Clear();
        (pairsNow, pairsPrev) = (pairsPrev, pairsNow);
        var all = J.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            var s1 = ShapeById(cd.Key.Key1);
            var s2 = ShapeById(cd.Key.Key2);
            if (s1 is not IColliderShape c1 || s2 is not IColliderShape c2 || c1.Owner.record is not { } r1 || c2.Owner.record is not { } r2) continue;
            bool swap = r1.Id > r2.Id;
            long key = swap ? Key(r2.Id, r1.Id) : Key(r1.Id, r2.Id);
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
            long key = swap ? Key(r2.Id, r1.Id) : Key(r1.Id, r2.Id);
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

    void DeliverCollisions()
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

    void SendCollisionTo(Collider side, Collision c, int kind) => SendTo(side, collisionListeners, c, kind, CollisionCall, "OnCollision");

    // For the debug view and tests.

    internal IReadOnlyList<BodyRecord> Bodies => bodies;
    internal IEnumerable<Collider> Colliders => colliders.Values;
    internal IEnumerable<(Vector3 Point, Vector3 Normal)> ContactPoints()
    {
        foreach (var p in pairsNow.Values)
            foreach (var (pt, n, _) in p.Points) yield return (pt, n);
    }
}
