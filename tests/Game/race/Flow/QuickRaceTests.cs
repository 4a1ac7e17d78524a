/*
 * Plays a one-lap race of six cars from launch to results and reduces it to an Outcome that can be
 * compared. Race opens its own host, steps through waiting, countdown and playing, then reads
 * ranks, pay, statistics and records before the host is disposed. The test runs it twice with one
 * seed: equal outcomes show that the simulation repeats, and the first outcome is then checked for
 * plausible values.
 */
using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Flow;

/// <summary>A whole quick race, headless, from the menu to the results, as a player starts it.</summary>
public sealed class QuickRaceTests
{
    /// <summary>
    /// Record equality compares array members by reference, so the two arrays have to be compared
    /// apart from the other values.
    /// </summary>
    sealed record Outcome(float[] FirstLaps, int[] Ranks, int PlayerRank, int Money, int XP, int Finished, int Started, int Record, float Best, int Podium, int Submitted);

    static Outcome Race(int seed)
    {
        var (t, input) = RaceScenes.Host();
        using (t)
        {
            var m = (GameManagerRaceCircuit)RaceScenes.Launch(t, RaceScenes.Quick(laps: 1, opponents: 5), seed);
            Assert.Equal(GameManagerBase.Gamestate.Waiting, m.state);
            Assert.Equal(6, GameManagerBase.cars.Count);
            // Money is read before the start because the outcome holds the gain, not the balance.
            int money = PlayerData.Money;
            RaceScenes.PressEnter(t, input);
            Assert.Equal(GameManagerBase.Gamestate.Countdown, m.state);
            // Drivers are active in the countdown, the bodies held in X and Z until the start.
            var held = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ;
            Assert.All(GameManagerBase.cars, c => Assert.True(c.comp.carUser!.Active && c.comp.rb!.Constraints == held));
            Assert.True(t.RunUntil(() => m.state == GameManagerBase.Gamestate.Playing, 400));
            Assert.All(GameManagerBase.cars, c => Assert.Equal(BodyConstraints.None, c.comp.rb!.Constraints));
            Assert.True(RaceScenes.RunToResults(t, 20000), "the race reached no result");
            t.RunFrames(3);
            var p = m.PlayerCar.prog!;
            var ms = GameSettings.I!.matchSettings;
            int rank = m.CurrentPlayerRank();
            // A second lap entry means that lap 0 is closed. A car still on its first lap when the
            // results come gets 0 instead of a time.
            return new Outcome(
                GameManagerBase.cars.Select(c => c.prog!.lapTimes.Count > 1 ? c.prog.GetLapTime(0) : 0f).ToArray(),
                GameManagerBase.cars.Select(c => c.prog!.currentRank).ToArray(),
                rank, PlayerData.Money - money, m.xpGained, PlayerData.GetStatRacesFinished(), PlayerData.GetStatRacesStarted(),
                PlayerData.GetRecord(ms.GlobalTrackIndex, 1, m.PlayerCar.comp.data!.saveID), p.GetBestLapTime(),
                rank switch { 0 => PlayerData.GetStatPosition1st(), 1 => PlayerData.GetStatPosition2nd(), 2 => PlayerData.GetStatPosition3rd(), _ => -1 },
                Leaderboards.submitted.Count);
        }
    }

    [Fact]
    public void AQuickRaceRunsToItsResultsAndPaysAndRecordsTheSameWithTheSameSeed()
    {
        var a = Race(7);
        var b = Race(7);
        Assert.Equal(a.FirstLaps, b.FirstLaps);
        Assert.Equal(a.Ranks, b.Ranks);
        // Both arrays are replaced by the shared empty array, so the generated record equality
        // compares the remaining values.
        Assert.Equal(a with { FirstLaps = [], Ranks = [] }, b with { FirstLaps = [], Ranks = [] });
        Assert.True(a.Best > 30f, "a lap of the grand prix takes more than 30 s: " + a.Best);
        Assert.Equal(CarProgressTracker.ConvertScoreToRecord(a.Best), a.Record);
        Assert.True(a.Money > 0);
        Assert.True(a.XP >= 150);
        Assert.Equal((1, 1), (a.Finished, a.Started));
        Assert.Equal(1, a.Submitted);
        // Ranks count from 0, so 0 to 2 are the podium and have a statistic of their own. Any
        // other rank gave -1 above and is not checked.
        if (a.PlayerRank <= 2) Assert.Equal(1, a.Podium);
    }
}
