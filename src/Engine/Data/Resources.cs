using System.Reflection;

namespace Apexline.Engine;

/// <summary>Marks a static method <c>SceneObject Build()</c> that builds the template stored at a resource path.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TemplateAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>
/// Resources by path, relative to the read-only data folder and without extension ("Cars/0/Data").
/// Data assets are JSON files; templates are built in code by registered builders; other kinds
/// (textures, sounds, meshes, fonts) come from loaders that the presentation layer registers.
/// Loaded resources are cached until unloaded. Main thread only.
/// </summary>
public static class Resources
{
    static readonly Dictionary<(string Path, Type Type), object> Cache = new();
    static readonly Dictionary<string, Func<SceneObject>> Templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SceneObject> BuiltTemplates = new(StringComparer.Ordinal);
    static readonly List<(Type Type, string[] Extensions, Func<string, object?> Load)> Loaders = new();
    static readonly HashSet<Assembly> ScannedAssemblies = new();
    static readonly List<string> ExtraFolders = new();

    // What a run loaded goes with it; templates, loaders and search folders are the program's and stay.
    static readonly bool ResetRegistered = RunState.OnNewRun(UnloadUnused);

    /// <summary>
    /// Adds a read-only folder searched after the data folder for data assets and files (generated
    /// content); kept for the whole run. Main thread only.
    /// </summary>
    public static void AddSearchFolder(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (!ExtraFolders.Contains(full)) ExtraFolders.Add(full);
    }

    /// <summary>The data folder, then the added folders, in search order.</summary>
    public static IEnumerable<string> SearchFolders
    {
        get
        {
            yield return Application.DataPath;
            foreach (var f in ExtraFolders) yield return f;
        }
    }

