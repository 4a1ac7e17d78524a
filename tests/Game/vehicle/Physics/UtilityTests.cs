/*
 * Checks the vector helpers of the vehicle physics, reading the forces that addTorqueAtPosition
 * gives to a RecordingBody back as a net force and a moment about the point.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;

public class UtilityTests
{
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(0f, -4f, 0f)]
    [InlineData(3f, 0f, 0f)]     // along the world right axis: the lever is the up axis
    [InlineData(-3f, 0f, 0f)]    // against it: the same, the moment must not vanish
    [InlineData(2.9f, 0.05f, 0f)] // close to it
    [InlineData(1f, 2f, 3f)]
    public void ATorqueBecomesACoupleWithThatMoment(float x, float y, float z)
    {
        var body = new RecordingBody();
        var p = new Vector3(1f, 0.5f, -2f);
        var torque = new Vector3(x, y, z);
        Utility.addTorqueAtPosition(body, p, torque);
        Assert.Equal(2, body.Forces.Count);
        // The two forces cancel, so the torque turns the body without pushing it.
        Assert.True(body.NetForce.Length() < 1e-5f);
        Assert.True(Vector3.Distance(torque, body.MomentAbout(p)) < 1e-4f * torque.Length());
    }

    [Fact]
    public void NoTorqueNoForces()
    {
        var body = new RecordingBody();
        Utility.addTorqueAtPosition(body, Vector3.One, Vector3.Zero);
        // A torque of 1e-6 is treated as none: neither call may add a force.
        Utility.addTorqueAtPosition(body, Vector3.One, new Vector3(1e-6f, 0f, 0f));
        Assert.Empty(body.Forces);
    }

    [Fact]
    public void QuarterTurnClockwiseTurnsForwardToRight()
    {
        Assert.True(Vector3.Distance(VectorMath.Right, Utility.q90cw.Rotate(VectorMath.Forward)) < 1e-6f);
        // Tilted and off both axes, so the rotation and RightOf must agree beyond the flat forward
        // case.
        var d = new Vector3(0.3f, 0.2f, -0.9f);
        Assert.True(Vector3.Distance(VectorMath.RightOf(d), Utility.q90cw.Rotate(d)) < 1e-6f);
        Assert.Equal(9.81f, Utility.gravitySize, 1e-5f);
    }
}
