/*
 * Exercises the table that a track builds from its spline, and the lookups that answer from it.
 * Table runs three steps in the order they depend on each other: the spline's Setup gives the
 * lengths, SetupTrackLineNew fills trackLineInfoNew, and SetupPathSegments groups the entries into
 * boxes for the closest-point search. Entries start one metre in, so entry k stands for metre k +
 * 1. Progress is the spline's parameter, which IndexToProgress and ProgressToIndex convert from
 * and to table indices. The last two tests go through the track's own Setup instead.
 */
using Apexline.Content.Tracks;
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

/// <summary>The per-metre table and the lookups over it, on a straight, a circle and a content circuit.</summary>
public class TrackGeometryTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{expected} != {actual}");

    // The table only: no grid, finish or checkpoints (those need the catalog).
    static T Table<T>(T t) where T : TrackBase
    {
        t.spline!.Setup();
        t.SetupTrackLineNew();
        t.SetupPathSegments();
        return t;
    }

    [Fact]
    public void AStraightsTableHasAnEntryPerWholeMetreEachAMetreOnWithoutARacingLineOffset()
    {
        using var h = new TestHost();
        var t = Table(RaceTracks.Straight<TrackCircuit>(100.7f));
        var e = t.trackLineInfoNew;
        // The 0.7 m left over gets no entry, so the last one lies at z = 100.
        Assert.Equal(100, e.Length);
        Near(new Vector3(0, 0, 1), e[0].pointTrack);
        Near(new Vector3(0, 0, 50), e[49].pointTrack);
        Assert.Equal(50f, e[49].progressDistance, 3);
        Assert.All(e, x => Assert.Equal(0f, x.offsetRacingLine, 3));
        Assert.All(e, x => Near(x.pointTrack, x.pointRacingLine));
        Near(Vector3.UnitZ, e[10].dirTrack);
        // An open spline's last entry points back to the first.
        Near(-Vector3.UnitZ, e[^1].dirTrack);
        // With no racing line assigned, the centre spline takes its place, which is why the
        // offsets above are 0.
        Assert.Same(t.spline, t.racingLine);
    }

    [Fact]
    public void ARacingLineBesideTheCentreGivesItsSignedOffsetAndPoint()
    {
        using var h = new TestHost();
        var t = RaceTracks.Straight<TrackCircuit>(100f);
        // Runs from z = -10 to 110, past both ends of the track, so the entries have a racing line
        // point square beside them. It is assigned before Table, which stores the offsets.
        t.racingLine = SplineBuilder.Build(new SplineData { width = 1f, knots = [new() { position = new(2, 0, -10), linear = true }, new() { position = new(2, 0, 110), linear = true }] }, t.Transform, "RacingLine");
        Table(t);
        // Positive means right of the driving direction, +X when heading along +Z.
        Assert.Equal(2f, t.trackLineInfoNew[30].offsetRacingLine, 2);
        Near(new Vector3(2, 0, 31), t.trackLineInfoNew[30].pointRacingLine, 0.01f);
        Assert.Equal(2f, t.GetRacingLineDeltaNewByIndex(30, 5f), 2);
    }

    /// <summary>
    /// GetPoint uses the metres along as a table index. 19.95 is within 0.1 of 20, and entry 20
    /// lies at z = 21; 19.5 falls halfway between entry 19 at z = 20 and entry 20.
    /// </summary>
    public static TheoryData<string, float, float> PointsBeforeAMetre => new()
    {
        // name, metres along (entry k lies at z = k + 1 on the straight), the z GetPoint gives
        { "0.05 m before a metre: that metre's entry", 19.95f, 21f },
        { "on the metre", 20f, 21f },
        { "0.5 m before: midway to the previous entry", 19.5f, 20.5f },
    };

    [Theory]
    [MemberData(nameof(PointsBeforeAMetre))]
    public void GetPointSnapsWithinATenthOfAMetreAndInterpolatesFurther(string name, float metres, float z)
    {
        using var h = new TestHost();
        var t = Table(RaceTracks.Straight<TrackCircuit>(100f));
        // Turns metres into a parameter as a share of the whole length.
        float p = metres / t.spline!.mLength * t.spline.SegmentCount;
        Assert.True(MathF.Abs(t.GetPoint(p).Z - z) < 0.01f, name + ": " + t.GetPoint(p).Z);
        Near(Vector3.UnitZ, t.GetDir(p));
    }

    [Fact]
    public void WalksWrapAndStopWhereTheDistanceIsUsedUp()
    {
        using var h = new TestHost();
        var t = Table(RaceTracks.Circle<TrackCircuit>(60f));
        int n = t.trackLineInfoNew.Length;
        Assert.Equal(7, t.MoveIndexAhead(7, 0f));
        // Even half a metre takes a full step, and the step from the last entry leads to 0.
        Assert.Equal(0, t.MoveIndexAhead(n - 1, 0.5f));
        // Four steps cover 4 m and leave 0.5 m, so a fifth is taken: 7 + 5 = 12.
        Assert.Equal(12, t.MoveIndexAhead(7, 4.5f));
        Assert.Equal(t.MoveIndexAhead(t.ProgressToIndex(1.3f), 10f), t.ProgressToIndex(1.3f, 10f));
        // Two laps' worth of progress stays on the last entry instead of wrapping.
        Assert.Equal(n - 1, t.ProgressToIndexClamped(t.spline!.SegmentCount * 2f));
        // Back across the start: from progress 0, 5 m back lies near the end of the lap.
        float p = 0f;
        t.MoveParamBack(ref p, 5f, 0f);
        Assert.True(p > t.spline.SegmentCount * 0.98f, "wrapped to the end: " + p);
        Assert.Equal(5f, Vector3.Distance(t.GetPoint(0f), t.GetPoint(p)), 0);
        // Distance 0 compares nothing: the entry itself.
        Assert.Equal(t.trackLineInfoNew[3].pointTrack, t.GetClosestPointAheadByIndex(new Vector3(999, 0, 0), 3, 0f, 3));
    }

    [Fact]
    public void TheClosestEntryComesFromTheBoxesAroundAPositionTheCoarsePassAndTheLowerIndexOnATie()
    {
        using var h = new TestHost();
        var t = Table(RaceTracks.Circle<TrackCircuit>(120f));
        var e = t.trackLineInfoNew;
        Assert.True(t.pathSegments.Count > 4);
        // On a circle a sideways shift is radial, so entry 200 stays the nearest.
        Assert.Equal(t.IndexToProgress(200), t.getClosestParam(e[200].pointTrack + VectorMath.RightOf(e[200].dirTrack) * 3f));
        // Far from every box: the every-tenth pass still answers, an entry on the near side.
        float far = t.getClosestParam(new Vector3(5000, 0, 0));
        Assert.True(e[t.ProgressToIndex(far)].pointTrack.X > 100f);
        // Equal distances: the lower index wins.
        e[500].pointTrack = e[40].pointTrack;
        // Entry 500 has moved, so the boxes are rebuilt to cover its new place.
        t.SetupPathSegments();
        Assert.Equal(t.IndexToProgress(40), t.getClosestParam(e[40].pointTrack));
    }

    [Fact]
    public void TheClosestEntryIsThatOfAScanOfTheBoxesInOrder()
    {
        using var h = new TestHost();
        var t = Table(RaceTracks.Circle<TrackCircuit>(80f, knots: 7));
        var e = t.trackLineInfoNew;
        // The fixed seed repeats the same positions on each run. Their range reaches well beyond
        // the 80 m circle, so the fallback pass can come up too.
        var rng = new Random(11);
        for (int k = 0; k < 400; k++)
        {
            var v = new Vector3((float)(rng.NextDouble() * 260 - 130), (float)(rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 260 - 130));
            // Start of a plain version of the search. float.MaxValue doubles as the mark that no
            // box held the point, and the strict comparison keeps the first of equal distances.
            float best = float.MaxValue;
            int found = 0;
            foreach (var b in t.pathSegments.Where(b => b.Includes(v)))
                for (int i = b.start; i <= b.end; i++)
                    if (Vector3.DistanceSquared(v, e[i].pointTrack) is var d && d < best) (best, found) = (d, i);
            // No box contained v, so every tenth entry is tried, counted from the start of its box
            // and not of the table.
            if (best == float.MaxValue)
                foreach (var b in t.pathSegments)
                    for (int i = b.start; i <= b.end; i += 10)
                        if (Vector3.DistanceSquared(v, e[i].pointTrack) is var d && d < best) (best, found) = (d, i);
            Assert.Equal(t.IndexToProgress(found), t.getClosestParam(v));
        }
    }

    [Fact]
    public void OffsetsGoRightAnglesAreSignedByTheSideTheTrackTurnsTo()
    {
        using var h = new TestHost();
        var t = Table(RaceTracks.Straight<TrackCircuit>(100f));
        float p = t.IndexToProgress(10);
        // Entry 10 plus 5 m is entry 15; a positive offset then goes right, here +X.
        Near(t.trackLineInfoNew[15].pointTrack + new Vector3(2, 0, 0), t.GetPointWithOffsetNew(p, 5f, 2f), 0.01f);
        Near(t.trackLineInfoNew[10].pointTrack + new Vector3(-1, 0, 0), t.GetPointWithOffsetNewByIndex(10, 0f, -1f), 0.01f);
        float q = p;
        t.MoveParamAndGetPointWithOffsetNew(ref q, 5f, 0f);
        Assert.Equal(t.IndexToProgress(15), q);
        Assert.Equal(90f, t.GetAngleNewByIndex(10, Vector3.UnitX, 0f), 2);
        // Seen from +X, the track's +Z lies to the left, which counts as negative; from -X it lies
        // to the right.
        Assert.Equal(-90f, t.GetAngleSignedNewByIndex(10, Vector3.UnitX, 0f), 2);
        Assert.Equal(90f, t.GetAngleSignedNewByIndex(10, -Vector3.UnitX, 0f), 2);
        // A zero vector has no direction and gives 0 rather than NaN.
        Assert.Equal(0f, t.GetAngleNewByIndex(10, Vector3.Zero, 0f));
        Assert.Equal(7f, t.GetWidth(p));
    }

    [Fact]
    public void ANewLapWithNoCheckpointYetGivesANegativeDistanceInTheLastTenth()
    {
        using var h = new TestHost();
        var t = Table(RaceTracks.Circle<TrackCircuit>(60f));
        var car = new SceneObject("Car").AddComponent<CarProgressTracker>();
        car.Setup(t);
        car.lapTimes.Add(new CarProgressTracker.LapTimes(0f, 2));
        float p = t.spline!.SegmentCount * 0.95f;
        float d = t.trackLineInfoNew[t.ProgressToIndexClamped(p)].progressDistance;
        Assert.Equal(d, t.GetProgressDistanceClamped(car, p));
        car.lapTimes.Add(new CarProgressTracker.LapTimes(50f, 2));
        // The newest lap has no checkpoint time, yet the car is at 95 % of the circuit, so it is
        // taken to be still short of the line. A whole lap comes off: about 359 - 377 = -18 m.
        Assert.Equal(d - t.trackLineInfoNew[^1].progressDistance, t.GetProgressDistanceClamped(car, p));
        Assert.True(t.GetProgressDistanceClamped(car, p) < 0f);
        car.lapTimes[^1].checkpointTimes[0] = 60f;
        // One checkpoint time in the newest lap is enough to bring the full distance back.
        Assert.Equal(d, t.GetProgressDistanceClamped(car, p));
    }

    [Fact]
    public void ASplineTooShortForATableIsLoggedWithItsLayoutAndMakesTheTrackInvalid()
    {
        TestLog.ExpectError("too short for a track");
        using var h = new TestHost();
        using var log = new LogCapture();
        // One whole metre fits into 1.6 m, so the table gets a single entry and the track is
        // rejected.
        var t = RaceTracks.Straight<TrackCircuit>(1.6f);
        // Map and layout differ, so swapping them in the message would be noticed.
        t.WithLayoutData(1, 2);
        t.Setup(false);
        Assert.False(t.IsValid);
        Assert.Single(t.trackLineInfoNew);
        Assert.Contains(log.Errors, e => e.Contains("map 1, layout 2", StringComparison.Ordinal) && e.Contains("too short", StringComparison.Ordinal));
    }

    [Fact]
    public void FreeDriveTakesItsSpawnersChildrenWhateverTheDirection()
    {
        using var h = new TestHost();
        var root = new SceneObject("Freedrive");
        var t = root.AddComponent<TrackFreedrive>();
        t.spawner = new SceneObject("Spawner", root.Transform).AddComponent<CarSpawner>();
        // Child i stands at x = 10 i with a yaw of 30 i degrees, so checking point 2 also checks
        // the order.
        for (int i = 0; i < 3; i++)
            new SceneObject("S" + i, t.spawner.Transform).Transform.SetPositionAndRotation(new Vector3(i * 10, 0, 0), Rotations.Euler(0, i * 30, 0));
        t.Setup(true);
        Assert.Equal(3, t.spawner.points!.Length);
        Near(new Vector3(20, 0, 0), t.spawner.points[2].pos);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 60, 0), t.spawner.points[2].rot) < 0.01f);
        // Free drive counts as valid although it has no spline.
        Assert.Null(t.spline);
        Assert.True(t.IsValid);
    }
}

/// <summary>
/// The data goes on the track's own object as a component, so it has to be attached before the
/// Setup that reports it.
/// </summary>
static class TrackFixtureExtensions
{
    /// <summary>Gives a code-built track the layout data the set-up names in its messages.</summary>
    public static void WithLayoutData(this TrackBase t, int map, int layout) =>
        t.SceneObject.AddComponent<TrackLayoutInfo>().data = new TrackLayoutData { sceneIndex = map, trackIndex = layout, displayName = "Test" };
}
