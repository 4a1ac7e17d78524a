namespace Rovix;

/// <summary>
/// What the vehicle model needs of the car's rigid body to push it: its pose and forces at its centre
/// of mass or at a world point (newtons, world space, acting in the current physics step).
/// </summary>
public interface IRigidBodyForces
{
    /// <summary>World position of the body's object (not its centre of mass).</summary>
    Vector3 Position { get; }

    Quaternion Rotation { get; }

    /// <summary>A force at the centre of mass.</summary>
    void AddForce(Vector3 force);

    /// <summary>A force at a world point (it also turns the body).</summary>
    void AddForceAtPosition(Vector3 force, Vector3 position);
}
