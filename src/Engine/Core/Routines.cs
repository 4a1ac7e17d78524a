using System.Collections;

namespace Apexline.Engine;

/// <summary>
/// What a routine may yield. <c>yield return null</c> waits for the next frame; a nested
/// <see cref="IEnumerator"/> runs to its end first; a <see cref="Routine"/> waits for that routine.
/// </summary>
public static class Wait
{
    /// <summary>Waits for the next frame (same as yielding null).</summary>
    public static object? NextFrame => null;

    /// <summary>Waits for the given seconds of game time (held while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits for the given seconds of real time (runs on while the time scale is 0).</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    /// <summary>Waits until after the next physics step.</summary>
    public static readonly object PhysicsStep = new WaitPhysicsStep();

    /// <summary>Waits until the end of this frame, after drawing.</summary>
    public static readonly object EndOfFrame = new WaitEndOfFrame();

    /// <summary>Waits until a condition is true, checked once per frame.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, true);

    /// <summary>Waits while a condition is true, checked once per frame.</summary>
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}

public sealed class WaitSeconds(float seconds, bool realTime)
{
    public float Seconds { get; } = seconds;
    public bool RealTime { get; } = realTime;
}

public sealed class WaitCondition(Func<bool> condition, bool until)
{
    internal bool Done => condition() == until;
}

internal sealed class WaitPhysicsStep;
internal sealed class WaitEndOfFrame;
internal sealed record DelayedCallMarker(string Name);

/// <summary>A running routine; keep it to stop it or to wait for it from another routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal WaitKind wait;
    internal double waitUntil;
    internal WaitCondition? condition;
    internal Routine? waitingFor;
    internal int resumedFrame;
    internal string? delayedName;

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, PhysicsStep, EndOfFrame, Condition, Routine }

/// <summary>
/// Runs routines: resumes each at the point of the loop its wait names. Routines stop when stopped
/// by handle, or when their component's object is disabled or destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = new();
    readonly List<Routine> scratch = new();

    internal int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { owner = owner };
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error("Routine couldn't be started because the object " + owner.Name + " is inactive");
            r.IsRunning = false;
            return r;
        }
        r.stack.Push(body);
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.stack.Clear();
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.owner == owner) Stop(r);
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in running)
            if (r.IsRunning && r.owner.SceneObject == obj) Stop(r);
    }

    internal void StopDelayed(Component owner, string? name)
    {
        foreach (var r in running)
            if (r.owner == owner && r.delayedName != null && (name == null || r.delayedName == name)) Stop(r);
    }

    internal bool HasDelayed(Component owner, string name)
    {
        foreach (var r in running)
            if (r.IsRunning && r.owner == owner && r.delayedName == name) return true;
        return false;
    }

    /// <summary>Resumes routines waiting for what just happened. Frame waits are resumed once per frame.</summary>
    internal void Resume(WaitKind point)
    {
        // Iterate over a snapshot: routines started while resuming run to their first wait on their own.
        scratch.Clear();
        scratch.AddRange(running);
        int frame = Time.frameCount;
        foreach (var r in scratch)
        {
            if (!r.IsRunning) continue;
            bool ready = point switch
            {
                WaitKind.PhysicsStep => r.wait == WaitKind.PhysicsStep,
                WaitKind.EndOfFrame => r.wait == WaitKind.EndOfFrame,
                _ => r.resumedFrame != frame && r.wait switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.GameSeconds => Time.timeAsDouble >= r.waitUntil,
                    WaitKind.RealSeconds => Time.unscaledTime >= r.waitUntil,
                    WaitKind.Condition => SafeCondition(r),
                    WaitKind.Routine => !r.waitingFor!.IsRunning,
                    _ => false,
                },
            };
            if (ready) Advance(r);
        }
        if (point == WaitKind.EndOfFrame) running.RemoveAll(r => !r.IsRunning);
    }

    static bool SafeCondition(Routine r)
    {
        try
        {
            return r.condition!.Done;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Routine condition on " + r.owner.Name);
            r.IsRunning = false;
            return false;
        }
    }

    void Advance(Routine r)
    {
        r.resumedFrame = Time.frameCount;
        while (r.IsRunning)
        {
            if (r.stack.Count == 0)
            {
                r.IsRunning = false;
                return;
            }
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Routine on " + r.owner.Name + " (" + r.owner.GetType().Name + ")");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!more)
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.wait = WaitKind.NextFrame;
                    return;
                case WaitSeconds ws:
                    r.wait = ws.RealTime ? WaitKind.RealSeconds : WaitKind.GameSeconds;
                    r.waitUntil = (ws.RealTime ? Time.unscaledTime : Time.timeAsDouble) + ws.Seconds;
                    return;
                case WaitPhysicsStep:
                    r.wait = WaitKind.PhysicsStep;
                    return;
                case WaitEndOfFrame:
                    r.wait = WaitKind.EndOfFrame;
                    return;
                case WaitCondition wc:
                    r.condition = wc;
                    r.wait = WaitKind.Condition;
                    if (wc.Done) continue;
                    return;
                case Routine other:
                    r.waitingFor = other;
                    r.wait = WaitKind.Routine;
                    if (!other.IsRunning) continue;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case DelayedCallMarker marker:
                    r.delayedName = marker.Name;
                    continue;
                default:
                    // Anything else waits one frame, as a plain value does.
                    r.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in running) r.IsRunning = false;
        running.Clear();
    }
}
