/*
 * Checks that the collider outlines of PhysicsDebugView follow its Enabled switch. The scene holds
 * a ground box without a body, a crate with a RigidBody on the left and a trigger sphere on the
 * right, so the outlines can be told apart by both colour and side. The same scene is captured
 * with the switch off and then on, and MeanX finds where pixels of a colour lie, negative when
 * there are none.
 */
using Apexline.Engine.RaylibBackend;

namespace Apexline.Tests.Engine.RaylibBackend;

public class PhysicsDebugViewTests
{
    [Fact]
    public void OutlinesAppearOnlyWhenSwitchedOn()
    {
        using var w = new WindowTest();
        var cam = new SceneObject("MainCamera");
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 3f, -6f), Rotations.Euler(20f, 0f, 0f));
        cam.AddComponent<Camera>().ClearColor = Color.Black;
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 4);
        ground.AddComponent<BoxCollider>().Size = new Vector3(8, 1, 8);
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(-1.5f, 0.5f, 4);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(1.5f, 1f, 4);
        gate.AddComponent<SphereCollider>().IsTrigger = true;
        try
        {
            var off = w.Capture("physics-debug-off");
            Assert.True(off.MeanX(c => c.G > 150 && c.R < 80) < 0, "nothing drawn while off");
            // Enabled is static and outlives the window, so the finally block clears it even when
            // an assertion throws; otherwise later tests would draw outlines too.
            PhysicsDebugView.Enabled = true;
            var on = w.Capture("physics-debug-on");
            float body = on.MeanX(c => c.G > 150 && c.R < 80 && c.B < 80);
            float trigger = on.MeanX(c => c.R > 150 && c.B > 150 && c.G < 80);
            Assert.True(body > 0 && body < on.Width / 2f, $"the body's outline on the left: {body}");
            Assert.True(trigger > on.Width / 2f, $"the trigger's outline on the right: {trigger}");
            Assert.True(on.MeanX(c => c.R > 100 && c.R == c.G && c.G == c.B && c.R < 160) > 0, "the ground's grey outline");
        }
        finally { PhysicsDebugView.Enabled = false; }
    }
}
