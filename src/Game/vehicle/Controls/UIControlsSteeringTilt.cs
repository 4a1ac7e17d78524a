using Apexline.Game.Core;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The on-screen pedals with steering by tilting the device (on a desktop, the engine's tilt
/// substitute). The sideways acceleration is filtered at <see cref="filter"/> per second; beyond the
/// dead zone it maps through the steering curve, full lock at <see cref="max"/> g. The tilt also rolls
/// the driving camera by <see cref="TiltAngle"/> when the setting asks for it.
/// </summary>
public class UIControlsSteeringTilt : UIControls
{
    /// <summary>Whether the tilt also turns the camera.</summary>
    public static bool RotateCamera = true;

    /// <summary>The camera roll from the tilt, degrees (read by the camera manager).</summary>
    public static float TiltAngle;

    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        RotateCamera = true;
        TiltAngle = 0f;
    });

    public float max = 0.5f;
    public float deadzone = 0.025f;
    /// <summary>The filtered device acceleration, g.</summary>
    public Vector3 accel;
    public float filter = 10f;

    /// <summary>Advances the filter: read it once per frame.</summary>
    public override float InputSteer()
    {
        float k = Math.Clamp(filter * Time.DeltaTime, 0f, 1f);
        accel += (Input.Acceleration - accel) * k;
        float u = accel.X;
        if (u * u > 1f) u /= MathF.Abs(u);
        TiltAngle = RotateCamera ? Math.Clamp(u, -max, max) * 45f : 0f;
        float a = MathF.Abs(u);
        if (a < deadzone) return 0f;
        float t = max > deadzone ? Math.Clamp((a - deadzone) / (max - deadzone), 0f, 1f) : 0f;
        float s = Curve(t);
        return u >= 0f ? s : -s;
    }

    protected override void OnEnabled()
    {
        RotateCamera = GameSettings.TiltSteerRotCam;
        TiltAngle = 0f;
    }

    protected override void OnDisabled() => TiltAngle = 0f;
}
