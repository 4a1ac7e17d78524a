using System.Text.Json.Serialization;

namespace Apexline.Game.Core;

/// <summary>The kinds of asset bundles; each kind has at most one bundle.</summary>
public enum AssetBundleType
{
    Rims = 0,
    PlayerIcons = 1,
    Tyres = 2,
    Paintjobs = 3,
    LicensePlate = 4,
    WindshieldDecals = 5,
    Decals = 6,
}

/// <summary>
/// The catalog of the asset bundles shipped in the read-only data folder: opens them before the first
/// scene and hands out their assets by kind, number and variant. A number outside a bundle, or a
/// bundle that did not open, gives the bundle's default asset of that variant.
/// </summary>
public sealed class AssetBundleLoader : AssetSingleton<AssetBundleLoader>
{
    public AssetBundleInfo[] bundles = [];

    [JsonIgnore]
    public Dictionary<AssetBundleType, int> bundleIndices = new();

    public override void Init()
    {
        if (init) return;
        init = true;
        AssetBundle.UnloadAll(true);
        bundleIndices = new Dictionary<AssetBundleType, int>();
        bundles = bundles?.Where(b => b != null).ToArray() ?? [];
        for (int i = 0; i < bundles.Length; i++)
        {
            bundles[i].Setup();
            // A second bundle of a kind is a configuration error: the first one stays in use.
            if (!bundleIndices.TryAdd(bundles[i].type, i))
                Log.Error("Asset bundle " + bundles[i].bundleName + " is a second bundle of kind " + bundles[i].type);
        }
    }

    AssetBundleInfo? Bundle(AssetBundleType t) => bundleIndices.TryGetValue(t, out int i) ? bundles[i] : null;

    /// <summary>Number of numbered assets in the bundle of a kind; 0 when there is none.</summary>
    public static int GetAssetCount(AssetBundleType t) => I?.Bundle(t)?.assetCount ?? 0;

    /// <summary>The plain form of asset <paramref name="index"/> of the bundle of a kind, in class T; null when there is no such bundle.</summary>
    public static T? LoadAsset<T>(AssetBundleType type, int index) where T : class => I?.Bundle(type)?.GetAsset<T>(index);

    /// <summary>Variant <paramref name="additionalAsset"/> of asset <paramref name="index"/> of the bundle of a kind.</summary>
    public static T? LoadAsset<T>(AssetBundleType type, int index, int additionalAsset) where T : class =>
        I?.Bundle(type)?.GetAsset<T>(index, additionalAsset);

    /// <summary>One bundle: its kind, its folder's name under the data folder, its variants and defaults.</summary>
    public sealed class AssetBundleInfo
    {
        public AssetBundleType type;
        public string bundleName = "";

        /// <summary>Resource paths of the asset given, per variant, for a number outside the bundle.</summary>
        public string[] defaultAssets = [];

        /// <summary>Name suffixes of the variants of one numbered asset ("" for the asset itself, "_Icon"...).</summary>
        public string[] assetIdentifiers = [];

        [JsonIgnore] public int assetCount;
        [JsonIgnore] public AssetBundle? bundle;

        /// <summary>Opens the bundle and counts its numbered assets; a bundle that fails is logged and behaves as empty.</summary>
        public void Setup()
        {
            assetCount = 0;
            bundle = null;
            defaultAssets ??= [];
            assetIdentifiers ??= [];
            // The data folder first, then the folders of generated content beside it.
            string path = Resources.SearchFolders.Select(f => Path.Combine(f, bundleName ?? "")).FirstOrDefault(Directory.Exists)
                ?? Path.Combine(Application.DataPath, bundleName ?? "");
            try
            {
                if (string.IsNullOrWhiteSpace(bundleName)) throw new InvalidDataException("the bundle has no name");
                bundle = AssetBundle.Open(path);
                var names = bundle.GetAllAssetNames();
                assetCount = assetIdentifiers.Length == 0 ? 0 : names.Length / assetIdentifiers.Length;
                foreach (var name in names)
                {
                    var parts = name.Split('/');
                    if (parts.Length < 2 || parts[1] != "_assetbundles") Log.Error(bundleName + "name=" + name);
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error("Cannot open asset bundle " + path + " (Reason: " + e.Message + ")");
                bundle = null;
                assetCount = 0;
            }
        }

        /// <summary>The plain form of asset i, or the first default asset.</summary>
        public T? GetAsset<T>(int i) where T : class
        {
            if (i < 0 || i >= assetCount || bundle == null) return Default<T>(0);
            return bundle.LoadAsset<T>(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        /// <summary>Variant a of asset i, or the default asset of that variant.</summary>
        public T? GetAsset<T>(int i, int a) where T : class
        {
            if (i < 0 || i >= assetCount || bundle == null || a < 0 || a >= assetIdentifiers.Length) return Default<T>(a);
            return bundle.LoadAsset<T>(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + assetIdentifiers[a]);
        }

        T? Default<T>(int a) where T : class =>
            a >= 0 && a < defaultAssets.Length && !string.IsNullOrEmpty(defaultAssets[a]) ? Resources.Load<T>(defaultAssets[a]) : null;
    }
}
