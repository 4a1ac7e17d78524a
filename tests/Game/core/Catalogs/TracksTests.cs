/*
 * Checks the track catalog: locks and costs, random picks, lookups by index, the active map, icons
 * and scene changes. Most tests write a small catalog into a temporary folder through
 * CatalogFixture, where a string such as "CCD" stands for one map with two circuits and a drag
 * strip. Map and track numbers start at 0, and the lookups tested with numbers past the end clamp
 * them. Errors that a test provokes are announced with ExpectError beforehand and then looked up
 * in the captured log.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Online;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

public class TracksTests
{
    [Fact]
    public void MapZeroIsAlwaysOpenAndOtherTracksStayLockedUntilUnlocked()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        var tracks = CatalogFixture.LoadTracks(assets, "CC", "C", "CCD");
        // The stored flag means locked. Map 0 gets it for both a track and free drive, and still
        // has to read as open.
        Save.Write("TU_0_1", true);
        Save.Write("FRU_0", true);
        Assert.False(tracks.IsLocked(0, 1));
        Assert.False(tracks.IsLocked(0));
        // Nothing is stored for map 2 yet, so an absent key counts as locked.
        Assert.True(tracks.IsLocked(2, 1));
        Assert.True(tracks.IsLocked(2));
        tracks.Unlock(2, 1);
        Assert.False(tracks.IsLocked(2, 1));
        // Unlocking is per track: opening track 1 leaves track 0 of the same map closed. Free
        // drive has a separate FRU key and is opened by the call without a track.
        Assert.True(tracks.IsLocked(2, 0));
        Assert.Equal("0", Save.Read("TU_2_1", "?"));
        tracks.Unlock(2);
        Assert.Equal("0", Save.Read("FRU_2", "?"));
        Assert.Equal("TU_12_3", Tracks.TrackKey(12, 3));
        // The fixture prices free drive at map × 1000, so map 2 costs 2000.
        Assert.Equal(2000, tracks.GetTrackCost(2));
    }

    [Theory]
    [InlineData("DC", 0, 1)] // a drag start scans on to the circuit after it
    [InlineData("D", 1, 0)] // no circuit from the start on: map 1, track 0
    [InlineData("DD", 1, 0)]
    public void ARandomCircuitIsTheFirstCircuitFromARandomStart(string types, int map, int track)
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        var tracks = CatalogFixture.LoadTracks(assets, types);
        // Fixed seeds keep the runs repeatable while varying the start. For "DC" a start at 0
        // scans on to 1 and a start at 1 already is the circuit, so each seed must give the same
        // answer.
        for (int seed = 0; seed < 20; seed++)
        {
            EngineRandom.InitState(seed);
            tracks.GetRandomTrackByMode(GameplayMode.Race, out int m, out int k);
            Assert.Equal((map, track), (m, k));
        }
    }

    [Fact]
    public void TrackTemplatesAreFoundWithTheMapAndTrackClamped()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("why");
        var tracks = CatalogFixture.LoadTracks(assets, "C", "CD", "CCCD");
        Resources.RegisterTemplate("Tracks/2/Track3", () => SceneObject.CreateTemplate("Last"));
        // Map 5 is clamped to 2, and track 9 to 3, the last of the four in "CCCD". That leads to
        // the one path registered above.
        Assert.Equal("Last", tracks.GetTrackPrefab(5, 9)!.Name);
        // A negative map has no scene name of its own: the lookup returns "Race" and logs an
        // error, where the prefab lookup above clamps.
        Assert.Equal("Race", tracks.GetSceneName(-1));
        Assert.Contains("why", log.Errors);
        Assert.Equal("Map2", tracks.GetSceneName(2));
        // Map 7 is clamped to map 2 with its four tracks, so the picks stay within 0 to 3.
        for (int i = 0; i < 30; i++) Assert.InRange(tracks.GetRandomTrack(7), 0, 3);
        Assert.Equal(["Map 0", "Map 1", "Map 2"], tracks.GetMapList());
        Assert.Equal(["T1.0", "T1.1"], tracks.GetTrackList(1));
        Assert.Equal(3, tracks.GetSceneTrackCountByType(2, DataTrack.TrackType.Circuit));
        Assert.Equal(1, tracks.GetSceneTrackCountByType(2, DataTrack.TrackType.Drag));
    }

    [Fact]
    public void TheActiveMapIsTheOneWhoseSceneIsLoaded()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Couldn't find scene data for scene: Menu");
        var tracks = CatalogFixture.LoadTracks(assets, "C", "C", "C");
        t.Runtime.Scenes.Register(new SceneDefinition("Map2", _ => { }));
        t.Runtime.Scenes.Register(new SceneDefinition("Menu", _ => { }));
        t.Runtime.Scenes.Load("Map2");
        Assert.Equal(2, tracks.ActiveSceneIndex);
        t.Runtime.Scenes.Load("Menu");
        // "Menu" is no map's scene name, so the lookup logs an error and falls back to map 0. A
        // result of 0 alone therefore does not prove that map 0 is loaded.
        Assert.Equal(0, tracks.ActiveSceneIndex);
        Assert.Contains("Couldn't find scene data for scene: Menu", log.Errors);
    }

    [Fact]
    public void ATrackIconOutsideTheAssetIsLoadedOnceFromItsPath()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        var tracks = CatalogFixture.LoadTracks(assets, "CC");
        // The buffer holds 4 × 4 pixels of 4 bytes each. The file name follows the track's map and
        // index, which is how the icon is found without an entry in the catalog data.
        ImageFiles.Save(Path.Combine(assets.Folder, "Tracks/0/Track1_Icon.png"), new byte[4 * 4 * 4], 4, 4);
        var track = tracks.scenes[0].Tracks![1];
        var icon = track.Icon;
        Assert.NotNull(icon);
        Resources.UnloadUnused(); // a second read must not go to the resources again
        Assert.Same(icon, track.Icon);
        Assert.Equal(4, icon.Texture.Width);
    }

    [Fact]
    public void AMissingTrackEntryFailsTheCountAndIsLogged()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Track entry missing: index 1, map 1");
        var tracks = CatalogFixture.LoadTracks(assets, "C", "C");
        // Overwriting the file after the catalog has loaded works because a map's data is read on
        // first use. Asking for anything of map 1 before this line could keep the intact version.
        assets.Write("Tracks/1/Scene.json", "{ \"sceneName\": \"Broken\", \"tracks\": [ { \"trackType\": \"Drag\" }, null ] }");
        // The valid drag track at index 0 is not returned as a partial count of 1: the null entry
        // after it makes the whole call throw.
        Assert.Throws<InvalidOperationException>(() => tracks.GetSceneTrackCountByType(1, DataTrack.TrackType.Drag));
        Assert.Contains(log.Errors, e => e.Contains("index 1, map 1", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadingAMapChangesToItsSceneWithTheIndexClamped()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        // The files must be in place before StartGame, which loads the catalog itself here.
        assets.Write("Tracks.json", "{ \"sceneCount\": 2 }");
        assets.Write("Tracks/0/Scene.json", "{ \"sceneName\": \"Map0\", \"tracks\": [ {} ] }");
        assets.Write("Tracks/1/Scene.json", "{ \"sceneName\": \"Map1\", \"tracks\": [ {} ] }");
        t.Runtime.Scenes.Register(new SceneDefinition("Map1", _ => { }));
        t.StartGame();
        Tracks.LoadScene(8, GameSettings.GameType.Campaign);
        // The scene change is not immediate, so the host runs on until the name matches or the
        // limit is reached. Map 8 was clamped to 1, the last of two.
        Assert.True(t.RunUntil(() => Utils.GetSceneName() == "Map1", 400));
        Assert.Equal(GameSettings.GameType.Campaign, GameSettings.gameType);
        Assert.Equal(1, Tracks.I!.ActiveSceneIndex);
    }
}
