namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;

/// <summary>A body that only records the forces it is given; its pose and velocities are whatever the test sets.</summary>
sealed class RecordingBody : IRigidBodyForces
{
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 WorldCenterOfMass { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Drag { get; set; }
    public readonly List<(Vector3 Force, Vector3? At)> Forces = new();

    public void AddForce(Vector3 force) => Forces.Add((force, null));
    public void AddForceAtPosition(Vector3 force, Vector3 position) => Forces.Add((force, position));

    public Vector3 NetForce => Forces.Aggregate(Vector3.Zero, (s, f) => s + f.Force);

    /// <summary>Moment of the point forces about a point.</summary>
    public Vector3 MomentAbout(Vector3 p) => Forces.Where(f => f.At.HasValue).Aggregate(Vector3.Zero, (s, f) => s + Vector3.Cross(f.At!.Value - p, f.Force));
}
