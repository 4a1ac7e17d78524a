namespace Apexline.Engine;

/// <summary>One screenshot on its way to a file; <see cref="Completed"/> is raised once it was written or failed.</summary>
public sealed class CaptureRequest(string path, int superSize, int jpegQuality)
{
    public string Path { get; } = path;
    public int SuperSize { get; } = superSize;
    public int JpegQuality { get; } = jpegQuality;
    public bool IsDone { get; internal set; }
    public bool Succeeded { get; internal set; }
    public string? Error { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>Raised on the main thread at the end of the frame that was captured.</summary>
    public event Action<CaptureRequest>? Completed;

    internal void Finish()
    {
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "Screenshot listener"); }
    }
}

/// <summary>
/// Screenshots: the drawn frame (with its overlays) at a multiple of the screen's resolution, or one
/// camera at a chosen size, written as PNG or JPEG (by extension); the player's pictures go to the
/// pictures folder's "Apexline/" subfolder. Pictures are read back through the renderer, not by
/// the window library's own screenshot call (which writes only into the working folder).
/// </summary>
public static class ScreenCapture
{
    /// <summary>The subfolder of the pictures folder that holds the game's pictures.</summary>
    public const string PicturesSubfolder = "Apexline/";

    static readonly List<CaptureRequest> Pending = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(Pending.Clear);

    public static string PicturesFolder => System.IO.Path.Combine(Application.PicturesPath, "Apexline");

    /// <summary>Captures the next drawn frame into a file; the folder is made when missing.</summary>
    public static CaptureRequest Capture(string path, int superSize = 1, int jpegQuality = 90)
    {
        var r = new CaptureRequest(System.IO.Path.GetFullPath(path), Math.Clamp(superSize, 1, 4), jpegQuality);
        Pending.Add(r);
        Graphics.Renderer.RequestCapture(r.SuperSize);
        return r;
    }

    /// <summary>Captures the next frame into the pictures folder's "Apexline/" under the next free name "Apexline_NNNN" with the extension (".png" or ".jpg").</summary>
    public static CaptureRequest CaptureToPictures(int superSize = 1, string extension = ".png")
    {
        string ext = extension.ToLowerInvariant() is ".jpg" or ".jpeg" ? ".jpg" : ".png";
        return Capture(NextFreeName(ext), superSize);
    }

    static string NextFreeName(string ext)
    {
        string dir = PicturesFolder;
        for (int i = 1; ; i++)
        {
            string p = System.IO.Path.Combine(dir, "Apexline_" + i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture) + ext);
            if (!File.Exists(p) && !File.Exists(System.IO.Path.ChangeExtension(p, ext == ".png" ? ".jpg" : ".png"))) return p;
        }
    }

    /// <summary>Draws a camera now at a size (its own target is kept) and returns the picture as a texture (row 0 at the bottom).</summary>
    public static Texture CaptureCamera(Camera camera, int width, int height)
    {
        var old = camera.TargetTexture;
        var rt = new RenderTexture(Math.Clamp(width, 1, 8192), Math.Clamp(height, 1, 8192)) { Name = "Capture" };
        try
        {
            camera.TargetTexture = rt;
            camera.Render();
            return Graphics.ReadPixels(rt);
        }
        finally
        {
            camera.TargetTexture = old;
            rt.Release();
        }
    }

    /// <summary>Writes a texture as PNG or JPEG; false (logged with the path) when the file cannot be written.</summary>
    public static bool SaveTexture(Texture t, string path, int jpegQuality = 90)
    {
        var rgba = new byte[t.Width * t.Height * 4];
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.Pixels[(t.Height - 1 - y) * t.Width + x];
                int i = (y * t.Width + x) * 4;
                rgba[i] = c.R; rgba[i + 1] = c.G; rgba[i + 2] = c.B; rgba[i + 3] = c.A;
            }
        return Write(path, rgba, t.Width, t.Height, jpegQuality, out _);
    }

    /// <summary>Reads an image file into a texture; a missing or unreadable file is logged and gives the magenta placeholder.</summary>
    public static Texture LoadImage(string path) => ImageFiles.LoadTexture(path) ?? Placeholders.Texture(path);

    /// <summary>The PNG and JPEG files of the pictures folder's "Apexline/", by name.</summary>
    public static IReadOnlyList<string> ListPictures()
    {
        try
        {
            if (!Directory.Exists(PicturesFolder)) return [];
            return Directory.EnumerateFiles(PicturesFolder)
                .Where(f => System.IO.Path.GetExtension(f).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg")
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot list " + PicturesFolder + " (Reason: " + e.Message + ")");
            return [];
        }
    }

    /// <summary>Writes the captures asked for before this frame (called by the host after drawing).</summary>
    internal static void AfterFrame(IRenderer renderer)
    {
        if (Pending.Count == 0) return;
        var shot = renderer.TakeCapture();
        var list = Pending.ToArray();
        Pending.Clear();
        foreach (var r in list)
        {
            if (shot == null)
            {
                r.Error = "nothing was drawn (no window)";
                Log.Warning("Screenshot " + r.Path + " not taken: " + r.Error);
            }
            else if (Write(r.Path, shot.Rgba, shot.Width, shot.Height, r.JpegQuality, out var err))
            {
                r.Succeeded = true;
                r.Width = shot.Width;
                r.Height = shot.Height;
                Log.Info("Saved screenshot " + r.Path);
            }
            else r.Error = err;
            r.Finish();
        }
    }

    static bool Write(string path, byte[] rgba, int w, int h, int quality, out string? error)
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            ImageFiles.Save(path, rgba, w, h, quality);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            Log.Error("Cannot write " + path + " (Reason: " + e.Message + ")");
            return false;
        }
    }

}
