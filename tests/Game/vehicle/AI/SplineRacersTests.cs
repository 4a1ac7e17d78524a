/*
 * Covers the SplineRacers component, which puts AI cars on a track copy of its own during free
 * drive. The first two tests launch a real free drive through RaceScenes and then look at the
 * racers' cars and track, which are kept apart from GameManagerBase.cars. The last one calls
 * ChooseLayout directly on made-up layouts under several seeds.
 */
using Apexline.Game.Core;
using Apexline.Game.Online;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.AI;

/// <summary>The scenery racers of free drive: eight AI cars lapping a circuit of the map outside the race list; none online; a track alone for 0 cars.</summary>
public class SplineRacersTests
{
    static readonly RaceLaunch.Request Drive = new(GameSettings.GameMode.Freedrive, 0, 0, 1, 0);

    /// <summary>
    /// The request asks for no opponents, so the race list must hold a single car even though eight
    /// more are driving.
    /// </summary>
    [Fact]
    public void FreeDriveCarriesEightRacersThatLapACircuitOfTheMap()
    {
        var (t, _) = RaceScenes.Host();
        using (t)
        {
            var m = RaceScenes.Launch(t, Drive, 5, autodrive: false);
            var racers = SceneObject.FindAnyOfType<SplineRacers>()!;
            Assert.Equal(8, racers.cars.Count);
            Assert.Single(GameManagerBase.cars);
            Assert.IsType<TrackCircuit>(racers.track);
            // The copy's gates are off and its solid colliders gone: the racers drive on the map's road.
            foreach (var c in racers.track!.GetComponentsInChildren<Collider>(true))
                if (!c.IsTrigger || !IsGateless(c)) Assert.False(c.Enabled && c.SceneObject.ActiveInHierarchy, c.Name);
            t.RunFrames(500);
            Assert.All(racers.cars, c => Assert.True(c.aiController!.state is AIController.AIState.Racing or AIController.AIState.Overtaking, c.Name + " " + c.aiController.state));
            // Up to two of the eight may be slow at this moment without failing the test.
            Assert.True(racers.cars.Count(c => c.vehicle!.velocityForwardKMH > 30f) >= 6, "most racers move");
        }
    }

    /// <summary>
    /// True for a collider with neither a finish nor a checkpoint above it. The loop that uses it
    /// thus demands that solid colliders and gate triggers are off, while other triggers may stay
    /// on.
    /// </summary>
    static bool IsGateless(Collider c) => c.GetComponentInParent<TrackFinish>() == null && c.GetComponentInParent<TrackCheckpoint>() == null;

    /// <summary>
    /// The two rows differ in the track: online there is neither car nor track although four cars
    /// are asked for, while offline a count of 0 still yields the track.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void NoRacersOnlineAndATrackWithoutCarsForZero(bool online, int amount)
    {
        var (t, _) = RaceScenes.Host();
        using (t)
        {
            RaceScenes.Launch(t, Drive, 5, autodrive: false);
            // A runner that is not null is enough to count as online, so a plain object serves. It
            // must be in place before the new component runs its first frame.
            if (online) new SceneObject("Online").AddComponent<MP_App>().runner = new object();
            var o = new SceneObject("More racers");
            var r = o.AddComponent<SplineRacers>();
            r.amountCars = amount;
            t.RunFrames(2);
            Assert.Empty(r.cars);
            if (online)
            {
                // No track exists online, so the collider check below has nothing to look at.
                Assert.Null(r.track);
                return;
            }
            Assert.NotNull(r.track);
            Assert.All(r.track!.GetComponentsInChildren<Collider>(true).Where(c => !c.IsTrigger), c => Assert.False(c.SceneObject.ActiveInHierarchy && c.Enabled));
        }
    }

    /// <summary>
    /// Type 0 is the circuit. For 1, 0, 1 the answer must be index 1 under each of the ten seeds,
    /// and the second argument is not used. For 1, 1, 1 any index from 0 to 2 will do.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 2)]
    [InlineData(new[] { 1, 0, 1 }, 1)]
    public void TheLayoutIsACircuitWhenThereIsOneElseTheLastLookedAt(int[] types, int allDragLast)
    {
        using var t = new TestHost();
        var layouts = types.Select(k => new DataTrack { trackType = (DataTrack.TrackType)k }).ToArray();
        for (int seed = 1; seed <= 10; seed++)
        {
            EngineRandom.InitState(seed);
            int k = SplineRacers.ChooseLayout(layouts);
            if (types.Contains(0)) Assert.Equal(DataTrack.TrackType.Circuit, layouts[k].trackType);
            else Assert.InRange(k, 0, allDragLast);
        }
    }
}
