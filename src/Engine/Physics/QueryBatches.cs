using System.Numerics;

namespace Apexline.Engine;

/// <summary>One ray of a <see cref="RayCastBatch"/>: the closest hit within Distance.</summary>
public struct RayCommand(Vector3 origin, Vector3 direction, float distance, int layerMask = Physics.DefaultRaycastLayers, TriggerFilter triggers = TriggerFilter.Default)
{
    public Vector3 Origin = origin;
    public Vector3 Direction = direction;
    public float Distance = distance;
    public int LayerMask = layerMask;
    public TriggerFilter Triggers = triggers;
}

/// <summary>One box of a <see cref="BoxCastBatch"/>: the first collider a box meets along Direction within Distance.</summary>
public struct BoxCastCommand(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float distance,
    int layerMask = Physics.DefaultRaycastLayers, TriggerFilter triggers = TriggerFilter.Default)
{
    public Vector3 Center = center;
    public Vector3 HalfExtents = halfExtents;
    public Quaternion Orientation = orientation;
    public Vector3 Direction = direction;
    public float Distance = distance;
    public int LayerMask = layerMask;
    public TriggerFilter Triggers = triggers;
}

/// <summary>
/// Fixed-size arrays of query commands and their results (one hit per command; no collider means no
/// hit), run as one parallel job on the job workers. Write the commands, <see cref="Schedule"/>, do
/// other work, <see cref="Complete"/>, then read the results. While the batch runs, the main thread
/// must not touch its arrays; the physics world completes a running batch before it steps or changes,
/// so a forgotten batch cannot race the world. Allocates nothing after construction.
/// </summary>
public abstract class QueryBatch<TCommand> : IParallelJob where TCommand : struct
{
    PhysicsWorld? world;
    JobHandle handle;

    protected QueryBatch(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        Commands = new TCommand[size];
        Results = new RayHit[size];
    }

    public TCommand[] Commands { get; }
    public RayHit[] Results { get; }

    /// <summary>The handle of the last schedule.</summary>
    public JobHandle Handle => handle;

    /// <summary>Starts the queries on the job workers, at least minCommandsPerJob commands per job. Main thread.</summary>
    public JobHandle Schedule(int minCommandsPerJob = 1)
    {
        handle.Complete();
        world = PhysicsWorld.ForCurrent();
        handle = JobSystem.Schedule(this, Commands.Length, minCommandsPerJob);
        world.Track(handle);
        return handle;
    }

    /// <summary>Waits for the queries (helping with them). Main thread.</summary>
    public void Complete() => handle.Complete();

    /// <summary>Runs every command on the calling thread (the sequential reference). Main thread.</summary>
    public void Run()
    {
        handle.Complete();
        world = PhysicsWorld.ForCurrent();
        Execute(0, Commands.Length);
    }

    public void Execute(int start, int end)
    {
        var w = world!;
        for (int i = start; i < end; i++) Results[i] = Query(w, ref Commands[i]);
    }

    protected abstract RayHit Query(PhysicsWorld world, ref TCommand command);
}

/// <summary>A batch of ray casts (the wheels' ground rays: one batch of four per car per physics step).</summary>
public sealed class RayCastBatch(int size) : QueryBatch<RayCommand>(size)
{
    protected override RayHit Query(PhysicsWorld world, ref RayCommand c)
    {
        world.RayCast(c.Origin, c.Direction, c.Distance, c.LayerMask, c.Triggers, out var hit);
        return hit;
    }
}

/// <summary>A batch of box casts (the AI's sensing boxes: one batch of three per car per frame).</summary>
public sealed class BoxCastBatch(int size) : QueryBatch<BoxCastCommand>(size)
{
    protected override RayHit Query(PhysicsWorld world, ref BoxCastCommand c)
    {
        world.BoxCast(c.Center, c.HalfExtents, c.Orientation, c.Direction, c.Distance, c.LayerMask, c.Triggers, out var hit);
        return hit;
    }
}
