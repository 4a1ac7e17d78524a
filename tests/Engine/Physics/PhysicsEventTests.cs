/*
 * Tests the trigger and collision callbacks and the layer and material rules that decide how
 * bodies touch. Scenes are built from plain boxes and balls with a Recorder attached, stepped at
 * 0.02 s by a TestHost, and judged by the recorded event list and the final motion. Comparing the
 * whole list checks order and count together, so a repeated or missing callback fails the test.
 */
namespace Apexline.Tests.Engine.Physics;

using Physics = Apexline.Engine.Physics;

public class PhysicsEventTests
{
    /// <summary>Writes every callback it gets, with the other side's name.</summary>
    sealed class Recorder : Component, ITriggerListener, ICollisionListener
    {
        public readonly List<string> Events = new();
        public Collision? FirstImpact;
        public Vector3 ImpactVelocity, ImpactImpulse, ImpactPoint, ImpactNormal;
        public void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);
        public void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
        public void OnCollisionEnter(Collision c)
        {
            Events.Add("collision enter " + c.Collider.Name);
            // Later impacts are still listed in Events, but the measured values stay those of the
            // first one.
            if (FirstImpact != null) return;
            FirstImpact = c;
            ImpactVelocity = c.RelativeVelocity;
            ImpactImpulse = c.Impulse;
            ImpactPoint = c.GetContact(0).Point;
            ImpactNormal = c.GetContact(0).Normal;
        }
        public void OnCollisionExit(Collision c) => Events.Add("collision exit " + c.Collider.Name);
    }

    /// <summary>
    /// Without gravity the ball keeps its velocity until something touches it, so its position at a
    /// given step is easy to work out.
    /// </summary>
    static RigidBody Ball(string name, Vector3 pos, Vector3 velocity, float radius = 0.25f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<SphereCollider>().Radius = radius;
        var b = o.AddComponent<RigidBody>();
        b.UseGravity = false;
        b.Velocity = velocity;
        return b;
    }

    /// <summary>
    /// Makes a trigger box 20 by 20 across and depth thick along z, and returns the recorder that
    /// sits on the gate itself.
    /// </summary>
    static Recorder Gate(Vector3 pos, float depth)
    {
        var g = new SceneObject("gate");
        g.Transform.Position = pos;
        g.Transform.LocalScale = new Vector3(20, 20, depth); // a unit box scaled like the checkpoint triggers
        var box = g.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return g.AddComponent<Recorder>();
    }

    [Theory]
    [InlineData(5f)]    // slow: inside the gate for many steps
    [InlineData(100f)]  // 2 m per step through a 2 m gate
    [InlineData(400f)]  // 8 m per step: jumps over it, found by the swept test
    public void ABodyCrossingAThinGateEntersAndExitsOnce(float speed)
    {
        // The gate fills z = 49 to 51. At 400 m/s the ball's centre goes from 48 to 56 in one
        // step, and with a radius of 0.25 it overlaps the gate at neither end, yet both callbacks
        // must come.
        using var t = new TestHost(0.02f);
        var gate = Gate(new Vector3(0, 0, 50), 2f);
        var ball = Ball("ball", Vector3.Zero, new Vector3(0, 0, speed));
        var mine = ball.SceneObject.AddComponent<Recorder>();
        // The slowest ball needs 24 s, or 1200 steps, to pass z = 120, well within the limit of
        // 5000.
        t.RunUntil(() => ball.Transform.Position.Z > 120f, 5000);
        // A few more steps give a late or repeated callback the chance to appear in the lists.
        t.RunFrames(3);
        Assert.Equal(["trigger enter ball", "trigger exit ball"], gate.Events);
        Assert.Equal(["trigger enter gate", "trigger exit gate"], mine.Events);
        Assert.Equal(speed, ball.Velocity.Z, 3); // triggers never push
    }

    [Fact]
    public void AnImpactReportsEnterOnceWithPlausibleContactAndExitAfterTheBounce()
    {
        using var t = new TestHost(0.02f);
        var wallObj = new SceneObject("wall");
        wallObj.Transform.Position = new Vector3(0, 0, 10);
        // Maximum outranks the other combine rules, so the bounciness is at least 0.8 whatever the
        // ball's own material says.
        var bounce = new PhysicsMaterial("rubber") { Bounciness = 0.8f, BounceCombine = MaterialCombine.Maximum };
        var wall = wallObj.AddComponent<BoxCollider>();
        wall.Size = new Vector3(10, 10, 1);
        wall.Material = bounce;
        var wallRec = wallObj.AddComponent<Recorder>();
        var ball = Ball("ball", Vector3.Zero, new Vector3(0, 0, 8), 0.5f);
        var rec = ball.SceneObject.AddComponent<Recorder>();
        // The ball touches when its centre is at z = 9, after about 1.1 s, so 3 s leave time for
        // the bounce and the exit.
        t.RunFrames(150);
        Assert.Equal(["collision enter wall", "collision exit wall"], rec.Events);
        Assert.Equal(["collision enter ball", "collision exit ball"], wallRec.Events);
        // Before the response the wall closed in at 8 m/s; the point is on the wall's face, the normal pushes the ball back.
        Assert.Equal(-8f, rec.ImpactVelocity.Z, 1);
        Assert.Equal(9.5f, rec.ImpactPoint.Z, 0);
        Assert.True(rec.ImpactNormal.Z < -0.99f, "normal " + rec.ImpactNormal);
        Assert.True(rec.ImpactImpulse.Z < 0f, "impulse " + rec.ImpactImpulse);
        // A bounciness of 0.8 turns 8 m/s into roughly 6.4 m/s the other way; the limit of 4
        // leaves room for solver losses.
        Assert.True(ball.Velocity.Z < -4f, "bounced back: " + ball.Velocity);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherPassThrough()
    {
        using var t = new TestHost(0.02f);
        Physics.IgnoreLayerCollision(8, 9);
        var wallObj = new SceneObject("wall") { Layer = 8 };
        wallObj.Transform.Position = new Vector3(0, 0, 5);
        wallObj.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        var ball = Ball("ball", Vector3.Zero, new Vector3(0, 0, 10));
        // The layer is changed after the collider was added but before the first step, so the pair
        // is ignored from the start.
        ball.SceneObject.SetLayerRecursively(9);
        var rec = ball.SceneObject.AddComponent<Recorder>();
        t.RunFrames(100);
        Assert.Empty(rec.Events);
        // Two seconds at 10 m/s carry the ball to about z = 20, far past the wall at 5.
        Assert.True(ball.Transform.Position.Z > 15f);
        // The pair was set as 8, 9 and is asked for as 9, 8: the order of the layers doesn't
        // matter.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
    }

    /// <summary>
    /// When two materials name different rules, the stronger one is applied to both values. The
    /// rows give the order Average, Minimum, Multiply, Maximum, weakest first: 0.5 and 0.6 under
    /// Multiply and Minimum give the product 0.3, while 0.2 and 0.6 under Multiply and Maximum give
    /// 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, MaterialCombine.Average, 0.6f, MaterialCombine.Average, 0.4f)]
    [InlineData(0.2f, MaterialCombine.Minimum, 0.6f, MaterialCombine.Average, 0.2f)]
    [InlineData(0.5f, MaterialCombine.Multiply, 0.6f, MaterialCombine.Minimum, 0.3f)]
    [InlineData(0.2f, MaterialCombine.Multiply, 0.6f, MaterialCombine.Maximum, 0.6f)]
    public void MaterialsCombineByTheStrongerRule(float a, MaterialCombine ra, float b, MaterialCombine rb, float expected)
    {
        var ma = new PhysicsMaterial { Friction = a, FrictionCombine = ra };
        var mb = new PhysicsMaterial { Friction = b, FrictionCombine = rb };
        Assert.Equal(expected, PhysicsMaterial.Combine(ma, mb).Friction, 5);
        // Swapping the materials must not change the result, since a contact has no natural first
        // side.
        Assert.Equal(expected, PhysicsMaterial.Combine(mb, ma).Friction, 5);
    }

    [Fact]
    public void FrictionOfTheSharedMaterialsStopsASlidingBody()
    {
        using var t = new TestHost(0.02f);
        var ice = new PhysicsMaterial("ice") { Friction = 0f, FrictionCombine = MaterialCombine.Minimum };
        var rough = new PhysicsMaterial("rough") { Friction = 1f };
        // Builds one lane: a floor with its top at y = 0 and a block on it moving at 5 m/s.
        // Nothing is stepped here; both lanes run together afterwards.
        float Slide(PhysicsMaterial floor, float x)
        {
            var g = new SceneObject("floor");
            g.Transform.Position = new Vector3(x, -0.5f, 0);
            var gc = g.AddComponent<BoxCollider>();
            gc.Size = new Vector3(10, 1, 200);
            gc.Material = floor;
            var o = new SceneObject("block");
            o.Transform.Position = new Vector3(x, 0.5f, 0);
            o.AddComponent<BoxCollider>();
            var b = o.AddComponent<RigidBody>();
            b.Velocity = new Vector3(0, 0, 5);
            return 0;
        }
        Slide(ice, 0);
        // Floors are 10 wide, so lanes at x = 0 and x = 20 don't touch.
        Slide(rough, 20);
        t.RunFrames(100);
        var blocks = SceneObject.FindAllOfType<RigidBody>();
        // The index follows creation order: the block on ice was built first. Its floor's Minimum
        // rule with friction 0 wins over the block's own material.
        Assert.True(blocks[0].Velocity.Z > 4.9f, "on ice: " + blocks[0].Velocity);
        Assert.True(blocks[1].Velocity.Z < 0.1f, "on rough ground: " + blocks[1].Velocity);
    }

    [Fact]
    public void ABodyTurnedToAnIgnoredLayerWhileTouchingStopsColliding()
    {
        using var t = new TestHost(0.02f);
        Physics.IgnoreLayerCollision(9, 10);
        var floor = new SceneObject("floor") { Layer = 9 };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var car = new SceneObject("car") { Layer = 9 };
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<RigidBody>();
        var rec = car.AddComponent<Recorder>();
        t.RunFrames(50);
        // The floor's top is at y = 0, so a unit box at rest has its centre at 0.5. This proves
        // the contact existed before the layer changes.
        Assert.Equal(0.5f, car.Transform.Position.Y, 2);
        car.Layer = 10; // ghost: the floor no longer holds it
        t.RunFrames(50);
        // One second of free fall is nearly 5 m, so a car no longer held is well below -1. The
        // exit must be reported although the pair ended by a layer change and not by moving apart.
        Assert.True(car.Transform.Position.Y < -1f, "fell through: " + car.Transform.Position);
        Assert.Equal(["collision enter floor", "collision exit floor"], rec.Events);
    }

    [Fact]
    public void ABodyAsleepInsideATriggerStaysInside()
    {
        using var t = new TestHost(0.02f);
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        // The zone spans y = -9 to 11 and so contains the static floor as well, but the expected
        // list names the crate alone: the floor sets off no callback.
        var zone = Gate(new Vector3(0, 1, 0), 4f);
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<RigidBody>();
        t.RunUntil(() => body.IsSleeping, 1000);
        Assert.True(body.IsSleeping);
        // A sleeping body must not drop out of the trigger's overlaps, nor enter again, during two
        // more seconds.
        t.RunFrames(100);
        Assert.Equal(["trigger enter crate"], zone.Events);
    }
}
