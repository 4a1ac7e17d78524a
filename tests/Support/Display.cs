namespace Apexline.TestSupport;

/// <summary>Whether a display is present for picture tests, and where their screenshots go.</summary>
public static class Display
{
    /// <summary>True when an X display (or Wayland) is available to open windows.</summary>
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Folder where picture tests save their screenshots: $APEXLINE_SCREENSHOTS or artifacts/screenshots in the repository.</summary>
    public static string ScreenshotFolder
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable("APEXLINE_SCREENSHOTS");
            string dir = !string.IsNullOrEmpty(env) ? env : Path.Combine(RepoRoot, "artifacts", "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) return d.FullName;
            return AppContext.BaseDirectory;
        }
    }
}
