namespace Rovix;

/// <summary>
/// What the vehicle model needs of the car's rigid body: its pose, its velocities, its linear damping
/// and forces at its centre of mass or at a world point (newtons, world space, acting in the current
/// physics step). <see cref="RigidBodyForces"/> puts a rigid body behind it; tests use bodies that
/// only record.
/// </summary>
public interface IRigidBodyForces
{
    /// <summary>World position of the body's object (not its centre of mass).</summary>
    Vector3 Position { get; }

    Quaternion Rotation { get; }

    /// <summary>World position of the centre of mass.</summary>
    Vector3 WorldCenterOfMass { get; }

    /// <summary>Linear velocity of the centre of mass, m/s, world space.</summary>
    Vector3 Velocity { get; set; }

    /// <summary>Angular velocity, rad/s, world axes.</summary>
    Vector3 AngularVelocity { get; set; }

    /// <summary>Linear damping per second.</summary>
    float Drag { get; set; }

    /// <summary>A force at the centre of mass.</summary>
    void AddForce(Vector3 force);

    /// <summary>A force at a world point (it also turns the body).</summary>
    void AddForceAtPosition(Vector3 force, Vector3 position);
}
