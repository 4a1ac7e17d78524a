using Apexline.Game.Garage;
using SerializationCustom;
using SinglePlayer;

namespace Apexline.Game.Core;

/// <summary>The data initialiser: before the first scene, sets up graphics, reads the save store and loads the catalogs.</summary>
public static class ScriptableSingletonInitializer
{
    [BeforeFirstScene]
    public static void InitializeData()
    {
        var utils = Utils.I;
        Utils.Init();
        utils?.graphicsManager?.Init();
        // The save store comes before every catalog: catalogs read their lock state from it.
        Save.InitManual();
        AssetSingleton<AssetBundleLoader>.Load();
        AssetSingleton<Cars>.Load();
        AssetSingleton<Tracks>.Load();
        // After Tracks and the application object: it reads both.
        AssetSingleton<GameSettings>.Load();
        AssetSingleton<Customization>.Load();
        AssetSingleton<PlayerLevels>.Load();
        AssetSingleton<Campaign>.Load();
    }
}
