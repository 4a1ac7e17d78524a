using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// Stand-in: the race scene's camera manager. It owns the scene camera with the audio listener and, in
/// every state, shows a chase view 6.5 m behind and 2.4 m above the target car, turning with the car's
/// yaw smoothly in real time (so it settles while paused too). The driving group the camera button
/// cycles is kept for the race cameras. Main thread, after the frame's updates.
/// </summary>
public class CameraManager : SceneSingleton<CameraManager>
{
    /// <summary>The driving views.</summary>
    public CameraManagerPlayer? camsPlaying;

    /// <summary>The scene camera; made at creation.</summary>
    public Camera? cam;

    /// <summary>The car followed.</summary>
    public CarComponents? target;

    /// <summary>The state whose camera group is shown.</summary>
    public GameManagerBase.Gamestate shown;

    public const float Behind = 6.5f, Above = 2.4f;

    /// <summary>How fast the view's yaw follows the car's, per real second (exponential).</summary>
    public const float YawFollow = 4f;

    float yaw;
    bool placed;

    protected override void OnCreated()
    {
        base.OnCreated();
        var o = new SceneObject("RaceCamera", Transform);
        cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 2000f;
        o.AddComponent<AudioListener>();
        camsPlaying ??= SceneObject.AddComponent<CameraManagerPlayer>();
    }

    /// <summary>Shows the camera group of a state (one chase view for every state for now).</summary>
    public void SetCam(GameManagerBase.Gamestate s) => shown = s;

    /// <summary>Follows a car; the view jumps behind it.</summary>
    public void SetTarget(CarComponents car)
    {
        target = car;
        placed = false;
    }

    protected override void OnLateUpdate()
    {
        // Nothing to follow yet, or the car is gone.
        if (cam == null || !IsAlive(target)) return;
        var t = target!.Transform;
        var f = t.Forward;
        float carYaw = MathF.Atan2(f.X, f.Z);
        if (!placed) yaw = carYaw;
        else yaw += Mathx.WrapAngle((carYaw - yaw) * 57.29578f) / 57.29578f * (1f - MathF.Exp(-YawFollow * Time.UnscaledDeltaTime));
        placed = true;
        var back = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var p = t.Position - back * Behind + Vector3.UnitY * Above;
        var look = t.Position + Vector3.UnitY * 0.8f + back * 4f;
        cam.Transform.SetPositionAndRotation(p, Rotations.LookRotation(look - p, Vector3.UnitY));
    }
}
