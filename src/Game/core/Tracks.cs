using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>
/// The track catalog: one entry per map (an engine scene with several track layouts), each map's
/// data loaded on first use and dropped on the return to the main menu.
/// </summary>
public sealed class Tracks : AssetSingleton<Tracks>
{
    /// <summary>Number of maps.</summary>
    public int sceneCount;

    [System.Text.Json.Serialization.JsonIgnore]
    public GameScene[] scenes = [];

    public override void Init()
    {
        if (init) return;
        init = true;
        scenes = new GameScene[Math.Max(0, sceneCount)];
        for (int i = 0; i < scenes.Length; i++) scenes[i] = new GameScene(i);
    }

    /// <summary>Drops every map's loaded data (on the return to the main menu).</summary>
    public void UnloadLoadables()
    {
        Log.Info("Tracks UnloadLoadables");
        foreach (var s in scenes) s.Unload();
    }

    /// <summary>One map of the catalog.</summary>
    public sealed class GameScene(int index)
    {
        public readonly int index = index;
        public readonly SceneDataR data = new(index);
        public readonly SpriteR icon = new(index);

        public DataScene? Data => data.Item;
        public Sprite? Icon => icon.Item;
        public DataTrack[]? Tracks => Data?.tracks;
        public int TrackCount => Tracks?.Length ?? 0;

        public void Unload()
        {
            data.Clear();
            icon.Clear();
        }

        public sealed class SceneDataR(int i) : LoadableResource<DataScene>(i)
        {
            public override string Path => "Tracks/" + index + "/Scene";
        }

        public sealed class SpriteR(int i) : LoadableResource<Sprite>(i)
        {
            public override string Path => "Tracks/" + index + "/Scene_Icon";
        }
    }
}

/// <summary>One map: the engine scene to load and its track layouts.</summary>
public sealed class DataScene : DataAsset
{
    public int sceneIndex;
    public bool IsNew;
    public string sceneName = "";
    public string displayName = "";
    public int freedriveCost;
    public DataTrack[] tracks = [];
}

/// <summary>One track layout of a map.</summary>
public sealed class DataTrack
{
    public enum TrackType { Circuit = 0, Drag = 1 }

    public int sceneIndex;
    public int trackIndex;
    public float trackLength;
    public int trackTurns;
    public float trackElevationChange;
    public string displayName = "";
    public TrackType trackType;
    public bool isNew;
    public float[] timeTrialGoldTimes = [];
}
