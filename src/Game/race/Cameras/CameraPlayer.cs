using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// Base of every camera rig that follows a car: the manager parents the scene camera to the enabled
/// rig, which places itself after each frame (<see cref="PlaceCamera"/>) and sets the wind sound in
/// each physics step (<see cref="UpdateWind"/>). It supplies the speed-driven shake and the rigid
/// placement (the car's transform applied to the view's anchor, the car's rotation). Positions are
/// world space, angles degrees, speeds m/s unless named KMH. Main thread; a rig does nothing while
/// disabled or without a target.
/// </summary>
public abstract class CameraPlayer : Component
{
    public Transform? target;
    /// <summary>The scene camera, handed over by the camera manager.</summary>
    public Camera? c;
    public RigidBody? targetRb;
    public CarComponents? targetComponents;
    /// <summary>The rig's anchor in the car's space (a world position for the trackside rig).</summary>
    public Vector3 offset;
    /// <summary>Whether this view plays the wind sound.</summary>
    public bool windSound;
    /// <summary>The manager's wind source, taken while a wind view is enabled.</summary>
    public AudioSource? audioWind;
    /// <summary>Metres of vertical offset and degrees of turn per unit of shake.</summary>
    public float shakePositionIntensity, shakeRotationIntensity;
    /// <summary>Noise speed ranges (noise units per second) of the low and the high shake channel.</summary>
    public MinMax frequencyLow, frequencyHigh;
    /// <summary>Amplitudes of the shake's x and y (low) and z (high) components.</summary>
    public float amplitudeLow, amplitudeHigh;
    public float shakeIntensity;
    public Vector3 shakeOffset;
    /// <summary>Noise positions of the low and the high channel.</summary>
    public float time, time2;

    /// <summary>Set by the driving group: told after each placement, so its look-back and roll come after the view's.</summary>
    internal CameraManagerPlayer? group;

    /// <summary>Speed (km/h) where the shake starts, and the span over which it grows to full.</summary>
    public const float ShakeFromKMH = 50f, ShakeSpanKMH = 50f;

    // 1. The rig's anchor for a car's camera anchors.
    public virtual Vector3 GetOffset(Cameras c) => throw new NotImplementedException(GetType().Name + ".GetOffset");

    // 2.
    /// <summary>Makes the rig current: on, the camera parented to it at its origin, the wind on for a wind view, one placement.</summary>
    public virtual void Enable()
    {
        Enabled = true;
        if (c != null)
        {
            c.Transform.SetParent(Transform, false);
            c.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        if (windSound && CameraManager.I?.audioWind is { } wind)
        {
            audioWind = wind;
            wind.Enabled = true;
        }
        Reset();
    }

    // 3.
    /// <summary>One placement now.</summary>
    public virtual void Reset() => PlaceCamera();

    // 4.
    /// <summary>Switches the rig off and the wind with it (a following wind view switches it on again).</summary>
    public virtual void Disable()
    {
        Enabled = false;
        if (CameraManager.I?.audioWind is { } wind) wind.Enabled = false;
    }

    // 5.
    /// <summary>Follows a car: its transform, body and aggregate, and the anchor of this view.</summary>
    public virtual void SetTarget(CarComponents car)
    {
        target = car.Transform;
        targetRb = car.rb;
        targetComponents = car;
        offset = GetOffset(Cameras.Of(car));
    }

    // 6.
    /// <summary>The rigid placement: the anchor read again (a ride-height change moves it at once), the car's rotation.</summary>
    public virtual void PlaceCamera() => PlaceRigid();

    /// <summary>The rigid placement itself.</summary>
    protected void PlaceRigid()
    {
        // Nothing followed yet, or the car is gone.
        if (target == null || targetComponents == null || !IsAlive(targetComponents)) return;
        offset = GetOffset(Cameras.Of(targetComponents));
        Transform.SetPositionAndRotation(target.TransformPoint(offset), target.Rotation);
    }

    // 7.
    /// <summary>Wind: silent up to 10 m/s, full volume at 40 m/s, full pitch at 30 m/s.</summary>
    public virtual void UpdateWind()
    {
        // Not a wind view, or no wind to play.
        if (!windSound || audioWind == null) return;
        float v = ((targetComponents?.vehicle?.getVelocitySize() ?? 0f) - 10f) / 30f;
        audioWind.Volume = Mathx.Clamp01(v);
        audioWind.Pitch = Mathx.Clamp01(1.5f * v);
    }

    // 8.
    /// <summary>
    /// Advances the shake: its intensity grows from 50 to 100 km/h, scaled by the camera-shake setting
    /// (10 is full); speed raises the noise frequency within the rig's ranges; below 50 km/h the shake
    /// fades at 1 unit per real second.
    /// </summary>
    public virtual void CameraShake()
    {
        float kmh = targetComponents?.vehicle?.velocityForwardKMH ?? 0f;
        shakeIntensity = Mathx.Clamp01((kmh - ShakeFromKMH) / ShakeSpanKMH) * CameraManagerPlayer.cameraShakeStrength * 0.1f;
        float dt = Time.UnscaledDeltaTime;
        if (shakeIntensity > 0.01f)
        {
            float k = Mathx.Clamp01(shakeIntensity);
            time += dt * Mathx.Lerp(frequencyLow.min, frequencyLow.max, k);
            time2 += dt * Mathx.Lerp(frequencyHigh.min, frequencyHigh.max, k);
            shakeOffset = new Vector3(
                amplitudeLow * (2f * Mathx.PerlinNoise(1f, time) - 1f),
                amplitudeLow * (2f * Mathx.PerlinNoise(2f, time) - 1f),
                amplitudeHigh * (2f * Mathx.PerlinNoise(3f, time2) - 1f));
        }
        else shakeOffset = new Vector3(Mathx.MoveTowards(shakeOffset.X, 0f, dt), Mathx.MoveTowards(shakeOffset.Y, 0f, dt), Mathx.MoveTowards(shakeOffset.Z, 0f, dt));
    }

    /// <summary>Enables or disables the rig (for scene events).</summary>
    public void ToggleActive(bool b)
    {
        if (b) Enable();
        else Disable();
    }

    /// <summary>The rigid views' frame: the rigid placement, then the shake as a turn and a lift in the rig's own frame.</summary>
    protected void PlaceRigidWithShake()
    {
        PlaceRigid();
        // Without a car there is nothing to shake about.
        if (targetComponents == null) return;
        CameraShake();
        Transform.LocalEulerAngles += new Vector3(shakeOffset.X * shakeRotationIntensity, 0f, shakeOffset.Z * shakeRotationIntensity);
        Transform.LocalPosition += new Vector3(0f, shakeOffset.Y * shakePositionIntensity, 0f);
    }

    /// <summary>The race is paused: the time scale is 0 outside rewinding (which runs at time scale 0 too).</summary>
    protected static bool Frozen => Time.TimeScale == 0f && GameManagerBase.I?.state != GameManagerBase.Gamestate.Rewinding;

    protected override void OnLateUpdate()
    {
        PlaceCamera();
        group?.AfterViewPlaced(this);
    }

    protected override void OnPhysicsStep() => UpdateWind();
}
