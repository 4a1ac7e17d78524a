using Apexline.Game.Core;

namespace Apexline.Game.Vehicle;

/// <summary>The in-race driving controls hub (so far only the choice of the active scheme panel).</summary>
public class UIPlayerControls : SceneSingleton<UIPlayerControls>
{
    /// <summary>The scheme panels; the index is the scheme number of the Controls setting.</summary>
    public SceneObject[] pnlsControls = [];

    /// <summary>The shown panel, -1 for none.</summary>
    public int activeScheme = -1;

    // Not registered when created: the first read of I finds it in the loaded scenes.
    protected override void OnCreated() { }

    /// <summary>Shows the panel of the stored scheme (a stored number outside the panels is clamped) and hides the others.</summary>
    public void SettingsChanged()
    {
        if (pnlsControls.Length == 0)
        {
            activeScheme = -1;
            return;
        }
        activeScheme = Math.Clamp(GameSettings.Controls, 0, pnlsControls.Length - 1);
        for (int i = 0; i < pnlsControls.Length; i++) pnlsControls[i].SetActive(i == activeScheme);
    }
}
