/*
 * Checks the order in which resource folders are searched. The test writes one asset into both the
 * data folder and an added folder, and a second asset into the added folder alone, then tells from
 * the loaded titles which folder answered.
 */
namespace Apexline.Tests.Engine.Data;

public class ResourceFoldersTests
{
    [Fact]
    public void AddedFoldersAreSearchedAfterTheDataFolder()
    {
        using var t = new TestHost();
        // DataPath is static, so it is put back in the finally block even when an assertion fails.
        string old = Application.DataPath;
        string data = Path.Combine(t.Folder, "assets"), extra = Path.Combine(t.Folder, "generated");
        try
        {
            Application.DataPath = data;
            foreach (var (root, title) in new[] { (data, "authored"), (extra, "generated") })
            {
                Directory.CreateDirectory(Path.Combine(root, "FolderProbe/0"));
                File.WriteAllText(Path.Combine(root, "FolderProbe/0/Data.json"), "{ \"title\": \"" + title + "\" }");
            }
            // From the data folder this file can be reached as "../generated/FolderProbe/1/Data",
            // so the null result at the end comes from the path being refused, not from a missing
            // file.
            Directory.CreateDirectory(Path.Combine(extra, "FolderProbe/1"));
            File.WriteAllText(Path.Combine(extra, "FolderProbe/1/Data.json"), "{ \"title\": \"generated\" }");
            Resources.AddSearchFolder(extra);
            // The data folder wins where both have the file; the added folder serves what only it has.
            Assert.Equal("authored", Resources.Load<SampleAsset>("FolderProbe/0/Data")!.title);
            Assert.Equal("generated", Resources.Load<SampleAsset>("FolderProbe/1/Data")!.title);
            Assert.Equal(Path.Combine(extra, "FolderProbe/1/Data.json"), Resources.FindFile("FolderProbe/1/Data", ".json"));
            // Paths that would leave the folders stay refused.
            Assert.Null(Resources.FindFile("../generated/FolderProbe/1/Data", ".json"));
        }
        finally
        {
            Application.DataPath = old;
        }
    }
}
