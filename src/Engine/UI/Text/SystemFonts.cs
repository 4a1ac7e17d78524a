using System.Diagnostics;

namespace Apexline.Engine.UI;

/// <summary>
/// Finds TrueType fonts installed on the machine through fontconfig ("fc-match"), with the usual
/// Debian folders as a second way, and falls back to the built-in font with a logged warning.
/// Font files are never shipped with the game.
/// </summary>
public static class SystemFonts
{
    /// <summary>Families tried in order for the interface's font.</summary>
    public static readonly string[] DefaultFamilies = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "sans-serif"];

    static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    // Fonts found on this machine stay valid for the whole process, so runs share them.
    static readonly Dictionary<string, Font> Cache = new(StringComparer.OrdinalIgnoreCase);
    static Font? defaultFont;

    /// <summary>The program that answers font queries; tests point it elsewhere to see the fallback.</summary>
    public static string FontconfigCommand { get; set; } = "fc-match";

    /// <summary>Files tried when fontconfig has no answer; tests empty it to see the fallback.</summary>
    public static IList<string> FallbackFiles { get; set; } = KnownFiles;

    /// <summary>The interface's font: the first installed of <see cref="DefaultFamilies"/>, else the built-in font (logged once).</summary>
    public static Font Default => defaultFont ??= Find(DefaultFamilies);

    /// <summary>The first family of the list that is installed as a TrueType file, else the built-in font with a warning.</summary>
    public static Font Find(params string[] families)
    {
        string key = string.Join("|", families);
        if (Cache.TryGetValue(key, out var f)) return f;
        f = Locate(families);
        Cache[key] = f;
        return f;
    }

    static Font Locate(string[] families)
    {
        foreach (var family in families)
        {
            string? path = Match(family);
            if (path == null) continue;
            var font = Font.Load(path);
            if (font != null) return font;
        }
        foreach (var path in FallbackFiles)
        {
            if (!File.Exists(path)) continue;
            var font = Font.Load(path);
            if (font != null) return font;
        }
        Log.Warning("No TrueType font found (" + string.Join(", ", families) + "): text uses the built-in font");
        return Font.BuiltIn;
    }

    /// <summary>The file fontconfig picks for a family; null when it cannot be asked or offers no outline font.</summary>
    static string? Match(string family)
    {
        try
        {
            // Arguments go as a list, never through a shell: a family name cannot become a command.
            var psi = new ProcessStartInfo(FontconfigCommand)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(family + ":fontformat=TrueType");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            if (file.Length == 0 || !File.Exists(file)) return null;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" or ".ttc" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }

    /// <summary>Forgets what was found (tests that change the look-up).</summary>
    internal static void Reset()
    {
        Cache.Clear();
        defaultFont = null;
        FontconfigCommand = "fc-match";
        FallbackFiles = KnownFiles;
    }
}
