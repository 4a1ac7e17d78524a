using System.Collections;
using System.Reflection;

namespace Apexline.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks you need; the loop calls only
/// those a type overrides. All callbacks run on the main thread. An exception thrown by one
/// callback is logged with the object's name and the loop goes on with the other components.
/// </summary>
public abstract class Component
{
    SceneObject? sceneObject;
    bool enabled = true;

    // Lifecycle state, reset on a copy made from a template.
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool enabledNotified;
    internal bool destroyed;
    internal bool destroyQueued;
    internal ComponentCallbacks callbacks;
    internal int physicsOrder; // PhysicsStepOrder, read at start

    /// <summary>The object this component is attached to. Throws if read before it is attached.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to a scene object");

    Transform? transform;

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        transform = owner.Transform;
    }

    /// <summary>The transform of the object (kept here: read in hot loops).</summary>
    public Transform Transform => transform ?? SceneObject.Transform;

    /// <summary>Name of the object the component is on.</summary>
    public string Name => sceneObject?.Name ?? GetType().Name;

    /// <summary>Whether the component takes part in the loop (when its object is active in the hierarchy).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject != null && sceneObject.ActiveInHierarchy && !destroyed)
                Runtime.Current.SetComponentEnabled(this, value);
        }
    }

    /// <summary>True while enabled on an active object and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabledNotified && !destroyed;

    /// <summary>True once the component was destroyed (deferred or at once).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True for a live component: not null and not destroyed.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.destroyed;

    // Lifecycle callbacks, in the order the loop calls them.

    /// <summary>Once, when the object is first active in a scene (at once for a component added to an active object).</summary>
    protected virtual void OnCreated() { }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Once, before the first frame update (or physics step) the component takes part in.</summary>
    protected virtual void OnStart() { }

    /// <summary>Each fixed physics step, before the physics world steps. Time.DeltaTime is the step length.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Each frame, after the physics steps and routines.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Each frame, after every frame update.</summary>
    protected virtual void OnLateUpdate() { }

    /// <summary>Each time the component stops being active and enabled (also before destruction).</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>When the application is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>When the application gains (true) or loses (false) the focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Once, when the application quits, before objects are destroyed.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// Where <see cref="OnPhysicsStep"/> runs among the components' physics steps: lower orders first,
    /// equal orders in the order the components started. Read once, when the component starts.
    /// A component that hands work to the job workers runs early, so the work of every object is in
    /// flight before the first one waits for its own.
    /// </summary>
    protected virtual int PhysicsStepOrder => 0;

    internal int PhysicsOrder => PhysicsStepOrder;

    // The loop calls the callbacks through these, so overrides stay plain "protected override".
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallStart() => OnStart();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallApplicationQuit() => OnApplicationQuit();

    // Routines.

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Runtime.Current.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls an action after a delay in game time, unless cancelled or the object is disabled first.</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(Delayed(action, delay, action.Method.Name));

    /// <summary>Calls a parameterless method of this component by name after a delay in game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null)
        {
            Log.Error("Trying to invoke method " + GetType().Name + "." + methodName + " couldn't be called.");
            return;
        }
        StartRoutine(Delayed(() => m.Invoke(this, null), delay, methodName));
    }

    /// <summary>Cancels delayed calls of a method name, or all delayed calls when name is null.</summary>
    public void CancelInvoke(string? methodName = null) => Runtime.Current.Routines.StopDelayed(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Current.Routines.HasDelayed(this, methodName);

    static IEnumerator Delayed(Action action, float delay, string name)
    {
        yield return new DelayedCallMarker(name);
        if (delay > 0f) yield return Wait.Seconds(delay);
        action();
    }

    // Shortcuts to the object's lookups.

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => Name + " (" + GetType().Name + ")";
}

/// <summary>Which callbacks a component type overrides; computed once per type.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    PhysicsStep = 1,
    Update = 2,
    LateUpdate = 4,
    Start = 8,
    AppEvents = 16,
}

internal static class ComponentCallbackCache
{
    static readonly Dictionary<Type, ComponentCallbacks> Cache = new();

    public static ComponentCallbacks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var c)) return c;
            c = ComponentCallbacks.None;
            if (Overrides(t, "OnPhysicsStep")) c |= ComponentCallbacks.PhysicsStep;
            if (Overrides(t, "OnUpdate")) c |= ComponentCallbacks.Update;
            if (Overrides(t, "OnLateUpdate")) c |= ComponentCallbacks.LateUpdate;
            if (Overrides(t, "OnStart")) c |= ComponentCallbacks.Start;
            if (Overrides(t, "OnApplicationPause") || Overrides(t, "OnApplicationFocus") || Overrides(t, "OnApplicationQuit"))
                c |= ComponentCallbacks.AppEvents;
            Cache[t] = c;
            return c;
        }
    }

    static bool Overrides(Type t, string name)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}

/// <summary>
/// Declares sibling components this component needs on its object; missing ones are added
/// (and reported) when the component is attached.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}
