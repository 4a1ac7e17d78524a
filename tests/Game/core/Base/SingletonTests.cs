/*
 * Checks how singletons and resources are found and loaded: scene singletons follow the current
 * scene and the latest object, asset singletons are read from JSON in the data folder, and
 * loadable resources are read on demand by an indexed path. TempAssets copies the data folder and
 * points Application.DataPath at the copy, so a test can replace files without touching the real
 * ones. Files have to be written before the load or game start that reads them. The small classes
 * ahead of the tests are the singletons and resources they work on.
 */
using Apexline.Game.Core;
using StrataUtils.Runtime;

namespace Apexline.Tests.Game.Core;

/// <summary>A copy of the game's data folder in a temporary place, with files changed for one test.</summary>
sealed class TempAssets : IDisposable
{
    /// <summary>
    /// Read by the initializer before the constructor redirects DataPath. It is both the source of
    /// the copy and the value that Dispose puts back.
    /// </summary>
    readonly string before = Application.DataPath;

    public TempAssets()
    {
        // The GUID keeps instances apart, so a folder left over from another run is not reused.
        Folder = Path.Combine(Path.GetTempPath(), "apexline-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // The whole folder: the catalogs name content made from the definitions below it.
        foreach (var f in Directory.GetFiles(before, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(Folder, Path.GetRelativePath(before, f));
            // File.Copy does not create folders, so the target's folder is made first; creating
            // one that exists is no error.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Set last: if copying throws, no Dispose will run, and the path must then still be the
        // old one.
        Application.DataPath = Folder;
    }

    public string Folder { get; }

    /// <summary>
    /// Replaces the file if the copy already has it, and creates missing folders on the way, as for
    /// "Counted/3.cnt".
    /// </summary>
    public void Write(string relative, string json)
    {
        string p = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, json);
    }

    public void Dispose()
    {
        // Restored first, so the path is right again whatever the deletion does. An IOException
        // only leaves the folder behind and does not fail the test.
        Application.DataPath = before;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public sealed class CountingCatalog : AssetSingleton<CountingCatalog>
{
    /// <summary>
    /// Static, so it outlives the catalog instance; a test that reads it has to set it to 0 first.
    /// </summary>
    public static int inits;
    public int value;

    public override void Init()
    {
        // The inherited init flag turns repeated calls into no-ops, so inits counts real
        // initialisations and not calls.
        if (init) return;
        init = true;
        inits++;
    }
}

/// <summary>
/// The number tells one load from another: the test's loader passes 1 to the first object it makes,
/// 2 to the second.
/// </summary>
public sealed class Counted(int n)
{
    public int N { get; } = n;
}

/// <summary>
/// The path carries no extension, e.g. "Counted/3" for index 3; the file on disk is "Counted/3.cnt"
/// and is matched through the registered loader.
/// </summary>
public sealed class CountedR(int i) : LoadableResource<Counted>(i)
{
    public override string Path => "Counted/" + index;
}

public class OnlyInA : SceneSingleton<OnlyInA>;

public class InBoth : SceneSingleton<InBoth>;

public class SingletonTests
{
    [Fact]
    public void AfterASceneChangeSingletonsOfTheOldSceneAreGoneAndTheNewOnesAreFound()
    {
        using var t = new TestHost();
        t.Runtime.Scenes.Register(new SceneDefinition("A", _ =>
        {
            new SceneObject("a").AddComponent<OnlyInA>();
            new SceneObject("both-a").AddComponent<InBoth>();
        }));
        t.Runtime.Scenes.Register(new SceneDefinition("B", _ => new SceneObject("both-b").AddComponent<InBoth>()));
        t.Runtime.Scenes.Load("A");
        Assert.NotNull(OnlyInA.I);
        Assert.Equal("both-a", InBoth.I!.Name);
        t.Runtime.Scenes.LoadAsync("B");
        // LoadAsync needs a frame before the new scene is in place, whereas the result of Load is
        // read at once.
        t.RunFrames(1);
        Assert.Null(OnlyInA.I);
        Assert.Equal("both-b", InBoth.I!.Name);
    }

    [Fact]
    public void ALaterObjectReplacesTheRegisteredOne()
    {
        using var t = new TestHost();
        var first = new SceneObject("first").AddComponent<InBoth>();
        Assert.Same(first, InBoth.I);
        var second = new SceneObject("second").AddComponent<InBoth>();
        Assert.Same(second, InBoth.I);
    }

    [Fact]
    public void ACatalogLoadsAndInitialisesOnce()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        // The value 5 differs from the field's default of 0, so it can only have come from the
        // file.
        assets.Write("CountingCatalog.json", "{ \"value\": 5 }");
        CountingCatalog.inits = 0;
        AssetSingleton<CountingCatalog>.Load();
        var loaded = CountingCatalog.I;
        // The second load must neither replace the instance nor initialise it again; the identity
        // and the count of 1 check one each.
        AssetSingleton<CountingCatalog>.Load();
        Assert.Same(loaded, CountingCatalog.I);
        Assert.Equal(5, loaded!.value);
        Assert.Equal(1, CountingCatalog.inits);
    }

    [Fact]
    public void AMalformedCatalogIsLoggedWithItsFileAndFallsBackToDefaults()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Malformed data in GameSettings.json");
        // The text breaks off after a comma, so it is not valid JSON as a whole.
        assets.Write("GameSettings.json", "{ \"freedriveCar\": \"fast\", ");
        t.StartGame();
        Assert.Contains(log.Errors, e => e.Contains("GameSettings.json", StringComparison.Ordinal));
        Assert.NotNull(GameSettings.I);
        Assert.Equal(19, GameSettings.I!.matchSettings.opponents); // the fixed set-up still applies
        Assert.Equal(64, GameSettings.I.colors.Length);
    }

    [Fact]
    public void NullTablesInTheSettingsAssetReadAsEmptyOnes()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        // Covers null as an array entry, as a whole array and as a nested object. Sand stands
        // second in the file behind a null entry, yet its index has to read 0.
        assets.Write("GameSettings.json", "{ \"groundTypes\": [null, { \"physicsMaterial\": \"Sand\" }], \"classes\": null, \"matchSettings\": null, \"iconCar\": null }");
        t.StartGame();
        Assert.Empty(log.Errors);
        Assert.Equal(0, GameSettings.I!.GetGroundType("Sand").index);
        Assert.Empty(GameSettings.I.classes);
        Assert.Equal(19, GameSettings.I.matchSettings.opponents);
        Assert.NotNull(SinglePlayer.Campaign.I); // the catalogs after it still load
    }

    [Fact]
    public void ATestBuildKeepsTheStoredSetupWithTheModeFittedToTheTrack()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        // The stored mode is RaceCircuit, but track 7 does not exist: the only map has tracks 0
        // and 1, and the last one is of type Drag.
        assets.Write("GameSettings.json", "{ \"defaultMatchSettings\": false, \"matchSettings\": { \"mode\": \"RaceCircuit\", \"sceneAndTrack\": { \"scene\": 0, \"track\": 7 }, \"laps\": 4, \"opponents\": 3 } }");
        assets.Write("Tracks.json", "{ \"sceneCount\": 1 }");
        assets.Write("Tracks/0/Scene.json", "{ \"sceneName\": \"Harbour\", \"tracks\": [ { \"trackType\": \"Circuit\" }, { \"trackType\": \"Drag\", \"displayName\": \"Quarter\" } ] }");
        // The method is private, so it is called by reflection. The order matters: it has to run
        // before Utils.I is used, and testBuild has to be set before InitializeData fits the
        // settings.
        typeof(Utility).GetMethod("CreateBeforeFirstScene", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.Invoke(null, null);
        Utils.I!.testBuild = true;
        ScriptableSingletonInitializer.InitializeData();
        var m = GameSettings.I!.matchSettings;
        Assert.Equal(GameSettings.GameMode.Drag, m.mode); // track 7 is clamped to the map's last track, a drag strip
        // Only the mode was adapted. Laps, opponents and the stored track number 7 come through
        // unchanged, so the clamped index is not written back.
        Assert.Equal((4, 3, 7), (m.laps, m.opponents, m.TrackIndex));
    }

    [Fact]
    public void ALoadableResourceLoadsOnceAndAgainAfterItWasCleared()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        int loads = 0;
        // The loader ignores the file's content, so an empty file will do as long as its extension
        // is the registered one.
        Resources.RegisterLoader(_ => new Counted(++loads), ".cnt");
        assets.Write("Counted/3.cnt", "");
        var r = new CountedR(3);
        Assert.Equal("Counted/3", r.Path);
        // Two reads in one assertion: both have to give the object of a single load, which the
        // count confirms.
        Assert.Same(r.Item, r.Item);
        Assert.Equal(1, loads);
        r.Clear();
        Resources.UnloadUnused(); // what the return to the main menu does after clearing
        // A 1 here would mean that the first object was handed out again instead of a newly loaded
        // one.
        Assert.Equal(2, r.Item!.N);
        t.ExpectError("Resource not found: Counted/4");
        Assert.Null(new CountedR(4).Item); // missing: none, and tried again at the next read
    }

    public static TheoryData<string, string> CatalogPaths() => new()
    {
        { new Cars.Car.CarDataR(12).Path, "Cars/12/Data" },
        { new Cars.Car.CarStatsR(0).Path, "Cars/0/Stats" },
        { new Cars.Car.CarAIValuesR(7).Path, "Cars/7/AI" },
        { new Cars.Car.PrefabR(3).Path, "Cars/3/Car" },
        { new Cars.Car.BaseTexR(40).Path, "Cars/40/Base" },
        { new Tracks.GameScene.SceneDataR(2).Path, "Tracks/2/Scene" },
        { new Tracks.GameScene.SpriteR(2).Path, "Tracks/2/Scene_Icon" },
        { new SinglePlayer.Campaign.SeriesContainer.SeriesR(105).Path, "Campaign/Series/105" },
    };

    [Theory]
    [MemberData(nameof(CatalogPaths))]
    public void CatalogResourcesLieAtTheirIndexedPaths(string path, string expected) => Assert.Equal(expected, path);
}
