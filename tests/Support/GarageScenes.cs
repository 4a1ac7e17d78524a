using Apexline.Game.Core;
using Apexline.Game.Garage;

namespace Apexline.TestSupport;

/// <summary>The shipped catalogs a garage test or benchmark needs, loaded without starting the game.</summary>
public static class GarageScenes
{
    /// <summary>Registers the content and loads the bundles, car, settings and customisation catalogs, in start-up order.</summary>
    public static void LoadCatalogs(Runtime runtime)
    {
        ContentScenes.Register(runtime);
        AssetSingleton<AssetBundleLoader>.Load();
        AssetSingleton<Cars>.Load();
        AssetSingleton<GameSettings>.Load();
        AssetSingleton<Customization>.Load();
    }

    /// <summary>A test host with the catalogs loaded.</summary>
    public static TestHost Host()
    {
        var t = new TestHost();
        LoadCatalogs(t.Runtime);
        return t;
    }

    /// <summary>A save store of about <paramref name="keys"/> keys: other cars' looks and unrelated keys.</summary>
    public static void FillStore(int keys)
    {
        for (int i = 0; i < keys; i++) SerializationCustom.Save.Write("K" + i, i % 3 == 0 ? "1" : "value " + i);
    }
}
