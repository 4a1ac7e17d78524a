/*
 * Exercises the content cache on throwaway folders under the temporary path, each with a random
 * name and deleted at the end. The reuse and rebuild tests copy the cache already built for this
 * run, so damage never touches the folder other tests read. The clean-up and pruning tests need
 * only folders with the right names and times, and the failure tests make writing impossible and
 * look at what is left and logged. Warnings gathers the log lines by which several tests tell a
 * quiet run from a reported one.
 */
using Apexline.Content;
using Apexline.Game.Race;

namespace Apexline.Tests.Content;

/// <summary>The content cache's check, rebuild and clean-up, on copies of the run's built cache in folders of their own.</summary>
public class ContentCacheTests
{
    /// <summary>Ways a finished cache folder gets damaged on a player's disk.</summary>
    public static TheoryData<string> Damages() => new() { "marker of other text", "cut file", "missing file", "altered byte" };

    /// <summary>
    /// Expects a whole copy of the cache in the folder and harms one file of it; an unknown name
    /// throws, so a mistyped case cannot pass as undamaged.
    /// </summary>
    static void Damage(string folder, string damage)
    {
        string data = Path.Combine(folder, "Cars", "0", "Data.json");
        switch (damage)
        {
            case "marker of other text": File.WriteAllText(Path.Combine(folder, ContentCache.MarkerName), "whatever"); break;
            case "cut file": File.WriteAllBytes(data, File.ReadAllBytes(data)[..10]); break;
            case "missing file": File.Delete(Path.Combine(folder, "Prefabs", "Meshes", "BrakeDisc.mesh")); break;
            // Flipping one bit keeps the file's length, so a check of names and sizes alone would
            // miss it.
            case "altered byte":
                var bytes = File.ReadAllBytes(data);
                bytes[bytes.Length / 2] ^= 0x20;
                File.WriteAllBytes(data, bytes);
                break;
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>A fresh cache root holding a whole copy of the run's content folder under its own name.</summary>
    static (string Root, string Folder) CopyOfTheBuiltCache()
    {
        // Ensure returns the folder of the content in use. The copy keeps that folder's name
        // because Prepare looks for it by name below the root it is given.
        string built = ContentLibrary.Ensure(TrackContent.Lines);
        string root = Path.Combine(Path.GetTempPath(), "apexline-cache-test-" + Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(root, Path.GetFileName(built));
        foreach (var file in Directory.GetFiles(built, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(folder, Path.GetRelativePath(built, file));
            // The listing holds files only, so each file's folder is made on the way; making one
            // that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return (root, folder);
    }

    /// <summary>
    /// Runs the action and returns each message above Info level logged meanwhile. The handler is
    /// removed even when the action throws, or it would go on collecting lines from later tests.
    /// </summary>
    static List<string> Warnings(Action run)
    {
        var lines = new List<string>();
        void Keep(LogLevel level, string message) { if (level != LogLevel.Info) lines.Add(message); }
        Log.WriteToConsole = false;
        Log.MessageLogged += Keep;
        try { run(); }
        finally { Log.MessageLogged -= Keep; }
        return lines;
    }

    [Fact]
    public void AWholeCacheIsCheckedAndReusedWithoutALine()
    {
        var (root, folder) = CopyOfTheBuiltCache();
        try
        {
            // Starts at -1 so that the 0 checked below must have come from Prepare, where it means
            // that nothing was built.
            double seconds = -1;
            var lines = Warnings(() => ContentLibrary.Prepare(root, ContentLibrary.Definitions!, TrackContent.Lines, out seconds, out _));
            Assert.Equal(0, seconds);
            Assert.Empty(lines);
            // Check returns null for a whole folder and something else for one that doesn't match.
            Assert.Null(ContentCache.Check(folder));
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedCacheIsRebuiltWithOneLine(string damage)
    {
        TestLog.ExpectWarning("does not match what was built");
        var (root, folder) = CopyOfTheBuiltCache();
        try
        {
            Damage(folder, damage);
            // Shows that the damage is noticed at all before the rebuild is judged.
            Assert.NotNull(ContentCache.Check(folder));
            double seconds = 0;
            // The path returned must be the damaged folder's own: the rebuild takes its place and
            // doesn't settle beside it.
            var lines = Warnings(() => Assert.Equal(folder, ContentLibrary.Prepare(root, ContentLibrary.Definitions!, TrackContent.Lines, out seconds, out _)));
            Assert.True(seconds > 0, "the damaged cache was taken as it was");
            var line = Assert.Single(lines);
            Assert.Contains("does not match", line);
            Assert.Null(ContentCache.Check(folder));
            // The building folder is only for the time of the build and must be gone after it.
            Assert.Empty(Directory.GetDirectories(root, "building-*"));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>Building folders by owner: (name's process id part, removed by the clean-up).</summary>
    public static TheoryData<string, string, bool> BuildingFolders() => new()
    {
        { "of a process that has ended", "building-1073741000-0a", true },
        { "of this process, not building now", "building-" + Environment.ProcessId + "-0b", true },
        { "of a live process, building now", "building-1-0c", false },
        { "named without a process id, recent", "building-0d0d0d0d", false },
    };

    /// <summary>
    /// The number after "building-" is read as the owner's process id. This process is alive, yet
    /// its folder goes because it has no build under way; process 1 counts as alive, so its folder
    /// stays. A name without an id is spared here while the folder is new.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuildingFolders))]
    public void TheStartsCleanUpRemovesTheBuildingFoldersOfBuildsThatAreOver(string owner, string name, bool removed)
    {
        string root = Path.Combine(Path.GetTempPath(), "apexline-cache-test-" + Guid.NewGuid().ToString("N"));
        string dir = Path.Combine(root, name, "Cars");
        Directory.CreateDirectory(dir);
        // The folder is not empty, so removing it takes a recursive delete.
        File.WriteAllText(Path.Combine(dir, "Data.json"), "{");
        try
        {
            ContentCache.RemoveStaleBuilds(root);
            // Passes when exactly one of the two holds: the folder was to be removed, or it still
            // exists.
            Assert.True(removed != Directory.Exists(Path.Combine(root, name)), owner);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void PruningSparesFoldersOtherCopiesUsedRecentlyAndRemovesOldOnesBeyondTheKeptCount()
    {
        string root = Path.Combine(Path.GetTempPath(), "apexline-cache-test-" + Guid.NewGuid().ToString("N"));
        // Makes an empty folder whose last write time stands for its last use. The time is set
        // after the folder is created, as creating it would set the current time.
        string Make(string name, DateTime used)
        {
            string dir = Path.Combine(root, name);
            Directory.CreateDirectory(dir);
            Directory.SetLastWriteTimeUtc(dir, used);
            return dir;
        }
        var now = ContentCache.StartedAt;
        try
        {
            string keep = Make("content-mine", now);
            // More recently used folders of other builds than are kept: another checkout's run may read any of them.
            var recent = Enumerable.Range(0, ContentLibrary.KeptFolders + 2).Select(i => Make("content-recent" + i, now.AddMinutes(-i))).ToList();
            // Three, four and five days old, and older than more folders than are kept, so both
            // age and count speak for removing them.
            var old = Enumerable.Range(0, 3).Select(i => Make("content-old" + i, now.AddDays(-3 - i))).ToList();
            ContentLibrary.Prune(root, keep);
            Assert.True(Directory.Exists(keep));
            Assert.All(recent, d => Assert.True(Directory.Exists(d), d + " was in use and was removed"));
            Assert.All(old, d => Assert.False(Directory.Exists(d), d + " is stale and beyond the kept count"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void ABuildThatCannotBeWrittenDeletesItsFolderAndSaysWhy()
    {
        string root = Path.Combine(Path.GetTempPath(), "apexline-cache-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // A file and a folder of one name: the write fails part-way, as on a full disk.
        var files = new ContentFiles();
        files.Add("Cars/0/Data.json", [1, 2, 3]);
        // Data.json cannot be a file and a folder at once, so one of the two writes fails in
        // whichever order they come.
        files.Add("Cars/0/Data.json/Base.png", [4, 5, 6]);
        try
        {
            // The type of exception differs between platforms, so any is caught here and the next
            // line narrows it to the two for failed file access.
            var e = Assert.ThrowsAny<Exception>(() => ContentCache.Install(files, root, Path.Combine(root, "content-0")));
            Assert.True(e is IOException or UnauthorizedAccessException, e.GetType().Name);
            // Neither a building folder nor a half-filled "content-0" may remain, as a later start
            // could find it.
            Assert.Empty(Directory.GetDirectories(root));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void AStartThatCannotWriteTheCacheSaysWhyAndRunsWithoutTheContent()
    {
        TestLog.ExpectError("The game's content could not be prepared");
        // A cache root below a file: no folder can be made there, whoever runs the game.
        string file = Path.Combine(Path.GetTempPath(), "apexline-cache-test-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        string? before = Environment.GetEnvironmentVariable(ContentLibrary.CacheFolderVariable);
        using var t = new TestHost();
        try
        {
            Environment.SetEnvironmentVariable(ContentLibrary.CacheFolderVariable, Path.Combine(file, "cache"));
            // Starts as true so that the false checked below must come from PrepareContent.
            bool prepared = true;
            var lines = Warnings(() => prepared = Apexline.Game.Core.GameBoot.PrepareContent());
            Assert.False(prepared);
            var line = Assert.Single(lines);
            Assert.StartsWith("The game's content could not be prepared (Reason: ", line);
        }
        finally
        {
            // The variable belongs to the whole process, so later tests would look for their cache
            // below a deleted file if it stayed. A null value removes it again.
            Environment.SetEnvironmentVariable(ContentLibrary.CacheFolderVariable, before);
            File.Delete(file);
        }
    }
}
