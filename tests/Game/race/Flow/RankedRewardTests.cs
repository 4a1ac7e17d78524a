/*
 * Checks the pay, experience and record rules on a ranked manager that is filled in by hand, with
 * no race being run. Race loads the catalogs, sets a track length and the match settings, and
 * registers one player car in the static car list. The tests then set rank, distance or lap times
 * on that car's tracker and call the manager's reward methods.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Flow;

/// <summary>Money, experience and records of a ranked race, on a race of one player car over a track of a given length.</summary>
public sealed class RankedRewardTests
{
    sealed class Ranked : GameManagerRanked
    {
        /// <summary>
        /// The empty start keeps the base class from building a race, so the manager works with the
        /// fields that Race gives it.
        /// </summary>
        protected override void OnStart() { }
        public override void ResetCar(CarComponents c) { }
        public override SceneObject? GetTrackPrefab() => null;
    }

    static (Ranked Manager, CarProgressTracker Player) Race(float trackMetres, int laps, GameSettings.Difficulty difficulty)
    {
        // The catalogs come first because the car data and the match settings below are read from
        // them.
        DrivingScenes.Catalogs();
        var m = new SceneObject("Race").AddComponent<Ranked>();
        var t = new SceneObject("Track").AddComponent<TrackCircuit>();
        t.spline = new SceneObject("Spline").AddComponent<SplineTool>();
        // The length is written straight to the spline, which has no knots to measure.
        t.spline.mLength = trackMetres;
        m.track = t;
        var ms = GameSettings.I!.matchSettings;
        ms.laps = laps;
        ms.difficulty = difficulty;
        var car = new SceneObject("Car");
        var comp = car.AddComponent<CarComponents>();
        comp.data = Cars.I!.GetCarData(0);
        comp.isPlayer = true;
        var p = car.AddComponent<CarProgressTracker>();
        GameManagerBase.cars.Add(new CarContainer(car.Transform, null, p));
        GameManagerBase.playerCarIndex = 0;
        return (m, p);
    }

    /// <summary>
    /// Ranks count from 0. Over the same 6.6 km the winner gets 1800, four times the 450 of fourth
    /// place, and second place 1350, three times. Easy pays 350, so normal difficulty adds 100.
    /// </summary>
    [Theory]
    [InlineData("first, 2.2 km × 3 laps, normal", 2200f, 3, GameSettings.Difficulty.Normal, 0, 1800)]
    [InlineData("second", 2200f, 3, GameSettings.Difficulty.Normal, 1, 1350)]
    [InlineData("fourth: the base", 2200f, 3, GameSettings.Difficulty.Normal, 3, 450)]
    [InlineData("easy adds nothing", 2200f, 3, GameSettings.Difficulty.Easy, 3, 350)]
    public void TheMoneyCountsTheRacesKilometresTheDifficultyAndThePosition(string name, float metres, int laps, GameSettings.Difficulty d, int rank, int money)
    {
        using var host = new TestHost();
        var (m, _) = Race(metres, laps, d);
        Assert.True(money == m.GetRaceRewardMoneyAmount(rank), name + ": " + m.GetRaceRewardMoneyAmount(rank));
    }

    /// <summary>
    /// First and tenth drive the same 4500 m, so the 250 between 600 and 350 comes from the place
    /// alone. The last row has no distance, so its 298 owes nothing to the metres driven.
    /// </summary>
    [Theory]
    [InlineData("first after 4.5 km", 0, 4500f, 600)]
    [InlineData("tenth after 4.5 km", 9, 4500f, 350)]
    [InlineData("third at the start", 2, 0f, 298)]
    public void TheExperienceCountsThePodiumAndTheDistance(string name, int rank, float distance, int xp)
    {
        using var host = new TestHost();
        var (m, p) = Race(2200f, 1, GameSettings.Difficulty.Easy);
        p.currentRank = rank;
        p.progressDistanceTotal = distance;
        Assert.True(xp == m.GetXPGain(), name + ": " + m.GetXPGain());
    }

    [Fact]
    public void ARaceWithoutACompletedLapStoresAndClaimsNoRecord()
    {
        using var host = new TestHost();
        var (m, p) = Race(2200f, 1, GameSettings.Difficulty.Easy);
        int g = GameSettings.I!.matchSettings.GlobalTrackIndex;
        Assert.False(m.GotNewRecord());
        m.SetNewRecord();
        // With no lap there is nothing to store, and -1 is what an empty record reads.
        Assert.Equal(-1, PlayerData.GetRecord(g, 1, 0));
        // One lap of 61.5 s: a record, stored in milliseconds, and claimed again once stored.
        p.lapTimes.Add(new CarProgressTracker.LapTimes(0f, 2) { checkpointTimes = { [2] = 61.5f } });
        // The best lap is an index into lapTimes and is set by hand here, as no tracker update
        // runs.
        p.bestLap = 0;
        Assert.True(m.GotNewRecord());
        m.SetNewRecord();
        Assert.Equal(61500, PlayerData.GetRecord(g, 1, 0));
        // The lap now equals the stored record, and an equal time still counts as new.
        Assert.True(m.GotNewRecord());
    }
}
