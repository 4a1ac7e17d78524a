using System.Diagnostics;

namespace Apexline.Tests.Engine.Support;

public class AtomicFileTests
{
    static int GonePid()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void AWriteRemovesTheTargetsTemporaryFilesOfGoneProcessesOnly()
    {
        using var t = new TestHost();
        string dir = t.Folder, target = Path.Combine(dir, "data\\strings");
        int gone = GonePid();
        var files = new (string Name, bool Kept)[]
        {
            ("data\\strings." + gone + ".7.tmp", false),              // left by a killed copy
            ("data\\strings.1.3.tmp", true),                          // a running process may still be writing it
            ("data\\strings." + Environment.ProcessId + ".999999.tmp", true), // this process's (another thread's) own
            ("data\\other." + gone + ".7.tmp", true),                 // another file's
            ("data\\strings.notes.tmp", true),                        // not a temporary file's shape
        };
        foreach (var (name, _) in files) File.WriteAllText(Path.Combine(dir, name), "cut");

        AtomicFile.Write(target, "whole"u8);

        Assert.Equal("whole", File.ReadAllText(target));
        foreach (var (name, kept) in files) Assert.True(File.Exists(Path.Combine(dir, name)) == kept, name);
        Assert.Equal(files.Count(f => f.Kept), Directory.EnumerateFiles(dir, "*.tmp").Count()); // the write left none of its own
    }
}
