using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// Queries of the current run's physics world and its settings. Every query takes a layer mask (bit
/// per layer of the collider's object) and a trigger filter, and ignores colliders it starts inside
/// (overlaps report every collider they touch). Directions need not be unit length; distances are in
/// metres. A query with a non-finite argument or a zero direction hits nothing.
/// </summary>
/// <remarks>
/// Threads: ray casts and overlaps may run on several threads at once (job workers) while the main
/// thread neither steps nor changes the world; Jitter2's ray cast keeps no shared state. Sphere and box
/// casts go through Jitter2's sweep, which is safe in parallel as well (checked by a test that runs
/// them on all workers against the sequential results). The settings are main thread only.
/// </remarks>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static Vector3 Gravity
    {
        get => PhysicsWorld.ForCurrent().Gravity;
        set => PhysicsWorld.ForCurrent().Gravity = value;
    }

    /// <summary>Whether queries that ask for the default hit triggers (true unless changed).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.ForCurrent().QueriesHitTriggers;
        set => PhysicsWorld.ForCurrent().QueriesHitTriggers = value;
    }

    /// <summary>Stops (or restores) contacts between colliders of two layers.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => PhysicsWorld.ForCurrent().SetLayersCollide(a, b, !ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => !PhysicsWorld.ForCurrent().LayersCollide(a, b);

    /// <summary>Moves every static collider and body to its transform (after moving an ancestor of one).</summary>
    public static void SyncTransforms() => PhysicsWorld.ForCurrent().SyncTransforms();

    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerFilter triggers = TriggerFilter.Default)
    {
        hit = default;
        return PhysicsWorld.Existing is { } w && w.RayCast(origin, direction, maxDistance, layerMask, triggers, out hit);
    }

    public static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerFilter triggers = TriggerFilter.Default) =>
        RayCast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, appended to results; returns how many were found.</summary>
    public static int RayCastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerFilter triggers = TriggerFilter.Default) =>
        PhysicsWorld.Existing is { } w ? w.RayCastAll(origin, direction, maxDistance, layerMask, triggers, results) : 0;

    public static RayHit[] RayCastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerFilter triggers = TriggerFilter.Default)
    {
        var list = new List<RayHit>();
        RayCastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Sweeps a sphere from origin along direction; the hit is the first collider it touches.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerFilter triggers = TriggerFilter.Default)
    {
        hit = default;
        return PhysicsWorld.Existing is { } w && w.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>Sweeps a box (half extents, world orientation) from center along direction.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RayHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerFilter triggers = TriggerFilter.Default)
    {
        hit = default;
        return PhysicsWorld.Existing is { } w && w.BoxCast(center, halfExtents, orientation, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>Colliders touching the sphere, each once, appended to results in a fixed order; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything, TriggerFilter triggers = TriggerFilter.Default) =>
        PhysicsWorld.Existing is { } w ? w.Overlap(center, new Vector3(radius), Quaternion.Identity, true, layerMask, triggers, results) : 0;

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, TriggerFilter triggers = TriggerFilter.Default)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Colliders touching the box, each once, appended to results in a fixed order; returns how many.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = Layers.Everything,
        TriggerFilter triggers = TriggerFilter.Default) =>
        PhysicsWorld.Existing is { } w ? w.Overlap(center, halfExtents, orientation, false, layerMask, triggers, results) : 0;

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Layers.Everything,
        TriggerFilter triggers = TriggerFilter.Default)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, list, layerMask, triggers);
        return list.ToArray();
    }
}
