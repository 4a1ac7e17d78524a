namespace Apexline.Tests.Engine.Physics;

using Jitter2.LinearMath;

/// <summary>
/// The broad phase's reach test: a body's shape that cannot reach a static triangle's plane within the
/// step is not tested against that triangle, and a body with continuous collision still lands on and
/// stops at mesh colliders.
/// </summary>
public class ReachFilterTests
{
    const float Dt = 0.02f;

    /// <summary>A unit crate (half extent 0.5, reach √0.75) whose lowest face is gap metres above the plane y = 0 (negative: below it).</summary>
    static RigidBody Crate(float gap, bool continuous = false)
    {
        var o = new SceneObject("crate");
        o.Transform.Position = new Vector3(0f, gap + 0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var b = o.AddComponent<RigidBody>();
        b.Mass = 10f;
        b.ContinuousCollision = continuous;
        return b;
    }

    public static TheoryData<string, float, Vector3, Vector3, bool> Cases => new()
    {
        // name, gap (m), velocity (m/s), angular velocity (rad/s), out of reach
        { "still, 0.3 above", 0.3f, Vector3.Zero, Vector3.Zero, true },
        { "60 m/s along the plane, 0.3 above", 0.3f, new Vector3(60f, 0f, 0f), Vector3.Zero, true },
        { "falling 20 m/s from 0.3 above", 0.3f, new Vector3(0f, -20f, 0f), Vector3.Zero, false },
        { "rising 20 m/s, 0.3 above (either way counts)", 0.3f, new Vector3(0f, 20f, 0f), Vector3.Zero, false },
        { "spinning 30 rad/s about the plane's normal", 0.3f, Vector3.Zero, new Vector3(0f, 30f, 0f), true },
        { "rolling 20 rad/s, 0.3 above", 0.3f, Vector3.Zero, new Vector3(20f, 0f, 0f), false },
        { "within the margin", 0.02f, Vector3.Zero, Vector3.Zero, false },
        { "still, 0.3 below", -1.3f, Vector3.Zero, Vector3.Zero, true },
        { "straddling the plane", -0.5f, Vector3.Zero, Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AShapeThatCannotReachATrianglesPlaneInTheStepIsOutOfReach(string name, float gap, Vector3 velocity, Vector3 spin, bool expected)
    {
        using var t = new TestHost(Dt);
        var ground = VehicleScenes.Ground(400f, 400f);
        var b = Crate(gap);
        var j = b.Live!.J;
        j.Velocity = velocity.ToJ();
        j.AngularVelocity = spin.ToJ();
        var shape = (ColliderShape)j.Shapes[0];
        var tri = ground.Live!.Shapes.OfType<MeshTriangleShape>().First();
        Assert.True(expected == PhysicsWorld.OutOfReach(shape, tri, Dt), name);
    }

    // Tilted, a ball's box in its body's frame reaches below the plane while the ball stays clear: its support decides.
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.03f, false)]
    public void ATiltedBallClearOfThePlaneIsOutOfReachThoughItsBoxIsNot(float gap, bool expected)
    {
        using var t = new TestHost(Dt);
        var ground = VehicleScenes.Ground(400f, 400f);
        var o = new SceneObject("ball");
        o.Transform.Position = new Vector3(0f, gap + 0.5f, 0f);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var b = o.AddComponent<RigidBody>();
        var shape = (ColliderShape)b.Live!.J.Shapes[0];
        var tri = ground.Live!.Shapes.OfType<MeshTriangleShape>().First();
        Assert.Equal(expected, PhysicsWorld.OutOfReach(shape, tri, Dt));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrateDroppedOnAMeshComesToRestOnIt(bool continuous)
    {
        using var t = new TestHost(Dt);
        VehicleScenes.Ground(400f, 400f);
        var b = Crate(2f, continuous);
        t.RunFrames(200);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(b.Velocity.Length() < 0.05f, "still moving at " + b.Velocity);
    }

    // A wall of one mesh triangle pair across x = 5, facing the crate, and the crate at 100 m/s: 2 m a step, twice its size.
    [Fact]
    public void AFastCrateWithContinuousCollisionStopsAtAThinMeshWall()
    {
        using var t = new TestHost(Dt);
        Apexline.Engine.Physics.Gravity = Vector3.Zero;
        var wall = new Mesh
        {
            Name = "wall",
            Vertices = [new(5f, -10f, -10f), new(5f, 10f, -10f), new(5f, 10f, 10f), new(5f, -10f, 10f)],
            Indices = [0, 2, 1, 0, 3, 2],
        };
        wall.RecalculateBounds();
        wall.RecalculateNormals();
        var w = new SceneObject("wall");
        w.SetActive(false);
        w.AddComponent<MeshCollider>().Mesh = wall;
        w.SetActive(true);
        var b = Crate(-0.5f, continuous: true);
        b.Live!.J.Velocity = new JVector(100f, 0f, 0f);
        t.RunFrames(20);
        Assert.True(b.Transform.Position.X < 5f, "passed the wall: x = " + b.Transform.Position.X);
    }
}
