using Apexline.Engine.UI;
using StrataUtils.Runtime;

namespace Apexline.Game.Race;

/// <summary>Base of the modes' playing panels: refreshed each frame while shown. Main thread.</summary>
public abstract class UIIngamePlayingBase : Component
{
    /// <summary>The minimap panel template (none is placed yet) and where it goes.</summary>
    public SceneObject? templateMinimap;
    public LayoutRect? pnlMinimapParent;

    public virtual void OnInstantiated()
    {
        if (templateMinimap != null && pnlMinimapParent != null) UI.InstantiateUIPrefab(templateMinimap, pnlMinimapParent.Transform, false);
    }

    public abstract void PanelSetup();

    public abstract void UpdateUI();

    public virtual void OnCountdown(bool countdownActive) { }

    protected override void OnUpdate() => UpdateUI();
}
