using System.Text.Json.Serialization;

namespace Apexline.Game.Core;

/// <summary>
/// Base of the data catalogs: a data asset loaded once from the resource named after the type
/// (without namespace) by <see cref="Load"/>, then reached through <see cref="I"/> for the whole run.
/// </summary>
public abstract class AssetSingleton<T> : DataAsset where T : AssetSingleton<T>
{
    /// <summary>The loaded catalog; null before <see cref="Load"/> or when its resource is missing.</summary>
    public static T? I { get; private set; }

    // One registration per catalog type (each closed type has its own static state).
    static readonly bool ResetRegistered = GameRun.OnReset(static () => I = null);

    /// <summary>Set by <see cref="Init"/> so that initialisation runs once.</summary>
    [JsonIgnore]
    public bool init;

    /// <summary>Loads the catalog and initialises it, once; later calls do nothing.</summary>
    public static void Load()
    {
        if (I != null) return;
        var asset = Resources.Load<T>(typeof(T).Name);
        if (asset == null) return;
        I = asset;
        asset.Init();
    }

    public abstract void Init();
}
