/*
 * Places reversible props beside a circular track and checks where reversing sends them. Track
 * builds the table that the props are located on, and Prop sets one down a given distance to the
 * right of an entry. CalcReversedLocation works out the new place and yaw and returns false for a
 * prop out of reach; Reverse applies the result to the transform. The last test follows a sign
 * whose Reverse leads to material swaps over time instead of a move.
 */
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

/// <summary>Reversible props: their reach, their new side and yaw, the turn search, and the direction sign's arrows.</summary>
public class TrackPropTests
{
    // A long straight run both ways on a wide circle, over flat ground.
    static TrackCircuit Track(TestHost h)
    {
        RaceTracks.Ground();
        var t = RaceTracks.Circle<TrackCircuit>(600f);
        t.spline!.Setup();
        t.SetupTrackLineNew();
        t.SetupPathSegments();
        return t;
    }

    static TrackPropReversable Prop(TrackBase t, int entry, float right)
    {
        var e = t.trackLineInfoNew[entry];
        var o = new SceneObject("Prop");
        o.Transform.Position = t.GetPoint(t.IndexToProgress(entry)) + VectorMath.RightOf(e.dirTrack) * right;
        return o.AddComponent<TrackPropReversable>();
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(15.01f, false)]
    public void PropsWithinReachMoveAndFartherOnesStay(float right, bool moved)
    {
        using var h = new TestHost();
        var t = Track(h);
        var prop = Prop(t, 300, right);
        var before = prop.Transform.Position;
        // The 15 m limit is inclusive. Out of reach, pos comes back as the prop's present
        // position.
        Assert.Equal(moved, prop.CalcReversedLocation(t, out var pos, out _, false));
        prop.Reverse(t);
        // A prop 15 m out lands 15 m out on the other side, about 30 m away, so 1 m clearly tells
        // moved from unmoved.
        Assert.Equal(moved, Vector3.Distance(before, prop.Transform.Position) > 1f);
        if (!moved) Assert.Equal(before, pos);
    }

    [Fact]
    public void APropCrossesToTheOtherSideTurnedAwayFromItsSide()
    {
        using var h = new TestHost();
        var t = Track(h);
        var prop = Prop(t, 300, 6f);
        prop.mirror = true;
        var e = t.trackLineInfoNew[300];
        Assert.True(prop.CalcReversedLocation(t, out var pos, out float yaw, false));
        // lateralDelta holds the new side by now: 6 m right has become -6.
        Assert.Equal(-6f, prop.lateralDelta, 2);
        var expected = t.GetPoint(t.IndexToProgress(300)) - VectorMath.RightOf(e.dirTrack) * 6f;
        Assert.True(Vector3.Distance(expected, pos) < 0.05f, $"{pos} != {expected}");
        // Yaw is measured from +Z towards +X, hence Atan2(X, Z) and not the usual argument order.
        float heading = Mathx.Repeat(MathF.Atan2(e.dirTrack.X, e.dirTrack.Z) * Mathx.Rad2Deg, 360f);
        Assert.Equal(heading - 20f, yaw, 1);
        prop.Reverse(t);
        Assert.Equal(heading - 20f, Mathx.Repeat(Rotations.ToEuler(prop.Transform.Rotation).Y, 360f), 1);
        // The mirror flag flips the local x scale, and Reverse applies it with the move.
        Assert.Equal(new Vector3(-1, 1, 1), prop.Transform.LocalScale);
        // With an offset: 10 m further along, 1 m more to the measured side before crossing.
        prop = Prop(t, 300, 6f);
        prop.offset = new Vector2(10f, 1f);
        prop.CalcReversedLocation(t, out pos, out yaw, false);
        // The extra metre is added before the side changes: 6 + 1 = 7, then -7.
        Assert.Equal(-7f, prop.lateralDelta, 2);
        // Height is dropped and the distance rounded to whole metres, as 10 m along a circle isn't
        // quite 10 m in a straight line.
        Assert.Equal(10f, Vector3.Distance(pos with { Y = 0 }, expected - VectorMath.RightOf(e.dirTrack) * 1f), 0);
    }

    [Fact]
    public void ATurnThatNeverEndsIsLoggedAndThePropStaysWhereTheSearchGotTo()
    {
        TestLog.ExpectError("couldn't find turn entrance");
        using var h = new TestHost();
        using var log = new LogCapture();
        RaceTracks.Ground();
        // A circle this tight bends alike everywhere, so the search meets no end of the turn.
        var t = RaceTracks.Circle<TrackCircuit>(40f);
        t.spline!.Setup();
        t.SetupTrackLineNew();
        t.SetupPathSegments();
        var prop = Prop(t, 50, 8f);
        prop.moveToOppositeTurnEnd = true;
        float p = prop.GetEndOfTurn(t.IndexToProgress(50), t, true);
        Assert.Equal(["TrackPropReversable, couldn't find turn entrance"], log.Errors);
        Assert.InRange(p, 0f, t.spline.SegmentCount);
    }

    [Fact]
    public void TheDirectionSignShowsLoadingThenItsReversedArrowFiveSecondsAfterTheRaceStarts()
    {
        using var h = new TestHost();
        using var log = new LogCapture();
        var manager = new SceneObject("Race").AddComponent<TestRaceManager>();
        var t = Track(h);
        var o = new SceneObject("Sign");
        var r = o.AddComponent<MeshRenderer>();
        var board = new Material { Name = "Board" };
        var (loading, arrow, reversed) = (new Material { Name = "Loading" }, new Material { Name = "Arrow" }, new Material { Name = "Reversed" });
        r.Materials = [board, arrow];
        var sign = o.AddComponent<TrackPropReversableDirectionSign>();
        (sign.render, sign.matIndex, sign.matLoading, sign.matArrow, sign.matReversed) = (r, 1, loading, arrow, reversed);
        sign.matAnim = o.AddComponent<MaterialAnimator>();
        // Off at first, so the later check shows that the sign turned it on.
        sign.matAnim.Enabled = false;
        var at = o.Transform.Position;
        sign.Reverse(t);
        Assert.Equal(at, o.Transform.Position);
        h.RunFrames(2);
        Assert.Same(loading, r.Materials[1]);
        Assert.Same(board, r.Materials[0]);
        manager.SetState(GameManagerBase.Gamestate.Playing, false);
        // At 60 frames a second this is 4 s, one short of the switch; the 2 s after it go past.
        h.RunFrames(60 * 4);
        Assert.Same(loading, r.Materials[1]);
        h.RunFrames(60 * 2);
        Assert.Same(reversed, r.Materials[1]);
        Assert.True(sign.matAnim.Enabled);
        // Destroyed, it no longer listens.
        SceneObject.DestroyImmediate(o);
        // Leaving Playing and entering it again would start a listener that had survived. The 6 s
        // outlast its 5 s wait, so an error from touching the destroyed sign would reach the log.
        manager.SetState(GameManagerBase.Gamestate.GameOver, false);
        manager.SetState(GameManagerBase.Gamestate.Playing, false);
        h.RunFrames(60 * 6);
        Assert.Empty(log.Errors);
    }
}
