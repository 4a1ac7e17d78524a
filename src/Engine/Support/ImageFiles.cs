using StbImageSharp;
using StbImageWriteSharp;

namespace Apexline.Engine;

/// <summary>Reading and writing PNG and JPEG files (CPU only, works headless).</summary>
public static class ImageFiles
{
    /// <summary>Largest image side we decode; bigger files are refused rather than allocating gigabytes.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Writes RGBA pixels (rows from the top) as ".png" or ".jpg"/".jpeg" by the path's extension,
    /// atomically. JPEG quality 0..100.
    /// </summary>
    public static void Save(string path, byte[] rgba, int width, int height, int jpegQuality = 90) =>
        AtomicFile.Write(path, Encode(Path.GetExtension(path), rgba, width, height, jpegQuality));

    /// <summary>RGBA pixels (rows from the top) encoded as JPEG for ".jpg"/".jpeg", else PNG. JPEG quality 0..100. Any thread.</summary>
    public static byte[] Encode(string extension, byte[] rgba, int width, int height, int jpegQuality = 90)
    {
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        if (extension.ToLowerInvariant() is ".jpg" or ".jpeg") writer.WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(jpegQuality, 1, 100));
        else writer.WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into RGBA pixels (rows from the top); null with the reason when they
    /// are no picture or a side is above <paramref name="maxSide"/> (checked from the header, before decoding). Any thread.
    /// </summary>
    public static (byte[] Rgba, int Width, int Height)? Decode(byte[] bytes, int maxSide, out string? error)
    {
        error = null;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0)
            {
                error = "not a picture";
                return null;
            }
            if (info.Value.Width > maxSide || info.Value.Height > maxSide)
            {
                error = "the picture is " + info.Value.Width + " x " + info.Value.Height + ", above " + maxSide + " a side";
                return null;
            }
            var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return (img.Data, img.Width, img.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or IOException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>A texture (row 0 at the bottom) from RGBA pixels with rows from the top.</summary>
    public static Texture ToTexture(byte[] rgba, int w, int h, string name)
    {
        var t = new Texture(w, h) { Name = name };
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, src += 4)
                t.Pixels[y * w + x] = new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
        }
        t.Apply();
        return t;
    }

    /// <summary>Reads a PNG or JPEG file into RGBA pixels with rows from the top; null (logged) when unreadable.</summary>
    public static (byte[] Rgba, int Width, int Height)? Load(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
            {
                Log.Warning("Unreadable or oversized image " + path);
                return null;
            }
            var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return (img.Data, img.Width, img.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Warning("Cannot read image " + path + " (Reason: " + e.Message + ")");
            return null;
        }
    }

    /// <summary>Reads an image file into a texture (row 0 at the bottom), or null when unreadable.</summary>
    public static Texture? LoadTexture(string path)
    {
        var r = Load(path);
        if (r == null) return null;
        var (rgba, w, h) = r.Value;
        return ToTexture(rgba, w, h, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>True when every pixel has the same colour (a blank picture).</summary>
    public static bool IsBlank(byte[] rgba)
    {
        for (int i = 4; i + 3 < rgba.Length; i += 4)
            if (rgba[i] != rgba[0] || rgba[i + 1] != rgba[1] || rgba[i + 2] != rgba[2]) return false;
        return true;
    }
}
