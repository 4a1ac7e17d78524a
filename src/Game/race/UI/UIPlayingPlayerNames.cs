using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Stand-in: the name plates over the cars (so far only their visibility).</summary>
public class UIPlayingPlayerNames : SceneSingleton<UIPlayingPlayerNames>
{
    public bool shown = true;

    public void Toggle(bool b) => shown = b && GameSettings.PlayerIcons == 0;

    public void OnSettingsChanged() => Toggle(GameSettings.PlayerIcons == 0);
}
