/*
 * Checks the rotation helpers and the scalar maths and random functions. Rotations are mostly
 * judged by where they take a known axis, since this fixes the sign and order of the angles
 * without comparing quaternion components. The maths tests use inputs whose results are easily
 * worked out.
 */
namespace Apexline.Tests.Engine.Maths;

public class RotationTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of each
    /// component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the last row, pitch 45 takes forward to (0, -0.707, 0.707), and yaw 90 then swings the Z
    /// part onto X. The other order would give a different vector.
    /// </summary>
    [Theory]
    // pitch, yaw, roll → where forward (+Z) ends up.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // positive yaw turns forward to the right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // positive pitch looks down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]     // roll leaves forward alone
    [InlineData(45f, 90f, 0f, 0.70710677f, -0.70710677f, 0f)] // tilt first, then turn
    public void EulerTurnsForwardAsTheFrameSays(float pitch, float yaw, float roll, float x, float y, float z) =>
        Near(new Vector3(x, y, z), Rotations.Euler(pitch, yaw, roll).Rotate(Vector3.UnitZ));

    [Fact]
    public void RollTurnsUpTowardsLeft()
    {
        // Positive roll tips the up axis over to the left (-X).
        Near(new Vector3(-1, 0, 0), Rotations.Euler(0, 0, 90).Rotate(Vector3.UnitY));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(80f, 0f, 0f)]
    [InlineData(0f, 359f, 181f)]
    public void EulerReadsBackInZeroTo360(float p, float y, float r)
    {
        var q = Rotations.Euler(p, y, r);
        var e = Rotations.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
        // Different angle triples can describe the same rotation, so the rotations are compared
        // and not the angles.
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.01f, $"{e} does not give back the rotation");
    }

    [Fact]
    public void NegativeAngleReadsBackAsItsPositiveTwin()
    {
        var e = Rotations.ToEuler(Rotations.Euler(0, -20, 0));
        Assert.Equal(340f, e.Y, 2);
    }

    [Fact]
    public void LookRotationAndRightOf()
    {
        // The direction is level, so the up axis of the result must stay exactly world up.
        var d = Vector3.Normalize(new Vector3(1, 0, 1));
        var q = Rotations.LookRotation(d, Vector3.UnitY);
        Near(d, q.Forward());
        Near(Vector3.UnitY, q.UpAxis());
        Near(VectorMath.RightOf(d), q.RightAxis());
        // A zero direction has no heading and gives the identity. Looking straight along the up
        // vector leaves the sideways axis undefined, yet forward must still be right.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        Near(Vector3.UnitY, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY).Forward());
    }

    [Fact]
    public void FromToRotationTurnsOneIntoTheOther()
    {
        Near(Vector3.UnitX, Rotations.FromToRotation(Vector3.UnitZ, Vector3.UnitX).Rotate(Vector3.UnitZ));
        // Opposite vectors have a zero cross product and so no unique axis; only the end direction
        // is checked.
        Near(-Vector3.UnitZ, Rotations.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ).Rotate(Vector3.UnitZ));
    }
}

public class MathxTests
{
    /// <summary>
    /// Results lie above -180 and up to 180: from 10 to 350 is 340, which wraps to -20, and -180
    /// reads as 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    public void DeltaAngleIsShortest(float a, float b, float expected) => Assert.Equal(expected, Mathx.DeltaAngle(a, b), 3);

    [Fact]
    public void SmoothDampReachesTargetWithoutOvershoot()
    {
        float v = 0f, x = 0f;
        // The velocity is carried from step to step by reference. The 200 steps make 4 seconds,
        // over thirteen times the smoothing time of 0.3.
        for (int i = 0; i < 200; i++) x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, 0.02f);
        Assert.Equal(10f, x, 2);
        Assert.True(x <= 10f);
    }

    [Fact]
    public void RandomRepeatsAfterReseed()
    {
        EngineRandom.InitState(42);
        var a = Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 100)).ToArray();
        // The generator's state is shared, so seeding again restarts the same sequence.
        EngineRandom.InitState(42);
        var b = Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 100)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0, 99));
        // The upper bound is exclusive, but an empty range gives its lower bound.
        Assert.Equal(7, EngineRandom.Range(7, 7));
    }
}
