using Apexline.Engine.UI;
using Apexline.Game.Core;
using StrataUtils.Runtime;

namespace Apexline.Game.Race;

/// <summary>The holder of the mode's playing panel. Main thread.</summary>
public class UIIngamePlaying : SceneSingleton<UIIngamePlaying>
{
    public UIIngamePlayingBase? ui;

    /// <summary>Places the mode panel under the holder, filling it.</summary>
    public void Spawn(SceneObject template)
    {
        var o = UI.InstantiateUIPrefab(template, Transform, true);
        ui = o.GetComponent<UIIngamePlayingBase>();
        ui?.OnInstantiated();
    }

    /// <summary>Fills the mode panel's fixed texts; nothing without a mode panel.</summary>
    public void Setup() => ui?.PanelSetup();
}
