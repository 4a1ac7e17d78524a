using Apexline.Game.Core;

namespace Apexline.Game.Vehicle;

/// <summary>The game's layer matrix for cars: a car recovering as a ghost passes through other cars and other ghosts, and still stands on the ground.</summary>
public static class CarLayers
{
    [BeforeFirstScene]
    public static void SetupLayerCollisions()
    {
        Physics.IgnoreLayerCollision(GameSettings.layerCar, GameSettings.layerCarGhost);
        Physics.IgnoreLayerCollision(GameSettings.layerCarGhost, GameSettings.layerCarGhost);
    }
}
