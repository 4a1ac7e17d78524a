/*
 * Checks the frame arithmetic of FakeTransform, and how two small value holders behave when shared
 * or read from JSON. The geometry tests build frames from a position and a rotation and compare
 * them, mostly through Near, with vectors worked out by hand. The tests share no mutable state, so
 * their order doesn't matter.
 */
using Apexline.Game.Garage;
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

public class FakeTransformTests
{
    /// <summary>
    /// A 90° turn about Y, written with the half angle π/4 as quaternions need; it carries +Z onto
    /// +X and +X onto -Z.
    /// </summary>
    static readonly Quaternion Quarter = new(0, MathF.Sin(MathF.PI / 4), 0, MathF.Cos(MathF.PI / 4));

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void PointConversionsAxesAndTheMatrixFollowPosAndRot()
    {
        var p = new Vector3(1, 2, 3);
        var id = new FakeTransform(new Vector3(5, 0, -1), Quaternion.Identity);
        Near(p + id.pos, id.TransformPoint(p));
        Near(p - id.pos, id.InverseTransformPoint(p));
        var q = new FakeTransform(Vector3.Zero, Quarter);
        Near(new Vector3(1, 0, 0), q.forward);
        Near(new Vector3(0, 0, -1), q.right);
        Near(Vector3.UnitY, q.up);
        var any = new FakeTransform(new Vector3(-3, 4, 7), Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.2f, 0.8f)));
        Near(p, any.InverseTransformPoint(any.TransformPoint(p)));
        // After the inverse conversion the working matrix is the frame's own, not its inverse.
        any.InverseTransformPoint(p);
        Near(any.pos, any.matrix4x4.Translation);
        Near(any.TransformPoint(p), Vector3.Transform(p, any.matrix4x4));
        // A default-constructed frame holds the all-zero quaternion, not the identity.
        Assert.Equal(default, new FakeTransform().rot);
    }

    [Fact]
    public void RotationsComposeWithTheArgumentOnTheLeft()
    {
        var f = new FakeTransform(Vector3.Zero, Rotations.AngleAxis(30f, Vector3.UnitX));
        var q = Rotations.AngleAxis(50f, Vector3.UnitY);
        Assert.Equal(q * f.rot, f.TransformRotation(q));
        // Rotations about X and Y don't commute, so swapped operands would show here.
        Assert.NotEqual(f.rot * q, f.TransformRotation(q));
        var back = f.InverseTransformRotation(f.TransformRotation(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void PairsAreSharedByReferenceAndANullInAnAssetKeepsTheDefault()
    {
        var options = new List<IntVector2> { new(3, 2) };
        var held = options[0];
        // IntVector2 is a reference type, so held sees y fall from 2 to 1.
        options[0].y--;
        Assert.Equal(1, held.y);
        var c = EngineJson.Read<Customization>("{ \"suspensionRange\": null }", "test")!;
        Assert.Equal((-0.1f, 0.05f), (c.suspensionRange.x, c.suspensionRange.y));
        c = EngineJson.Read<Customization>("{ \"suspensionRange\": { \"x\": -0.2, \"y\": 0.1 } }", "test")!;
        Assert.Equal((-0.2f, 0.1f), (c.suspensionRange.x, c.suspensionRange.y));
    }
}
