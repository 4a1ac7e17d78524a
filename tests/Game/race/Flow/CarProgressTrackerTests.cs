/*
 * Tests lap tracking by telling a tracker about gate crossings at chosen times, with no driving or
 * physics. The nested Race builds a circuit with two checkpoints, starts the tracker at time 0 and
 * turns each Pass into a clock setting followed by a trigger call. Each lap therefore has three
 * time slots: checkpoint 0, checkpoint 1 and the finish. All times are race time and not time
 * within the lap, and the rewind tests depend on that when they cut the history at a given moment.
 */
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

/// <summary>A car's lap progress: checkpoints in order, laps and best laps, getters, records and rewinds.</summary>
public class CarProgressTrackerTests
{
    // Reads the lap difference as the display does, while the lap is being closed.
    sealed class LapDisplay : UILapTimes
    {
        public readonly List<float> diffs = new();
        public override void PassedFinish(CarProgressTracker c) => diffs.Add(c.GetTimeDiffLap(CarProgressTracker.CompareTimeTo.Last));
    }

    /// <summary>
    /// Counts the finish calls that reach the race manager, which must come only for crossings that
    /// close a lap.
    /// </summary>
    sealed class CountingManager : TestRaceManager
    {
        public int finishes;
        public override void PassedFinish(CarProgressTracker c) => finishes++;
    }

    // A tracker on a circuit (two checkpoints), tracking from time 0, with gates it is told about.
    sealed class Race
    {
        public readonly CarProgressTracker Car;
        readonly Collider finish, cp0, cp1;

        /// <summary>
        /// The spline and the track line are set up before the tracker reads the track. The clock
        /// is set to 0 before StartTracking, so the times passed later equal the total race time.
        /// </summary>
        public Race(TestHost h)
        {
            var t = RaceTracks.Circle<TrackCircuit>(100f);
            t.spline!.Setup();
            t.SetupTrackLineNew();
            Car = new SceneObject("Car").AddComponent<CarProgressTracker>();
            Car.Setup(t);
            finish = Gate<TrackFinish>("Finish");
            cp0 = Gate<TrackCheckpoint>("C0");
            cp1 = Gate<TrackCheckpoint>("C1");
            cp1.GetComponent<TrackCheckpoint>()!.id = 1;
            CustomTime.time = 0f;
            Car.StartTracking();
        }

        /// <summary>
        /// The marker component and the collider share one object, because the tracker is handed
        /// only the collider and has to tell from it which gate was passed.
        /// </summary>
        static Collider Gate<T>(string name) where T : Component, new()
        {
            var o = new SceneObject(name);
            o.AddComponent<T>();
            return o.AddComponent<BoxCollider>();
        }

        /// <summary>
        /// Sets the clock first, since the tracker stamps the crossing with the current time. Any
        /// name other than F and 0 means checkpoint 1.
        /// </summary>
        public void Pass(string gate, float time)
        {
            CustomTime.time = time;
            ((ITriggerListener)Car).OnTriggerEnter(gate switch { "F" => finish, "0" => cp0, _ => cp1 });
        }

        /// <summary>Drives laps given as times of (checkpoint 0, checkpoint 1, finish) each.</summary>
        public void Laps(params float[] times)
        {
            // Takes the times in threes; a count that is not a multiple of three runs off the end
            // of the array and throws.
            for (int i = 0; i < times.Length; i += 3)
            {
                Pass("0", times[i]);
                Pass("1", times[i + 1]);
                Pass("F", times[i + 2]);
            }
        }
    }

    [Fact]
    public void CheckpointsCountOnlyInOrderAndTheFinishClosesALapOnlyAfterAllOfThem()
    {
        using var h = new TestHost();
        var manager = new SceneObject("Race").AddComponent<CountingManager>();
        var r = new Race(h);
        // Checkpoint 1 comes before checkpoint 0 and is ignored: no time is stored and checkpoint
        // 0 stays next.
        r.Pass("1", 5f);
        Assert.Equal(0, r.Car.nextCheckpoint);
        Assert.Equal(0f, r.Car.lapTimes[0].checkpointTimes[1]);
        r.Pass("0", 10f);
        // With checkpoint 1 still missing, this crossing is remembered as the first one but closes
        // no lap.
        r.Pass("F", 12f);
        Assert.True(r.Car.passedFirstFinish);
        Assert.Equal(0, r.Car.laps);
        r.Pass("1", 20f);
        r.Pass("F", 30f);
        Assert.Equal((1, 1, 0), (r.Car.laps, manager.finishes, r.Car.nextCheckpoint));
        Assert.Equal([10f, 20f, 30f], r.Car.lapTimes[0].checkpointTimes);
        Assert.Equal(12f, r.Car.passedFirstFinishTime);
        // Once finished, the tracker ignores further gates: the full lap below changes neither the
        // lap count, the total time nor the open lap's slots.
        r.Car.Finished();
        r.Laps(40f, 50f, 60f);
        Assert.Equal((1, 30f), (r.Car.laps, r.Car.totalTime));
        Assert.Equal(0f, r.Car.lapTimes[^1].checkpointTimes[0]);
    }

