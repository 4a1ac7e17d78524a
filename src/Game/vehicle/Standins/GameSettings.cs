namespace Apexline.Game.Core;

/// <summary>
/// The global settings, as far as the vehicle physics reads them: the ground types that the wheels
/// find under them, the wheel-ray layers and the car layers. Loaded from "GameSettings". The rest of
/// the catalog (match set-up, classes, colours, templates, device settings) comes with the settings.
/// </summary>
public sealed class GameSettings : DataAsset
{
    public const int layerCar = 9;
    public const int layerCarGhost = 10;

    static GameSettings? instance;
    static Runtime? loadedIn;

    /// <summary>The loaded settings of this run; null before <see cref="Load"/> or without the resource.</summary>
    public static GameSettings? I => instance != null && Runtime.HasCurrent && loadedIn == Runtime.Current ? instance : null;

    /// <summary>Layers the wheels' ground rays see.</summary>
    public static int rayLayersWheel = ~((1 << layerCar) | (1 << layerCarGhost));

    public int raycastLayersWheel = ~((1 << layerCar) | (1 << layerCarGhost));

    /// <summary>Layers of cars (normal and ghost), for the overlap test of a car's recovery.</summary>
    public int layersCar = (1 << layerCar) | (1 << layerCarGhost);

    public GroundType groundTypeDefault = new();
    public GroundType[] groundTypes = [];

    /// <summary>Loads the settings of this run once; later calls do nothing.</summary>
    public static void Load()
    {
        if (I != null) return;
        var s = Resources.Load<GameSettings>(nameof(GameSettings));
        if (s == null) return;
        instance = s;
        loadedIn = Runtime.Current;
        rayLayersWheel = s.raycastLayersWheel;
    }

    /// <summary>The ground type of a physics material (by its name); the default type for none or an unknown one.</summary>
    public GroundType GetGroundType(string? physicsMaterial)
    {
        if (physicsMaterial != null)
            foreach (var g in groundTypes)
                if (g.physicsMaterial == physicsMaterial) return g;
        return groundTypeDefault;
    }

    /// <summary>A kind of ground: its grip and roughness (the effect and sound settings come with the settings).</summary>
    public sealed class GroundType
    {
        public string physicsMaterial = "";

        /// <summary>Multiplies the tyres' grip.</summary>
        public float friction = 1f;

        /// <summary>Linear damping of a car on this ground, per second.</summary>
        public float roughness;
    }
}
