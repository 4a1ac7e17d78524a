using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Apexline.Engine;

/// <summary>The exact simulation state of a body, for replay, rewind and online correction. World space;
/// <see cref="Position"/> is the centre of mass (not the object's origin).</summary>
public readonly record struct BodyState(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);

/// <summary>
/// A body moved by the physics world: its object's transform follows it after every physics step, and
/// moving that transform moves (teleports) the body. The body's colliders are the colliders on its object
/// and on descendants that have no rigid body of their own.
/// Units: kg, m, s, N; velocities in world space unless named local; angular velocity in rad/s.
/// Forces and impulses added at any time (usually in a component's physics-step callback) act in the
/// next world step, which is the one that follows that callback in the same physics step.
/// A non-finite value handed to any setter or force is refused with a logged error and the body keeps
/// its state. Main thread only.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f;
    bool useGravity = true, isKinematic, continuous;
    BodyInterpolation interpolation;
    BodyConstraints constraints;
    Vector3 centerOfMass;
    bool customCenterOfMass;
    Vector3 inertiaTensor = Vector3.One;
    Quaternion inertiaRotation = Quaternion.Identity;
    bool customInertia;
    internal BodyRecord? record;

    internal BodyRecord? Live => record != null && record.Owner == this ? record : null;

    // Set-up values.

    /// <summary>Mass in kg (above 0). Without a custom inertia tensor, the tensor scales with it.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Refuse("mass", value); return; }
            mass = value;
            if (Live is not { } r) return;
            if (customInertia) r.ApplyMassProperties();
            else r.RebuildShapes(); // the computed tensor scales with the mass

        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag
    {
        get => drag;
        set { if (value >= 0f && float.IsFinite(value)) drag = value; else Refuse("drag", value); }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (value >= 0f && float.IsFinite(value)) angularDrag = value; else Refuse("angular drag", value); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Live is { } r) r.J.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by the game (<see cref="MovePosition"/>, velocities); it pushes dynamic bodies and ignores forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Live is { } r)
            {
                var v = r.J.Velocity; var w = r.J.AngularVelocity;
                r.J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) r.ApplyMassProperties();
                r.J.Velocity = v; r.J.AngularVelocity = w;
                r.ClearPending();
            }
        }
    }

    /// <summary>Sweeps the body's motion against others so it cannot tunnel through thin walls (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (Live is { } r) r.J.EnableCcd = value; }
    }

    public BodyInterpolation Interpolation
    {
        get => interpolation;
        set
        {
            interpolation = value;
            Live?.ResetInterpolation();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (Live is { } r) r.J.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>
    /// Centre of mass in the object's local space (no scale). Computed from the colliders until set;
    /// setting it leaves the object where it is and the inertia tensor as it was.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!Collider.Finite(value)) { Refuse("centre of mass", value); return; }
            customCenterOfMass = true;
            centerOfMass = value;
            Live?.RebuildShapes();
        }
    }

    /// <summary>Back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        Live?.RebuildShapes();
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Live is { } r ? r.J.Position.ToEngine() : Transform.TransformPoint(centerOfMass);

    /// <summary>Principal moments of inertia (kg·m²) about the centre of mass; computed from the colliders and the mass until set.</summary>
    public Vector3 InertiaTensor
    {
        get => inertiaTensor;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !Collider.Finite(value)) { Refuse("inertia tensor", value); return; }
            customInertia = true;
            inertiaTensor = value;
            Live?.ApplyMassProperties();
        }
    }

    /// <summary>Rotation of the principal axes of inertia in the object's local space.</summary>
    public Quaternion InertiaTensorRotation
    {
        get => inertiaRotation;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W) || value.LengthSquared() < 1e-6f) { Refuse("inertia rotation", value); return; }
            customInertia = true;
            inertiaRotation = Quaternion.Normalize(value);
            Live?.ApplyMassProperties();
        }
    }

    public void ResetInertiaTensor()
    {
        customInertia = false;
        Live?.RebuildShapes();
    }

    // Motion.

    /// <summary>World linear velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Live is { } r ? r.J.Velocity.ToEngine() : Vector3.Zero;
        set
        {
            if (!Collider.Finite(value)) { Refuse("velocity", value); return; }
            if (Live is { } r) r.J.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity, rad/s (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } r ? r.J.AngularVelocity.ToEngine() : Vector3.Zero;
        set
        {
            if (!Collider.Finite(value)) { Refuse("angular velocity", value); return; }
            if (Live is { } r) r.J.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Linear velocity in the object's local axes.</summary>
    public Vector3 LocalVelocity
    {
        get => Vector3.Transform(Velocity, Quaternion.Inverse(Rotation));
        set => Velocity = Vector3.Transform(value, Rotation);
    }

    /// <summary>Angular velocity in the object's local axes.</summary>
    public Vector3 LocalAngularVelocity
    {
        get => Vector3.Transform(AngularVelocity, Quaternion.Inverse(Rotation));
        set => AngularVelocity = Vector3.Transform(value, Rotation);
    }

    /// <summary>World position of the object's origin (the transform's), as the body has it.</summary>
    public Vector3 Position
    {
        get => Live is { } r ? r.ObjectPosition : Transform.Position;
        set
        {
            if (!Collider.Finite(value)) { Refuse("position", value); return; }
            Transform.Position = value; // the transform hook teleports the body
        }
    }

    public Quaternion Rotation
    {
        get => Live is { } r ? r.J.Orientation.ToEngine() : Transform.Rotation;
        set
        {
            if (!BodyRecord.Finite(value)) { Refuse("rotation", value); return; }
            Transform.Rotation = value;
        }
    }

    /// <summary>
    /// Moves the body to a world position over the next physics step: a kinematic body travels there
    /// (pushing what is in the way); a dynamic body is put there before the step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Collider.Finite(position)) { Refuse("position", position); return; }
        if (Live is { } r) { r.TargetPosition = position; r.HasTarget = true; }
    }

    /// <summary>Turns the body to a world rotation over the next physics step (as <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!BodyRecord.Finite(rotation)) { Refuse("rotation", rotation); return; }
        if (Live is { } r)
        {
            if (!r.HasTarget) r.TargetPosition = r.ObjectPosition;
            r.TargetRotation = Quaternion.Normalize(rotation);
            r.HasTarget = r.HasTargetRotation = true;
        }
    }

    /// <summary>Adds a force (or impulse, velocity change, acceleration) at the centre of mass, world space.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.Finite(force)) { Refuse("force", force); return; }
        Live?.AddLinear(force, mode);
    }

    /// <summary>Adds a force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (N·m, or as the mode says), world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.Finite(torque)) { Refuse("torque", torque); return; }
        Live?.AddAngular(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.Finite(force)) { Refuse("force", force); return; }
        if (!Collider.Finite(position)) { Refuse("force position", position); return; }
        if (Live is not { } r) return;
        // At a point, a change of velocity is one of momentum: it turns the body by its inertia.
        if (mode == ForceMode.VelocityChange) { force *= mass; mode = ForceMode.Impulse; }
        else if (mode == ForceMode.Acceleration) { force *= mass; mode = ForceMode.Force; }
        r.AddLinear(force, mode);
        r.AddAngular(Vector3.Cross(position - r.J.Position.ToEngine(), force), mode);
    }

    /// <summary>World velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Live is not { } r) return Vector3.Zero;
        return r.J.Velocity.ToEngine() + Vector3.Cross(r.J.AngularVelocity.ToEngine(), worldPoint - r.J.Position.ToEngine());
    }

    /// <summary>World velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    public bool IsSleeping => Live is { } r && !r.J.IsActive;

    public void Sleep()
    {
        if (Live is { } r) r.J.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (Live is { } r) r.J.SetActivationState(true);
    }

    /// <summary>The exact state the world holds (centre-of-mass position).</summary>
    public BodyState GetState() => Live is { } r
        ? new BodyState(r.J.Position.ToEngine(), r.J.Orientation.ToEngine(), r.J.Velocity.ToEngine(), r.J.AngularVelocity.ToEngine())
        : new BodyState(WorldCenterOfMass, Transform.Rotation, Vector3.Zero, Vector3.Zero);

    /// <summary>
    /// Puts the body exactly into a stored state: pose, velocities, no pending forces, no cached contact
    /// impulses, awake. The next step then depends on this state alone, not on the body's history.
    /// </summary>
    public void SetState(in BodyState s)
    {
        if (!Collider.Finite(s.Position) || !BodyRecord.Finite(s.Rotation) || !Collider.Finite(s.Velocity) || !Collider.Finite(s.AngularVelocity))
        {
            Refuse("state", s.Position);
            return;
        }
        Live?.Restore(s);
    }

    // Lifecycle.

    protected override void OnEnabled() => PhysicsWorld.ForCurrent().AddBody(this);
    protected override void OnDisabled() => PhysicsWorld.ForCurrent().RemoveBody(this);

    internal void Refuse(string what, object value) =>
        Log.Error(Name + ": rigid body refused a non-finite or invalid " + what + " (" + value + "); it keeps its last valid state");

    internal bool CustomCenterOfMass => customCenterOfMass;
    internal bool CustomInertia => customInertia;
    internal void SetComputedCenterOfMass(Vector3 c) => centerOfMass = c;
    internal void SetComputedInertia(Vector3 t, Quaternion r) { inertiaTensor = t; inertiaRotation = r; }

    internal static Jitter2.Dynamics.MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}

