using Apexline.Content;
using Apexline.Game.Race;

namespace Apexline.Tests.Content;

public class ContentBuildTests
{
    [Fact]
    public void BuildsEverything()
    {
        var defs = ContentDefinitions.Load(Path.Combine(Application.DataPath, "content"));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var files = ContentBuild.Run(defs, TrackContent.Lines);
        Console.WriteLine($"built {files.All.Count} files, {files.TotalBytes / 1e6:0.0} MB in {sw.Elapsed.TotalSeconds:0.00} s");
        Assert.True(files.All.Count > 100);
    }
}
