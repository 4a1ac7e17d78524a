/*
 * Starts the game on its own data folder, without a TempAssets copy, and walks through the loaded
 * cars, maps, bundles and levels. Most limits are taken from the loaded data, such as the number
 * of classes, cars or assets in a bundle, so added content is checked without changes here. A
 * failure therefore often points to an entry in the data that does not fit the others. Each test
 * gets its running host and a log capture from Started and has to dispose both.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;
using Rovix;

namespace Apexline.Tests.Game.Core;

/// <summary>The authored catalogs against the game's content: everything they name loads, and the indices the game relies on exist.</summary>
public class CatalogCheckTests
{
    static TestHost Started(out LogCapture log)
    {
        var t = new TestHost();
        // The capture has to exist before StartGame, so that it also sees errors logged while the
        // catalogs load.
        log = new LogCapture();
        t.StartGame();
        return t;
    }

    [Fact]
    public void EveryCarOfTheCatalogLoadsWithItsRecordsModelAndPaintJobs()
    {
        using var t = Started(out var log);
        // An out variable cannot be declared with using, so this line takes over its disposal.
        // Locals are disposed in reverse order, so the capture ends before the host.
        using var _ = log;
        var cars = Cars.I!;
        int classes = GameSettings.I!.classes.Length;
        Assert.True(cars.carCount > 0);
        Assert.NotNull(cars.prefabCar.Value?.GetComponent<CarComponents>());
        for (int i = 0; i < cars.carCount; i++)
        {
            var car = cars.cars[i];
            var data = car.Data;
            Assert.NotNull(data);
            // The id in the record has to equal its place in the catalog; a record copied from
            // another car with its id unchanged fails here.
            Assert.Equal(i, data.saveID);
            Assert.False(string.IsNullOrWhiteSpace(data.carName), "car " + i + " has a name");
            Assert.InRange(data.carClass, 0, classes - 1);
            Assert.True(data.costUnlock >= 0, "car " + i + " has a price");
            Assert.True(data.carExtents.X > 0 && data.carExtents.Y > 0 && data.carExtents.Z > 0, "car " + i + " has extents");
            Assert.NotNull(car.Stats);
            Assert.NotNull(car.Prefab);
            Assert.NotNull(car.BaseTex);
            // Covers only the car's own paint jobs, numbered from 0; higher numbers would be
            // answered from the shared bundle.
            for (int p = 0; p < data.customPaintjobCount; p++)
            {
                Assert.NotNull(Cars.GetCarPaintjob(i, p));
                Assert.NotNull(Cars.GetCarPaintjobIcon(i, p));
            }
        }
        Assert.Equal(0, cars.cars[0].Data!.costUnlock); // the car every player starts with
        Assert.All(cars.carsNew, id => Assert.InRange(id, 0, cars.carCount - 1));
        // The presets name bundle assets by number. A wrong number would quietly give the bundle's
        // default and no error, so the ranges are checked here.
        int icons = AssetBundleLoader.GetAssetCount(AssetBundleType.PlayerIcons);
        Assert.NotEmpty(cars.aiPresets);
        Assert.All(cars.aiPresets, p =>
        {
            Assert.False(string.IsNullOrWhiteSpace(p.name));
            Assert.InRange(p.icon, 0, icons - 1);
            Assert.InRange(p.rims, 0, AssetBundleLoader.GetAssetCount(AssetBundleType.Rims) - 1);
            Assert.InRange(p.tyre, 0, AssetBundleLoader.GetAssetCount(AssetBundleType.Tyres) - 1);
        });
        // Checked after the loop, so that errors logged while the loop asks for records, models
        // and pictures count too.
        Assert.DoesNotContain(log.Errors, e => e.Contains("Cars/", StringComparison.Ordinal));
    }

    [Fact]
    public void ACarOfTheCatalogSpawnsInAScene()
    {
        using var t = Started(out var log);
        using var _ = log;
        for (int i = 0; i < Cars.CarCount; i++)
        {
            // The cars are placed 10 units apart, so that they stay clear of each other during the
            // frames below.
            var c = Cars.SpawnPrefab(i, new Vector3(10f * i, 1f, 0f), Quaternion.Identity, false)!;
            Assert.Equal(i, c.data!.saveID);
            Assert.NotNull(c.visuals);
            Assert.NotEmpty(c.vehicle!.mAxleList);
        }
        // A few frames let the spawned cars update, so errors that appear only while they run
        // reach the log as well.
        t.RunFrames(5);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EveryMapAndTrackLoadsAndTheFallbackCircuitExists()
    {
        using var t = Started(out var log);
        using var _ = log;
        var tracks = Tracks.I!;
        var scenes = t.Runtime.Scenes;
        Assert.True(tracks.sceneCount >= 2, "map 1 is the random circuit's fallback");
        Assert.Equal(DataTrack.TrackType.Circuit, tracks.scenes[1].Tracks![0].trackType);
        // Only classes that some car belongs to need a gold time; a class without cars asks for
        // none.
        var carClasses = Enumerable.Range(0, Cars.CarCount).Select(i => Cars.I!.GetCarData(i)!.carClass).Distinct().ToArray();
        for (int m = 0; m < tracks.sceneCount; m++)
        {
            var map = tracks.scenes[m];
            var data = map.Data!;
            Assert.Equal(m, data.sceneIndex);
            // The first two scenes, 0 and 1, are not maps, so a map's scene has to lie behind
            // them.
            Assert.True(scenes.IndexOf(data.sceneName) > 1, data.sceneName + " is a scene after the menus");
            Assert.False(string.IsNullOrWhiteSpace(data.displayName));
            Assert.NotNull(map.Icon);
            Assert.NotNull(map.Freedrive);
            Assert.NotEmpty(data.tracks);
            for (int k = 0; k < data.tracks.Length; k++)
            {
                var track = data.tracks[k];
                // A track stores its map and its own number, and both must match the place where
                // it is listed.
                Assert.Equal((m, k), (track.sceneIndex, track.trackIndex));
                Assert.True(track.trackLength > 0, track.displayName + " has a length");
                Assert.NotNull(track.Prefab);
                Assert.NotNull(track.Icon);
                // The remaining check concerns gold times, which only circuits need here.
                if (track.trackType != DataTrack.TrackType.Circuit) continue;
                // The time trial looks its target up by the class of the player's car.
                Assert.All(carClasses, c => Assert.True(c < track.timeTrialGoldTimes.Length && track.timeTrialGoldTimes[c] > 0,
                    track.displayName + " has a gold time for class " + c));
            }
        }
        Assert.Equal(0, tracks.GetTrackCost(0));
        // These templates belong to the catalog itself and not to a map, so the loop above has not
        // touched them.
        foreach (var p in new[] { tracks.prefabTriggerFinish, tracks.prefabTriggerCheckpoint, tracks.prefabFinishLine, tracks.prefabFinishModel, tracks.prefabCheckpoint, tracks.templateGridPos })
            Assert.NotNull(p.Value);
        Assert.DoesNotContain(log.Errors, e => e.Contains("Tracks/", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryBundleOpensWithItsAssetsInTheirClasses()
    {
        using var t = Started(out var log);
        using var _ = log;
        // Two kinds of message are looked for: "bundle" occurs when one cannot be opened or is a
        // second of its kind, and "name=" when an asset's name lies outside the bundles folder.
        Assert.DoesNotContain(log.Errors, e => e.Contains("bundle", StringComparison.OrdinalIgnoreCase) || e.Contains("name=", StringComparison.Ordinal));
        // Goes through the enum itself, so a kind added without a bundle fails here.
        foreach (var kind in Enum.GetValues<AssetBundleType>()) Assert.True(AssetBundleLoader.GetAssetCount(kind) > 0, kind + " has assets");
        // The highest valid number. Asking for the last asset tests the upper end of a bundle,
        // where a count that is too high would show.
        int last(AssetBundleType k) => AssetBundleLoader.GetAssetCount(k) - 1;
        Assert.NotNull(AssetBundleLoader.LoadAsset<Mesh>(AssetBundleType.Rims, last(AssetBundleType.Rims)));
        Assert.NotNull(AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.Rims, 0, 1));
        Assert.NotNull(AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.PlayerIcons, last(AssetBundleType.PlayerIcons)));
        // Looks at variants 0 to 4 of the last tyre, each of which has to be a texture.
        for (int v = 0; v < 5; v++) Assert.NotNull(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Tyres, last(AssetBundleType.Tyres), v));
        Assert.NotNull(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Paintjobs, 0));
        Assert.NotNull(AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.Paintjobs, 0, 1));
        Assert.NotNull(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.LicensePlate, 0, 1));
        Assert.NotNull(AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.LicensePlate, 0, 2));
        Assert.NotNull(AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.WindshieldDecals, 0));
        Assert.NotNull(AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.Decals, last(AssetBundleType.Decals)));
        // Numbers outside a bundle give its defaults.
        Assert.NotNull(AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.PlayerIcons, 999));
        Assert.NotNull(PlayerData.PlayerIcon);
    }

    [Fact]
    public void TheLevelTableAgreesWithTheProfileAndNamesCarsOfTheCatalog()
    {
        using var t = Started(out var log);
        using var _ = log;
        var levels = PlayerLevels.I!;
        // Entry 0 grants nothing, so a table with only that entry would hold no reward to reach.
        Assert.True(levels.levels.Length > 1);
        // The profile counts 1000 per level; the results screen reads the table: they must agree.
        Assert.All(levels.levels, l => Assert.Equal(PlayerData.PlayerCurrentLevelMaxXP, l.maxXP));
        // The entry kept apart from the table has to ask for the same amount as the levels in it.
        Assert.Equal(PlayerData.PlayerCurrentLevelMaxXP, levels.infiniteLevelMaxXP);
        // A player starts at level 0 and never reaches it, so its entry grants nothing.
        Assert.Equal((Reward.RewardType.Money, 0), (levels.levels[0].reward.type, levels.levels[0].reward.i));
        // The infinite level's reward is appended so that it is held to the same rules as those of
        // the table.
        Assert.All(levels.levels.Select(l => l.reward).Append(levels.infiniteLevelReward), r =>
        {
            // The range starts at 1 because car 0 is never locked, so as a reward it would give
            // the player nothing.
            if (r.type == Reward.RewardType.Car) Assert.InRange(r.i, 1, Cars.CarCount - 1);
            else Assert.True(r.i >= 0);
        });
    }
}
