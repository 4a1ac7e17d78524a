using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The cockpit view: at the car's <see cref="Cameras.camFirstPerson"/> anchor (taken when the target
/// is set), turned up to 15° into the steering, its field of view widening with speed, pitched by
/// the acceleration and shaken. While it is on the car shows its dashboard and hides the driver's
/// helmet (<see cref="CarComponents.OnFirstPerson"/>); that is undone on a switch-off and on the
/// previous car when the target changes. It stops while paused (not while rewinding). Main thread.
/// </summary>
public class CameraPlayerFirstPerson : CameraPlayer
{
    /// <summary>Degrees.</summary>
    public float targetFieldOfView = 60f, minimumFOV = 55f, maximumFOV = 70f;
    /// <summary>Degrees of steering look.</summary>
    public float currentRotationAngle;
    /// <summary>km/h, smoothed.</summary>
    public float speed;
    /// <summary>Phase of a field-of-view swing (5° × cos of it are added).</summary>
    public float index;
    /// <summary>Degrees of acceleration pitch.</summary>
    public float distanceOffset;
    /// <summary>Degrees per unit of speed change.</summary>
    public float accelAngleFactor = 1f;

    public override Vector3 GetOffset(Cameras c) => c.camFirstPerson;

    public override void Enable()
    {
        base.Enable();
        if (targetComponents != null && IsAlive(targetComponents)) targetComponents.OnFirstPerson(true);
    }

    public override void Disable()
    {
        base.Disable();
        if (targetComponents != null && IsAlive(targetComponents)) targetComponents.OnFirstPerson(false);
    }

    // The old car gets its helmet and plain cockpit back; an enabled view gives the new car its
    // dashboard and hides its helmet (else the camera would sit inside the new driver's helmet).
    public override void SetTarget(CarComponents car)
    {
        if (targetComponents != null && IsAlive(targetComponents)) targetComponents.OnFirstPerson(false);
        base.SetTarget(car);
        if (Enabled) car.OnFirstPerson(true);
    }

    public override void PlaceCamera()
    {
        // Paused: the cockpit holds still; nothing followed yet, or the car is gone.
        if (Frozen || target == null || targetComponents == null || !IsAlive(targetComponents)) return;
        float dt = Time.UnscaledDeltaTime;
        if (targetRb != null) speed += (targetRb.Velocity.Length() * 3.6f - speed) * Mathx.Clamp01(dt * 0.5f);
        if (index > 0f) index -= 5f * dt;
        if (c != null) c.FieldOfView = Mathx.Lerp(c.FieldOfView, targetFieldOfView, Mathx.Clamp01(3f * dt));
        targetFieldOfView = Mathx.Lerp(minimumFOV, maximumFOV, Mathx.Clamp01(speed / 150f)) + 5f * MathF.Cos(index);
        float steer = targetComponents.carUser?.ctrl?.steerInput ?? 0f;
        currentRotationAngle = Mathx.MoveTowards(currentRotationAngle, 15f * steer, 15f * dt);
        if (targetRb != null) speed = target.InverseTransformDirection(targetRb.Velocity).Z * 3.6f;
        var e = target.EulerAngles;
        Transform.SetPositionAndRotation(target.TransformPoint(offset), Rotations.Euler(e.X, e.Y + currentRotationAngle, e.Z));
        VisualEffects();
    }

    // 9.
    /// <summary>The acceleration pitch (up while accelerating, down while braking) and the shake, in the rig's own frame.</summary>
    public virtual void VisualEffects()
    {
        float d = targetComponents?.vehicle?.velocityChangeForward ?? 0f;
        float t = MathF.Abs(d) > 0.1f ? Math.Clamp(d, -1f, 1f) * accelAngleFactor : 0f;
        distanceOffset = Mathx.MoveTowards(distanceOffset, t, Time.DeltaTime * accelAngleFactor * 0.5f);
        CameraShake();
        Transform.LocalEulerAngles += new Vector3(shakeOffset.X * shakeRotationIntensity - distanceOffset, 0f, shakeOffset.Z * shakeRotationIntensity);
        Transform.LocalPosition += new Vector3(0f, shakeOffset.Y * shakePositionIntensity, 0f);
    }
}
