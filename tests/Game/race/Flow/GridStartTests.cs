using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Flow;

/// <summary>
/// A full grid on every circuit layout, both ways, as a quick race starts it. The front row touches
/// the finish trigger (the pole slot sits on the line, the slot beside it just behind): on the grid
/// and when the countdown ends every car is on lap 0 at its place behind the line, never a lap on,
/// and the race order is the grid order with the gaps of the grid.
/// </summary>
public sealed class GridStartTests
{
    public static TheoryData<string, int, int, bool> Circuits()
    {
        var d = new TheoryData<string, int, int, bool>();
        foreach (var (map, track, reverse) in ContentScenes.CircuitsBothWays()) d.Add("map " + map + " layout " + track + (reverse ? " reversed" : ""), map, track, reverse);
        return d;
    }

    [Theory]
    [MemberData(nameof(Circuits))]
    public void TheGridReadsLapZeroBehindTheLineAndRanksInGridOrder(string name, int map, int track, bool reverse)
    {
        var (t, input) = RaceScenes.Host();
        using (t)
        {
            var m = (GameManagerRaceCircuit)RaceScenes.Launch(t, RaceScenes.Quick(laps: 1, opponents: 29, map, track), seed: 3, prepare: () => GameSettings.I!.matchSettings.reverseTrack = reverse);
            Assert.Equal(m.track!.spawner!.points!.Length, GameManagerBase.cars.Count);
            t.RunFrames(6); // every car's progress found (six cars a frame)
            CheckGrid(name + ", on the grid", tracking: false);
            RaceScenes.PressEnter(t, input);
            Assert.True(t.RunUntil(() => m.state == GameManagerBase.Gamestate.Playing, 400), name + ": the countdown ended");
            CheckGrid(name + ", at the start", tracking: true);
        }
    }

    static void CheckGrid(string when, bool tracking)
    {
        var cars = GameManagerBase.cars;
        var grid = cars[^1].prog!.track!.spawner!;
        // The last row's distance behind the line, with a metre of slack for the table's steps.
        float depth = grid.distanceFromStart + (grid.positionLength + grid.paddingRow) * ((cars.Count - 1) / grid.carsInARow) + grid.columnStaggerOffset * (grid.carsInARow - 1) + 1f;
        for (int slot = 0; slot < cars.Count; slot++)
        {
            var p = cars[slot].prog!;
            string at = when + ", slot " + slot + " at " + p.progressDistanceTotal + " m";
            Assert.True(p.laps == 0 && p.lapTimes.Count == (tracking ? 1 : 0), at + ": lap 0, timed from the start only");
            // The pole slot sits on the line; every other slot behind it, never a lap on.
            Assert.InRange(p.progressDistanceTotal, -depth, slot == 0 ? 1.5f : 0.01f);
            if (slot > 0) Assert.True(p.progressDistanceTotal <= cars[slot - 1].prog!.progressDistanceTotal, at + ": behind the slot ahead");
            Assert.True(GameManagerRanked.carsSorted[slot].prog == p && p.currentRank == slot, at + ": ranked " + p.currentRank);
            // The ranking's gaps (by distance to the leader) come from the grid once the race runs.
            if (tracking) Assert.InRange(p.distanceToLeader, 0f, depth);
        }
    }
}
