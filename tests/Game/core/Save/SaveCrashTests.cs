using System.Diagnostics;
using System.Runtime.CompilerServices;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

/// <summary>
/// Kills a process that writes and flushes the store in a loop, at random moments, and checks that
/// the file it leaves is always one whole store. The child is this test program started again with
/// <see cref="ChildVariable"/> set: it then runs the writing loop instead of the tests.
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
        if (Environment.GetEnvironmentVariable(ChildVariable) != "1") return;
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

    static Process StartChild(string dataFolder)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(SaveCrashTests).Assembly.Location);
        psi.Environment[ChildVariable] = "1";
        psi.Environment[Application.DataFolderVariable] = dataFolder;
        return Process.Start(psi) ?? throw new InvalidOperationException("cannot start the child");
    }
}
