using Apexline.Content;
using Apexline.Content.Tracks;
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

/// <summary>
/// Every layout of the content set up as a race sets it up, in each direction it is driven (drag
/// strips forward only): the table, the grid on the road, the gates between the walls, the arches
/// beyond them and the reversible props on the ground, with nothing logged as an error.
/// </summary>
public class TrackSetupContentTests
{
    public static TheoryData<int, int, bool> LayoutsBothWays()
    {
        var d = new TheoryData<int, int, bool>();
        var defs = ContentDefinitions.Load(Path.Combine(Application.DataPath, "content"));
        foreach (var m in defs.Maps)
            for (int k = 0; k < m.layouts.Length; k++)
            {
                d.Add(m.index, k, false);
                if (m.layouts[k].type == TrackType.Circuit) d.Add(m.index, k, true);
            }
        return d;
    }

    [Theory]
    [MemberData(nameof(LayoutsBothWays))]
    public void EveryLayoutSetsUpWithItsGridOnTheRoadItsGatesBetweenTheWallsAndItsPropsOnTheGround(int map, int track, bool reverse)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        ContentScenes.Register(t.Runtime);
        var tb = ContentScenes.Track(t.Runtime, map, track, reverse);
        var data = tb.GetComponent<TrackLayoutInfo>()!.data!;
        string name = data.displayName + (reverse ? " reversed" : "");
        Assert.True(tb.IsValid, name);
        Assert.Empty(log.Errors);
        // The table: one entry per whole metre, its distances summing to the spline's length.
        var table = tb.trackLineInfoNew;
        Assert.Equal((int)tb.spline!.mLength, table.Length);
        Assert.Equal(tb.spline.mLength, table[^1].progressDistance + Vector3.Distance(table[^1].pointTrack, tb.spline.getPoint(0f)), tb.spline.mLength * 0.01f);
        // The grid: every slot on the road, facing along it, behind the line in the driving direction.
        int slots = data.maxGridPositions > 0 ? data.maxGridPositions : 30;
        var points = tb.spawner!.points!;
        Assert.Equal(slots, points.Length);
        float width = tb.spline.width;
        foreach (var slot in points)
        {
            int k = tb.ProgressToIndex(tb.getClosestParam(slot.pos));
            var e = table[k];
            float lateral = Vector3.Dot(slot.pos - e.pointTrack, VectorMath.RightOf(e.dirTrack));
            Assert.True(MathF.Abs(lateral) + tb.spawner.positionWidth * 0.5f <= width + 0.01f, $"{name}: slot {slot.pos} {lateral:0.00} m off the centre");
            Assert.True(Vector3.Dot(slot.forward, e.dirTrack) > 0.99f, name + ": slot faces along the track");
            // The pole slot lies about at the line (entries lie a metre ahead of their progress): at entry 0 or 1.
            float behind = k <= 1 ? 0f : table[^1].progressDistance - e.progressDistance;
            Assert.True(behind >= 0f && behind <= 140f, $"{name}: slot {Array.IndexOf(points, slot)} at entry {k} of {table.Length}, {behind} m behind");
        }
        var markers = tb.Transform.Root.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh?.Name == "GridPosition").ToList();
        Assert.Equal(slots, markers.Count);
        Assert.All(markers, m => Assert.Equal(Apexline.Game.Core.Utils.GetGroundHeightAtPos(m.Transform.Position).Y, m.Transform.Position.Y, 2));
        // The gates (fitted between the walls, "ZENT" never logged: no errors above) span the road; the arches' pillars stand beyond it.
        Assert.Equal(tb.CheckpointCount, tb.checkpoints.Length);
        foreach (var gate in tb.checkpoints.Append(tb.finish!))
        {
            Assert.True(gate.LocalScale.Z > width * 2f, $"{name}: gate {gate.SceneObject.Name} spans the road");
        }
        Assert.Equal(tb.CheckpointCount, tb.checkpoints.Select(c => c.SceneObject.GetComponent<TrackCheckpoint>()!.id).Distinct().Count());
        var arches = tb.Transform.Root.SceneObject.GetComponentsInChildren<TrackCheckpointModel>();
        Assert.Equal(tb.CheckpointCount + 1, arches.Length);
        foreach (var a in arches)
        {
            var centre = table[tb.ProgressToIndex(tb.getClosestParam(a.pillarLeft!.Transform.Position))].pointTrack;
            Assert.True(Flat(a.pillarLeft.Transform.Position - centre) > width && Flat(a.pillarRight!.Transform.Position - centre) > width, name + ": pillars beyond the road");
            Assert.True(a.bridge!.ActiveSelf, name + ": bridge shown");
        }
        // The reversible props: on the ground (within the terrain mesh's 0.2 m of the generator's heights).
        foreach (var p in tb.Transform.Root.SceneObject.GetComponentsInChildren<TrackPropReversable>())
            Assert.True(MathF.Abs(Apexline.Game.Core.Utils.GetGroundHeightAtPos(p.Transform.Position).Y - p.Transform.Position.Y) < 0.2f, $"{name}: {p.Name} at {p.Transform.Position} on the ground");
    }

    [Fact]
    public void EveryMapsFreeDriveTakesItsSpawnPoints()
    {
        using var t = new TestHost();
        var defs = ContentScenes.Register(t.Runtime);
        foreach (var m in defs.Maps)
        {
            var fd = SceneObject.Instantiate(Resources.Template("Tracks/" + m.index + "/Scene_Freedrive")!).GetComponent<TrackFreedrive>()!;
            fd.Setup(true);
            var env = Resources.Load<EnvironmentData>("Tracks/" + m.index + "/Environment")!;
            Assert.Equal(env.spawnPositions.Length, fd.spawner!.points!.Length);
            Assert.True(fd.spawner.points.Length > 0);
            Assert.Equal(env.spawnPositions[0], fd.spawner.points[0].pos);
        }
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
