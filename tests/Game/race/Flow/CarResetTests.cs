using Apexline.Content.Tracks;
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Flow;

/// <summary>The track reset: on the ground beside the closest point of the centre line, facing along the track, flush with the edge away from the racing line.</summary>
public sealed class CarResetTests
{
    public static TheoryData<string, float?, Vector3, float> Resets => new()
    {
        // name, the racing line's x on the straight (none: on the centre), the car's position, the x it is put down at
        // The track is 7 m from the centre to each edge and the car 2 m wide to its side: 5 m out.
        { "a racing line on the right: at the left edge", 2f, new Vector3(1f, 0.3f, 40.2f), -5f },
        { "a racing line on the left: at the right edge", -2f, new Vector3(-1f, 0.3f, 40.2f), 5f },
        { "no racing line (offset 0): at the left edge", null, new Vector3(0f, 0.3f, 40.2f), -5f },
        { "flung off the road and up in the air: back on the road", 2f, new Vector3(30f, 12f, 40.2f), -5f },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void TheCarGoesToTheEdgeAwayFromTheRacingLineOnTheGroundFacingAlongTheTrack(string name, float? racingLine, Vector3 at, float x)
    {
        using var h = new TestHost();
        RaceTracks.Ground();
        var t = RaceTracks.Straight<TrackCircuit>(100f);
        if (racingLine is { } rl)
            t.racingLine = SplineBuilder.Build(new SplineData { width = 1f, knots = [new() { position = new(rl, 0, -10), linear = true }, new() { position = new(rl, 0, 110), linear = true }] }, t.Transform, "RacingLine");
        t.spline!.Setup();
        t.SetupTrackLineNew();
        t.SetupPathSegments();
        var manager = new SceneObject("Race").AddComponent<TestRaceManager>();
        var car = new SceneObject("Car");
        var rb = car.AddComponent<RigidBody>();
        var c = car.AddComponent<CarComponents>();
        c.data = new CarData { carExtents = new Vector3(1.5f, 0.6f, 2.2f), carExtentsCenter = new Vector3(0.5f, 0f, 0f) };
        car.Transform.SetPositionAndRotation(at, Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY));
        h.RunFrames(1);

        manager.ResetCarOnTrack(c, t);

        var p = car.Transform.Position;
        Assert.True(MathF.Abs(p.X - x) < 0.01f, name + ": x " + p.X);
        Assert.True(MathF.Abs(p.Z - 41f) < 1.01f, name + ": z " + p.Z + ", beside the closest metre of the centre line");
        Assert.True(MathF.Abs(p.Y - GameManagerBase.carGroundOffset) < 0.01f, name + ": y " + p.Y + ", just above the ground");
        var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
        Assert.True(Vector3.Dot(forward, Vector3.UnitZ) > 0.999f, name + ": faces along the track, " + forward);
        Assert.Equal(p, rb.Position);
    }
}
