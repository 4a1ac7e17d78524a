/*
 * Exercises rigid bodies through scene objects: each test opens a TestHost with a fixed frame
 * time, builds colliders and bodies, runs frames and compares transforms, velocities and mass data
 * with numbers worked out by hand. The host comes first, since the objects, queries and steps that
 * follow rely on it. Gravity is static state, so tests that want exact motion set it to zero after
 * making the host. Input that has to arrive inside a physics step goes through an EachStep
 * component; everything else is set between frames.
 */
namespace Apexline.Tests.Engine.Physics;

using Physics = Apexline.Engine.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Passes when the points are less than tol apart. A NaN in either vector makes the distance
    /// NaN and the comparison false, so it fails rather than slipping through.
    /// </summary>
    static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    /// <summary>
    /// One metre thick and centred at y = -0.5, so its top face is the plane y = 0. It has no
    /// RigidBody, only a collider.
    /// </summary>
    static void Ground()
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
    }

    /// <summary>
    /// pos is the centre of the box, so a crate of height 1 at y = 0.5 just touches the ground.
    /// Without a size it is a unit cube.
    /// </summary>
    static RigidBody Crate(Vector3 pos, float mass = 10f, Vector3? size = null)
    {
        var o = new SceneObject("crate");
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    /// <summary>Runs its action in every physics step (forces gathered where the game gathers them).</summary>
    sealed class EachStep : Component
    {
        /// <summary>
        /// May be null: the component then does nothing in a step. Tests assign it after
        /// AddComponent, so it takes effect from the next physics step.
        /// </summary>
        public Action? Action;
        protected override void OnPhysicsStep() => Action?.Invoke();
    }

    [Fact]
    public void ABodyAtRestOnTheGroundStaysAtRest()
    {
        using var t = new TestHost(0.02f);
        Ground();
        // Half of the height of 1 is 0.5, so the box starts exactly in contact, with no drop to
        // settle. The 500 frames below make 10 s, long enough for slow creep or tilt to add up
        // past the tolerances.
        var b = Crate(new Vector3(3, 0.5f, -2), 1300f, new Vector3(1.8f, 1f, 4.4f));
        t.RunFrames(500);
        Near(new Vector3(3, 0.5f, -2), b.Transform.Position, 0.01f);
        // The dot product with the identity is the cosine of half the turn, so 0.99999 allows
        // about half a degree of tilt about any axis.
        Assert.True(Quaternion.Dot(Quaternion.Identity, b.Transform.Rotation) > 0.99999f);
        Assert.True(b.Velocity.Length() < 0.01f);
    }

    // Impulses act at once; forces act over the step as gravity does, a share in each of its two
    // substeps, so in the first step the body covers three quarters of a step at the final speed.
    [Theory]
    [InlineData(ForceMode.Impulse, 20f, 2f, 0.08f)]          // 20 N·s on 10 kg
    [InlineData(ForceMode.VelocityChange, 3f, 3f, 0.12f)]
    [InlineData(ForceMode.Force, 500f, 1f, 0.035f)]          // 500 N for one 0.02 s step on 10 kg
    [InlineData(ForceMode.Acceleration, 50f, 1f, 0.035f)]    // 50 m/s² for one step
    public void ForcesAddedInAPhysicsStepActInThatStep(ForceMode mode, float amount, float expectedSpeed, float distance)
    {
        using var t = new TestHost(0.02f);
        Physics.Gravity = Vector3.Zero;
        var b = Crate(Vector3.Zero);
        b.AngularDrag = 0f;
        // The hook runs in each step, but the force may be added only once: the second frame then
        // shows that speed is kept and that a force does not act again in later steps.
        bool once = true;
        var hook = b.SceneObject.AddComponent<EachStep>();
        hook.Action = () =>
        {
            if (!once) return;
            once = false;
            b.AddForce(new Vector3(amount, 0, 0), mode);
        };
        t.RunFrames(1); // one frame of 0.02 s: one physics step
        Assert.Equal(expectedSpeed, b.Velocity.X, 4);
        t.RunFrames(1);
        Assert.Equal(expectedSpeed, b.Velocity.X, 4);
        // The distance covers both frames. For the force, 1 m/s gives 0.75 × 0.02 = 0.015 m in the
        // first step and 0.02 m in the second, 0.035 m together; the impulse gives 2 m/s × 0.04 s
        // = 0.08 m.
        Assert.Equal(distance, b.Transform.Position.X, 4);
    }

    [Fact]
    public void ABodyHeldUpByForcesEqualToItsWeightReadsZeroVelocity()
    {
        // As a car on its springs: the forces of each step balance gravity, and the body must read
        // as still between steps (a wheel takes any velocity it reads as slip).
        using var t = new TestHost(0.02f);
        var b = Crate(new Vector3(0, 5, 0));
        t.RunFrames(1); // a new body joins the simulation, at rest, in the step after it is made
        Assert.Equal(Vector3.Zero, b.Velocity);
        var hook = b.SceneObject.AddComponent<EachStep>();
        // Applied at the centre of mass, the force has no lever arm and so adds no spin. It has to
        // be renewed in each step, since a force lasts for one step only.
        hook.Action = () => b.AddForceAtPosition(-Physics.Gravity * b.Mass, b.WorldCenterOfMass);
        t.RunFrames(50);
        Assert.True(b.Velocity.Length() < 1e-4f, "reads " + b.Velocity);
        Assert.Equal(5f, b.Transform.Position.Y, 3);
    }

    [Fact]
    public void AnImpulseOffTheCentreSpinsTheBodyAndPointVelocityFollows()
    {
        using var t = new TestHost(0.02f);
        Physics.Gravity = Vector3.Zero;
        var b = Crate(Vector3.Zero, 6f, new Vector3(2, 2, 2)); // cube: I = m a² / 6 = 4 per axis
        b.AngularDrag = 0f;
        Near(new Vector3(4, 4, 4), b.InertiaTensor, 1e-3f);
        b.AddForceAtPosition(new Vector3(0, 0, 12), new Vector3(1, 0, 0), ForceMode.Impulse);
        // Steps the physics world directly instead of running a frame; one step is enough for the
        // impulse to show in both velocities.
        t.Host.Runtime.GetSystem<PhysicsWorld>()!.Step(0.02f);
        Near(new Vector3(0, 0, 2), b.Velocity);
        // r × J = (1,0,0) × (0,0,12) = (0,-12,0); ω = J_ang / I = (0,-3,0).
        Near(new Vector3(0, -3, 0), b.AngularVelocity);
        // The velocity of a point is v + ω × r. Here ω × r = (0,-3,0) × (0,0,1) = (-3,0,0), so the
        // point one metre along z from the centre moves at (-3,0,2).
        Near(new Vector3(0, 0, 2) + Vector3.Cross(new Vector3(0, -3, 0), new Vector3(0, 0, 1)), b.GetPointVelocity(b.WorldCenterOfMass + Vector3.UnitZ));
    }

    [Fact]
    public void DragIsPerSecondWhateverTheStep()
    {
        using var t = new TestHost(0.02f);
        Physics.Gravity = Vector3.Zero;
        var b = Crate(Vector3.Zero);
        b.Drag = 1f;
        b.Velocity = new Vector3(10, 0, 0);
        t.RunFrames(50);
        // Each step divides the velocity by 1 + drag × dt = 1.02, which leaves about 3.715 m/s
        // after 50 steps. Continuous decay, 10/e, would give about 3.679, so three decimals tell
        // the two apart.
        Assert.Equal(10f * MathF.Pow(1f / 1.02f, 50), b.Velocity.X, 3);
    }

    [Fact]
    public void TheCentreOfMassMovesWithoutMovingTheObjectAndShapesStayPut()
    {
        using var t = new TestHost(0.02f);
        Physics.Gravity = Vector3.Zero;
        var b = Crate(new Vector3(5, 2, 0), 100f, new Vector3(2, 1, 4));
        Assert.Equal(Vector3.Zero, b.CenterOfMass);
        // The offset is in the body's own frame, relative to the object's origin. With no rotation
        // the world centre is (5, 2 - 0.4, 0 + 0.5); the transform must stay where it was.
        b.CenterOfMass = new Vector3(0, -0.4f, 0.5f);
        Near(new Vector3(5, 2, 0), b.Transform.Position);
        Near(new Vector3(5, 1.6f, 0.5f), b.WorldCenterOfMass);
        // The box has not moved: a ray still meets its top at y = 2.5.
        Assert.True(Physics.RayCast(new Vector3(5, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        // Spin about the new centre: the object's origin circles it.
        b.AngularVelocity = new Vector3(0, 1, 0);
        t.RunFrames(1);
        // The origin may circle the new centre but not drift from it: the distance stays √(0.4² +
        // 0.5²) ≈ 0.640 m. The spin is about the vertical, so the height of the centre must not
        // change either.
        Assert.Equal(Vector3.Distance(b.Transform.Position, b.WorldCenterOfMass), Vector3.Distance(new Vector3(5, 2, 0), new Vector3(5, 1.6f, 0.5f)), 4);
        Assert.Equal(1.6f, b.WorldCenterOfMass.Y, 4);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndStepsMoveTheTransform()
    {
        using var t = new TestHost(0.02f);
        var b = Crate(new Vector3(0, 10, 0));
        t.RunFrames(10);
        Assert.True(b.Transform.Position.Y < 10f);
        b.Transform.Position = new Vector3(20, 30, 0);
        // Read before any step has run: writing the transform has to reach the body at once, and
        // the ray below shows that queries find it at the new place too.
        Near(new Vector3(20, 30, 0), b.Position);
        Assert.True(Physics.RayCast(new Vector3(20, 40, 0), -Vector3.UnitY, out var hit));
        Assert.Same(b, hit.RigidBody);
        t.RunFrames(1);
        // The body goes on falling from where it was put. X is compared exactly, as nothing acts
        // sideways and the step must hand back the very value that was set.
        Assert.True(b.Transform.Position.Y < 30f && b.Transform.Position.X == 20f);
    }

    [Fact]
    public void AKinematicBodyReachesItsTargetAndPushesDynamicBodies()
    {
        using var t = new TestHost(0.02f);
        Physics.Gravity = Vector3.Zero;
        var pusher = Crate(Vector3.Zero);
        pusher.IsKinematic = true;
        // The crate's near face is at z = 1 and the pusher's front face at z = 0.5, so there is a
        // gap of 0.5 m to close before they touch.
        var crate = Crate(new Vector3(0, 0, 1.5f));
        var hook = pusher.SceneObject.AddComponent<EachStep>();
        float z = 0f;
        // The target moves 0.05 m in each 0.02 s step, which is 2.5 m/s. The pusher must end at
        // the last target whatever stands in its way, so z is compared with its transform below.
        hook.Action = () => { z += 0.05f; pusher.MovePosition(new Vector3(0, 0, z)); };
        t.RunFrames(20);
        Assert.Equal(z, pusher.Transform.Position.Z, 4);
        Assert.True(crate.Transform.Position.Z > 1.6f, "the crate was pushed: " + crate.Transform.Position);
    }

    [Fact]
    public void FrozenBodiesStayAndInterpolatedBodiesAreDrawnBetweenSteps()
    {
        using var t = new TestHost(0.01f); // two frames per physics step
        // Gravity is left on for this crate, so only the constraints can hold it at y = 5 through
        // the frames that follow.
        var frozen = Crate(new Vector3(0, 5, 0));
        frozen.Constraints = BodyConstraints.FreezeAll;
        var smooth = Crate(new Vector3(10, 5, 0));
        smooth.Interpolation = BodyInterpolation.Interpolate;
        smooth.UseGravity = false;
        smooth.Velocity = new Vector3(1, 0, 0);
        t.RunFrames(2); // one step: at 10.02 now
        t.RunFrames(1); // half way to the next step: drawn between 10.00 and 10.02
        Assert.Equal(10.01f, smooth.Transform.Position.X, 3);
        // Position reads the simulated state, already at the end of the step, while the transform
        // holds the blended pose that is drawn.
        Assert.Equal(10.02f, smooth.Position.X, 3);
        t.RunFrames(100);
        Near(new Vector3(0, 5, 0), frozen.Transform.Position);
    }

    [Theory]
    [InlineData("force")]
    [InlineData("torque")]
    [InlineData("velocity")]
    [InlineData("angular velocity")]
    [InlineData("position")]
    [InlineData("transform")]
    [InlineData("mass")]
    public void NonFiniteInputIsRefusedOnceAndTheBodyKeepsItsState(string what)
    {
        using var t = new TestHost(0.02f);
        Physics.Gravity = Vector3.Zero;
        var b = Crate(new Vector3(1, 2, 3));
        b.Velocity = new Vector3(1, 0, 0);
        // Opened after the crate is made, so the count below covers only what the refused input
        // logs.
        using var log = new LogCapture();
        t.ExpectError("crate: rigid body refused a non-finite or invalid " + (what == "transform" ? "position from its transform" : what));
        var nan = new Vector3(float.NaN, 0, 0);
        // One bad value for each way in. The torque case uses infinity rather than NaN, so a check
        // for NaN alone would not pass.
        switch (what)
        {
            case "force": b.AddForce(nan); break;
            case "torque": b.AddTorque(new Vector3(0, float.PositiveInfinity, 0)); break;
            case "velocity": b.Velocity = nan; break;
            case "angular velocity": b.AngularVelocity = nan; break;
            case "position": b.Position = nan; break;
            case "transform": b.Transform.Position = nan; break;
            case "mass": b.Mass = float.NaN; break;
        }
        Assert.Single(log.Errors);
        Assert.Contains("crate", log.Errors.Single());
        t.RunFrames(1);
        var s = b.GetState();
        // A sum is finite only if its terms are, so one check covers a component from each part of
        // the state.
        Assert.True(float.IsFinite(s.Position.X + s.Velocity.X + s.AngularVelocity.Y + s.Rotation.W));
        // 1 m plus 1 m/s × 0.02 s: the old position and the old velocity both survived the
        // refusal, and the body still moves.
        Assert.Equal(1.02f, s.Position.X, 4);
        Assert.Equal(10f, b.Mass);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("convex")]
    [InlineData("mesh")]
    public void DegenerateShapesAreRefusedAtCreation(string kind)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("bad " + kind + ": ");
        var o = new SceneObject("bad " + kind);
        // Each shape encloses no volume or has no surface: a box of zero height, a sphere of zero
        // radius, a capsule of negative radius, a hull of four points in the plane y = 0, and a
        // mesh without vertices.
        Collider c = kind switch
        {
            "box" => Set(o.AddComponent<BoxCollider>(), b => b.Size = new Vector3(1, 0, 1)),
            "sphere" => Set(o.AddComponent<SphereCollider>(), s => s.Radius = 0f),
            "capsule" => Set(o.AddComponent<CapsuleCollider>(), s => s.Radius = -1f),
            "convex" => Set(o.AddComponent<ConvexCollider>(), s => s.Mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1)] }),
            _ => Set(o.AddComponent<MeshCollider>(), s => s.Mesh = new Mesh()),
        };
        Assert.Contains(log.Errors, e => e.Contains("bad " + kind));
        // The objects sit at the origin, inside this sphere, so an empty result shows that the
        // refused shape never entered the world. The frames below then have to run with the object
        // still in the scene.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 3f));
        t.RunFrames(2);
    }

    /// <summary>
    /// Returns the collider with its own type, so that each arm of the switch can create and
    /// configure it in a single expression.
    /// </summary>
    static T Set<T>(T c, Action<T> a) where T : Collider { a(c); return c; }

    [Fact]
    public void BodiesOnOneHullMeshGetTheMassPropertiesOfTheirOwnHullAndAnEditedMeshItsNewOnes()
    {
        using var t = new TestHost(0.02f);
        Physics.Gravity = Vector3.Zero;
        // A triangular prism 2 m along x, 1 m along y and 3 m along z, starting at the given x.
        // Its centroid lies a third of the way along x, at x + 2/3.
        Vector3[] Wedge(float x) => [new(x, 0, 0), new(x + 2, 0, 0), new(x, 1, 0), new(x, 0, 3), new(x + 2, 0, 3), new(x, 1, 3)];
        var shared = new Mesh { Vertices = Wedge(1f) };
        RigidBody Body(Mesh m)
        {
            var o = new SceneObject("hull");
            // The body is added before its collider here, so the mass properties must be taken
            // from a shape that arrives later.
            var b = o.AddComponent<RigidBody>();
            b.Mass = 5f;
            o.AddComponent<ConvexCollider>().Mesh = m;
            return b;
        }
        var own = Body(new Mesh { Vertices = Wedge(1f) });
        var a = Body(shared);
        var b = Body(shared);
        t.RunFrames(1);
        // Compared exactly, without a tolerance: two bodies sharing one mesh must get the same
        // values as a body whose equal mesh is its own.
        foreach (var other in new[] { a, b })
            Assert.Equal((own.CenterOfMass, own.InertiaTensor, own.InertiaTensorRotation), (other.CenterOfMass, other.InertiaTensor, other.InertiaTensorRotation));
        // The Mesh object and its array stay the same and only the contents change, so anything
        // remembered by mesh identity alone would give the next body the old hull.
        Wedge(4f).CopyTo(shared.Vertices, 0); // moved 3 m along x in place
        var c = Body(shared);
        t.RunFrames(1);
        Assert.Equal(own.CenterOfMass.X + 3f, c.CenterOfMass.X, 4);
    }

    [Fact]
    public void CompoundCollidersOfChildrenMoveWithTheBodyAndGiveItsCentreOfMass()
    {
        using var t = new TestHost(0.02f);
        Physics.Gravity = Vector3.Zero;
        var root = new SceneObject("car");
        var body = root.AddComponent<RigidBody>();
        body.Mass = 2f;
        var a = new SceneObject("a", root.Transform);
        a.Transform.LocalPosition = new Vector3(-1, 0, 0);
        a.AddComponent<SphereCollider>();
        var bObj = new SceneObject("b", root.Transform);
        bObj.Transform.LocalPosition = new Vector3(3, 0, 0);
        bObj.AddComponent<SphereCollider>();
        // Two equal spheres at x = -1 and x = 3 balance at x = 1. This is read before any frame
        // runs, so adding a child's collider has to update the body straight away.
        Near(new Vector3(1, 0, 0), body.CenterOfMass);
        body.Velocity = new Vector3(0, 0, 5);
        t.RunFrames(10);
        // Ten steps of 0.02 s at 5 m/s carry the whole body 1 m along z, and the child keeps its
        // offset of 3 m.
        Near(new Vector3(3, 0, 1), bObj.Transform.Position);
        Assert.True(Physics.RayCast(new Vector3(3, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.RigidBody);
        // The hit names the child that owns the collider, while its RigidBody is the one on the
        // root.
        Assert.Equal("b", hit.Collider!.Name);
    }
}
