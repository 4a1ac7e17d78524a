using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Apexline.Engine;

/// <summary>
/// The physics world's trigger overlaps: pairs (trigger, other collider) recorded during a step by the
/// narrow-phase filter and by a sweep of fast bodies, then delivered as enter, stay and exit, in id
/// order. <see cref="Record"/> may run on Jitter2's worker threads (under a lock); the rest is main
/// thread, called by the world's step.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world, List<BodyRecord> bodies)
{
    readonly object gate = new();
    HashSet<long> now = new(), prev = new();
    readonly List<long> keyScratch = new();
    readonly List<long> keyScratch2 = new();
    readonly List<IDynamicTreeProxy> proxyScratch = new();
    readonly List<ITriggerListener> listeners = new();

    /// <summary>Trigger colliders in the world (the world counts them as they come and go); without any the sweep is skipped.</summary>
    public int Colliders;

    /// <summary>Before the world step: this step's overlaps start empty, the last step's are kept for stay and exit.</summary>
    public void BeginStep()
    {
        (now, prev) = (prev, now);
        now.Clear();
    }

    /// <summary>A trigger overlaps another collider in this step. Any thread.</summary>
    public void Record(ColliderRecord trigger, ColliderRecord other)
    {
        lock (gate) now.Add(PhysicsWorld.Key(trigger.Id, other.Id));
    }

    /// <summary>
    /// A body that moved further in one step than its own length along the motion may have jumped over a
    /// thin trigger (a 2 m gate crossed by a small fast body): its motion is swept against the triggers
    /// it passed. Up to that speed two successive poses overlap, so the discrete test cannot miss a gate.
    /// </summary>
    public void Sweep()
    {
        if (Colliders == 0) return;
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
            world.J.DynamicTree.Query(proxyScratch, in box);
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
                    if (!world.LayersCollide(tr.Layer, orec.Layer)) continue;
                    var support = s;
                    if (trigShape.Sweep(in support, in ori, in pos, in sweep, out _, out _, out _, out float lambda) && lambda <= 1f)
                        Record(tr, orec);
                }
            }
        }
    }

    /// <summary>After the step: enter or stay for this step's pairs, exit for the last step's that ended, each in key order.</summary>
    public void Deliver()
    {
        // A body asleep inside a trigger is not tested by Jitter2: it stays inside.
        foreach (var k in prev)
            if (!now.Contains(k) && world.TryGetCollider((int)(k & 0xffffffff), out var o) && o.AttachedBody is { IsSleeping: true })
                now.Add(k);
        keyScratch.Clear();
        keyScratch.AddRange(now);
        keyScratch.Sort();
        foreach (var k in keyScratch)
        {
            if (!Pair(k, out var t, out var o)) continue;
            bool stay = prev.Contains(k);
            Send(t, o, stay ? 1 : 0);
        }
        keyScratch2.Clear();
        foreach (var k in prev) if (!now.Contains(k)) keyScratch2.Add(k);
        keyScratch2.Sort();
        foreach (var k in keyScratch2)
            if (Pair(k, out var t, out var o)) Send(t, o, 2);
    }

    bool Pair(long k, out Collider a, out Collider b)
    {
        b = null!;
        return world.TryGetCollider((int)(k >> 32), out a) && world.TryGetCollider((int)(k & 0xffffffff), out b) && a.Live != null && b.Live != null;
    }

    void Send(Collider trigger, Collider other, int kind)
    {
        SendTo(trigger, other, kind);
        SendTo(other, trigger, kind);
    }

    void SendTo(Collider side, Collider arg, int kind) => PhysicsWorld.SendTo(side, listeners, arg, kind, Call, "OnTrigger");

    static readonly Action<ITriggerListener, Collider, int> Call = static (l, other, kind) =>
    {
        if (kind == 0) l.OnTriggerEnter(other);
        else if (kind == 1) l.OnTriggerStay(other);
        else l.OnTriggerExit(other);
    };
}
