using System.Diagnostics;
using System.Security.Cryptography;
using Apexline.Content.Cars;
using Apexline.Content.Geometry;
using Apexline.Content.Tracks;

namespace Apexline.Content;

/// <summary>
/// The game's generated content at run time. On the first start (and whenever a definition or a
/// generator changes) it builds every file into a cache folder keyed by a hash of the definitions
/// and the generators' code; later starts reuse it. The folder is added to the resource search
/// path, and the cars, wheel, driver, free-drive and track templates and the track scenes are
/// registered under the paths the catalogs use.
/// </summary>
public static class ContentLibrary
{
    /// <summary>Environment variable that moves the cache folder.</summary>
    public const string CacheFolderVariable = "APEXLINE_CACHE_DIR";

    static readonly object Gate = new();
    static bool loaderRegistered;

    /// <summary>The definitions folder: content/ in the read-only data folder.</summary>
    public static string DefinitionsFolder => Path.Combine(Application.DataPath, "content");

    /// <summary>$APEXLINE_CACHE_DIR, else $XDG_CACHE_HOME/Apexline, else ~/.cache/Apexline.</summary>
    public static string CacheRoot
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable(CacheFolderVariable);
            if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache"), "Apexline");
        }
    }

    public static ContentDefinitions? Definitions { get; private set; }
    public static string? Folder { get; private set; }
    /// <summary>Seconds the last generation took (0 when the cache was reused).</summary>
    public static double LastBuildSeconds { get; private set; }

    /// <summary>The cache key: definitions' bytes and the generators' code (content and the centre line's assembly).</summary>
    public static string Key(ContentDefinitions defs, CentreLineFactory lines)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (path, bytes) in defs.Sources)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(path + "\n"));
            sha.AppendData(bytes);
        }
        sha.AppendData(typeof(ContentLibrary).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        sha.AppendData(lines.Method.DeclaringType!.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }

    /// <summary>Makes sure the content of the current definitions exists and returns its folder; builds it when missing.</summary>
    public static string Ensure(CentreLineFactory lines)
    {
        lock (Gate)
        {
            var defs = ContentDefinitions.Load(DefinitionsFolder);
            string key = Key(defs, lines);
            string folder = Path.Combine(CacheRoot, "content-" + key);
            Definitions = defs;
            LastBuildSeconds = 0;
            if (!File.Exists(Path.Combine(folder, "complete")))
            {
                var sw = Stopwatch.StartNew();
                var files = ContentBuild.Run(defs, lines);
                string temp = Path.Combine(CacheRoot, "building-" + Guid.NewGuid().ToString("N"));
                files.WriteTo(temp);
                File.WriteAllText(Path.Combine(temp, "complete"), files.Hash());
                try
                {
                    // A folder without its marker is a leftover of an interrupted build; a complete one
                    // was finished by another process meanwhile and may be in use: keep it.
                    if (Directory.Exists(folder) && !File.Exists(Path.Combine(folder, "complete"))) Directory.Delete(folder, true);
                    if (!Directory.Exists(folder)) Directory.Move(temp, folder);
                }
                catch (IOException)
                {
                    // Another process moved the same content into place first: theirs is as good.
                }
                if (Directory.Exists(temp))
                    try { Directory.Delete(temp, true); } catch (IOException) { }
                LastBuildSeconds = sw.Elapsed.TotalSeconds;
                Log.Info("Generated the game's content in " + LastBuildSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s into " + folder);
                Prune(folder);
            }
            Folder = folder;
            return folder;
        }
    }

    /// <summary>How many content folders of other builds are kept (other checkouts of the game may be using them).</summary>
    public const int KeptFolders = 8;

    static void Prune(string keep)
    {
        var old = Directory.GetDirectories(CacheRoot, "content-*")
            .Where(d => !string.Equals(Path.GetFullPath(d), Path.GetFullPath(keep), StringComparison.Ordinal))
            .OrderByDescending(Directory.GetLastWriteTimeUtc).Skip(KeptFolders - 1);
        foreach (var dir in old)
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Builds or finds the content, adds it to the resource search path, registers the templates and
    /// appends one scene per map to the scene list (after the menu scenes). The track layout
    /// templates come from <paramref name="trackTemplate"/> (map, layout), which the race side builds.
    /// </summary>
    public static void Register(SceneRegistry scenes, CentreLineFactory lines, Func<int, int, SceneObject> trackTemplate)
    {
        string folder = Ensure(lines);
        Resources.AddSearchFolder(folder);
        if (!loaderRegistered)
        {
            loaderRegistered = true;
            Resources.RegisterLoader<Mesh>(MeshFile.Load, ".mesh");
            Resources.RegisterLoader<Texture>(ImageFiles.LoadTexture, ".png");
        }
        var defs = Definitions!;
        foreach (var car in defs.Cars)
        {
            var c = car;
            Resources.RegisterTemplate("Cars/" + c.id + "/Car", () => CarTemplates.Car(c));
        }
        Resources.RegisterTemplate(CarTemplates.WheelModelPath, CarTemplates.Wheel);
        Resources.RegisterTemplate(CarTemplates.DriverModelPath, CarTemplates.Driver);
        TrackTemplates.Register();
        foreach (var map in defs.Maps)
        {
            int m = map.index;
            Resources.RegisterTemplate("Tracks/" + m + "/Scene_Freedrive", () => TrackScenes.Freedrive(m));
            for (int k = 0; k < map.layouts.Length; k++)
            {
                int kk = k;
                Resources.RegisterTemplate("Tracks/" + m + "/Track" + k, () => trackTemplate(m, kk));
            }
            if (scenes.IndexOf(map.sceneName) < 0)
                scenes.Register(new SceneDefinition(map.sceneName, s => TrackScenes.Build(s, m), () => TrackScenes.Prepare(m)));
        }
    }
}
