using System.Collections;

namespace Apexline.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, bool live)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLive = live;
    }

    public string Name { get; }

    /// <summary>Index in the scene list; -1 for the scene that holds objects kept across scene changes.</summary>
    public int BuildIndex { get; }

    /// <summary>False while a scene is being built (its objects wait for activation) and after it was unloaded.</summary>
    public bool IsLive { get; internal set; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => Name + " (" + BuildIndex + ")";
}

/// <summary>
/// How a scene is made: its name, build index, an optional preparation that runs over several
/// frames while the scene loads (heavy work; yields its progress 0..1), and the build that creates
/// its objects when the scene activates.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build, Func<IEnumerable<float>>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }
    public Action<Scene> Build { get; }
    public Func<IEnumerable<float>>? Prepare { get; }
    public int BuildIndex { get; internal set; } = -1;
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum SceneLoadMode { Single, Additive }

/// <summary>
/// An asynchronous scene load. Progress runs from 0 to 0.9 while the scene prepares and stops at
/// 0.9 until <see cref="AllowActivation"/> is true; activation then builds the scene, progress becomes
/// 1 and <see cref="IsDone"/> true. A load of an unknown scene is done at once with <see cref="Failed"/> set.
/// </summary>
public sealed class SceneLoadOperation
{
    internal IEnumerator<float>? preparation;
    internal SceneDefinition? definition;
    internal SceneLoadMode mode;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>Whether the loaded scene may activate; loads start with it true unless held.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The scene this load made, once done.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete() => Completed?.Invoke(this);
}

/// <summary>
/// The scene list and the loaded scenes. Scene 0 is the first scene the game loads. Loads are
/// processed at the end of each frame; a single load replaces every loaded scene except the one
/// holding objects kept across scene changes.
/// </summary>
public sealed class SceneRegistry
{
    readonly List<SceneDefinition> definitions = new();
    readonly List<Scene> loaded = new();
    readonly List<SceneLoadOperation> pending = new();
    readonly Runtime runtime;

    internal SceneRegistry(Runtime runtime)
    {
        this.runtime = runtime;
        KeptScene = new Scene("KeptAcrossScenes", -1, true) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1, true) { IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    /// <summary>Raised after a scene has been activated, with the scene and the load mode.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>Raised after a scene has been unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene changes.</summary>
    public Scene KeptScene { get; }

    /// <summary>The loaded scenes, the kept-objects scene last.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in loaded) yield return s;
            yield return KeptScene;
        }
    }

    public int Count => definitions.Count;

    /// <summary>Adds a scene at the end of the scene list and returns its build index.</summary>
    public int Register(SceneDefinition definition)
    {
        int existing = IndexOf(definition.Name);
        if (existing >= 0)
        {
            definitions[existing] = definition;
            definition.BuildIndex = existing;
            return existing;
        }
        definition.BuildIndex = definitions.Count;
        definitions.Add(definition);
        return definition.BuildIndex;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < definitions.Count; i++)
            if (definitions[i].Name == name) return i;
        return -1;
    }

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < definitions.Count ? definitions[buildIndex].Name : null;

    public SceneDefinition? Definition(int buildIndex) => buildIndex >= 0 && buildIndex < definitions.Count ? definitions[buildIndex] : null;

    /// <summary>Starts loading a scene by name; an unknown name logs an error and gives a failed operation.</summary>
    public SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it is not in the scene list");
            return new SceneLoadOperation { IsDone = true, Failed = true };
        }
        return LoadAsync(i, mode);
    }

    public SceneLoadOperation LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var def = Definition(buildIndex);
        if (def == null)
        {
            Log.Error("Scene with build index " + buildIndex + " couldn't be loaded because it is not in the scene list");
            return new SceneLoadOperation { IsDone = true, Failed = true };
        }
        var op = new SceneLoadOperation { definition = def, mode = mode, preparation = def.Prepare?.Invoke().GetEnumerator() };
        pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once (it is active when this returns).</summary>
    public Scene? Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = LoadAsync(name, mode);
        if (op.Failed) return null;
        pending.Remove(op);
        while (Prepare(op)) { }
        Activate(op);
        return op.Scene;
    }

    /// <summary>Advances pending loads; called once per frame at the end of the frame.</summary>
    internal void Process()
    {
        if (pending.Count == 0) return;
        // Loads run one after the other, like a single loading thread.
        var op = pending[0];
        if (op.Progress < 0.9f && Prepare(op)) return;
        op.Progress = 0.9f;
        if (!op.AllowActivation) return;
        pending.RemoveAt(0);
        Activate(op);
    }

    /// <summary>Runs one step of the preparation; true while more steps remain.</summary>
    static bool Prepare(SceneLoadOperation op)
    {
        if (op.preparation == null)
        {
            op.Progress = 0.9f;
            return false;
        }
        bool more;
        try
        {
            more = op.preparation.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Preparing scene " + op.definition!.Name);
            more = false;
        }
        if (!more)
        {
            op.preparation = null;
            op.Progress = 0.9f;
            return false;
        }
        op.Progress = Mathx.Clamp(op.preparation.Current, 0f, 1f) * 0.9f;
        return true;
    }

    void Activate(SceneLoadOperation op)
    {
        var def = op.definition!;
        if (op.mode == SceneLoadMode.Single)
        {
            foreach (var old in loaded.ToArray()) Unload(old);
        }
        var scene = new Scene(def.Name, def.BuildIndex, false);
        var previousTarget = runtime.sceneBeingBuilt;
        runtime.sceneBeingBuilt = scene;
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Building scene " + def.Name);
        }
        finally
        {
            runtime.sceneBeingBuilt = previousTarget;
        }
        loaded.Add(scene);
        if (op.mode == SceneLoadMode.Single || ActiveScene.BuildIndex < 0) ActiveScene = scene;
        scene.IsLoaded = true;
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray()) root.RefreshActive();
        op.Scene = scene;
        op.Progress = 1f;
        op.IsDone = true;
        op.Complete();
        try
        {
            SceneLoaded?.Invoke(scene, op.mode);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Scene-loaded listener of " + def.Name);
        }
    }

    void Unload(Scene s)
    {
        foreach (var root in s.Roots.ToArray()) root.DestroyNow();
        s.IsLive = false;
        s.IsLoaded = false;
        loaded.Remove(s);
        runtime.OnSceneUnloaded(s);
        SceneUnloaded?.Invoke(s);
    }

    internal void UnloadAll()
    {
        foreach (var s in loaded.ToArray()) Unload(s);
        foreach (var root in KeptScene.Roots.ToArray()) root.DestroyNow();
    }
}