    [Fact]
    public void TheFirstLapIsBestUntilAStrictlyFasterOneAndTheGettersWaitForTheirLaps()
    {
        using var h = new TestHost();
        var display = new SceneObject("LapTimes").AddComponent<LapDisplay>();
        var r = new Race(h);
        var c = r.Car;
        // Before any lap is complete the getters return 0 and not an error, and bestLap is -1
        // because 0 is a real lap index.
        Assert.Equal((0f, 0f), (c.GetBestLapTime(), c.GetLastLapTime()));
        Assert.Equal(-1, c.bestLap);
        Assert.Equal(0f, c.GetTimeDiffLap(CarProgressTracker.CompareTimeTo.Best));
        r.Laps(10f, 20f, 30f);
        Assert.Equal((0, 30f, 30f), (c.bestLap, c.GetBestLapTime(), c.GetLastLapTime()));
        r.Laps(40f, 50f, 60f); // the same 30 s: the earlier stays best
        Assert.Equal(0, c.bestLap);
        // The lap runs from 60 to 85, so 25 s beats the 30 s of the first lap.
        r.Laps(70f, 80f, 85f);
        Assert.Equal((2, 25f, 25f), (c.bestLap, c.GetBestLapTime(), c.GetLastLapTime()));
        // Each closing lap against the one before: none for the first, then 0 s and 5 s faster.
        Assert.Equal([0f, 0f, -5f], display.diffs);
        // The open lap began at 85, so 92 is 7 s into it, while the total still counts from 0.
        CustomTime.time = 92f;
        Assert.Equal(7f, c.GetCurrentLapTime());
        Assert.Equal(92f, c.GetCurrentTotalTime());
        // 7 s into this lap against checkpoint 0 of the best (and last) lap, passed 10 s into it.
        Assert.Equal(-3f, c.GetTimeDiffCheckpoint(CarProgressTracker.CompareTimeTo.Best, 0), 3);
        Assert.Equal(-3f, c.GetTimeDiffCheckpoint(CarProgressTracker.CompareTimeTo.Last, 0), 3);
        c.posStart = 5;
        c.currentRank = 2;
        // Start place minus current place: 5 - 2 = 3, positive for places gained.
        Assert.Equal(3, c.GetRankDiff());
    }

    /// <summary>
    /// 1.0625 and 2.1875 are exact in binary, so they give true halves, 1062.5 and 2187.5 ms, and
    /// really test the rounding to even. 62.3456 s is 62345.6 ms and simply rounds up.
    /// </summary>
    public static TheoryData<string, float, int> Records => new()
    {
        { "a lap time", 62.3456f, 62346 },
        { "halfway, to the even millisecond below", 1.0625f, 1062 },
        { "halfway, to the even millisecond above", 2.1875f, 2188 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ScoresBecomeWholeMillisecondsWithHalvesToEven(string name, float seconds, int record) =>
        Assert.True(record == CarProgressTracker.ConvertScoreToRecord(seconds), name);

    [Fact]
    public void ARewindBeforeACheckpointClearsItAndMakesItNextAgain()
    {
        using var h = new TestHost();
        using var log = new LogCapture();
        var r = new Race(h);
        r.Laps(10f, 20f, 30f);
        r.Pass("0", 40f);
        r.Pass("1", 50f);
        // 45 lies between the two crossings of the second lap: the 40 stays, the 50 goes, and the
        // first lap, closed at 30, is untouched.
        r.Car.ClearFutureTimings(45f);
        Assert.Equal((1, 1), (r.Car.laps, r.Car.nextCheckpoint));
        Assert.Equal([40f, 0f, 0f], r.Car.lapTimes[1].checkpointTimes);
        Assert.Contains("Deleting time for checkpoint 1", log.Infos);
        Assert.Equal(0, r.Car.bestLap);
    }

    [Fact]
    public void ARewindAcrossAFinishDropsThatLapReopensTheOneBeforeAndKeepsTheFirstCrossing()
    {
        using var h = new TestHost();
        var r = new Race(h);
        r.Laps(10f, 20f, 30f, 40f, 50f, 55f);
        Assert.Equal((2, 1), (r.Car.laps, r.Car.bestLap));
        // 52 is before the finish at 55, so the third lap's entry goes and the second loses only
        // its finish time.
        r.Car.ClearFutureTimings(52f);
        Assert.Equal(2, r.Car.lapTimes.Count);
        Assert.Equal(1, r.Car.laps);
        Assert.Equal([40f, 50f, 0f], r.Car.lapTimes[1].checkpointTimes);
        // With two checkpoints, 2 means that both are passed and the finish is next.
        Assert.Equal(2, r.Car.nextCheckpoint);
        // The lap done still counts: the car has crossed the line, and its only complete lap is best.
        Assert.True(r.Car.passedFirstFinish);
        Assert.Equal(0, r.Car.bestLap);
        r.Pass("F", 58f);
        Assert.Equal((2, 1), (r.Car.laps, r.Car.bestLap)); // 28 s beats 30 s
        // A rewind to before the first crossing forgets it, and leaves no complete lap.
        r.Car.ClearFutureTimings(5f);
        Assert.False(r.Car.passedFirstFinish);
        Assert.Equal((0, -1, 0), (r.Car.laps, r.Car.bestLap, r.Car.nextCheckpoint));
        // One open lap always remains, even after a rewind to before the first gate.
        Assert.Single(r.Car.lapTimes);
    }

    [Fact]
    public void OnlyCircuitsAndSprintsAreTracked()
    {
        using var h = new TestHost();
        var c = new SceneObject("Car").AddComponent<CarProgressTracker>();
        c.Setup(new SceneObject("Free").AddComponent<TrackFreedrive>());
        Assert.Null(c.track);
        Assert.Equal(2, c.countCheckpoints);
        var s = RaceTracks.Straight<TrackSprint>(300f);
        s.spline!.Setup();
        // The same tracker can be set up again, here with a sprint: no checkpoints, and a distance
        // taken from the 300 m track.
        c.Setup(s);
        Assert.Equal((0, 300f), (c.countCheckpoints, c.trackDistance));
        // A tracker that was never set up reports no progress instead of throwing.
        Assert.Equal(0f, new SceneObject("Lone").AddComponent<CarProgressTracker>().GetProgressDistance());
    }
}