    static string? FirstExisting(string key, string ext)
    {
        foreach (var folder in SearchFolders)
        {
            string file = Path.Combine(folder, key + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Registers a builder for the template at a path (replacing any earlier one).</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> build)
    {
        Templates[Normalize(path) ?? path] = build;
        BuiltTemplates.Remove(path);
    }

    /// <summary>Registers every <see cref="TemplateAttribute"/> builder of an assembly (once per assembly).</summary>
    public static void RegisterTemplates(Assembly assembly)
    {
        if (!ScannedAssemblies.Add(assembly)) return;
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var attr = m.GetCustomAttribute<TemplateAttribute>();
                if (attr == null) continue;
                if (m.GetParameters().Length != 0 || m.ReturnType != typeof(SceneObject))
                {
                    Log.Error("Template builder " + type.Name + "." + m.Name + " must be 'static SceneObject " + m.Name + "()'");
                    continue;
                }
                var method = m;
                RegisterTemplate(attr.Path, () => (SceneObject)method.Invoke(null, null)!);
            }
    }

    /// <summary>Registers a loader for a kind of resource stored in files with the given extensions (".png").</summary>
    public static void RegisterLoader<T>(Func<string, T?> load, params string[] extensions) where T : class =>
        Loaders.Insert(0, (typeof(T), extensions, file => load(file)));

    /// <summary>The resource of type T at a path, or null (logged) when there is none.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T), true) as T;

    /// <summary>Like <see cref="Load{T}(string)"/> but silent when the resource does not exist.</summary>
    public static T? TryLoad<T>(string path) where T : class => Load(path, typeof(T), false) as T;

    public static object? Load(string path, Type type, bool logMissing = true)
    {
        string? key = Normalize(path);
        if (key == null)
        {
            Log.Error("Invalid resource path: " + path);
            return null;
        }
        if (Cache.TryGetValue((key, type), out var cached)) return cached;
        object? result = LoadUncached(key, type);
        if (result == null)
        {
            if (logMissing) Log.Error("Resource not found: " + key + " (" + type.Name + ")");
            return null;
        }
        Cache[(key, type)] = result;
        return result;
    }

    static object? LoadUncached(string key, Type type)
    {
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            var root = Template(key);
            if (root == null) return null;
            if (type == typeof(SceneObject)) return root;
            return root.GetComponent(type);
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            string? file = FirstExisting(key, ".json");
            if (file == null) return null;
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read " + file + " (Reason: " + e.Message + ")");
                return null;
            }
            var asset = (DataAsset?)ReadJson(text, type, key + ".json") ?? (DataAsset)Activator.CreateInstance(type)!;
            asset.AssetName = key;
            return asset;
        }
        if (type == typeof(UI.Sprite))
        {
            // A sprite by path is the whole picture of the texture at that path.
            return Load(key, typeof(Texture), false) is Texture tex ? UI.Sprite.Whole(tex) : null;
        }
        foreach (var (t, exts, load) in Loaders)
        {
            if (!type.IsAssignableFrom(t)) continue;
            foreach (var ext in exts)
            {
                string? file = FirstExisting(key, ext);
                if (file != null && Run(load, file) is { } r) return r;
            }
        }
        if (type.IsAssignableFrom(typeof(Texture)) && FindFile(key, ImageExtensions) is { } image) return ImageFiles.LoadTexture(image);
        return null;
    }

    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// A resource of a type read from one file (asset bundles use it): the loaders registered for the
    /// type and the file's extension, textures from PNG or JPEG when no loader takes them, sprites as
    /// whole textures. Null when the file gives nothing of that type; a loader's failure is logged.
    /// </summary>
    public static object? LoadFile(string file, Type type)
    {
        if (!File.Exists(file)) return null;
        if (type == typeof(UI.Sprite)) return FromFile(file, typeof(Texture)) is Texture tex ? UI.Sprite.Whole(tex) : null;
        return FromFile(file, type);
    }

    static object? FromFile(string file, Type type)
    {
        string ext = Path.GetExtension(file);
        foreach (var (t, exts, load) in Loaders)
        {
            if (type.IsAssignableFrom(t) && exts.Contains(ext, StringComparer.OrdinalIgnoreCase) && Run(load, file) is { } r) return r;
        }
        if (type.IsAssignableFrom(typeof(Texture)) && ImageExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase))
            return ImageFiles.LoadTexture(file);
        return null;
    }

    // A loader's failure is logged with its file and gives nothing.
    static object? Run(Func<string, object?> load, string file)
    {
        try
        {
            return load(file);
        }
        catch (Exception e)
        {
            Log.Error("Cannot load " + file + " (Reason: " + e.Message + ")");
            return null;
        }
    }

    static object? ReadJson(string text, Type type, string source)
    {
        var m = typeof(EngineJson).GetMethod(nameof(EngineJson.Read))!.MakeGenericMethod(type);
        return m.Invoke(null, [text, source]);
    }

    /// <summary>The template at a path, built once and kept (it never runs); null when none is registered.</summary>
    public static SceneObject? Template(string path)
    {
        string? key = Normalize(path);
        if (key == null) return null;
        if (BuiltTemplates.TryGetValue(key, out var built)) return built;
        if (!Templates.TryGetValue(key, out var build)) return null;
        SceneObject root;
        try
        {
            root = build();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Building template " + key);
            return null;
        }
        if (!root.IsTemplate)
        {
            Log.Error("Template " + key + " must be built with SceneObject.CreateTemplate");
            return null;
        }
        BuiltTemplates[key] = root;
        return root;
    }

    /// <summary>Whether a template is registered at a path.</summary>
    public static bool HasTemplate(string path) => Normalize(path) is { } k && Templates.ContainsKey(k);

    /// <summary>Full file path of a resource with one of the extensions, or null.</summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        string? key = Normalize(path);
        if (key == null) return null;
        foreach (var ext in extensions)
            if (FirstExisting(key, ext) is { } file) return file;
        return null;
    }

    /// <summary>Drops one cached resource; the next load reads it again.</summary>
    public static void Unload(string path)
    {
        string? key = Normalize(path);
        if (key == null) return;
        foreach (var k in Cache.Keys.Where(k => k.Path == key).ToArray()) Cache.Remove(k);
        BuiltTemplates.Remove(key);
    }

    /// <summary>Drops every cached resource; what is still referenced elsewhere lives on until dropped there.</summary>
    public static void UnloadUnused()
    {
        Cache.Clear();
        BuiltTemplates.Clear();
    }

    /// <summary>
    /// A path relative to the data folder with '/' separators and no extension; null for paths that
    /// could leave the folder (absolute, "..", drive letters).
    /// </summary>
    internal static string? Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        string p = path.Replace('\\', '/').Trim('/');
        if (Path.IsPathRooted(path) || p.Contains(':')) return null;
        foreach (var part in p.Split('/'))
            if (part is ".." or "." or "") return null;
        return p;
    }
}
