/*
 * Checks loading of JSON assets and of templates built in code through Resources. The asset tests
 * point the static data path at the host's folder, write a file there and load it by a path
 * without its extension. Failed loads are checked by both their result and the logged error.
 */
namespace Apexline.Tests.Engine.Data;

public class SampleAsset : DataAsset
{
    /// <summary>
    /// The initial values double as the expected defaults: a field that the JSON leaves out, or a
    /// file that cannot be read, must leave them as they are.
    /// </summary>
    public int laps = 3;
    public string title = "default";
    public Vector3 offset;
}

public class ResourcesTests
{
    /// <summary>
    /// Redirects the data path for one test. The field initialiser runs before the constructor
    /// body, so it captures the old path before that is replaced.
    /// </summary>
    sealed class AssetsFolder : IDisposable
    {
        readonly string old = Application.DataPath;
        public AssetsFolder(string root) { Application.DataPath = root; }
        public void Dispose() => Application.DataPath = old;
    }

    [Fact]
    public void LoadsJsonDataAssetsAndCachesThem()
    {
        using var t = new TestHost();
        // Declared after the host, so it is disposed first and the path is restored before the
        // host goes.
        using var _ = new AssetsFolder(t.Folder);
        Directory.CreateDirectory(Path.Combine(t.Folder, "Cars/0"));
        File.WriteAllText(Path.Combine(t.Folder, "Cars/0/Data.json"), """{ "laps": 5, "offset": [1, 2, 3] }""");
        var a = Resources.Load<SampleAsset>("Cars/0/Data")!;
        Assert.Equal(5, a.laps);
        Assert.Equal("default", a.title);
        Assert.Equal(new Vector3(1, 2, 3), a.offset);
        Assert.Same(a, Resources.Load<SampleAsset>("Cars/0/Data"));
        Resources.Unload("Cars/0/Data");
        Assert.NotSame(a, Resources.Load<SampleAsset>("Cars/0/Data"));
    }

    /// <summary>
    /// The first text breaks the JSON syntax on its second line; the second is valid JSON with a
    /// string where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{ \"laps\": 5,\n  \"title\": }", "line 2")]
    [InlineData("{ \"laps\": \"many\" }", "line 1")]
    public void MalformedAssetLogsFileAndLineAndGivesDefaults(string json, string where)
    {
        using var t = new TestHost();
        using var _ = new AssetsFolder(t.Folder);
        using var log = new LogCapture();
        t.ExpectError("Malformed data in Broken.json " + where);
        File.WriteAllText(Path.Combine(t.Folder, "Broken.json"), json);
        var a = Resources.Load<SampleAsset>("Broken")!;
        Assert.Equal(3, a.laps);
        Assert.Contains(log.Errors, e => e.Contains("Broken.json") && e.Contains(where));
    }

    [Theory]
    [InlineData("Missing/Thing")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    public void MissingOrEscapingPathsAreLoggedAndGiveNothing(string path)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError(path);
        Assert.Null(Resources.Load<SampleAsset>(path));
        // The leading slash is trimmed so that the check holds whether or not the message keeps
        // it.
        Assert.Contains(log.Errors, e => e.Contains(path.TrimStart('/')));
    }

    [Fact]
    public void TemplatesAreBuiltOnceAndCopied()
    {
        using var t = new TestHost();
        int builds = 0;
        Resources.RegisterTemplate("Prefabs/Thing", () =>
        {
            builds++;
            var root = SceneObject.CreateTemplate("Thing");
            // The child shows that a copy brings its hierarchy along.
            new SceneObject("Part", root.Transform);
            return root;
        });
        var tpl = Resources.Load<SceneObject>("Prefabs/Thing")!;
        Assert.True(tpl.IsTemplate);
        var a = SceneObject.Instantiate(tpl);
        var b = SceneObject.Instantiate(tpl);
        // One load and two copies ran the builder once, so Instantiate copies the loaded template
        // and does not build it again.
        Assert.Equal(1, builds);
        Assert.NotSame(a, b);
        Assert.True(a.ActiveInHierarchy);
        Assert.NotNull(a.Transform.Find("Part"));
    }
}
