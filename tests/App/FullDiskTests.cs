/*
 * Starts the built game as a child process on a prepared data folder and judges it by its exit
 * code, its error stream and the save store it leaves. The steps depend on their order: the store
 * is written while there is still room, then the disk is filled or the log is linked to the full
 * device, and only then does the game start. Run serves the game as well as mount and umount. The
 * clean-up unmounts before it deletes.
 */
using System.Diagnostics;
using SerializationCustom;

namespace Apexline.Tests.App;

/// <summary>
/// The built game started headless on a data folder whose disk is full: on a tiny full filesystem
/// (mounted for the test, so only as root) or with its log on a device that refuses every write.
/// </summary>
public class FullDiskTests
{
    public enum Medium { FullFilesystem, LogOnAFullDevice }

    public static TheoryData<Medium, bool> Cases() => new()
    {
        { Medium.FullFilesystem, false },
        { Medium.FullFilesystem, true },
        { Medium.LogOnAFullDevice, false },
        { Medium.LogOnAFullDevice, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task TheGameRunsItsFramesAndExitsCleanlyAndTheStoreIsAsItWas(Medium medium, bool damagedStore)
    {
        // Built from the repository root with the tests' own configuration, so a Debug test run
        // needs a Debug build of the game.
        string game = Path.Combine(Display.RepoRoot, "src", "App", "bin", Configuration, "net10.0", "Apexline.dll");
        Assert.True(File.Exists(game), "the game is not built at " + game);
        string root = Path.Combine(Path.GetTempPath(), "apexline-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        bool mounted = false;
        try
        {
            if (medium == Medium.FullFilesystem)
            {
                // A skip throws, so nothing below runs; the finally block still does, with mounted
                // false.
                if (!Environment.IsPrivilegedProcess) Assert.Skip("making a tiny filesystem needs root; the log-device case stands in");
                // 256 KiB is 64 blocks of 4096 bytes, so FillUp ends after a few dozen writes.
                if ((await Run("mount", ["-t", "tmpfs", "-o", "size=256k", "tmpfs", root])).Code != 0) Assert.Skip("cannot mount a tmpfs here");
                mounted = true;
            }
            string data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            string store = data + "\\" + Save.FileName;
            byte[] bytes = damagedStore ? [0, 1, 2, 3, 4] : StringMapNrbf.Write([new("Money", "900"), new("CS", "3")], 2, 7);
            File.WriteAllBytes(store, bytes);
            // Opening /dev/full succeeds and each write to it fails for lack of space, so only the
            // log is hit and the rest of the folder stays writable.
            if (medium == Medium.LogOnAFullDevice) File.CreateSymbolicLink(Path.Combine(data, "log.txt"), "/dev/full");
            else FillUp(root);

            var (code, stderr) = await Run("dotnet", [game, "--headless", "--frames", "120", "--data-dir", data]);

            Assert.True(code == 0, "exit " + code + ": " + stderr);
            // Exactly one such line may appear: a report for each failed write would break this as
            // much as silence would.
            Assert.Single(stderr.Split('\n'), l => l.StartsWith("Cannot write log file", StringComparison.Ordinal));
            if (damagedStore)
            {
                Assert.Equal(bytes, File.ReadAllBytes(store + ".bad")); // kept aside whatever the log did
                Assert.Contains("Failed to load save a file " + store + " (Reason: ", stderr, StringComparison.Ordinal);
            }
            else
            {
                Assert.Equal(bytes, File.ReadAllBytes(store));
            }
        }
        finally
        {
            // The mount has to go first, since a mount point in use cannot be deleted. Failures of
            // the delete are swallowed so that they don't hide the test's own result.
            if (mounted) await Run("umount", [root]);
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string Configuration => new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name; // tests/bin/<configuration>/net10.0/

    /// <summary>Writes a filler file until the filesystem refuses more.</summary>
    static void FillUp(string root)
    {
        using var fs = new FileStream(Path.Combine(root, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        // Closed by hand inside a try because the last flush may throw, and from the using
        // declaration that exception would escape.
        try { fs.Dispose(); } catch (IOException) { } // its last buffered block has no room either
    }

    static async Task<(int Code, string Stderr)> Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var ct = TestContext.Current.CancellationToken;
        // Both streams are read while the process runs: a child that fills a pipe nobody empties
        // blocks, and the wait below would run into its two minutes.
        var stdout = p.StandardOutput.ReadToEndAsync(ct);
        var stderr = p.StandardError.ReadToEndAsync(ct);
        await p.WaitForExitAsync(ct).WaitAsync(TimeSpan.FromMinutes(2), ct);
        await stdout;
        return (p.ExitCode, await stderr);
    }
}
