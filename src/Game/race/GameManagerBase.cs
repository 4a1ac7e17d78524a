using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>The race manager of a race scene (so far only what scene changes and the settings call).</summary>
public class GameManagerBase : SceneSingleton<GameManagerBase>
{
    /// <summary>The scene is about to change (called by the scene change before it starts loading).</summary>
    public virtual void ChangingScene() { }

    /// <summary>The driving-assist settings changed: the touch controls, when present, re-read their settings.</summary>
    public virtual void DrivingAssistsChanged() => UIPlayerControls.I?.SettingsChanged();
}
