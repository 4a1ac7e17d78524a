namespace Apexline.Engine;

/// <summary>
/// A part of the engine that takes part in the frame loop (physics, audio, user interface, rendering
/// support). Every hook has an empty default; systems run in ascending <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    int Order => 0;

    /// <summary>After input was read, before the physics steps.</summary>
    void FrameStart() { }

    /// <summary>Inside each physics step, after every component's physics-step callback.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>After all physics steps of this frame, with the interpolation factor for drawing.</summary>
    void AfterPhysicsSteps(float interpolation) { }

    /// <summary>Before the components' frame update (after routines).</summary>
    void BeforeUpdate() { }

    /// <summary>After every late update, before drawing.</summary>
    void AfterLateUpdate() { }

    /// <summary>At the very end of the frame, after drawing and end-of-frame routines.</summary>
    void EndOfFrame() { }

    /// <summary>A scene was unloaded; drop what belonged to it.</summary>
    void SceneUnloaded(Scene scene) { }

    /// <summary>The runtime shuts down.</summary>
    void Shutdown() { }
}

/// <summary>
/// The engine's state for one run: scenes, components, routines, systems and the frame loop.
/// One runtime is current at a time (<see cref="Current"/>); hosts create it and drive its frames.
/// Main thread only.
/// </summary>
public sealed class Runtime
{
    static Runtime? current;

    readonly List<Component> physicsList = new();
    readonly List<Component> updateList = new();
    readonly List<Component> lateList = new();
    readonly List<Component> appEventList = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> startScratch = new();
    readonly List<(object Target, double At)> destroyQueue = new();
    readonly List<IEngineSystem> systems = new();
    bool listsNeedCompaction;
    float accumulator;

    internal Scene? sceneBeingBuilt;

    public Runtime()
    {
        Time.Reset();
        current = this;
        Routines = new RoutineScheduler();
        Scenes = new SceneRegistry(this);
    }

    /// <summary>The runtime of this run. Throws when no host has created one.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime: create a host first");

