/*
 * Runs ContentLibrary.Ensure on a cache folder of its own: the first call builds, the second
 * reuses the result, and a third builds again once the marker is gone. The environment variable
 * and LastBuildSeconds are shared by the whole process, so the finally block puts the variable
 * back and calls Ensure again.
 */
using Apexline.Content;
using Apexline.Game.Race;

namespace Apexline.Tests.Content;

public class ContentLibraryTests
{
    [Fact]
    public void TheFirstStartBuildsTheCacheAndLaterStartsReuseIt()
    {
        string root = Path.Combine(Path.GetTempPath(), "apexline-cache-" + Guid.NewGuid().ToString("N"));
        string? before = Environment.GetEnvironmentVariable(ContentLibrary.CacheFolderVariable);
        Environment.SetEnvironmentVariable(ContentLibrary.CacheFolderVariable, root);
        try
        {
            Log.WriteToConsole = false;
            string folder = ContentLibrary.Ensure(TrackContent.Lines);
            Assert.True(ContentLibrary.LastBuildSeconds > 0);
            Assert.True(File.Exists(Path.Combine(folder, "index.json")));
            Assert.Equal(folder, ContentLibrary.Ensure(TrackContent.Lines));
            // Zero build seconds shows that the second call built nothing.
            Assert.Equal(0, ContentLibrary.LastBuildSeconds);
            // The marker holds the files' hash; a folder without it (an interrupted build) is made again.
            TestLog.ExpectWarning("no completion marker");
            File.Delete(Path.Combine(folder, "complete"));
            // With the index deleted too, its return proves that the files were built again and
            // not just the marker.
            File.Delete(Path.Combine(folder, "index.json"));
            Assert.Equal(folder, ContentLibrary.Ensure(TrackContent.Lines));
            Assert.True(File.Exists(Path.Combine(folder, "index.json")));
            Assert.Empty(Directory.GetDirectories(root, "building-*"));
        }
        finally
        {
            // If the variable was unset, before is null, and setting null removes it again.
            Environment.SetEnvironmentVariable(ContentLibrary.CacheFolderVariable, before);
            ContentLibrary.Ensure(TrackContent.Lines); // back to the shared cache for the tests after this one
            // Comes after the switch back to the other cache; a file still in use leaves the
            // folder behind without failing the test.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
