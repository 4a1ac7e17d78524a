using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Stand-in: the race minimap (so far its settings; the map and icons come with the minimap, none is placed).</summary>
public class UIMinimap : SceneSingleton<UIMinimap>
{
    /// <summary>Whether the map turns with the car.</summary>
    public bool rotating = true;

    public void SettingsChanged() => rotating = GameSettings.MinimapRot == 1;

    public void Setup(TrackBase t) { }

    public void AddCar() { }

    public void UpdateCars(List<CarContainer> cars, int target) { }
}
