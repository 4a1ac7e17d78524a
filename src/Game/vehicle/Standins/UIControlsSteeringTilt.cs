namespace Apexline.Game.Vehicle;

/// <summary>Steering by tilting the device (so far only its class-wide switches).</summary>
public class UIControlsSteeringTilt : Component
{
    /// <summary>Whether the tilt also turns the camera.</summary>
    public static bool RotateCamera = true;

    /// <summary>The camera roll from the tilt, degrees.</summary>
    public static float TiltAngle;
}