/// <summary>
/// The world's bookkeeping of one rigid body: its Jitter2 body, colliders, forces waiting for the next
/// step and the poses for interpolation. Main thread.
/// </summary>
internal sealed class BodyRecord
{
    public readonly RigidBody Owner;
    public readonly PhysicsWorld World;
    public readonly JBody J;
    public readonly int Id;
    public readonly List<Collider> Colliders = new();
    public Vector3 BuiltScale;
    public bool ShapesDirty;
    public Action<Transform>? Moved;

    // Waiting for the next step: impulses (N·s, N·m·s) and direct velocity changes, applied at once.
    public Vector3 LinearImpulse, AngularImpulse, LinearDeltaV, AngularDeltaW;

    // Waiting for the next step: forces and accelerations, as impulses and velocity changes over the step.
    public Vector3 StepImpulse, StepAngularImpulse, StepDeltaV, StepDeltaW;

    // This step's share of those for each substep, applied as gravity is.
    public Vector3 SubstepDeltaV, SubstepDeltaW;
    public bool HasSubstepShare;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;
    public bool HasTarget, HasTargetRotation;

    // Poses of the object's origin at the last two steps, for interpolated drawing.
    public Vector3 PrevPosition, CurPosition;
    public Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;
    public bool ShownInterpolated;

