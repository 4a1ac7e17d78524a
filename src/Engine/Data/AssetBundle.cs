using System.Text.Json;

namespace Apexline.Engine;

/// <summary>
/// A bundle of assets in the read-only data: one folder holding "manifest.json", which lists every
/// asset by name (a path such as "paintjobs/_assetbundles/0") with its file inside the folder. Assets
/// are asked for by their full name or by its last element ("0"), and in a class (texture, sprite,
/// mesh...): the file is read by <see cref="Resources.LoadFile"/>, and a file that gives nothing of
/// that class gives null. Loaded assets are kept until the bundle is unloaded. Open bundles are
/// tracked so that <see cref="UnloadAll"/> can close them all. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    public const string ManifestName = "manifest.json";

    /// <summary>A manifest larger than this is refused (a bundle of thousands of assets stays far below).</summary>
    public const int MaxManifestBytes = 4 * 1024 * 1024;

    static readonly List<AssetBundle> Opened = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(Opened.Clear);

    readonly string[] names;
    readonly Dictionary<string, string> fileByName = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string> fileByShortName = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<(string File, Type Type), object?> loaded = new();

    AssetBundle(string folder, string[] names, List<(string Name, string File)> files)
    {
        Folder = folder;
        this.names = names;
        foreach (var (name, file) in files)
        {
            fileByName.TryAdd(name, file);
            fileByShortName.TryAdd(ShortName(name), file);
        }
    }

    /// <summary>The bundle's folder (full path).</summary>
    public string Folder { get; }

    /// <summary>Whether the bundle is still open.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>The bundles opened and not yet unloaded.</summary>
    public static IReadOnlyList<AssetBundle> AllOpen => Opened;

    /// <summary>
    /// Opens the bundle in a folder. Throws <see cref="IOException"/> (the folder or its manifest is
    /// missing or unreadable) or <see cref="InvalidDataException"/> (the manifest is malformed, too
    /// large, or names a file outside the folder).
    /// </summary>
    public static AssetBundle Open(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException("No asset bundle folder " + full);
        string manifest = Path.Combine(full, ManifestName);
        var info = new FileInfo(manifest);
        if (!info.Exists) throw new FileNotFoundException("The asset bundle has no " + ManifestName, manifest);
        if (info.Length > MaxManifestBytes) throw new InvalidDataException(ManifestName + " is larger than " + MaxManifestBytes + " bytes");
        Manifest? m;
        try
        {
            m = JsonSerializer.Deserialize<Manifest>(File.ReadAllBytes(manifest), EngineJson.Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Malformed " + ManifestName + ": " + e.Message, e);
        }
        if (m?.assets == null) throw new InvalidDataException(ManifestName + " lists no assets");
        var names = new List<string>();
        var files = new List<(string, string)>();
        foreach (var a in m.assets)
        {
            if (a == null || string.IsNullOrEmpty(a.name)) throw new InvalidDataException(ManifestName + " has an asset without a name");
            names.Add(a.name);
            files.Add((a.name, FileInside(full, a.file, a.name)));
        }
        var bundle = new AssetBundle(full, names.ToArray(), files);
        Opened.Add(bundle);
        return bundle;
    }

    // The asset's file as a full path, refused when it would leave the bundle's folder.
    static string FileInside(string folder, string? file, string name)
    {
        string? rel = file == null ? null : Resources.Normalize(file);
        if (rel == null) throw new InvalidDataException("Asset " + name + " names no file inside the bundle: " + file);
        return Path.Combine(folder, rel.Replace('/', Path.DirectorySeparatorChar));
    }

    static string ShortName(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }

    /// <summary>Every asset's full name, in manifest order.</summary>
    public string[] GetAllAssetNames() => (string[])names.Clone();

    /// <summary>The asset of a name (full, or its last element) in class T; null when there is none of that class.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    public object? LoadAsset(string name, Type type)
    {
        if (!IsOpen) return null;
        if (!fileByName.TryGetValue(name, out var file) && !fileByShortName.TryGetValue(name, out file)) return null;
        if (loaded.TryGetValue((file, type), out var cached)) return cached;
        var asset = Resources.LoadFile(file, type);
        loaded[(file, type)] = asset;
        return asset;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> it also forgets the assets it loaded.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects) loaded.Clear();
        IsOpen = false;
        Opened.Remove(this);
    }

    /// <summary>Closes every open bundle.</summary>
    public static void UnloadAll(bool unloadAllLoadedObjects)
    {
        foreach (var b in Opened.ToArray()) b.Unload(unloadAllLoadedObjects);
    }

    // The manifest's fields are its JSON keys, as the bundles on disk spell them.
#pragma warning disable IDE1006
    sealed class Manifest
    {
        public ManifestAsset?[]? assets = null;
    }

    sealed class ManifestAsset
    {
        public string name = "";
        public string? file = null;
    }
#pragma warning restore IDE1006
}
