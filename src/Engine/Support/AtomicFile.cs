namespace Apexline.Engine;

/// <summary>Crash-safe file writes and keeping damaged files aside.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes bytes to a temporary file beside the target, flushes it to disk, then renames it over
    /// the target, so a crash or a full disk leaves either the old or the new file, never a cut one.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file to "name.bad" (or "name.bad.1", "name.bad.2"... when that exists) and
    /// returns the new path; null when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        try
        {
            string target = path + ".bad";
            for (int n = 1; File.Exists(target); n++) target = path + ".bad." + n;
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot keep aside " + path + " (Reason: " + e.Message + ")");
            return null;
        }
    }
}
