/*
 * Checks the log's file output: opening a file moves earlier runs' logs to numbered names, and a
 * file that refuses writes is given up with a single notice on standard error. The log is static,
 * so each test closes its file in a finally block, even after a failed assertion.
 */
namespace Apexline.Tests.Engine.Support;

public class LogFileTests
{
    [Fact]
    public void EachRunGetsItsOwnLogAndTheEarlierOnesAreKept()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.Folder, "log.txt");
        try
        {
            // Two more runs than are kept, so that the oldest has to be dropped. With three kept,
            // five runs leave run 5 in log.txt, runs 4 to 2 in log.1 to log.3, and nothing of run
            // 1.
            for (int run = 1; run <= Log.KeptLogs + 2; run++)
            {
                Log.OpenFile(path);
                Log.Info("run " + run);
            }
            Log.CloseFile();
            Assert.Equal(["[info] run " + (Log.KeptLogs + 2)], File.ReadAllLines(path));
            for (int older = 1; older <= Log.KeptLogs; older++)
                Assert.Equal(["[info] run " + (Log.KeptLogs + 2 - older)], File.ReadAllLines(Path.Combine(t.Folder, "log." + older + ".txt")));
            Assert.False(File.Exists(Path.Combine(t.Folder, "log." + (Log.KeptLogs + 1) + ".txt")));
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void ALogThatRefusesWritesIsSwitchedOffOnceAndNeverThrows()
    {
        if (!File.Exists("/dev/full")) Assert.Skip("no /dev/full here");
        using var t = new TestHost();
        t.ExpectError("line ");
        string path = Path.Combine(t.Folder, "log.txt");
        File.CreateSymbolicLink(path, "/dev/full"); // a log on a device that refuses every write, as a full disk does
        var stderr = new StringWriter();
        var before = Console.Error;
        // The notice about the failing file goes to standard error, so it is caught here and
        // restored in the finally block for later tests.
        Console.SetError(stderr);
        try
        {
            using var capture = new LogCapture();
            Log.OpenFile(path);
            for (int i = 0; i < 3; i++) Log.Error("line " + i);
            Log.CloseFile();
            Assert.Equal(3, capture.Errors.Count()); // every line still reaches the rest of the log
        }
        finally
        {
            Console.SetError(before);
            Log.CloseFile();
        }
        var said = stderr.ToString().Split('\n').Where(l => l.Contains(path, StringComparison.Ordinal)).ToArray();
        Assert.Single(said);
        Assert.StartsWith("Cannot write log file " + path + " (Reason: ", said[0], StringComparison.Ordinal);
        Assert.Equal("/dev/full", new FileInfo(path).LinkTarget); // the link is written through, not moved aside
    }
}
