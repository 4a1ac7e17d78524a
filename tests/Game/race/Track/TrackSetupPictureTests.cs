using Apexline.Content.Tracks;
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

/// <summary>
/// Layouts set up as a race sets them up, seen in the window: the Grand Prix both ways (grid and
/// line, finish arch, a checkpoint arch, a corner with its brake boards and direction sign with the
/// race running) and the drag strip (its two slots and its finish a quarter mile on).
/// </summary>
public class TrackSetupPictureTests
{
    static Camera Eye(Vector3 from, Vector3 at)
    {
        var o = SceneObject.Find("MainCamera") ?? new SceneObject("MainCamera");
        o.Transform.SetPositionAndRotation(from, Rotations.LookRotation(at - from));
        var c = o.GetComponent<Camera>() ?? o.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.Sky;
        c.FarClip = 2500f;
        return c;
    }

    static void Shoot(WindowTest w, string name, Vector3 from, Vector3 at)
    {
        Eye(from, at);
        Assert.False(w.Capture(name).IsBlank);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGrandPrixSetUpInEitherDirection(bool reverse)
    {
        using var w = new WindowTest(960, 540);
        ContentScenes.Register(w.Host.Runtime);
        var tb = ContentScenes.Track(w.Host.Runtime, 0, 0, reverse);
        var manager = new SceneObject("Race").AddComponent<TestRaceManager>();
        string dir = reverse ? "reversed" : "forward";
        var slots = tb.spawner!.points!;
        var line = tb.GetFinishLinePosition();
        var ahead = tb.spline!.getTangent(0f).Normalized();
        var last = slots[^1];
        Shoot(w, "track-setup-gp-" + dir + "-grid", last.pos - last.forward * 14f + Vector3.UnitY * 12f, line + ahead * 20f);
        Shoot(w, "track-setup-gp-" + dir + "-finish", line - ahead * 30f + Vector3.UnitY * 4f, line + Vector3.UnitY * 4f);
        Shoot(w, "track-setup-gp-" + dir + "-line", line - ahead * 9f + Vector3.UnitY * 6f, line);
        var cp = tb.checkpoints[0];
        var cpDir = tb.GetTangent(tb.getClosestParam(cp.Position));
        Shoot(w, "track-setup-gp-" + dir + "-checkpoint0", cp.Position - cpDir * 35f + Vector3.UnitY * 5f, cp.Position + Vector3.UnitY * 3f);
        // The race running: 5 s on the signs show their arrows. The corner from above, as in the other direction.
        manager.SetState(GameManagerBase.Gamestate.Playing, false);
        w.RunFrames(40, 0.2f);
        var sign = tb.Transform.Root.SceneObject.GetComponentsInChildren<TrackPropReversableDirectionSign>()[0];
        var signRenderer = sign.render!;
        Assert.NotSame(sign.matLoading, signRenderer.Materials[1]);
        var at = sign.Transform.Position;
        int k = tb.ProgressToIndex(tb.getClosestParam(at));
        var road = tb.trackLineInfoNew[k].pointTrack;
        // From high above the corner: its brake boards 50 to 150 m before it, after it when reversed.
        Shoot(w, "track-setup-gp-" + dir + "-corner", road + new Vector3(0, 190f, -25f), road);
        Shoot(w, "track-setup-gp-" + dir + "-sign", road + (road - at).Normalized() * 4f + Vector3.UnitY * 2f, at + Vector3.UnitY * 1.3f);
        // The corner's brake boards (before it, after it when reversed), from above and as the traffic meets the middle one.
        var boards = tb.Transform.Root.SceneObject.GetComponentsInChildren<TrackPropReversable>()
            .Where(p => p is not TrackPropReversableDirectionSign && p.Name.StartsWith("BrakeBoard", StringComparison.Ordinal))
            .OrderBy(p => Vector3.Distance(p.Transform.Position, at)).Take(3).ToList();
        var b100 = boards.First(b => b.Name == "BrakeBoard100").Transform.Position;
        Shoot(w, "track-setup-gp-" + dir + "-boards", (b100 + road) * 0.5f + new Vector3(0, 95f, -20f), (b100 + road) * 0.5f);
        var bp = tb.ProgressToIndex(tb.getClosestParam(b100));
        var traffic = tb.trackLineInfoNew[(bp - 12 + tb.trackLineInfoNew.Length) % tb.trackLineInfoNew.Length].pointTrack;
        Shoot(w, "track-setup-gp-" + dir + "-board100", traffic + Vector3.UnitY * 1.5f, b100 + Vector3.UnitY * 1.5f);
    }

    [Fact]
    public void TheDragStripSetUp()
    {
        using var w = new WindowTest(960, 540);
        var defs = ContentScenes.Register(w.Host.Runtime);
        int map = defs.Maps.First(m => m.layouts.Any(l => l.type == TrackType.Drag)).index;
        int track = Array.FindIndex(defs.Maps[map].layouts, l => l.type == TrackType.Drag);
        var tb = ContentScenes.Track(w.Host.Runtime, map, track);
        var slots = tb.spawner!.points!;
        Assert.Equal(2, slots.Length);
        var ahead = slots[0].forward;
        Shoot(w, "track-setup-drag-grid", slots[1].pos - ahead * 12f + Vector3.UnitY * 5f, slots[0].pos + ahead * 30f);
        var finish = tb.GetFinishLinePosition();
        Shoot(w, "track-setup-drag-finish", finish - ahead * 40f + Vector3.UnitY * 5f, finish + Vector3.UnitY * 3f);
    }
}
