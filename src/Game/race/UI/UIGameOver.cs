using Apexline.Game.Core;
using StrataUtils.Runtime;

namespace Apexline.Game.Race;

/// <summary>The holder of the mode's results panel. Main thread.</summary>
public class UIGameOver : SceneSingleton<UIGameOver>
{
    public UIGameOverBase? ui;

    /// <summary>Places the mode's results panel under the holder, filling it.</summary>
    public void Spawn(SceneObject template) => ui = UI.InstantiateUIPrefab(template, Transform, true).GetComponent<UIGameOverBase>();

    /// <summary>Fills the results panel once, at game over.</summary>
    public void Setup() => ui?.PanelSetup();
}
