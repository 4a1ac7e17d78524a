using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Stand-in: the visible racing line (so far only its visibility).</summary>
public class RacingLine : SceneSingleton<RacingLine>
{
    public bool shown = true;

    /// <summary>Shows the markers when b is true and the racing-line setting allows it.</summary>
    public void Toggle(bool b) => shown = b && GameSettings.RacingLineEnabled == 0;

    public void SettingsChanged() => Toggle(GameSettings.RacingLineEnabled == 0);
}
