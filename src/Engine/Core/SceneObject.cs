using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// An object of a scene: a name, a layer, an active flag, a transform with parent and children,
/// and components. Created with <c>new SceneObject(name)</c> into the scene being built or the
/// active scene; created with <see cref="CreateTemplate"/> as part of a template, which never runs
/// and is copied into place with <see cref="Instantiate(SceneObject)"/>. Main thread only.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    internal Scene? scene;
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>Creates an active root object in the scene being loaded, or else the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, Runtime.Current.SceneForNewObjects) { }

    /// <summary>Creates an active object under a parent (in the parent's scene or template).</summary>
    public SceneObject(string name, Transform parent) : this(name, parent.SceneObject.scene, parent) { }

    SceneObject(string name, Scene? scene, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Layer = parent.SceneObject.Layer;
            Transform.SetParent(parent, false);
        }
        else if (scene != null)
        {
            this.scene = scene;
            scene.AddRoot(this);
            RefreshActive();
        }
    }

    /// <summary>Creates the root of a template: an object outside every scene that never runs.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public string Name { get; set; }

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene => scene;

    /// <summary>True for an object of a template (outside every scene).</summary>
    public bool IsTemplate => scene == null;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all ancestors active, and in a live scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed => destroyed;

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive(SceneObject? o) => o is not null && !o.destroyed;

    internal int RootIndex => scene?.RootIndexOf(this) ?? -1;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.SceneObject.SetLayerRecursively(layer);
    }

    // Components.

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.Name + " is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException("Cannot add a component to destroyed object " + Name);
        foreach (RequiresAttribute req in c.GetType().GetCustomAttributes(typeof(RequiresAttribute), true))
            foreach (var t in req.Types)
                if (GetComponent(t) == null)
                {
                    Log.Warning(c.GetType().Name + " on " + Name + " needs " + t.Name + ": added it");
                    AddComponent(t);
                }
        c.Attach(this);
        c.callbacks = ComponentCallbackCache.For(c.GetType());
        components.Add(c);
        if (activeInHierarchy) Runtime.Current.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends the components of type T to a list (no allocation beyond the list's growth).</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Activation.

    internal void OnParentChanged(bool wasRoot)
    {
        var p = Transform.Parent;
        Scene? newScene = p != null ? p.SceneObject.scene : scene;
        if (wasRoot && p != null) scene?.RemoveRoot(this);
        if (!wasRoot && p == null) newScene?.AddRoot(this);
        if (newScene != scene) SetSceneRecursive(newScene);
        RefreshActive();
    }

    void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(s);
    }

    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
        RefreshActive();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs enable or disable callbacks.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent == null ? scene != null && scene.IsLive : Transform.Parent.SceneObject.activeInHierarchy;
        bool now = activeSelf && parentActive && !destroyed;
        if (now == activeInHierarchy)
        {
            // Children may still differ (after a reparent), so walk them.
            foreach (var c in Transform.Children.ToArray()) c.SceneObject.RefreshActive();
            return;
        }
        activeInHierarchy = now;
        var rt = Runtime.Current;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) rt.Activate(components[i]);
            foreach (var c in Transform.Children.ToArray()) c.SceneObject.RefreshActive();
        }
        else
        {
            foreach (var c in Transform.Children.ToArray()) c.SceneObject.RefreshActive();
            rt.Routines.StopAllOf(this);
            for (int i = 0; i < components.Count; i++) rt.Deactivate(components[i]);
        }
    }

    // Destruction.

    /// <summary>Destroys an object, with its children, at the end of the frame (or after a delay in game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        Runtime.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys a component at the end of the frame (or after a delay in game time).</summary>
    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || c.destroyed) return;
        Runtime.Current.QueueDestroy(c, delay);
    }

    /// <summary>Destroys an object and its children at once: their disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Destroys a component at once; the object goes on without it.</summary>
    public static void DestroyImmediate(Component? c)
    {
        if (c == null || c.destroyed) return;
        Runtime.Current.DestroyComponentNow(c);
        c.SceneObject.components.Remove(c);
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        var rt = Runtime.Current;
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyNow();
        if (activeInHierarchy) rt.Routines.StopAllOf(this);
        foreach (var c in components.ToArray()) rt.DestroyComponentNow(c);
        destroyed = true;
        activeInHierarchy = false;
        if (Transform.Parent == null) scene?.RemoveRoot(this);
        else Transform.SetParentRaw(null);
    }

    // Copies.

    /// <summary>Copies an object (a template or a live object) with its children and components into the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original) => Instantiate(original, null);

    /// <summary>Copies an object under a parent (null: as a root of the active scene); local values are kept.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent)
    {
        var copy = ObjectCopier.Copy(original, out _);
        Place(copy, parent, null, null);
        return copy;
    }

    /// <summary>Copies an object into place at a world position and rotation (under a parent when given).</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original, out _);
        Place(copy, parent, position, rotation);
        return copy;
    }

    /// <summary>Copies the object of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(original.SceneObject, out var map);
        Place(copy, parent, null, null);
        return (T)map[original];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(original.SceneObject, out var map);
        Place(copy, parent, position, rotation);
        return (T)map[original];
    }

    static void Place(SceneObject copy, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // Pose the copy while it is still outside every scene, so its creation callbacks see where it stands.
        if (position.HasValue)
        {
            if (parent == null) copy.Transform.SetLocalPositionAndRotation(position.Value, rotation!.Value);
            else copy.Transform.SetLocalPositionAndRotation(parent.InverseTransformPoint(position.Value),
                Quaternion.Inverse(parent.Rotation) * rotation!.Value);
        }
        if (parent != null) copy.Transform.SetParent(parent, false);
        else if (Runtime.Current.SceneForNewObjects is { } s) copy.MoveToScene(s);
    }

    // Lookups in the loaded scenes.

    /// <summary>Any component of type T on an active object of the loaded scenes (inactive ones too when asked).</summary>
    public static T? FindAnyOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in Runtime.Current.Scenes.LoadedScenes)
            foreach (var root in s.Roots)
            {
                var r = root.GetComponentInChildren<T>(includeInactive);
                if (r != null) return r;
            }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes.</summary>
    public static List<T> FindAllOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in Runtime.Current.Scenes.LoadedScenes)
            foreach (var root in s.Roots)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>An active object of the loaded scenes by name, or a path "a/b/c" from a root.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        string[] parts = nameOrPath.Split('/', 2);
        foreach (var s in Runtime.Current.Scenes.LoadedScenes)
            foreach (var root in s.Roots)
            {
                if (!root.activeInHierarchy) continue;
                if (parts.Length == 2)
                {
                    if (root.Name == parts[0] && root.Transform.Find(parts[1]) is { } t && t.SceneObject.activeInHierarchy) return t.SceneObject;
                    continue;
                }
                var found = FindByName(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.activeInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var r = FindByName(c.SceneObject, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.IsTemplate || root.destroyed) return;
        root.MoveToScene(Runtime.Current.Scenes.KeptScene);
    }

    public override string ToString() => Name;
}
