using System.Diagnostics;

namespace Apexline.Engine;

/// <summary>
/// Facts and services of the running application: its folders, version and identifier, the
/// clipboard, opening addresses, frame-rate settings. Folders are resolved once at start-up.
/// </summary>
public static class Application
{
    /// <summary>Environment variable that moves the persistent data folder (tests use a temporary one).</summary>
    public const string DataFolderVariable = "APEXLINE_DATA_DIR";

    /// <summary>Environment variable that moves the pictures folder.</summary>
    public const string PicturesFolderVariable = "APEXLINE_PICTURES_DIR";

    /// <summary>Environment variable that names the read-only data folder (assets/).</summary>
    public const string AssetsFolderVariable = "APEXLINE_ASSETS_DIR";

    // The folders are given before a run (command line, test fixture) and read before the host exists
    // (the log file), so they are the launcher's configuration, not per-run state.
    static string? persistentDataPath;
    static string? dataPath;
    static string? picturesPath;

    public static string ProductName => "Apexline";

    /// <summary>The application's identifier (as a store would know it).</summary>
    public static string Identifier { get; set; } = "games.apexline.racing";

    public static string Version { get; set; } = "1.0.0";

    /// <summary>
    /// Writable folder that keeps the player's files: $XDG_DATA_HOME/Apexline (or ~/.local/share/Apexline).
    /// Always absolute and without a trailing separator, however it was given ("DIR/" is "DIR"),
    /// because the save store's file name is formed from it.
    /// </summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= NormalFolder(ResolvePersistent());
        set => persistentDataPath = NormalFolder(value);
    }

    /// <summary>The folder made absolute, with no trailing separator (the root stays "/").</summary>
    public static string NormalFolder(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    /// <summary>Read-only data folder: the assets/ folder beside the program, or the repository's while developing.</summary>
    public static string DataPath
    {
        get => dataPath ??= ResolveAssets();
        set => dataPath = value;
    }

    /// <summary>The pictures folder: $XDG_PICTURES_DIR or ~/Pictures.</summary>
    public static string PicturesPath
    {
        get => picturesPath ??= ResolvePictures();
        set => picturesPath = value;
    }

    /// <summary>Always true: the game runs on a desktop.</summary>
    public static bool IsDesktop => true;

    /// <summary>Wanted frames per second (-1: as fast as the display allows). Applied by the window host.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>0 off, 1 every vertical blank. Applied by the window host.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Keep the screen awake (true) or follow the system's own sleep setting (false).</summary>
    public static bool KeepScreenAwake { get; set; }

    // The clipboard is the backend's (set before the host), so it is not reset here but at the host's end.
    static readonly bool ResetRegistered = RunState.OnNewRun(static () =>
    {
        TargetFrameRate = -1;
        VSyncCount = 1;
        KeepScreenAwake = false;
        UrlOpener = null;
    });

    static IClipboard clipboard = new MemoryClipboard();

    /// <summary>The system clipboard (the window host installs the real one).</summary>
    public static string Clipboard
    {
        get => clipboard.Text;
        set => clipboard.Text = value ?? "";
    }

    internal static void SetClipboard(IClipboard c) => clipboard = c;

    /// <summary>Reads the command line: "--data-dir PATH" moves the persistent data folder.</summary>
    public static void ApplyArguments(string[] args)
    {
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--data-dir") PersistentDataPath = args[i + 1];
            if (args[i] == "--pictures-dir") PicturesPath = Path.GetFullPath(args[i + 1]);
        }
    }

    /// <summary>Forgets the resolved data and pictures folders, so the next read resolves them from the environment again (tests of the launcher's settings).</summary>
    internal static void ForgetFolders()
    {
        persistentDataPath = null;
        picturesPath = null;
    }

    static string ResolvePersistent()
    {
        string? env = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrEmpty(env)) return env;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, ProductName);
    }

    static string ResolvePictures()
    {
        string? env = Environment.GetEnvironmentVariable(PicturesFolderVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, "Pictures");
    }

    static string ResolveAssets()
    {
        string? env = Environment.GetEnvironmentVariable(AssetsFolderVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        // While developing, walk up to the repository's assets/.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) return candidate;
        }
        return beside;
    }

    /// <summary>
    /// Opens an address with the desktop's handler. Only http, https and market addresses are opened,
    /// and the address is passed as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Log.Warning("Not opening address " + url);
            return false;
        }
        // The address goes out as given (normalising would change "market://details?id=" into "market://details/?id=").
        UrlOpener?.Invoke(uri.OriginalString);
        if (UrlOpener != null) return true;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(uri.OriginalString);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Cannot open " + url + " (Reason: " + e.Message + ")");
            return false;
        }
    }

    /// <summary>Replaces the desktop's handler (tests record the address instead of opening it).</summary>
    public static Action<string>? UrlOpener { get; set; }
}

/// <summary>Text clipboard seam; the window host provides the system's.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

internal sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
