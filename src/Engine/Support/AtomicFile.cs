using System.Diagnostics;
using System.Globalization;

namespace Apexline.Engine;

/// <summary>Crash-safe file writes and keeping damaged files aside.</summary>
public static class AtomicFile
{
    static int counter;

    /// <summary>
    /// Writes bytes to a temporary file beside the target, flushes it to disk, then renames it over
    /// the target, so a crash or a full disk leaves either the old or the new file, never a cut one.
    /// The temporary name holds the process id and a per-write counter, so two processes (or two
    /// threads) writing the same target never share one; the last whole write wins. After a
    /// successful write, temporary files of the target left by processes that no longer run are
    /// removed. Any thread; throws IOException or UnauthorizedAccessException when it cannot write.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = TempPrefix(full) + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "."
            + Interlocked.Increment(ref counter).ToString(CultureInfo.InvariantCulture) + TempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, full, true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        RemoveStaleTemps(full);
    }

    const string TempSuffix = ".tmp";

    // "name." then "pid.counter.tmp": the target's own temporary files and no other file's.
    static string TempPrefix(string fullPath) => fullPath + ".";

    /// <summary>Deletes the target's temporary files whose writing process has gone (killed mid-write); best effort.</summary>
    static void RemoveStaleTemps(string fullPath)
    {
        string dir = Path.GetDirectoryName(fullPath)!;
        string prefix = Path.GetFileName(TempPrefix(fullPath));
        try
        {
            foreach (string file in Directory.EnumerateFiles(dir, "*" + TempSuffix))
            {
                string name = Path.GetFileName(file);
                // Another file's temporary, or one this process may still be writing on another thread.
                if (!name.StartsWith(prefix, StringComparison.Ordinal) || !TryWriterOf(name.AsSpan(prefix.Length), out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write itself succeeded; a folder that cannot be listed keeps its leftovers.
        }
    }

    /// <summary>The process id in "pid.counter.tmp"; false for any other shape.</summary>
    static bool TryWriterOf(ReadOnlySpan<char> rest, out int pid)
    {
        pid = 0;
        if (!rest.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var body = rest[..^TempSuffix.Length];
        int dot = body.IndexOf('.');
        return dot > 0
            && int.TryParse(body[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out pid)
            && int.TryParse(body[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false; // no such process
        }
        catch (InvalidOperationException)
        {
            return false;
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