    public static bool HasCurrent => current != null;

    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>Most physics steps one frame may run; time beyond that is dropped so a slow frame does not snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Physics steps run in the last frame.</summary>
    public int PhysicsStepsLastFrame { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called; hosts stop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    internal Scene? SceneForNewObjects => sceneBeingBuilt ?? Scenes.ActiveScene;

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    // One frame.

    /// <summary>
    /// Runs one frame of realDelta seconds: physics steps as the accumulated game time needs,
    /// routines, frame and late updates, then drawing through the callback, end-of-frame work.
    /// </summary>
    public void RunFrame(float realDelta, Action? input = null, Action? render = null)
    {
        BeginFrame(realDelta);
        input?.Invoke();
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].FrameStart(); }
            catch (Exception e) { Log.Exception(e, systems[i].GetType().Name + ".FrameStart"); }
        }
        RunStarts();
        RunPhysicsSteps();
        RunStarts();
        Routines.Resume(WaitKind.NextFrame);
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].BeforeUpdate(); }
            catch (Exception e) { Log.Exception(e, systems[i].GetType().Name + ".BeforeUpdate"); }
        }
        RunStarts();
        CallUpdate(updateList);
        CallLateUpdate(lateList);
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].AfterLateUpdate(); }
            catch (Exception e) { Log.Exception(e, systems[i].GetType().Name + ".AfterLateUpdate"); }
        }
        if (render != null) Guard(render, "drawing");
        Routines.Resume(WaitKind.EndOfFrame);
        EndFrame();
    }

    void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        Time.frameCount++;
        Time.unscaledDeltaTime = realDelta;
        Time.unscaledTime += realDelta;
        // A long frame counts as MaximumDeltaTime of game time at most.
        float scaled = MathF.Min(realDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.deltaTime = scaled;
        Time.timeAsDouble += scaled;
        Time.time = (float)Time.timeAsDouble;
    }

    /// <summary>
    /// The fixed step: adds this frame's game time to the accumulator and runs whole 0.02 s steps.
    /// Guards: a frame never runs more than MaxPhysicsStepsPerFrame steps (the rest of the backlog is
    /// dropped, so a slow machine slows the game instead of freezing); the remainder becomes the
    /// interpolation factor for drawing poses between the last two steps.
    /// </summary>
    void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        accumulator += Time.deltaTime;
        int steps = 0;
        while (accumulator >= step - 1e-6f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                accumulator = MathF.Min(accumulator, step * 0.999f); // drop the backlog
                break;
            }
            accumulator -= step;
            steps++;
            Time.fixedTime += step;
            Time.inFixedStep = true;
            try
            {
                CallPhysicsStep(physicsList);
                for (int i = 0; i < systems.Count; i++)
                {
                    try { systems[i].PhysicsStep(step); }
                    catch (Exception e) { Log.Exception(e, systems[i].GetType().Name + ".PhysicsStep"); }
                }
            }
            finally
            {
                Time.inFixedStep = false;
            }
            Routines.Resume(WaitKind.PhysicsStep);
        }
        if (accumulator < 0f) accumulator = 0f;
        PhysicsStepsLastFrame = steps;
        Time.interpolation = Mathx.Clamp01(accumulator / step);
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].AfterPhysicsSteps(Time.interpolation); }
            catch (Exception e) { Log.Exception(e, systems[i].GetType().Name + ".AfterPhysicsSteps"); }
        }
    }

    static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    void EndFrame()
    {
        ProcessDestroyQueue();
        Scenes.Process();
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].EndOfFrame(); }
            catch (Exception e) { Log.Exception(e, systems[i].GetType().Name + ".EndOfFrame"); }
        }
        if (listsNeedCompaction)
        {
            physicsList.RemoveAll(c => c.destroyed);
            updateList.RemoveAll(c => c.destroyed);
            lateList.RemoveAll(c => c.destroyed);
            appEventList.RemoveAll(c => c.destroyed);
            listsNeedCompaction = false;
        }
    }

    // One loop per callback kind: no per-component branching on the kind, no allocation.
    // Lists only grow at start points and shrink at the end of the frame, so indexing is safe here.
    static void CallPhysicsStep(List<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabledNotified || c.destroyed) continue;
            try { c.CallPhysicsStep(); }
            catch (Exception e) { Log.Exception(e, c.Name + " (" + c.GetType().Name + ").OnPhysicsStep"); }
        }
    }

    static void CallUpdate(List<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabledNotified || c.destroyed) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { Log.Exception(e, c.Name + " (" + c.GetType().Name + ").OnUpdate"); }
        }
    }

    static void CallLateUpdate(List<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabledNotified || c.destroyed) continue;
            try { c.CallLateUpdate(); }
            catch (Exception e) { Log.Exception(e, c.Name + " (" + c.GetType().Name + ").OnLateUpdate"); }
        }
    }

    // Lifecycle of components.

    internal void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.created)
        {
            c.created = true;
            Invoke(c, static x => x.CallCreated(), "OnCreated");
            if (c.destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledNotified) Enable(c);
    }

    internal void Deactivate(Component c)
    {
        if (c.enabledNotified) Disable(c);
    }

    internal void SetComponentEnabled(Component c, bool value)
    {
        if (value) Activate(c);
        else if (c.enabledNotified) Disable(c);
    }

    void Enable(Component c)
    {
        c.enabledNotified = true;
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
        Invoke(c, static x => x.CallEnabled(), "OnEnabled");
    }

    void Disable(Component c)
    {
        c.enabledNotified = false;
        Invoke(c, static x => x.CallDisabled(), "OnDisabled");
    }

    /// <summary>Starts every queued component and lets it join the loop's callback lists.</summary>
    void RunStarts()
    {
        // Starts may create objects whose components start in the same pass; cap the passes for safety.
        for (int pass = 0; pass < 16 && startQueue.Count > 0; pass++)
        {
            startScratch.Clear();
            startScratch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startScratch)
            {
                c.startQueued = false;
                if (c.destroyed || c.started) continue;
                if (!c.enabledNotified)
                {
                    continue; // disabled before its start: starts when enabled again
                }
                c.started = true;
                var cb = c.callbacks;
                if ((cb & ComponentCallbacks.PhysicsStep) != 0) AddInPhysicsOrder(c);
                if ((cb & ComponentCallbacks.Update) != 0) updateList.Add(c);
                if ((cb & ComponentCallbacks.LateUpdate) != 0) lateList.Add(c);
                if ((cb & ComponentCallbacks.AppEvents) != 0) appEventList.Add(c);
                if ((cb & ComponentCallbacks.Start) != 0) Invoke(c, static x => x.CallStart(), "OnStart");
            }
        }
    }

    // Most components keep the default order and go last; an earlier one goes before the first later one.
    void AddInPhysicsOrder(Component c)
    {
        c.physicsOrder = c.PhysicsOrder;
        int i = physicsList.Count;
        while (i > 0 && physicsList[i - 1].physicsOrder > c.physicsOrder) i--;
        physicsList.Insert(i, c);
    }

    static void Invoke(Component c, Action<Component> a, string what)
    {
        try { a(c); }
        catch (Exception e) { Log.Exception(e, c.Name + " (" + c.GetType().Name + ")." + what); }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledNotified) Disable(c);
        Routines.StopAll(c);
        if (c.created) Invoke(c, static x => x.CallDestroyed(), "OnDestroyed");
        c.destroyed = true;
        listsNeedCompaction = true;
    }

    internal void QueueDestroy(object target, float delay)
    {
        switch (target)
        {
            case SceneObject o when delay <= 0f:
                if (o.destroyQueued) return;
                o.destroyQueued = true;
                break;
            case Component c when delay <= 0f:
                if (c.destroyQueued) return;
                c.destroyQueued = true;
                break;
        }
        destroyQueue.Add((target, Time.timeAsDouble + MathF.Max(0f, delay)));
    }

    void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (target, at) = destroyQueue[i];
            if (at > Time.timeAsDouble) continue;
            destroyQueue.RemoveAt(i--);
            switch (target)
            {
                case SceneObject o: o.DestroyNow(); break;
                case Component c when !c.destroyed:
                    DestroyComponentNow(c);
                    c.SceneObject.components.Remove(c);
                    break;
            }
        }
    }

    internal void OnSceneUnloaded(Scene s)
    {
        foreach (var sys in systems)
        {
            try { sys.SceneUnloaded(s); }
            catch (Exception e) { Log.Exception(e, sys.GetType().Name + ".SceneUnloaded"); }
        }
    }

    // Application events.

    /// <summary>Tells every component that the application paused or resumed.</summary>
    public void SendPause(bool paused) => Broadcast(c => c.CallApplicationPause(paused), "OnApplicationPause");

    /// <summary>Tells every component that the application gained or lost the focus.</summary>
    public void SendFocus(bool focused) => Broadcast(c => c.CallApplicationFocus(focused), "OnApplicationFocus");

    void Broadcast(Action<Component> a, string what)
    {
        foreach (var c in appEventList.ToArray())
            if (c.enabledNotified && !c.destroyed) Invoke(c, a, what);
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Sends the quit callback, destroys every object and shuts the systems down.</summary>
    public void Shutdown()
    {
        Broadcast(c => c.CallApplicationQuit(), "OnApplicationQuit");
        Scenes.UnloadAll();
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Exception(e, s.GetType().Name + ".Shutdown"); }
        }
        Routines.Clear();
        if (current == this) current = null;
    }

    /// <summary>Number of components in the frame-update list (for tests and benchmarks).</summary>
    internal int UpdateCount => updateList.Count;
}
