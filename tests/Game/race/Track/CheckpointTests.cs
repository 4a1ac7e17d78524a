/*
 * Sets up small circuits and sprints and checks where their finish, checkpoints and arches end up.
 * Track setup places a trigger gate and an arch at the finish and at the checkpoints, fitting
 * gates between walls that it finds with rays. Some tests go through the whole setup, others call
 * a single step such as PlaceBetweenTrackWalls or the override look-ups. Where a fault should be
 * reported, the error is announced to TestLog first and then looked for in a LogCapture.
 */
using Apexline.Content.Tracks;
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

/// <summary>Finish and checkpoints: triggers, their fitting between walls, the arches and the override look-ups.</summary>
public class CheckpointTests
{
    /// <summary>
    /// The spline is set up before the positions are taken from it, and the track itself is left
    /// for the test to set up so that it can choose the direction or change the positions.
    /// </summary>
    static TrackCircuit Circuit(TestHost h, float radius = 150f)
    {
        RaceTracks.Catalog(h.Runtime);
        RaceTracks.Ground();
        var t = RaceTracks.Circle<TrackCircuit>(radius);
        t.spline!.Setup();
        // 0.25 and 0.6 are neither evenly spread nor mirror images of each other, so a wrong order
        // or the even fallback would show as a wrong position.
        t.checkpointPositions = [t.spline.GetPoint0To1(0.25f), t.spline.GetPoint0To1(0.6f)];
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CheckpointIdsFollowTheRaceOrderInEitherDirection(bool reverse)
    {
        using var h = new TestHost();
        var t = Circuit(h);
        var authored = t.checkpointPositions;
        t.Setup(reverse);
        Assert.Equal(2, t.checkpoints.Length);
        for (int i = 0; i < 2; i++)
        {
            var c = t.checkpoints[i];
            Assert.Equal(i, c.SceneObject.GetComponent<TrackCheckpoint>()!.id);
            // In reverse checkpoint 0 is the one met first on the reversed spline: the authored second.
            var at = authored[reverse ? 1 - i : i];
            // Heights are dropped because the gate's own height may differ from that of the
            // authored point.
            Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), c.Position with { Y = 0 }) < 1f, $"checkpoint {i} at {c.Position}, authored {at}");
        }
        Assert.NotNull(t.finish!.SceneObject.GetComponent<TrackFinish>());
        Assert.Same(t.Transform, t.finish.Parent);
    }

    [Fact]
    public void WithoutWallsGatesKeepTheirWidthAndPillarsStandAWidthAndAHalfBeyondTheSpline()
    {
        using var h = new TestHost();
        using var log = new LogCapture();
        var t = Circuit(h);
        t.Setup(false);
        // With no wall for the rays to hit, the gate keeps its full width of (7 + 10) × 2 = 34.
        Assert.Equal(new Vector3(2, 20, (7 + 10) * 2), t.finish!.LocalScale);
        var arches = t.GetComponentsInChildren<TrackCheckpointModel>();
        // One arch for the finish and one for each of the two checkpoints.
        Assert.Equal(3, arches.Length);
        // The last two arguments are the extra height and the extra distance from the road: 0.5
        // raises the pillars and 2.5 moves them out to 9.5 m from the spline point.
        TrackBase.CalcCheckpointPillarPositions(t.spline!, 0f, out var l, out var r, 0.5f, 2.5f);
        var p = t.spline!.GetPoint0To1(0f);
        Assert.Equal(7f + 2.5f, Vector3.Distance(p with { Y = 0 }, l with { Y = 0 }), 2);
        Assert.Equal(7f + 2.5f, Vector3.Distance(p with { Y = 0 }, r with { Y = 0 }), 2);
        Assert.Equal(p.Y + 2.5f + 0.5f, l.Y, 3);
        Assert.Equal(l.Y, r.Y);
        // The spline heads +z at the start: right of it is +x, the right pillar further out.
        Assert.True(r.X > p.X && l.X < p.X);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void GatesSpanTheWallsRaysIgnoreTriggersAndAWallInsideTheRoadIsReported()
    {
        TestLog.ExpectError("ZENT TB2");
        using var h = new TestHost();
        using var log = new LogCapture();
        var t = Circuit(h);
        t.Setup(false);
        // The spot is 500 m out, far from the circle of 150 m radius, so the rays meet the walls
        // added here and nothing of the track.
        var p = new Vector3(0, 0, 500);
        RaceTracks.Wall(new Vector3(9, 2, 500), new Vector3(1, 4, 10));
        RaceTracks.Wall(new Vector3(-6, 2, 500), new Vector3(1, 4, 10));
        RaceTracks.Wall(new Vector3(4, 2, 500), new Vector3(0.5f, 4, 10), trigger: true);
        // A frame runs so that the new colliders are in the physics world before rays are cast.
        h.RunFrames(1);
        var gate = new SceneObject("Gate").Transform;
        t.PlaceBetweenTrackWalls(gate, p, Vector3.UnitX);
        // The gate sits midway between the wall faces, (8.5 - 5.5) / 2 = 1.5. Had the trigger at x
        // = 4 stopped a ray, both the centre and the width would be smaller.
        Assert.Equal(new Vector3(1.5f, 3, 500), gate.Position);
        Assert.Equal(new Vector3(2, 20, 14 + 2), gate.LocalScale); // wall faces at 8.5 and -5.5
        Assert.Empty(log.Errors);
        RaceTracks.Wall(new Vector3(-2, 2, 500), new Vector3(1, 4, 10));
        h.RunFrames(1);
        t.PlaceBetweenTrackWalls(gate, p, Vector3.UnitX);
        Assert.Equal(["ZENT TB2"], log.Errors);
        // The new wall's face is at -1.5, so the span shrinks to 8.5 + 1.5 = 10, plus the same
        // margin of 2. The gate is still fitted although the wall is reported.
        Assert.Equal(new Vector3(2, 20, 10 + 2), gate.LocalScale);
    }

    [Fact]
    public void ABridgeSpansItsPillarsAndAPillarSpanOfNothingHidesIt()
    {
        TestLog.ExpectError("no bridge between them");
        using var h = new TestHost();
        using var log = new LogCapture();
        RaceTracks.Catalog(h.Runtime);
        var arch = TrackCheckpointModel.Of(SceneObject.Instantiate(Resources.Template(TrackTemplates.Checkpoint)!));
        arch.Setup(Vector3.Zero, new Vector3(41.3f, 0, 0), -Vector3.UnitZ, new Vector3(20, 0, 0));
        // Pillars 41.3 m apart leave the bridge at scale 1, so that is the length the model spans
        // unstretched.
        Assert.Equal(1f, arch.bridge!.Transform.LocalScale.Z, 4);
        Assert.Equal(1f, arch.bridgeBanner!.Transform.LocalScale.Z, 4);
        Assert.Equal(20f, arch.bridgeBanner.Transform.Position.X, 2);
        Assert.Empty(log.Errors);
        // Both pillars at one point (a failed pillar computation leaves both at the origin).
        arch.Setup(Vector3.Zero, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        Assert.False(arch.bridge.ActiveSelf);
        Assert.Contains(log.Errors, e => e.Contains("no bridge", StringComparison.Ordinal));
        // The banner's scale must stay a usable number even though the span it is fitted to is
        // zero.
        Assert.True(float.IsFinite(arch.bridgeBanner.Transform.LocalScale.Z));
    }

    [Fact]
    public void OverridesApplyOnlyWhenSwitchedOnAndTheFinishLineHeadingIsTheLineAcrossTheRoad()
    {
        using var h = new TestHost();
        RaceTracks.Catalog(h.Runtime);
        var t = RaceTracks.Straight<TrackSprint>(500f);
        t.spline!.Setup();
        var other = new SceneObject("Other");
        t.checkpointOverrides = [new() { overrideValues = false, prefab = other, verticalOffset = 5f, horizontalOffset = 3f }, new() { overrideValues = true, prefab = other, verticalOffset = 1f, horizontalOffset = 3f }];
        // The first entry is switched off, so its 5 and 3 are ignored and the defaults 0 and 2.5
        // come back. The second is on: its height of 1 is used as it is and its 3 is added to 2.5.
        Assert.Equal((0f, 2.5f), (t.GetCheckpointVerticalOffset(0), t.GetCheckpointTrackDistanceOffset(0)));
        Assert.Same(Apexline.Game.Core.Tracks.I!.prefabCheckpoint.Value, t.GetCheckpointPrefab(0));
        Assert.Equal((1f, 5.5f), (t.GetCheckpointVerticalOffset(1), t.GetCheckpointTrackDistanceOffset(1)));
        Assert.Same(other, t.GetCheckpointPrefab(1));
        // An index beyond the two overrides gets the default instead of throwing.
        Assert.Equal(0f, t.GetCheckpointVerticalOffset(7));
        // Heading north (+z) at the finish: the line across points east, 90°.
        Assert.Equal(90f, t.GetFinishLineRotation(), 2);
        t.finishOverrides = new() { overrideValues = true, rotationOffset = 10f, verticalOffset = 2f };
        Assert.Equal(100f, t.GetFinishLineRotation(), 2);
        Assert.Equal(2f, t.GetFinishVerticalOffset());
        t.finishOffset = 0.2f;
        // The finish offset is a share of the length counted back from the end: 500 × (1 - 0.2) =
        // 400 m.
        Assert.Equal(new Vector3(0, 0, 400), t.GetFinishLinePosition());
        // A sprint has no checkpoints, so resetting leaves an empty list.
        t.ResetCheckpointPositions();
        Assert.Empty(t.checkpointPositions);
    }

    [Fact]
    public void MissingCheckpointPositionsAreLoggedAndSpreadEvenly()
    {
        TestLog.ExpectError("checkpoint positions for 2 checkpoints");
        using var h = new TestHost();
        using var log = new LogCapture();
        var t = Circuit(h);
        // The positions are emptied while the circuit still counts two checkpoints, which is the
        // mismatch that setup has to report and get over.
        t.checkpointPositions = [];
        t.Setup(false);
        Assert.Contains(log.Errors, e => e.Contains("0 checkpoint positions for 2 checkpoints", StringComparison.Ordinal));
        Assert.Equal(2, t.checkpoints.Length);
        // Checkpoint i of n stands at (i + 1) / (n + 1), here 1/3 and 2/3, so none falls on the
        // finish line.
        Assert.Equal(1f / 3f, t.GetCheckpointPercentage(0), 4);
        var third = t.spline!.GetPoint0To1(2f / 3f);
        Assert.True(Vector3.Distance(third, t.checkpoints[1].Position with { Y = third.Y }) < 0.5f);
        // Resetting writes the same even spread into the position list, which setup is not asked
        // to do here.
        t.ResetCheckpointPositions();
        Assert.Equal(third, t.checkpointPositions[1]);
    }

    [Fact]
    public void ASprintHasNoCheckpointsAndItsFinishLineIsPaintedAsWideAsTheRoad()
    {
        using var h = new TestHost();
        RaceTracks.Catalog(h.Runtime);
        RaceTracks.Ground();
        var t = RaceTracks.Straight<TrackSprint>(600f);
        t.finishOffset = 0.3f;
        t.Setup(false);
        Assert.Empty(t.checkpoints);
        Assert.Equal(0, t.CheckpointCount);
        // 600 × (1 - 0.3) = 420 m along the straight.
        Assert.Equal(420f, t.finish!.Position.Z, 1);
        var line = t.GetComponentsInChildren<MeshRenderer>().Single(r => r.Mesh?.Name == "FinishLine");
        Assert.Equal(new Vector3(3.5f, 1, 1), line.Transform.LocalScale);
        // The texture repeats as often as the mesh is stretched, so the pattern keeps its
        // proportions at any road width.
        Assert.Equal(new Vector2(3.5f, 1), line.Material!.MainTextureScale);
        Assert.Equal(0f, line.Transform.Position.Y, 2);
    }
}
