using Apexline.Game.Core;

namespace Apexline.Game.Garage;

public static partial class CarCustomization
{
    /// <summary>Stand-in: an AI car's look from its preset; for now the car's default look.</summary>
    public static Settings GetCarCustomizationRandom(int carId, Cars.PresetAI preset) =>
        Cars.I?.GetCarData(carId)?.defaultCustomization?.Copy() ?? new Settings();
}
