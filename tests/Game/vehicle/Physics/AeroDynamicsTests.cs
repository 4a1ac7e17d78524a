/*
 * Checks the drag and downforce that a vehicle's aerodynamics apply in one fixed step. Each test
 * builds a car with TestCars, swaps its body for a RecordingBody and calls myFixedUpdate once; the
 * first then compares the stored force values with the recorded calls. The swap must come before
 * the step, because the body from Build is kinematic and keeps no list of what it was given.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;

public class AeroDynamicsTests
{
    [Fact]
    public void DragAgainstTheMotionAndDownforceStraightDown()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        s.aerodynamics.mDownForceZOffset = 1.5f;
        var v = TestCars.Build(s);
        var body = new RecordingBody { Position = new Vector3(10f, 1f, 5f), Rotation = Rotations.Euler(0f, 90f, 30f) };
        v.mBody = body;
        var dir = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        v.rbVelocityLinear = dir * (100f / 3.6f);

        v.mAeroDynamics.myFixedUpdate();

        // 0.6125 × 0.8 × 27.78² and 0.6125 × 0.2 × 27.78².
        Assert.Equal(-378.09f, v.mAeroDynamics.mDragForce, 0.01f);
        Assert.Equal(94.52f, v.mAeroDynamics.mDownForce, 0.01f);
        Assert.Equal(2, body.Forces.Count);
        var drag = body.Forces[0];
        // A null point means the force came through AddForce, so drag brings no moment of its own.
        Assert.Null(drag.At);
        Assert.True(Vector3.Distance(dir * -378.09f, drag.Force) < 0.01f);
        var down = body.Forces[1];
        Assert.True(Vector3.Distance(new Vector3(0f, -94.52f, 0f), down.Force) < 0.01f); // vertical, whatever the car's roll
        Assert.True(Vector3.Distance(body.Position + body.Rotation.Rotate(new Vector3(0f, 0f, 1.5f)), down.At!.Value) < 1e-4f);
    }

    [Fact]
    public void AtRestNoAirForces()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var body = new RecordingBody();
        v.mBody = body;
        v.mAeroDynamics.myFixedUpdate();
        Assert.Empty(body.Forces);
        Assert.Equal(0f, v.mAeroDynamics.mDragForce, 0f);
    }
}
