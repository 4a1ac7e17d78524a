using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// Stand-in: the player's driving views (so far only the switches the camera settings keep up to date and the
/// index of the view the camera button steps through; the views come with the race cameras).
/// </summary>
public class CameraManagerPlayer : Component
{
    /// <summary>Index of the current driving view.</summary>
    public int active;

    /// <summary>The next driving view.</summary>
    public void CycleCamera() => active++;

    /// <summary>Whether the chase camera may be turned by the player.</summary>
    public static bool rotatableCam = true;

    /// <summary>Whether the chase views look back while reversing.</summary>
    public static bool autoReverseCam = true;

    /// <summary>Camera shake strength; 10 is full shake.</summary>
    public static int cameraShakeStrength = 10;

    static readonly bool ResetRegistered = GameRun.OnReset(ResetSettings);

    /// <summary>Reads the switches from the device settings (when the cameras are created).</summary>
    public static void ReadSettings()
    {
        rotatableCam = GameSettings.RotatableCam;
        autoReverseCam = GameSettings.AutoReverseCam;
        cameraShakeStrength = GameSettings.CameraShake;
    }

    static void ResetSettings()
    {
        rotatableCam = true;
        autoReverseCam = true;
        cameraShakeStrength = 10;
    }
}
