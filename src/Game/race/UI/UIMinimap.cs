using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Stand-in: the race minimap (so far only its settings).</summary>
public class UIMinimap : SceneSingleton<UIMinimap>
{
    /// <summary>Whether the map turns with the car.</summary>
    public bool rotating = true;

    public void SettingsChanged() => rotating = GameSettings.MinimapRot == 1;
}
