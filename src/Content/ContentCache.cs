using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Apexline.Content;

/// <summary>
/// The folders of the content cache under one root: "content-KEY" (a finished build, with its
/// marker "complete") and "building-PID-ID" (a build being written by process PID). The marker
/// lists every file's size and SHA-256, so a start can tell a finished, whole folder from a
/// damaged one (cut, missing or altered files, a marker of other text). Callers serialise their
/// use within a process; other processes may work on the same root at the same time, so nothing
/// here deletes a folder that another live process may still be writing or reading.
/// </summary>
public static class ContentCache
{
    /// <summary>The completion marker's file name in a content folder.</summary>
    public const string MarkerName = "complete";

    const string MarkerHeader = "apexline-content 1";
    const string BuildingPrefix = "building-";

    /// <summary>A building folder whose owner is alive is still taken as stale after this long (a build takes seconds; a process id may be reused).</summary>
    static readonly TimeSpan StaleAfter = TimeSpan.FromHours(1);

    /// <summary>
    /// Checks a content folder against its marker: every listed file exists with its size and hash.
    /// Returns null when the folder is whole, else the first fault found (a short English reason).
    /// Reads every file once, several at a time; a file added beside the listed ones is ignored.
    /// </summary>
    public static string? Check(string folder)
    {
        string marker = Path.Combine(folder, MarkerName);
        if (!File.Exists(marker)) return "no completion marker";
        string[] lines;
        try { lines = File.ReadAllLines(marker); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "the marker cannot be read: " + e.Message; }
        var entries = ParseMarker(lines);
        if (entries == null) return "the marker is not a file list";
        string? fault = null;
        Parallel.ForEach(entries, (entry, state) =>
        {
            string? f = CheckFile(folder, entry);
            if (f == null) return;
            Interlocked.CompareExchange(ref fault, f, null);
            state.Stop();
        });
        return fault;
    }

    /// <summary>The fault of one listed file, or null when its size and hash match.</summary>
    static string? CheckFile(string folder, MarkerEntry entry)
    {
        string full = Path.Combine(folder, entry.Path);
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) return entry.Path + " is missing";
            // A cut file shows in its size without reading it.
            if (info.Length != entry.Size) return entry.Path + " has " + info.Length + " bytes instead of " + entry.Size;
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
            return HashText(SHA256.HashData(stream)) == entry.Hash ? null : entry.Path + " differs from what was built";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return entry.Path + " cannot be read: " + e.Message;
        }
    }

    /// <summary>The marker's text for a set of files: a header, then one "size hash path" line per file in path order.</summary>
    public static string Marker(ContentFiles files)
    {
        var sb = new StringBuilder(MarkerHeader).Append('\n');
        foreach (var path in files.All.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var bytes = files.All[path];
            sb.Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(HashText(SHA256.HashData(bytes))).Append(' ').Append(path).Append('\n');
        }
        return sb.ToString();
    }

    readonly record struct MarkerEntry(long Size, string Hash, string Path);

    /// <summary>The file list of a marker, or null when the text is not one (any other text, an unsafe path).</summary>
    static List<MarkerEntry>? ParseMarker(string[] lines)
    {
        if (lines.Length < 2 || lines[0] != MarkerHeader) return null;
        var entries = new List<MarkerEntry>(lines.Length - 1);
        for (int i = 1; i < lines.Length; i++)
        {
            var parts = lines[i].Split(' ', 3);
            // A line that is not "size hash path" means the marker is not ours or was cut.
            if (parts.Length != 3 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long size) || parts[1].Length != 64) return null;
            // Only paths inside the folder: the marker is read from disk and could name anything.
            if (Path.IsPathRooted(parts[2]) || parts[2].Split('/').Contains("..")) return null;
            entries.Add(new MarkerEntry(size, parts[1], parts[2]));
        }
        return entries;
    }

    static string HashText(byte[] hash) => Convert.ToHexString(hash).ToLowerInvariant();

    /// <summary>
    /// Writes a build into a building folder of this process, then moves it into place as
    /// <paramref name="folder"/>. A folder already there is replaced when it fails the check and
    /// kept when it is whole (another process finished the same content meanwhile and may be using
    /// it). A failed write (a full disk, say) deletes the building folder and rethrows.
    /// </summary>
    public static void Install(ContentFiles files, string root, string folder)
    {
        string temp = NewBuildingFolder(root);
        try
        {
            files.WriteTo(temp);
            File.WriteAllText(Path.Combine(temp, MarkerName), Marker(files));
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        try
        {
            if (Directory.Exists(folder) && Check(folder) != null)
            {
                // Moved aside under a building name first, so a delete cut short is cleaned up by a later start.
                string aside = NewBuildingFolder(root);
                Directory.Move(folder, aside);
                TryDelete(aside);
            }
            if (!Directory.Exists(folder)) Directory.Move(temp, folder);
        }
        catch (IOException)
        {
            // Another process moved the same content into place first: theirs is as good.
        }
        finally
        {
            if (Directory.Exists(temp)) TryDelete(temp);
        }
    }

    static string NewBuildingFolder(string root) =>
        Path.Combine(root, BuildingPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Removes the building folders of builds that are over: their process has ended (killed, or
    /// failed before it could clean up) or is this one (whose builds are serialised by the caller),
    /// or they were untouched for an hour when this process started. Returns how many were removed; folders it cannot delete stay.
    /// </summary>
    public static int RemoveStaleBuilds(string root)
    {
        if (!Directory.Exists(root)) return 0;
        int removed = 0;
        foreach (var dir in Directory.GetDirectories(root, BuildingPrefix + "*"))
        {
            if (!IsStale(dir)) continue;
            if (TryDelete(dir)) removed++;
        }
        return removed;
    }

    /// <summary>When this process started (UTC): the clock the clean-ups measure age by.</summary>
    internal static readonly DateTime StartedAt = ProcessStart();

    static DateTime ProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }

    static bool IsStale(string dir)
    {
        string name = Path.GetFileName(dir);
        // Measured against this process's start, not the clock: a build finishes in seconds.
        if (StartedAt - Directory.GetLastWriteTimeUtc(dir) > StaleAfter) return true;
        int dash = name.IndexOf('-', BuildingPrefix.Length);
        // A name without a process id is from an older build of the game: only age tells.
        if (dash < 0 || !int.TryParse(name.AsSpan(BuildingPrefix.Length, dash - BuildingPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var owner = Process.GetProcessById(pid);
            return owner.HasExited;
        }
        catch (ArgumentException)
        {
            return true; // no such process
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    static bool TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
