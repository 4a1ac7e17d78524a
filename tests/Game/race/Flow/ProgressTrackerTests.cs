/*
 * Builds a small track by hand, puts progress trackers on it and steps a headless host frame by
 * frame to check what the batched search writes back. ProgressTracker copies a batch of car
 * positions per frame, its job searches the track table, and the results reach the cars a frame
 * later, so the tests run an extra frame before reading them. Other tests drive a physics body
 * through a TrackFinish trigger and read the lap state. The race clock, the physics step and
 * ProgressTracker.tracks are static, so the tests set or clear what they depend on.
 */
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

/// <summary>The race-wide progress work: batches round robin on the job workers, and cars crossing real gates.</summary>
public class ProgressTrackerTests
{
    /// <summary>
    /// Builds the spline, the line table and the path segments in that order instead of calling the
    /// track's full Setup, so a test that needs a finish trigger adds its own.
    /// </summary>
    static TrackCircuit Circle(float radius = 100f)
    {
        var t = RaceTracks.Circle<TrackCircuit>(radius);
        t.spline!.Setup();
        t.SetupTrackLineNew();
        t.SetupPathSegments();
        return t;
    }

    /// <summary>
    /// The tracker is placed before Setup and has its timing started at once, so lap 0 is already
    /// open when a test gets it.
    /// </summary>
    static CarProgressTracker Car(TrackBase t, Vector3 at, string name)
    {
        var c = new SceneObject(name).AddComponent<CarProgressTracker>();
        c.Transform.Position = at;
        c.Setup(t);
        c.StartTracking();
        return c;
    }

    [Fact]
    public void TwoCarsAreVisitedInTurnAndTheirProgressIsWrittenAfterTheFrame()
    {
        using var h = new TestHost();
        var t = Circle();
        var pt = new SceneObject("Progress").AddComponent<ProgressTracker>();
        pt.Setup(t);
        // Standing exactly on table entries 100 and 300 gives the search one known answer for each
        // car, so the results can be compared without a tolerance.
        var a = Car(t, t.trackLineInfoNew[100].pointTrack, "a");
        var b = Car(t, t.trackLineInfoNew[300].pointTrack, "b");
        Assert.Equal(1, pt.AddCar(a));
        Assert.Equal(2, pt.AddCar(b));
        // The expected order is read from the tracker's own list, so the test does not depend on a
        // being visited before b.
        var first = pt.cars[0];
        var second = pt.cars[1];
        h.RunFrames(1);
        Assert.Equal(5, pt.carsPerJob);
        // Two cars do not fill a batch of five, so the round wraps: cars 0, 1, 0, 1, 0. The next
        // batch then starts at 5 mod 2 = 1, which is the value of j checked below.
        Assert.Equal([first.Transform.Position, second.Transform.Position, first.Transform.Position, second.Transform.Position, first.Transform.Position], pt.positions!);
        Assert.Equal(1, pt.j);
        var positions = pt.positions;
        h.RunFrames(1);
        // The next batch starts where the last ended; the arrays are kept while the batch size holds.
        Assert.Equal(second.Transform.Position, pt.positions![0]);
        Assert.Same(positions, pt.positions);
        Assert.Equal(t.IndexToProgress(100), a.progress);
        Assert.Equal(100, a.progressIndex);
        Assert.Equal(t.trackLineInfoNew[100].progressDistance, a.progressDistance);
        // Not across the line yet, past progress 1: counted as still on the grid, a lap short.
        Assert.Equal(a.progressDistance - t.trackLineInfoNew[^1].progressDistance, a.progressDistanceTotal);
        Assert.Equal(t.IndexToProgress(300), b.progress);
        pt.Clear();
        // A frame with no cars left must pass without error before the tracker is destroyed and
        // gives up the static track list.
        h.RunFrames(1);
        SceneObject.DestroyImmediate(pt.SceneObject);
        Assert.Null(ProgressTracker.tracks);
    }

