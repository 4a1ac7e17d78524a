namespace Rovix;

/// <summary>Unit factors and small physics helpers shared by the vehicle model. Main thread only.</summary>
public static class Utility
{
    public const float rads2Rpm = 9.549296f;
    public const float rpm2Rads = 0.10471976f;
    public const float ms2kmh = 3.6f;
    public const float kmh2ms = 0.277778f;
    public const float kw2hp = 1.34102f;
    public const float pi2 = 6.2831855f;

    /// <summary>
    /// The world's gravity vector (m/s², down). The physics world is set up with the same value; the
    /// wheels scale their grip response by its size.
    /// </summary>
    public static readonly Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Size of <see cref="gravity"/>, m/s².</summary>
    public static readonly float gravitySize = gravity.Length();

    /// <summary>A quarter turn clockwise about the world up axis seen from above: forward becomes right.</summary>
    public static readonly Quaternion q90cw = Rotations.AngleAxis(90f, VectorMath.Up);

    /// <summary>
    /// Applies a torque (world space, N·m) to a body as a couple of opposite forces about a world point,
    /// so the body gets the moment without any net force.
    /// </summary>
    public static void addTorqueAtPosition(IRigidBodyForces body, Vector3 position, Vector3 torque)
    {
        if (!torqueCouple(torque, out var ortho, out var force)) return;
        body.AddForceAtPosition(force, position + ortho);
        body.AddForceAtPosition(-force, position - ortho);
    }

    /// <summary>
    /// The lever (a unit vector perpendicular to the torque) and the force at its tip that, with its
    /// opposite at the other end, gives the torque; false for a (near) zero torque.
    /// </summary>
    public static bool torqueCouple(Vector3 torque, out Vector3 ortho, out Vector3 force)
    {
        Vector3 torqueAxis = torque.Normalized();
        if (torqueAxis == Vector3.Zero)
        {
            ortho = force = Vector3.Zero;
            return false;
        }
        // The lever is the world right axis made perpendicular to the torque. A torque along (or close
        // to) that axis, in either direction, would leave no lever, so it takes the world up axis.
        ortho = MathF.Abs(Vector3.Dot(torqueAxis, VectorMath.Right)) > 0.9f ? VectorMath.Up : VectorMath.Right;
        ortho = Vector3.Normalize(ortho - torqueAxis * Vector3.Dot(ortho, torqueAxis));
        force = Vector3.Cross(torque * 0.5f, ortho);
        return true;
    }
}
