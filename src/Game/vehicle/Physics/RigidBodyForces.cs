/*
 * Forwards each pose read, velocity or damping access and force call straight to one RigidBody,
 * caching nothing, so callers see the body's state at the moment they ask.
 */
namespace Rovix;

/// <summary>The car's rigid body as the vehicle model pushes it. Main thread only.</summary>
public sealed class RigidBodyForces(RigidBody body) : IRigidBodyForces
{
    /// <summary>
    /// Has no setter, so an adapter stays bound to one body; a different body needs a new adapter.
    /// </summary>
    public RigidBody Body { get; } = body;

    public Vector3 Position => Body.Position;
    public Quaternion Rotation => Body.Rotation;
    public Vector3 WorldCenterOfMass => Body.WorldCenterOfMass;

    /// <summary>
    /// The getter returns a struct copy, so to change one component, assign a whole vector back.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    public float Drag
    {
        get => Body.Drag;
        set => Body.Drag = value;
    }

    public void AddForce(Vector3 force) => Body.AddForce(force);
    public void AddForceAtPosition(Vector3 force, Vector3 position) => Body.AddForceAtPosition(force, position);
}
