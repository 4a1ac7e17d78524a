using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The driving views (countdown, playing, rewinding; their order in <see cref="CameraViewGroup.cams"/>
/// is what "Cam" means): one is on, the player cycles them with the camera button or V, and the
/// choice is kept under "Cam" in the preferences.
/// It owns the look-back (while <see cref="lookbackEnabled"/>) and the camera roll of tilt steering,
/// applied right after the active view placed itself (the view tells the group: the engine has no
/// order among the late updates). The statics are the camera settings the views read. Main thread.
/// </summary>
public class CameraManagerPlayer : CameraViewGroup
{
    /// <summary>Raised after the player cycled the view.</summary>
    public event Action? onCameraChanged;
    /// <summary>True while the look-back button is held.</summary>
    public bool lookbackEnabled;

    /// <summary>The preference key of the chosen view.</summary>
    public const string PrefKey = "Cam";

    /// <summary>Metres above the car's origin the look-back sits (the model is not asked).</summary>
    public const float LookbackHeight = 1.5f;

    /// <summary>Whether the chase view may be turned by swiping (the setting RotatableCam).</summary>
    public static bool rotatableCam = true;
    /// <summary>Degrees added to the car's heading by the swipe area while not 0.</summary>
    public static float CamRotationOffset;
    /// <summary>Whether the chase views swing round while reversing (the setting AutoReverseCam).</summary>
    public static bool autoReverseCam = true;
    /// <summary>Camera shake strength, 10 for full shake (the setting CameraShake).</summary>
    public static int cameraShakeStrength = 10;

    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        rotatableCam = true;
        autoReverseCam = true;
        cameraShakeStrength = 10;
        CamRotationOffset = 0f;
    });

    protected override void OnCreated()
    {
        // A stored index beyond this scene's views (negative too) is clamped.
        active = Math.Clamp(Preferences.GetInt(PrefKey, 0), 0, Math.Max(0, cams.Length - 1));
        ReadSettings();
        CamRotationOffset = 0f;
        foreach (var v in cams) v.group = this;
    }

    /// <summary>Reads the camera switches from the device settings.</summary>
    public static void ReadSettings()
    {
        rotatableCam = GameSettings.RotatableCam;
        autoReverseCam = GameSettings.AutoReverseCam;
        cameraShakeStrength = GameSettings.CameraShake;
    }

    /// <summary>Switches the group; switched on, every other view off (in order) and then the chosen one on.</summary>
    public void Toggle(bool v)
    {
        SceneObject.SetActive(v);
        for (int i = 0; i < cams.Length; i++)
            if (!v || i != active) cams[i].Disable();
        if (v && active < cams.Length) cams[active].Enable();
    }

    /// <summary>The next view (after the last, the first), stored under "Cam"; then <see cref="onCameraChanged"/>.</summary>
    public void CycleCamera()
    {
        // No views: nothing to cycle.
        if (cams.Length == 0) return;
        // Only a shown group moves the camera; a hidden one just moves on its choice.
        bool shown = SceneObject.ActiveInHierarchy;
        if (shown) cams[active].Disable();
        active = NextIndex();
        if (shown) cams[active].Enable();
        Preferences.SetInt(PrefKey, active);
        onCameraChanged?.Invoke();
    }

    /// <summary>Looks back while b.</summary>
    public void OnReverseCam(bool b) => lookbackEnabled = b;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(GameSettings.KEYBOARD_CAMERA)) CycleCamera();
    }

    /// <summary>
    /// After the active view placed itself: the look-back (from 1.5 m above the car's origin, turned
    /// round) or the camera at the view's origin; either way rolled by the tilt angle.
    /// </summary>
    internal void AfterViewPlaced(CameraPlayer view)
    {
        // Another group's camera, or a view that is not the chosen one.
        if (cam == null || !SceneObject.ActiveInHierarchy || active >= cams.Length || cams[active] != view) return;
        float roll = -UIControlsSteeringTilt.TiltAngle;
        if (lookbackEnabled && view.target != null)
            cam.Transform.SetPositionAndRotation(view.target.Position + Vector3.UnitY * LookbackHeight, view.target.Rotation * Rotations.Euler(0f, 180f, roll));
        else cam.Transform.SetLocalPositionAndRotation(Vector3.Zero, Rotations.Euler(0f, 0f, roll));
    }
}
