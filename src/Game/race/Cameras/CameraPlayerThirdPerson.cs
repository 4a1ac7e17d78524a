using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The near chase view: behind the car at <see cref="Distance"/> (its rear extent plus
/// <see cref="DistanceAdd"/>), pitched down by <see cref="TiltAngle"/>, its yaw trailing the car's
/// heading (faster the larger the error), its distance breathing with the acceleration, its field of
/// view widening from 50 to 100 km/h. It swings round while reversing faster than 5 m/s when the
/// setting asks, and a swipe (<see cref="CameraManagerPlayer.CamRotationOffset"/>) turns it at once.
/// It stops while paused (not while rewinding). Degrees, metres, world space. Main thread.
/// </summary>
public class CameraPlayerThirdPerson : CameraPlayer
{
    /// <summary>Per second.</summary>
    public float Spring = 2f;
    /// <summary>Metres added to the car's rear extent.</summary>
    public float DistanceAdd = 2f;
    /// <summary>Metres behind the pivot; recomputed when a target is set.</summary>
    public float Distance = 7.5f;
    /// <summary>Metres added to the anchor's height.</summary>
    public float Height;
    /// <summary>Degrees of downward pitch.</summary>
    public float TiltAngle = 10f;
    public float mRotationY = -50f, mCurrentTilt;
    /// <summary>Metres of acceleration distance.</summary>
    public float distanceOffset;
    public float accelDistanceFactor = 1f;
    public float fovMin = 60f, fovMax = 90f;
    /// <summary>True only while the view is placed without smoothing.</summary>
    public bool jumpToTarget;

    /// <summary>Reversing faster than this (m/s) swings the view round when the setting asks.</summary>
    public const float ReverseSwingSpeed = 5f;

    public override Vector3 GetOffset(Cameras c) => c.camThirdPerson + Vector3.UnitY * Height;

    public override void SetTarget(CarComponents car)
    {
        base.SetTarget(car);
        Distance = (car.data?.CarExtentBackwards ?? 0f) + DistanceAdd;
        MoveToTarget();
    }

    public override void Enable()
    {
        base.Enable();
        MoveToTarget();
    }

    /// <summary>Places the view behind the car without smoothing: heading and pitch taken at once, no acceleration distance.</summary>
    public void MoveToTarget()
    {
        // Nothing followed yet, or the car is gone.
        if (target == null || targetComponents == null || !IsAlive(targetComponents)) return;
        jumpToTarget = true;
        var e = target.EulerAngles;
        mCurrentTilt = e.X + TiltAngle;
        mRotationY = e.Y;
        var pivot = target.Position + Vector3.UnitY * offset.Y;
        Transform.Position = pivot + Rotations.Euler(mCurrentTilt, mRotationY, 0f).Rotate(-Vector3.UnitZ) * Distance;
        Transform.Rotation = Rotations.LookRotation(pivot - Transform.Position);
        distanceOffset = 0f;
        Chase();
        UpdateWind();
        jumpToTarget = false;
    }

    public override void PlaceCamera()
    {
        // Paused: the chase holds still (rewinding runs at time scale 0 and keeps it moving).
        if (Frozen) return;
        Chase();
    }

    void Chase()
    {
        // Nothing followed yet, or the car is gone.
        if (target == null || targetComponents == null || !IsAlive(targetComponents)) return;
        float dt = Time.UnscaledDeltaTime;
        offset = GetOffset(Cameras.Of(targetComponents));
        var e = target.EulerAngles;
        var v = targetComponents.vehicle;
        float a = CameraManagerPlayer.autoReverseCam && (v?.velocityForward ?? 0f) < -ReverseSwingSpeed ? e.Y - 180f : e.Y;
        float b = e.X + TiltAngle;
        if (!jumpToTarget) b = Mathx.LerpAngle(mCurrentTilt, b, Spring * dt);
        mCurrentTilt = b;
        float err = Mathx.DeltaAngle(mRotationY, a);
        CameraShake();
        float d = v?.velocityChangeForward ?? 0f;
        float goal = 0f;
        if (d * d > 0.1f) goal = Mathx.Lerp(-accelDistanceFactor, accelDistanceFactor, (Math.Clamp(d * MathF.Abs(d), -1f, 1f) + 1f) / 2f);
        distanceOffset = Mathx.MoveTowards(distanceOffset, goal, dt);
        mRotationY = jumpToTarget ? a : Mathx.MoveTowardsAngle(mRotationY, a, Spring * MathF.Abs(err) * dt);
        // A swipe replaces the smoothed yaw at once.
        if (CameraManagerPlayer.CamRotationOffset != 0f) mRotationY = e.Y + CameraManagerPlayer.CamRotationOffset;
        var pivot = target.Position + Vector3.UnitY * offset.Y;
        Transform.Position = pivot + Rotations.Euler(mCurrentTilt, mRotationY, 0f).Rotate(-Vector3.UnitZ) * (Distance + distanceOffset);
        Transform.LocalPosition += new Vector3(0f, (shakeOffset.X + shakeOffset.Z) * shakePositionIntensity, 0f);
        Transform.Rotation = Rotations.LookRotation(pivot + 2f * target.Forward - Transform.Position);
        Transform.LocalEulerAngles += new Vector3(3f * (shakeOffset.Z - shakeOffset.Y) * shakeRotationIntensity, 0f, (shakeOffset.Z + shakeOffset.X) * shakeRotationIntensity);
        if (c != null)
        {
            float fov = Mathx.SmoothStep(fovMin, fovMax, Mathx.Clamp01(((v?.velocityForwardKMH ?? 0f) - 50f) / 50f));
            c.FieldOfView = Mathx.MoveTowards(c.FieldOfView, fov, 10f * dt);
        }
    }
}
