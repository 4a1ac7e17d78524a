using System.Diagnostics;
using System.Runtime.CompilerServices;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

/// <summary>
/// Kills a process that writes and flushes the store in a loop, at random moments, and checks that
/// the file it leaves is always one whole store; runs two writers on one data folder while reading
/// the store. The child is this test program started again with <see cref="ChildVariable"/> set: it
/// then runs a writing loop instead of the tests.
/// </summary>
public class SaveCrashTests
{
    const string ChildVariable = "APEXLINE_SAVE_CRASH_CHILD";
    const int Keys = 200;

    static string Expected(int n, int i) => "v" + n + "-" + i;

#pragma warning disable CA2255 // the test program's own entry: runs before its test runner, only in the child
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunAsChild()
    {
        string? mode = Environment.GetEnvironmentVariable(ChildVariable);
        if (mode != null && mode.StartsWith("copy ", StringComparison.Ordinal)) RunAsCopy(mode["copy ".Length..]);
        if (mode != "1") return;
        Log.WriteToConsole = false;
        // The store needs no running engine: only its file code is under test here.
        int n = Save.Read("n", 0);
        Console.Out.WriteLine("ready " + n);
        Console.Out.Flush();
        while (true)
        {
            n++;
            Save.Write("n", n);
            for (int i = 0; i < Keys; i++) Save.Write("k" + i, Expected(n, i));
            Save.Serialize();
        }
    }

    [Fact]
    public async Task AKilledWriterAlwaysLeavesAWholeStore()
    {
        using var t = new TestHost();
        string data = Application.PersistentDataPath;
        string path = Save.PathOf(Save.FileName);
        var rng = new Random(42);
        var ct = TestContext.Current.CancellationToken;
        int last = 0;
        for (int round = 0; round < 50; round++)
        {
            var started = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            var errors = new System.Text.StringBuilder();
            using var child = StartChild(data);
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && e.Data.StartsWith("ready ", StringComparison.Ordinal)) started.TrySetResult(e.Data);
            };
            child.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
            child.Exited += (_, _) => started.TrySetResult("exited");
            child.EnableRaisingEvents = true;
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            string ready = await started.Task.WaitAsync(TimeSpan.FromSeconds(30), ct);
            Assert.True(ready.StartsWith("ready ", StringComparison.Ordinal), "the child did not start: " + errors);
            Assert.Equal(last, int.Parse(ready["ready ".Length..]));
            await Task.Delay(rng.Next(1, 40), ct);
            child.Kill(); // SIGKILL: no handler, no flush, no clean-up
            await child.WaitForExitAsync(ct);

            if (!File.Exists(path))
            {
                Assert.Equal(0, last); // killed before its first flush
                continue;
            }
            var file = StringMapNrbf.Read(File.ReadAllBytes(path));
            Assert.NotNull(file);
            int n = int.Parse(file.Map["n"]!);
            Assert.True(n >= last, "the store went back from " + n + " to " + last);
            for (int i = 0; i < Keys; i++) Assert.Equal(Expected(n, i), file.Map["k" + i]);
            last = n;
        }
        Assert.True(last > 0, "no flush finished in 50 runs");
        Assert.False(File.Exists(path + ".bad"));
    }

    /// <summary>One copy of two on a data folder: logs to the folder's log and flushes a whole store of its own values a number of times, then exits.</summary>
    static void RunAsCopy(string name)
    {
        Log.WriteToConsole = false;
        Log.OpenFile(Path.Combine(Application.PersistentDataPath, "log.txt"));
        for (int n = 1; n <= Flushes; n++)
        {
            Save.Write("n", n);
            Save.Write("copy", name);
            for (int i = 0; i < CopyKeys; i++) Save.Write("k" + i, name + Expected(n, i));
            Save.Serialize();
            Log.Info("copy " + name + " flushed " + n);
        }
        Log.CloseFile();
        Environment.Exit(Save.CurrentStateSaved ? 0 : 1);
    }

    const int Flushes = 300, CopyKeys = 50;

    [Fact]
    public async Task TwoCopiesFlushingOneStoreNeverPublishAHalfWrittenOneNorCutEachOthersLog()
    {
        using var t = new TestHost();
        string data = Application.PersistentDataPath;
        Directory.CreateDirectory(data);
        string path = Save.PathOf(Save.FileName);
        var ct = TestContext.Current.CancellationToken;
        using var a = StartChild(data, "copy a");
        using var b = StartChild(data, "copy b");
        int reads = 0;
        try
        {
            while (!(a.HasExited && b.HasExited)) reads += ReadWholeStore(path);
        }
        finally
        {
            // A failed read leaves no copy running.
            foreach (var copy in new[] { a, b })
                if (!copy.HasExited) copy.Kill();
        }
        await a.WaitForExitAsync(ct);
        await b.WaitForExitAsync(ct);
        Assert.Equal((0, 0), (a.ExitCode, b.ExitCode));
        Assert.True(reads > 0, "the store was never read while the copies ran");
        string folder = Path.GetDirectoryName(path)!;
        Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp"));

        // Every line of both copies survives in the folder's logs.
        var lines = Directory.EnumerateFiles(data, "log*.txt").SelectMany(File.ReadLines).ToHashSet(StringComparer.Ordinal);
        foreach (string copy in new[] { "a", "b" })
            for (int n = 1; n <= Flushes; n++)
                Assert.Contains("[info] copy " + copy + " flushed " + n, lines);
    }

    /// <summary>Reads the store once, if it is there, and checks it is one copy's whole store: 1 when read.</summary>
    static int ReadWholeStore(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return 0; // before the first flush
        }
        var file = StringMapNrbf.Read(bytes); // throws on a cut store
        Assert.NotNull(file);
        string copy = file.Map["copy"]!;
        int n = int.Parse(file.Map["n"]!);
        for (int i = 0; i < CopyKeys; i++) Assert.Equal(copy + Expected(n, i), file.Map["k" + i]);
        return 1;
    }

    /// <summary>This test program started again as a child of the given mode ("1": the killed writer, which is read through its redirected output).</summary>
    static Process StartChild(string dataFolder, string mode = "1")
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = mode == "1",
            RedirectStandardError = mode == "1",
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(SaveCrashTests).Assembly.Location);
        psi.Environment[ChildVariable] = mode;
        psi.Environment[Application.DataFolderVariable] = dataFolder;
        return Process.Start(psi) ?? throw new InvalidOperationException("cannot start the child");
    }
}
