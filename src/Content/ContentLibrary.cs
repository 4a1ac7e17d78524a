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
/// registered under the paths of <see cref="ContentPaths"/>.
/// </summary>
public static class ContentLibrary
{
    /// <summary>Environment variable that moves the cache folder.</summary>
    public const string CacheFolderVariable = "APEXLINE_CACHE_DIR";

    static readonly object Gate = new();
    static bool loaderRegistered;
    static string? checkedFolder;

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

    /// <summary>
    /// Makes sure the content of the current definitions exists in the cache and returns its folder.
    /// Main thread (serialised with a lock). The first call of a process removes the leftovers of
    /// killed or failed builds, checks a finished folder against its marker (sizes and hashes,
    /// <see cref="ContentCache.Check"/>) and builds the content again, with one logged line, when it
    /// does not match; later calls take the folder they checked while its marker is there. Throws
    /// <see cref="IOException"/> (and the generators' <see cref="AggregateException"/>) when the
    /// content cannot be written; nothing of the failed build is left behind.
    /// </summary>
    public static string Ensure(CentreLineFactory lines)
    {
        lock (Gate)
        {
            var defs = ContentDefinitions.Load(DefinitionsFolder);
            Definitions = defs;
            LastCheckMilliseconds = 0;
            string root = CacheRoot;
            string folder = FolderOf(root, defs, lines);
            // Checked or built by this process already (tests and benchmarks start the game many times in one).
            if (folder == checkedFolder && File.Exists(Path.Combine(folder, ContentCache.MarkerName)))
            {
                LastBuildSeconds = 0;
                return Folder = folder;
            }
            Folder = Prepare(root, defs, lines, out double seconds, out double checkMs);
            LastBuildSeconds = seconds;
            LastCheckMilliseconds = checkMs;
            checkedFolder = Folder;
            return Folder;
        }
    }

    /// <summary>Forgets the folder this process checked, so the next <see cref="Ensure"/> checks it as a new process would (benchmarks).</summary>
    internal static void ForgetCheck()
    {
        lock (Gate) checkedFolder = null;
    }

    static string FolderOf(string root, ContentDefinitions defs, CentreLineFactory lines) => Path.Combine(root, "content-" + Key(defs, lines));

    /// <summary>Milliseconds the last start's check of an existing cache folder took (0 when there was none).</summary>
    public static double LastCheckMilliseconds { get; private set; }

    /// <summary>
    /// <see cref="Ensure"/> under a given cache root, without touching the library's state: returns the
    /// content folder, the seconds a build took (0 when the folder was reused) and the check's milliseconds.
    /// </summary>
    internal static string Prepare(string root, ContentDefinitions defs, CentreLineFactory lines, out double buildSeconds, out double checkMilliseconds)
    {
        lock (Gate)
        {
            string folder = FolderOf(root, defs, lines);
            buildSeconds = 0;
            checkMilliseconds = 0;
            ContentCache.RemoveStaleBuilds(root);
            string? fault = "not built yet";
            if (Directory.Exists(folder))
            {
                var check = Stopwatch.StartNew();
                fault = ContentCache.Check(folder);
                checkMilliseconds = check.Elapsed.TotalMilliseconds;
                if (fault != null) Log.Warning("The content cache " + folder + " does not match what was built (" + fault + "): building it again");
            }
            if (fault == null)
            {
                MarkUsed(folder);
                return folder;
            }
            var sw = Stopwatch.StartNew();
            var files = ContentBuild.Run(defs, lines);
            Directory.CreateDirectory(root);
            ContentCache.Install(files, root, folder);
            buildSeconds = sw.Elapsed.TotalSeconds;
            Log.Info("Generated the game's content in " + buildSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s into " + folder);
            MarkUsed(folder);
            Prune(root, folder);
            return folder;
        }
    }

    /// <summary>How many content folders of other builds are kept (other checkouts of the game may be using them).</summary>
    public const int KeptFolders = 8;

    /// <summary>A folder of another build used this recently is never pruned: another copy of the game may be reading it.</summary>
    public static readonly TimeSpan InUseWindow = TimeSpan.FromDays(1);

    // A start stamps the folder it uses, so pruning by age spares the folders other copies are running from.
    static void MarkUsed(string folder)
    {
        try { Directory.SetLastWriteTimeUtc(folder, ContentCache.StartedAt); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Removes the content folders of other builds beyond the newest <see cref="KeptFolders"/>, except any used
    /// within <see cref="InUseWindow"/> of this process's start. Folders it cannot delete stay.
    /// </summary>
    internal static void Prune(string root, string keep)
    {
        var old = Directory.GetDirectories(root, "content-*")
            .Where(d => !string.Equals(Path.GetFullPath(d), Path.GetFullPath(keep), StringComparison.Ordinal))
            .OrderByDescending(Directory.GetLastWriteTimeUtc).Skip(KeptFolders - 1);
        foreach (var dir in old)
        {
            // Deleting a folder another copy of the game is loading from takes its cars and tracks away mid-run.
            if (ContentCache.StartedAt - Directory.GetLastWriteTimeUtc(dir) < InUseWindow) continue;
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The content's boot step: builds or finds the content (<see cref="Ensure"/>; seconds on a first
    /// start), adds it to the resource search path and registers the loaders and the templates of the
    /// cars, the wheel, the driver, the free drives, the track layouts and the shared track parts.
    /// Main thread, after the host is made (a new run forgets search folders and templates). The track
    /// layout templates come from <paramref name="trackTemplate"/> (map, layout), which the race side
    /// builds. Throws as <see cref="Ensure"/> does.
    /// </summary>
    public static void Mount(CentreLineFactory lines, Func<int, int, SceneObject> trackTemplate)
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
            Resources.RegisterTemplate(ContentPaths.CarModel(c.id), () => CarTemplates.Car(c));
        }
        Resources.RegisterTemplate(CarTemplates.WheelModelPath, CarTemplates.Wheel);
        Resources.RegisterTemplate(CarTemplates.DriverModelPath, CarTemplates.Driver);
        TrackTemplates.Register();
        foreach (var map in defs.Maps)
        {
            int m = map.index;
            Resources.RegisterTemplate(ContentPaths.Freedrive(m), () => TrackScenes.Freedrive(m));
            for (int k = 0; k < map.layouts.Length; k++)
            {
                int kk = k;
                Resources.RegisterTemplate(ContentPaths.Track(m, k), () => trackTemplate(m, kk));
            }
        }
    }

    /// <summary>
    /// Appends one scene per map of the mounted content to a scene list (after the scenes already
    /// there; a name already listed is skipped). Main thread; does nothing before <see cref="Mount"/>.
    /// </summary>
    public static void RegisterScenes(SceneRegistry scenes)
    {
        if (Definitions is not { } defs) return;
        foreach (var map in defs.Maps)
        {
            int m = map.index;
            if (scenes.IndexOf(map.sceneName) < 0)
                scenes.Register(new SceneDefinition(map.sceneName, s => TrackScenes.Build(s, m), () => TrackScenes.Prepare(m)));
        }
    }
}
