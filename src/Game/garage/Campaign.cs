using Apexline.Game.Core;

namespace SinglePlayer;

/// <summary>The single-player campaign: its series, each a template loaded on first use.</summary>
public sealed partial class Campaign : AssetSingleton<Campaign>
{
    public SeriesContainer[] series = [];

    /// <summary>The marks of a reward not earned and of one earned.</summary>
    public ResourceRef<Apexline.Engine.UI.Sprite> iconRewardLocked = new(), iconRewardUnlocked = new();

    public override void Init() => series = series?.Where(x => x != null).ToArray() ?? [];

    /// <summary>Drops the loaded template of every series (on the return to the main menu).</summary>
    public void UnloadLoadables()
    {
        foreach (var s in series) s.Series.Clear();
    }

    public sealed class SeriesContainer
    {
        public int index;
        SeriesR? r;

        public SeriesR Series => r ??= new SeriesR(index);

        public sealed class SeriesR(int i) : LoadableResource<SceneObject>(i)
        {
            public override string Path => "Campaign/Series/" + index;
        }
    }
}
