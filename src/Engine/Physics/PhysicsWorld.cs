using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Apexline.Engine;

/// <summary>
/// The physics world of one engine run, over Jitter2: rigid bodies, colliders, the collision layer
/// matrix, trigger and contact bookkeeping. It is an engine system: in each physics step, after every
/// component's physics-step callback, it applies the forces gathered in those callbacks, steps the
/// world once by the fixed step, writes the bodies' poses into their transforms and delivers trigger
/// and collision callbacks, sorted, on the main thread. Created with the first body or collider of a
/// run (<see cref="ForCurrent"/>). Main thread, except where a member says otherwise.
/// This file: registration and settings; the step, contacts and queries are in
/// PhysicsWorld.Step.cs, PhysicsWorld.Contacts.cs and PhysicsWorld.Queries.cs, and the trigger and
/// collision bookkeeping in <see cref="TriggerTracker"/> and <see cref="ContactTracker"/>, which own it.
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
    // A new run makes its own world; the last run's would otherwise stay reachable (and alive) here.
    static readonly bool ResetRegistered = RunState.OnNewRun(static () => current = null);

    internal readonly World J;
    readonly List<BodyRecord> bodies = new();
    readonly Dictionary<ulong, RigidBodyShape> shapes = new();
    readonly Dictionary<int, Collider> colliders = new();
    readonly uint[] layerMasks = new uint[32];
    readonly Runtime runtime;
    readonly TriggerTracker triggers;
    readonly ContactTracker contacts;
    int nextBodyId, nextColliderId;
    bool writingTransforms;

    PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        triggers = new TriggerTracker(this, bodies);
        contacts = new ContactTracker(this);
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
        if (rec.IsTrigger) triggers.Colliders++;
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
        if (rec.IsTrigger) triggers.Colliders--;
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

    internal RigidBodyShape? ShapeById(ulong id) => shapes.GetValueOrDefault(id);

    // For the debug view and tests.

    internal IReadOnlyList<BodyRecord> Bodies => bodies;
    internal IEnumerable<Collider> Colliders => colliders.Values;
    internal IEnumerable<(Vector3 Point, Vector3 Normal)> ContactPoints() => contacts.Points();

    /// <summary>The collider of an id while it is in the world. Main thread.</summary>
    internal bool TryGetCollider(int id, out Collider c) => colliders.TryGetValue(id, out c!);
}
