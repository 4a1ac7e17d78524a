using System.Collections;

namespace Apexline.Game.Core;

/// <summary>Makes a template poolable: copies of it are switched off and reused through <see cref="ObjectPool"/>.</summary>
public class PooledObject : Component
{
    /// <summary>The pool the object and every copy of it belong to.</summary>
    public string pool = "";

    /// <summary>Called each time the object is taken from its pool.</summary>
    public virtual void ResetObject() { }
}

/// <summary>
/// Keeps objects that are spawned and thrown away often (one-shot sounds, particles, decal elements),
/// switched off in one last-in-first-out stack per pool name, and hands them out again instead of
/// making new ones. One per scene that needs it (<see cref="SceneSingleton{T}.I"/>); timed returns
/// are routines on the pool and wait in game time. Main thread only.
/// </summary>
public class ObjectPool : SceneSingleton<ObjectPool>
{
    /// <summary>The stacks by pool name, made on first use and never removed.</summary>
    public Dictionary<string, Stack<PooledObject>> pool = new(StringComparer.Ordinal);
    /// <summary>The object most recently taken from a stack.</summary>
    public PooledObject? tmp;
    /// <summary>The object most recently handed out by the timed spawn.</summary>
    public SceneObject? tmpGO;

    // What lies in a stack, so an object returned twice is kept once.
    HashSet<PooledObject> pooled = new(ReferenceEqualityComparer.Instance);

    protected override void OnCreated()
    {
        Register();
        NewMap();
    }

    /// <summary>Starts with no stacks (a derived pool that replaces the creation step calls it).</summary>
    protected void NewMap()
    {
        pool = new Dictionary<string, Stack<PooledObject>>(StringComparer.Ordinal);
        pooled = new HashSet<PooledObject>(ReferenceEqualityComparer.Instance);
    }

    Stack<PooledObject> StackOf(string name)
    {
        if (!pool.TryGetValue(name, out var s)) pool[name] = s = new Stack<PooledObject>();
        return s;
    }

    /// <summary>A reused object of the template's pool, switched on at the origin with no rotation under the parent it was returned with; or a fresh copy.</summary>
    public SceneObject Spawn(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var marker = template.GetComponent<PooledObject>();
        if (marker == null) return Copy(template);
        var stack = StackOf(marker.pool);
        // Entries destroyed by other means (with a parent, say) are skipped.
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            pooled.Remove(p);
            if (!Component.IsAlive(p)) continue;
            tmp = p;
            p.SceneObject.SetActive(true);
            p.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            p.ResetObject();
            return p.SceneObject;
        }
        return Copy(template);
    }

    static SceneObject Copy(SceneObject template) =>
        SceneObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    /// <summary>Spawns under a parent (none allowed) at a world position and rotation.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var o = Spawn(template);
        o.Transform.SetParent(parent, true);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    /// <summary>Spawns at a world pose with no parent and returns it to its pool after despawnTime game seconds.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, float despawnTime)
    {
        var o = Spawn(template, position, rotation, null);
        tmpGO = o;
        StartRoutine(DespawnAfterTimer(o, despawnTime));
        return o;
    }

    /// <summary>Switches an object off into its pool; an object that is not poolable is destroyed.</summary>
    public void Despawn(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var marker = obj.GetComponent<PooledObject>();
        if (marker == null)
        {
            SceneObject.Destroy(obj);
            return;
        }
        var stack = StackOf(marker.pool);
        obj.SetActive(false);
        if (pooled.Add(marker)) stack.Push(marker);
    }

    /// <summary>Returns an object to its pool after t game seconds (if it is still switched on then).</summary>
    public void Despawn(SceneObject obj, float t) => StartRoutine(DespawnAfterTimer(obj, t));

    /// <summary>Waits t game seconds, then despawns the object if it still exists and is switched on. Timers are never cancelled.</summary>
    public IEnumerator DespawnAfterTimer(SceneObject obj, float t)
    {
        yield return Wait.Seconds(t);
        if (SceneObject.IsAlive(obj) && obj.ActiveSelf) Despawn(obj);
    }
}