    [Fact]
    public void ThirtyCarsGoSixAFrameAndTheJobFindsWhatTheMainThreadSearchFinds()
    {
        using var h = new TestHost();
        var t = Circle(300f);
        var pt = new SceneObject("Progress").AddComponent<ProgressTracker>();
        pt.Setup(t);
        var rng = new Random(5);
        var cars = new List<CarProgressTracker>();
        for (int i = 0; i < 30; i++)
        {
            // The radius runs from 270 to 330 m, so cars stand up to 30 m to either side of the
            // line and the search has to find the nearest entry, not an exact hit.
            float a = (float)rng.NextDouble() * MathF.Tau, r = 300f + (float)(rng.NextDouble() * 60 - 30);
            cars.Add(Car(t, new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), "c" + i));
            pt.AddCar(cars[^1]);
        }
        // Five frames of six cars visit each of the thirty once, so a car that was skipped or
        // visited twice would leave another without its progress.
        h.RunFrames(5);
        Assert.Equal(6, pt.carsPerJob);
        Assert.All(cars, c => Assert.Equal(t.getClosestParam(c.Transform.Position), c.progress));
        // The same search run by the workers and by this thread alone.
        var job = new ProgressTracker.ProgressJob { pos = cars.Select(c => c.Transform.Position).ToArray(), progress = new float[30], splineIndex = pt.trackIndex };
        JobSystem.Schedule(job, 30).Complete();
        var alone = new ProgressTracker.ProgressJob { pos = job.pos, progress = new float[30], splineIndex = pt.trackIndex };
        // Run does the same thirty searches on the calling thread. The arrays must match exactly,
        // since splitting the work among workers may not change a result.
        JobSystem.Run(alone, 30);
        Assert.Equal(alone.progress, job.progress);
    }

    [Fact]
    public void ACarCrossingAGateAt100MetresASecondInOneStepCountsIt()
    {
        // A 3 m step at 100 m/s: from before the 2 m gate to beyond it, the small car never inside it at a step's end.
        using var h = new TestHost(0.03f);
        // The physics step matches the host's frame time, so one frame is one step of 0.03 s × 100
        // m/s = 3 m.
        Time.FixedDeltaTime = 0.03f;
        var t = Circle();
        var gate = new SceneObject("Finish");
        gate.Transform.Position = new Vector3(0, 0, 50);
        gate.AddComponent<TrackFinish>();
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The gate covers z 49 to 51. The 0.2 m car starts with its front at 48.6 and ends near
        // 51.5 with its rear at 51.4, so it overlaps the gate at neither end of the step.
        box.Size = new Vector3(30, 20, 2);
        var car = Car(t, new Vector3(0, 1, 48.5f), "Car");
        var body = car.SceneObject.AddComponent<RigidBody>();
        body.UseGravity = false;
        car.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        // A frame at rest shows that the car does not touch the gate before it is given its speed.
        h.RunFrames(1);
        Assert.False(car.passedFirstFinish);
        body.Velocity = new Vector3(0, 0, 100f);
        h.RunFrames(1);
        Assert.True(car.Transform.Position.Z > 51.2f, "the car went through in one step: " + car.Transform.Position);
        Assert.True(car.passedFirstFinish);
    }
    /// <summary>
    /// Both distances are metres from the line along +z, negative behind it. At -4 the box front is
    /// 0.75 m short of the trigger, at -2 it is 1.25 m inside.
    /// </summary>
    [Theory]
    [InlineData("on the grid, clear of the trigger 4 m behind the line", "grid", -4f, -4f, false)]
    [InlineData("on the grid, touching the trigger 2 m behind the line", "grid", -2f, -2f, true)]
    [InlineData("on the grid on the line, as the pole slot", "grid", 0.75f, 0.75f, true)]
    [InlineData("racing, touching the trigger 2 m behind the line", "start", -2f, -2f, true)]
    [InlineData("racing, driven on to 6 m past the line", "start", -2f, 6f, true)]
    [InlineData("touching on the grid, then racing 8 m past the line", "grid, then start", -2f, 8f, true)]
    public void ACarAtTheLineOnLapZeroReadsItsDistanceFromTheLineNeverALapOn(string name, string tracked, float from, float to, bool touches)
    {
        // A car-sized box (4.5 m long) and the 2 m finish trigger on the line: the front reaches the trigger 3.25 m before the centre crosses.
        using var h = new TestHost();
        var t = Circle();
        var gate = new SceneObject("Finish");
        gate.Transform.Position = t.spline!.getPoint(0f);
        gate.AddComponent<TrackFinish>();
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(30, 20, 2);
        var pt = new SceneObject("Progress").AddComponent<ProgressTracker>();
        pt.Setup(t);
        var car = new SceneObject("Car").AddComponent<CarProgressTracker>();
        car.Transform.Position = gate.Transform.Position + new Vector3(0, 1, from);
        car.Setup(t);
        var body = car.SceneObject.AddComponent<RigidBody>();
        body.UseGravity = false;
        car.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.5f);
        pt.AddCar(car);
        // The clock reads 2 for the first touch and 5 for the drive, so the time checked at the
        // end tells which of the two was kept.
        CustomTime.time = 2f;
        if (tracked == "start") car.StartTracking();
        h.RunFrames(2);
        Assert.True(touches == car.passedFirstFinish, name + ": touched the trigger");
        CustomTime.time = 5f;
        if (tracked == "grid, then start") car.StartTracking();
        body.Velocity = new Vector3(0, 0, 10f);
        // The drive stops at the wanted distance or after 300 frames. Where from equals to, the
        // car is already there and the loop adds no frame.
        for (int i = 0; i < 300 && car.Transform.Position.Z < gate.Transform.Position.Z + to; i++) h.RunFrames(1);
        body.Velocity = Vector3.Zero;
        // Two frames at rest let a batch read the final position and write its result back.
        h.RunFrames(2);
        // Lap 0, the lap begun at the start still open; the first touch's time is kept.
        Assert.True(car.laps == 0 && car.nextCheckpoint == 0 && car.lapTimes.Count == (tracked == "grid" ? 0 : 1), name + ": lap 0");
        if (touches) Assert.Equal(2f, car.passedFirstFinishTime);
        // The tolerance covers the table's steps of about a metre and the overshoot of the last
        // frame. A car counted a lap on would miss by the length of the whole circle.
        Assert.True(MathF.Abs(car.progressDistanceTotal - to) < 1.2f, name + ": " + car.progressDistanceTotal + " m, not " + to);
    }
}