    // Velocities and pose before this step (the relative velocity of an impact, swept triggers).
    public Vector3 PreVelocity, PreAngularVelocity, PreCenter;
    public Quaternion PreOrientation;

    Matrix3 inverseInertiaLocal = Matrix3.Identity;
    float lastDt, lastDrag = -1f, lastAngularDrag = -1f;
    static readonly List<RigidBodyShape> Scratch = new();

    public BodyRecord(RigidBody owner, PhysicsWorld world, JBody j, int id)
    {
        Owner = owner;
        World = world;
        J = j;
        Id = id;
        j.Tag = owner;
    }

    public Vector3 Com => Owner.CenterOfMass;

    /// <summary>The object's origin from the body's centre of mass.</summary>
    public Vector3 ObjectPosition => J.Position.ToEngine() - Vector3.Transform(Com, J.Orientation.ToEngine());

    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    public void ClearPending()
    {
        LinearImpulse = AngularImpulse = LinearDeltaV = AngularDeltaW = Vector3.Zero;
        StepImpulse = StepAngularImpulse = StepDeltaV = StepDeltaW = SubstepDeltaV = SubstepDeltaW = Vector3.Zero;
        HasSubstepShare = false;
        HasTarget = HasTargetRotation = false;
    }

    public void AddLinear(Vector3 v, ForceMode mode)
    {
        if (!Owner.IsKinematic) Accumulate(v, mode, ref LinearImpulse, ref LinearDeltaV, ref StepImpulse, ref StepDeltaV);
    }

    public void AddAngular(Vector3 v, ForceMode mode)
    {
        if (!Owner.IsKinematic) Accumulate(v, mode, ref AngularImpulse, ref AngularDeltaW, ref StepAngularImpulse, ref StepDeltaW);
    }

