using System.Numerics;

namespace Apexline.Engine;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum TriggerFilter
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    Default,
    /// <summary>Triggers are not hit.</summary>
    Ignore,
    /// <summary>Triggers are hit like solid colliders.</summary>
    Include,
}

/// <summary>How a force handed to a body is meant.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over this physics step (impulse = force × step length).</summary>
    Force,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over this physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>Whether the drawn pose of a body is blended between the last two physics steps.</summary>
public enum BodyInterpolation { None, Interpolate }

/// <summary>Axes along or about which a body may not move (world axes). <see cref="FreezeAll"/> pins it in place.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// The result of a ray, sphere or box cast. <see cref="Collider"/> is null when nothing was hit.
/// World space; <see cref="Distance"/> in metres along the cast direction.
/// </summary>
public struct RayHit
{
    /// <summary>The point hit (for sphere and box casts, the touching point on the collider hit).</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the point, facing the caster.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    /// <summary>Index of the triangle hit in the mesh of a <see cref="MeshCollider"/>; -1 otherwise.</summary>
    public int TriangleIndex;
    /// <summary>Sub-mesh of the triangle hit; -1 when not a mesh.</summary>
    public int SubMesh;
    /// <summary>The material at the point: a mesh triangle's sub-mesh material, or the collider's.</summary>
    public PhysicsMaterial? Material;

    public readonly bool HasHit => Collider is not null;
    public readonly RigidBody? RigidBody => Collider?.AttachedBody;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    public override readonly string ToString() => HasHit ? $"{Collider!.Name} at {Point} ({Distance:0.###} m)" : "no hit";
}

/// <summary>One point of a contact between two colliders, world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact between two colliders as a listener sees it: "this" is the listener's side. Valid for the
/// callback only (the instance is reused); copy what you keep. Main thread.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(4);

    /// <summary>The collider of the other side.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The collider of the listener's side.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public RigidBody? RigidBody => Collider.AttachedBody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Velocity of the other side relative to this side at the first contact point, before this step's
    /// response: at an impact, the closing speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the solver applied over the contact points in this step (N·s), pushing this side.</summary>
    public Vector3 Impulse { get; internal set; }

    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public int ContactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
}

/// <summary>
/// Receives the contacts of the colliders of its object (and, on a rigid body's object, of all its
/// colliders). Called after each physics step on the main thread, in a fixed order.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>
/// Receives trigger overlaps of the colliders of its object (and, on a rigid body's object, of all its
/// colliders): the argument is the collider on the other side. Called after each physics step on the
/// main thread, in a fixed order.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
