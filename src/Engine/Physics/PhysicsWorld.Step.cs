using System.Numerics;
using Jitter2.Dynamics;

namespace Apexline.Engine;

/// <summary>The step of the physics world: forces in, Jitter2's step, poses out, then the callbacks. Main thread.</summary>
public sealed partial class PhysicsWorld
{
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
        triggers.BeginStep();
        long b0 = MeasureAllocations ? GC.GetTotalAllocatedBytes(true) : 0;
        long j0 = System.Diagnostics.Stopwatch.GetTimestamp();
        stepDt = dt;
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
        triggers.Sweep();
        contacts.Collect();
        triggers.Deliver();
        contacts.Deliver();
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        StepCount++;
    }

    // The length (s) of the step Jitter2 is in: the broad-phase filter's reach test reads it.
    float stepDt;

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
}