    /// <summary>
    /// Impulses and velocity changes act at once; forces and accelerations act over the step (as
    /// impulses and velocity changes spread over its substeps).
    /// </summary>
    static void Accumulate(Vector3 v, ForceMode mode, ref Vector3 impulse, ref Vector3 velocityChange, ref Vector3 stepImpulse, ref Vector3 stepVelocityChange)
    {
        float dt = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: stepImpulse += v * dt; break;
            case ForceMode.Impulse: impulse += v; break;
            case ForceMode.VelocityChange: velocityChange += v; break;
            case ForceMode.Acceleration: stepVelocityChange += v * dt; break;
        }
    }

    /// <summary>
    /// Before the world step: forces and impulses become velocity changes now (Jitter2 would apply an
    /// added force one step late), drag becomes Jitter2's per-step damping, a kinematic target becomes
    /// the velocity that reaches it in this step.
    /// </summary>
    public void BeforeStep(float dt)
    {
        if (ShapesDirty) RebuildShapes();
        if (dt != lastDt || Owner.Drag != lastDrag || Owner.AngularDrag != lastAngularDrag)
        {
            lastDt = dt; lastDrag = Owner.Drag; lastAngularDrag = Owner.AngularDrag;
            float l = Owner.Drag * dt, a = Owner.AngularDrag * dt;
            J.Damping = (l / (1f + l), a / (1f + a));
        }
        if (Owner.IsKinematic)
        {
            if (HasTarget)
            {
                var rot = J.Orientation.ToEngine();
                var targetRot = HasTargetRotation ? TargetRotation : rot;
                var targetCom = TargetPosition + Vector3.Transform(Com, targetRot);
                J.Velocity = ((targetCom - J.Position.ToEngine()) / dt).ToJ();
                J.AngularVelocity = (AngularVelocityBetween(rot, targetRot) / dt).ToJ();
            }
        }
        else
        {
            if (HasTarget)
            {
                var rot = HasTargetRotation ? TargetRotation : J.Orientation.ToEngine();
                J.Orientation = rot.ToJ();
                J.Position = (TargetPosition + Vector3.Transform(Com, rot)).ToJ();
                HasTarget = HasTargetRotation = false;
            }
            // Forces and impulses wake a sleeping body (from this step on, so that gravity acts with them).
            if (!J.IsActive && (LinearImpulse != Vector3.Zero || LinearDeltaV != Vector3.Zero || StepImpulse != Vector3.Zero || StepDeltaV != Vector3.Zero
                || AngularImpulse != Vector3.Zero || AngularDeltaW != Vector3.Zero || StepAngularImpulse != Vector3.Zero || StepDeltaW != Vector3.Zero))
                J.SetActivationState(true);
            if (LinearImpulse != Vector3.Zero || LinearDeltaV != Vector3.Zero)
                J.Velocity = (J.Velocity.ToEngine() + LinearImpulse / Owner.Mass + LinearDeltaV).ToJ();
            bool angular = AngularImpulse != Vector3.Zero || AngularDeltaW != Vector3.Zero || StepAngularImpulse != Vector3.Zero || StepDeltaW != Vector3.Zero;
            var invWorld = Matrix3.Identity;
            if (angular)
            {
                var r = Matrix3.FromRotation(J.Orientation.ToEngine());
                invWorld = r * inverseInertiaLocal * r.Transposed;
            }
            if (AngularImpulse != Vector3.Zero || AngularDeltaW != Vector3.Zero)
                J.AngularVelocity = (J.AngularVelocity.ToEngine() + invWorld.Transform(AngularImpulse) + AngularDeltaW).ToJ();
            // A force acts over the step as gravity does, a share in each substep: applied all at once
            // before the step it would leave a body held up by forces equal to its weight with a
            // velocity of −g·dt/4 at every step's end (a slip that wheels would feel on a slope).
            int n = World.Substeps;
            SubstepDeltaV = (StepImpulse / Owner.Mass + StepDeltaV) / n;
            SubstepDeltaW = angular ? (invWorld.Transform(StepAngularImpulse) + StepDeltaW) / n : Vector3.Zero;
            HasSubstepShare = SubstepDeltaV != Vector3.Zero || SubstepDeltaW != Vector3.Zero;
            LinearImpulse = AngularImpulse = LinearDeltaV = AngularDeltaW = Vector3.Zero;
            StepImpulse = StepAngularImpulse = StepDeltaV = StepDeltaW = Vector3.Zero;
        }
        PreVelocity = J.Velocity.ToEngine();
        PreAngularVelocity = J.AngularVelocity.ToEngine();
        PreCenter = J.Position.ToEngine();
        PreOrientation = J.Orientation.ToEngine();
        PrevPosition = CurPosition;
        PrevRotation = CurRotation;
    }

    /// <summary>
    /// Inside the world step, at each substep: this step's share of the forces. A body that sleeps
    /// through the step (a new one, or one woken only for the next step) gets neither them nor gravity.
    /// </summary>
    /// <remarks>
    /// The velocities are written into Jitter2's body data, not through its setters: on a body with
    /// continuous collision each setter call rebuilds the body's place in the broad phase, which this
    /// step has already used and which the step's end rebuilds anyway. The setters' other work is
    /// kept: the frozen axes stay still, and a moving body's sleep timer restarts.
    /// </remarks>
    public void ApplySubstepShare()
    {
        if (!HasSubstepShare || !J.IsActive) return;
        ref var data = ref J.Data;
        bool moved = false, turned = false;
        JVector v = data.Velocity, w = data.AngularVelocity;
        if (SubstepDeltaV != Vector3.Zero)
        {
            v = (v.ToEngine() + SubstepDeltaV).ToJ();
            Restrict(ref v, data.AllowedMotion, MotionAxes.LinearX, MotionAxes.LinearY, MotionAxes.LinearZ);
            data.Velocity = v;
            moved = true;
        }
        if (SubstepDeltaW != Vector3.Zero)
        {
            w = (w.ToEngine() + SubstepDeltaW).ToJ();
            Restrict(ref w, data.AllowedMotion, MotionAxes.AngularX, MotionAxes.AngularY, MotionAxes.AngularZ);
            data.AngularVelocity = w;
            turned = true;
        }
        // Waking may move the body's data in Jitter2's buffers: done last, after the writes.
        if (moved) KeepAwake(v);
        if (turned) KeepAwake(w);
    }

    // As Jitter2's velocity setters do: a frozen axis keeps no velocity.
    static void Restrict(ref JVector v, MotionAxes allowed, MotionAxes x, MotionAxes y, MotionAxes z)
    {
        if ((allowed & x) == 0) v.X = 0f;
        if ((allowed & y) == 0) v.Y = 0f;
        if ((allowed & z) == 0) v.Z = 0f;
    }

    // As Jitter2's velocity setters do: a kinematic body given any velocity, or a dynamic one given more than a trace, stays awake.
    void KeepAwake(in JVector v)
    {
        if (J.MotionType == MotionType.Kinematic ? v != JVector.Zero : !MathHelper.CloseToZero(v)) J.SetActivationState(true);
    }

    /// <summary>After the world step: a kinematic body lands exactly on its target and stops.</summary>
    public void AfterStep()
    {
        HasSubstepShare = false;
        if (Owner.IsKinematic && HasTarget)
        {
            var rot = HasTargetRotation ? TargetRotation : J.Orientation.ToEngine();
            J.Orientation = rot.ToJ();
            J.Position = (TargetPosition + Vector3.Transform(Com, rot)).ToJ();
            J.Velocity = default;
            J.AngularVelocity = default;
            HasTarget = HasTargetRotation = false;
        }
        CurPosition = ObjectPosition;
        CurRotation = J.Orientation.ToEngine();
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0f) d = -d;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * angle;
    }

    public void ResetInterpolation()
    {
        CurPosition = PrevPosition = ObjectPosition;
        CurRotation = PrevRotation = J.Orientation.ToEngine();
    }

    public void Restore(in BodyState s)
    {
        ClearPending();
        J.Position = s.Position.ToJ();
        J.Orientation = s.Rotation.ToJ();
        if (J.MotionType != MotionType.Static)
        {
            J.Velocity = s.Velocity.ToJ();
            J.AngularVelocity = s.AngularVelocity.ToJ();
        }
        J.ClearContactCache();
        J.SetActivationState(true);
        ResetInterpolation();
        World.WriteTransform(this, CurPosition, CurRotation);
    }

    /// <summary>The pose of the body object's transform given to the body (a teleport: contacts are re-found).</summary>
    public void TeleportToTransform()
    {
        var t = Owner.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (!Collider.Finite(p) || !Finite(q))
        {
            Owner.Refuse("position from its transform", p);
            return;
        }
        if (t.LossyScale != BuiltScale) ShapesDirty = true;
        J.Orientation = q.ToJ();
        J.Position = (p + Vector3.Transform(Com, q)).ToJ();
        ResetInterpolation();
    }

    /// <summary>
    /// Rebuilds the body's shapes from its colliders: mass properties for unit density give the centre of
    /// mass (unless set) and the inertia tensor (unless set, scaled to the mass).
    /// </summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        World.CompleteQueries();
        var t = Owner.Transform;
        BuiltScale = t.LossyScale;
        var objPos = t.Position;
        var objRot = t.Rotation;
        var worldToBody = Matrix4x4.CreateTranslation(-objPos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(objRot));
        if (J.Shapes.Count > 0)
        {
            foreach (var s in J.Shapes) World.ForgetShape(s);
            J.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        Colliders.Sort(static (a, b) => a.Live!.Id.CompareTo(b.Live!.Id));
        Vector3 com = Owner.CustomCenterOfMass ? Owner.CenterOfMass : Vector3.Zero;
        var massShapes = new List<ColliderShape>();
        foreach (var c in Colliders)
        {
            var rec = c.Live!;
            rec.Shapes.Clear();
            Scratch.Clear();
            var toBody = c.Transform.LocalToWorld * worldToBody;
            if (!c.BuildShapes(toBody, com, Scratch)) continue;
            rec.Shapes.AddRange(Scratch);
            if (c.HasMass) foreach (var s in Scratch) if (s is ColliderShape cs) massShapes.Add(cs);
        }

        // Mass properties about the current frame origin (com), then moved to the centroid.
        float m = 0f;
        Vector3 centroid = Vector3.Zero;
        Matrix3 inertia = default;
        foreach (var s in massShapes)
        {
            s.CalculateMassInertia(out var ji, out var jc, out float jm);
            m += jm;
            centroid += jc.ToEngine() * jm;
            inertia += JitterConvert.ToEngine(ji);
        }
        if (m > 0f)
        {
            centroid /= m;
            inertia -= Matrix3.ParallelAxis(centroid, m); // about the centroid now
            if (!Owner.CustomCenterOfMass)
            {
                foreach (var s in massShapes) s.Translation = (s.Translation.ToEngine() - centroid).ToJ();
                foreach (var c in Colliders) if (!c.HasMass) Shift(c.Live!.Shapes, centroid);
                com += centroid;
                Owner.SetComputedCenterOfMass(com);
            }
            if (!Owner.CustomInertia)
            {
                (inertia * (Owner.Mass / m)).Diagonalize(out var values, out var rot);
                Owner.SetComputedInertia(values, rot);
            }
        }
        else if (!Owner.CustomCenterOfMass) Owner.SetComputedCenterOfMass(Vector3.Zero);

        foreach (var c in Colliders)
            foreach (var s in c.Live!.Shapes)
            {
                J.AddShape(s, MassInertiaUpdateMode.Preserve);
                World.RememberShape(s);
            }
        J.Orientation = objRot.ToJ();
        J.Position = (objPos + Vector3.Transform(com, objRot)).ToJ();
        PhysicsWorld.SetBodySurface(J, Colliders.Count > 0 ? Colliders[0].Material : null);
        ApplyMassProperties();
        ResetInterpolation();
    }

    static void Shift(List<RigidBodyShape> shapes, Vector3 by)
    {
        foreach (var s in shapes)
            if (s is ColliderShape cs) cs.Translation = (cs.Translation.ToEngine() - by).ToJ();
        // Mesh triangles never sit on a moving body (mesh colliders are static).
    }

    /// <summary>Gives Jitter2 the mass and the inertia tensor (principal values turned by their rotation).</summary>
    public void ApplyMassProperties()
    {
        var r = Matrix3.FromRotation(Owner.InertiaTensorRotation);
        var d = Owner.InertiaTensor;
        var local = r * Matrix3.Diagonal(d) * r.Transposed;
        var inv = r * Matrix3.Diagonal(new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z)) * r.Transposed;
        inverseInertiaLocal = inv;
        if (J.MotionType == MotionType.Dynamic)
        {
            var js = JitterConvert.ToJSymmetric(local);
            J.SetMassInertia(in js, Owner.Mass, false);
        }
    }
}
