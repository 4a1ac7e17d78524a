using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>The pause panel's buttons. Main thread.</summary>
public class UIPaused : Component
{
    /// <summary>The settings panel; none until the settings panel is placed.</summary>
    public SceneObject? pnlSettings;

    public static void PauseGame() => GameManagerBase.I?.OnEnterPaused();

    public static void ContinueGame() => GameManagerBase.I?.OnExitPaused();

    public void OpenSettings() => pnlSettings?.SetActive(true);

    /// <summary>Back to the main menu (the time scale back to 1 first: the menu runs unpaused).</summary>
    public static void LoadMenu()
    {
        Time.TimeScale = 1f;
        Utils.LoadMainMenu();
    }

    /// <summary>The same race again (unpaused).</summary>
    public static void Restart()
    {
        Time.TimeScale = 1f;
        Utils.ReloadCurrentScene();
    }

    public static void EnterPhotoMode() => GameManagerBase.I?.PhotoModeEnter();

    /// <summary>Switches the cars' lights.</summary>
    public static void ToggleLights()
    {
        if (GameManagerBase.I is { } m) m.TurnLightsOn = !m.TurnLightsOn;
    }
}
