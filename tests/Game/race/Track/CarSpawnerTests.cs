using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

/// <summary>The starting grid: slots behind the line in the driving direction, columns, stagger, markers.</summary>
public class CarSpawnerTests
{
    // Metres behind the start line along the table, and metres right of the centre line.
    static (float Behind, float Lateral) Place(TrackBase t, FakeTransform slot)
    {
        int k = t.ProgressToIndex(t.getClosestParam(slot.pos));
        var e = t.trackLineInfoNew[k];
        float behind = t.trackLineInfoNew[^1].progressDistance - e.progressDistance + Vector3.Distance(t.trackLineInfoNew[^1].pointTrack, t.spline!.getPoint(0f));
        // Entries lie about a metre ahead of their progress: the first slots may sit on entry 0.
        if (k < 3) behind = -e.progressDistance;
        return (behind, Vector3.Dot(slot.pos - e.pointTrack, VectorMath.RightOf(e.dirTrack)));
    }

    public static TheoryData<string, int, int, float[], float[]> Layouts => new()
    {
        // name, cars in a row, slots checked, lateral metres per column, metres back per column on top of the row
        { "defaults: two columns", 2, 6, [-2.75f, 2.75f], [0f, 1f] },
        { "one column: on the centre line, 9 m apart", 1, 4, [0f], [0f] },
        { "three columns", 3, 6, [-5.5f, 0f, 5.5f], [0f, 1f, 2f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void SlotsStandInRowsBehindTheLineWithStaggeredColumns(string name, int perRow, int count, float[] lateral, float[] stagger)
    {
        using var h = new TestHost();
        RaceTracks.Catalog(h.Runtime);
        RaceTracks.Ground();
        var t = RaceTracks.Circle<TrackCircuit>(400f, width: 9f);
        t.spawner!.carsInARow = perRow;
        t.Setup(false);
        var points = t.spawner.points!;
        Assert.Equal(CarSpawner.GRID_POSITION_COUNT, points.Length);
        for (int i = 0; i < count; i++)
        {
            var (behind, side) = Place(t, points[i]);
            float expected = 1f + 9f * (i / perRow) + stagger[i % perRow];
            // The table's metre offset: the walk starts from entry 0, a metre past the line.
            Assert.True(MathF.Abs(behind - (expected - 1f)) <= 1.5f, $"{name}: slot {i} {behind} m behind, expected about {expected}");
            Assert.True(MathF.Abs(side - lateral[i % perRow]) < 0.1f, $"{name}: slot {i} {side} m right");
            Assert.True(Vector3.Dot(points[i].forward, t.trackLineInfoNew[t.ProgressToIndex(t.getClosestParam(points[i].pos))].dirTrack) > 0.999f);
        }
        var markers = t.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh?.Name == "GridPosition").ToList();
        Assert.Equal(points.Length, markers.Count);
        var m = markers[0].Transform;
        Assert.True(Vector3.Distance(points[0].pos + points[0].forward * 2f, m.Position) < 0.01f, "marker 2 m ahead of its slot");
        Assert.True(Vector3.Dot(m.Forward, -points[0].right) > 0.999f, "marker faces the slot's left");
        // A second set-up replaces the slots and adds a second set of markers.
        t.spawner.Setup(t, 4);
        Assert.Equal(4, t.spawner.points!.Length);
        Assert.Equal(points.Length + 4, t.GetComponentsInChildren<MeshRenderer>().Count(r => r.Mesh?.Name == "GridPosition"));
    }

    [Fact]
    public void AReversedGridLiesBehindTheLineInTheReversedDirection()
    {
        using var h = new TestHost();
        RaceTracks.Catalog(h.Runtime);
        RaceTracks.Ground();
        var t = RaceTracks.Circle<TrackCircuit>(400f);
        t.Setup(true);
        var slot = t.spawner!.points![10];
        // Reversed, the circle runs clockwise from its last knot: the grid lies behind that start, facing its way.
        var start = t.spline!.getPoint(0f);
        var heading = t.spline.getTangent(0f).Normalized();
        Assert.True(Vector3.Dot(heading, -Vector3.UnitZ) > 0.9f, "reversed heading " + heading);
        Assert.True(Vector3.Dot(slot.pos - start, heading) < -40f, "grid behind the reversed start: " + slot.pos);
        Assert.True(Vector3.Dot(slot.forward, heading) > 0.9f);
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(4, 4)]
    public void ASprintLaysOutItsOwnNumberOfSlots(int max, int expected)
    {
        using var h = new TestHost();
        RaceTracks.Catalog(h.Runtime);
        RaceTracks.Ground();
        var t = RaceTracks.Circle<TrackSprint>(400f);
        t.maxGridPositions = max;
        t.Setup(false);
        Assert.Equal(expected, t.spawner!.points!.Length);
        var defaults = new SceneObject("S").AddComponent<CarSpawner>();
        Assert.Equal((8f, 3.5f, 1f, 2, 1f, 1f, 1f), (defaults.positionLength, defaults.positionWidth, defaults.distanceFromStart, defaults.carsInARow, defaults.paddingRow, defaults.paddingColumn, defaults.columnStaggerOffset));
    }
}
