namespace Apexline.Game.Core;

/// <summary>The catalog of shipped asset bundles (rims, player icons, tyres, paint jobs, plates, decals); none are shipped yet.</summary>
public sealed class AssetBundleLoader : AssetSingleton<AssetBundleLoader>
{
    public override void Init() => init = true;
}
