using System.Text.Json.Serialization;
using Apexline.Content;
using Apexline.Engine.UI;
using Apexline.Game.Online;
using SerializationCustom;

namespace Apexline.Game.Core;

/// <summary>
/// The track catalog: one entry per map (an engine scene with several track layouts), each map's
/// data loaded on first use and dropped on the return to the main menu. It keeps the lock state of
/// tracks and of free drive per map in the save store, gives the track and free-drive templates of
/// the active map, picks random tracks and loads a map's scene. A track's global number is
/// track + 100 × map. Main thread only.
/// </summary>
public sealed class Tracks : AssetSingleton<Tracks>
{
    /// <summary>Number of maps.</summary>
    public int sceneCount;

    // Shared templates of the track set-up: the triggers, the painted line, the arches, the grid marker.
    public ResourceRef<SceneObject> prefabTriggerFinish = new();
    public ResourceRef<SceneObject> prefabTriggerCheckpoint = new();
    public ResourceRef<SceneObject> prefabFinishLine = new();
    public ResourceRef<SceneObject> prefabFinishModel = new();
    /// <summary>The default checkpoint arch.</summary>
    public ResourceRef<SceneObject> prefabCheckpoint = new();
    public ResourceRef<SceneObject> templateGridPos = new();

    [JsonIgnore]
    public GameScene[] scenes = [];

    public override void Init()
    {
        if (init) return;
        init = true;
        scenes = new GameScene[Math.Max(0, sceneCount)];
        for (int i = 0; i < scenes.Length; i++) scenes[i] = new GameScene(i);
    }

    int Clamp(int map) => Math.Clamp(map, 0, Math.Max(0, scenes.Length - 1));

    // New and locked.

    public bool IsNew(int map, int track) => scenes[map].Tracks![track].isNew;

    public bool IsNew(int map) => scenes[map].Data!.IsNew;

    public static string TrackKey(int map, int track) => "TU_" + map + "_" + track;

    public static string FreedriveKey(int map) => "FRU_" + map;

    /// <summary>Map 0's tracks are always open; the others stay locked until unlocked.</summary>
    public bool IsLocked(int map, int track) => map != 0 && Save.Read(TrackKey(map, track), true);

    public void Unlock(int map, int track) => Save.Write(TrackKey(map, track), false);

    /// <summary>Whether free drive on a map is locked; never on map 0.</summary>
    public bool IsLocked(int map) => map != 0 && Save.Read(FreedriveKey(map), true);

    public void Unlock(int map) => Save.Write(FreedriveKey(map), false);

    /// <summary>The price of free drive on a map.</summary>
    public int GetTrackCost(int map) => scenes[map].Data!.freedriveCost;

    // Scenes.

    /// <summary>The engine scene of a map; "Race" (logged) for a map outside the catalog.</summary>
    public string GetSceneName(int map)
    {
        if (map < 0 || map >= scenes.Length)
        {
            Log.Error("why");
            return "Race";
        }
        return scenes[map].Data?.sceneName ?? "Race";
    }

    /// <summary>Loads the scene of a map (clamped into the catalog) behind the loading screen.</summary>
    public static void LoadScene(int sceneIndex, GameSettings.GameType type)
    {
        var t = I;
        if (t == null || t.scenes.Length == 0) return;
        Utils.I?.LoadLevel(t.GetSceneName(t.Clamp(sceneIndex)), type);
    }

    /// <summary>The map whose scene is the active one; map 0 (logged) when it is no map.</summary>
    public int ActiveSceneIndex
    {
        get
        {
            string name = Runtime.Current.Scenes.ActiveScene.Name;
            for (int i = 0; i < scenes.Length; i++)
                if (scenes[i].Data?.sceneName == name) return i;
            Log.Error("Couldn't find scene data for scene: " + name);
            return 0;
        }
    }

    // Templates.

    /// <summary>The template of the selected track of the active map.</summary>
    public SceneObject? GetTrackPrefab() => GetTrackPrefab(ActiveSceneIndex, GameSettings.I?.matchSettings.TrackIndex ?? 0);

    /// <summary>The template of a track, map and track clamped into the catalog.</summary>
    public SceneObject? GetTrackPrefab(int scene, int track)
    {
        if (scenes.Length == 0) return null;
        var s = scenes[Clamp(scene)];
        if (s.TrackCount == 0) return null;
        return s.Tracks![Math.Clamp(track, 0, s.TrackCount - 1)].Prefab;
    }

    /// <summary>The free-drive template of the active map.</summary>
    public SceneObject? GetFreedrivePrefab() => scenes.Length == 0 ? null : scenes[Clamp(ActiveSceneIndex)].Freedrive;

    // Random picks.

    /// <summary>A random track of a map (clamped into the catalog).</summary>
    public int GetRandomTrack(int map) => EngineRandom.Range(0, scenes.Length == 0 ? 0 : scenes[Clamp(map)].TrackCount);

    /// <summary>
    /// A random circuit: a random map, then from a random track of it the first circuit onwards; map 1,
    /// track 0 when that map has none from there. The mode takes no part in the choice.
    /// </summary>
    public void GetRandomTrackByMode(GameplayMode mode, out int map, out int track)
    {
        map = EngineRandom.Range(0, scenes.Length);
        int start = GetRandomTrack(map);
        var tracks = scenes.Length == 0 ? null : scenes[Clamp(map)].Tracks;
        if (tracks != null)
            for (int t = start; t < tracks.Length; t++)
                if (tracks[t] is { trackType: DataTrack.TrackType.Circuit })
                {
                    track = t;
                    return;
                }
        map = 1;
        track = 0;
    }

    // Lists.

    public List<string> GetMapList() => scenes.Select(s => s.Data?.displayName ?? "").ToList();

    public List<string> GetTrackList(int map) => (scenes[map].Tracks ?? []).Select(t => t?.displayName ?? "").ToList();

    /// <summary>Number of a map's tracks of a type; a missing track entry is logged and fails the count.</summary>
    public int GetSceneTrackCountByType(int scene, DataTrack.TrackType type)
    {
        var s = scenes[scene];
        var list = s.Tracks ?? [];
        int count = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (t == null)
            {
                Log.Error("Track entry missing: index " + i + ", map " + s.index + ", tracks " + list + ", length " + list.Length + ", entry null");
                throw new InvalidOperationException("Map " + scene + " has no track entry " + i);
            }
            if (t.trackType == type) count++;
        }
        return count;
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

        /// <summary>The map's free-drive template, looked up at every read.</summary>
        public SceneObject? Freedrive => Resources.Load<SceneObject>(ContentPaths.Freedrive(index));

        public void Unload()
        {
            data.Clear();
            icon.Clear();
        }

        public sealed class SceneDataR(int i) : LoadableResource<DataScene>(i)
        {
            public override string Path => ContentPaths.Scene(index);
        }

        public sealed class SpriteR(int i) : LoadableResource<Sprite>(i)
        {
            public override string Path => ContentPaths.SceneIcon(index);
        }
    }
}

/// <summary>One map ("Tracks/N/Scene"): the engine scene to load and its track layouts.</summary>
public sealed class DataScene : DataAsset
{
    public int sceneIndex;
    public bool IsNew;
    /// <summary>The engine scene to load.</summary>
    public string sceneName = "";
    public string displayName = "";
    /// <summary>Price of unlocking free drive on the map.</summary>
    public int freedriveCost;
    public DataTrack[] tracks = [];
}

/// <summary>One track layout of a map.</summary>
public sealed class DataTrack : DataAsset
{
    public enum TrackType { Circuit = 0, Drag = 1 }

    public int sceneIndex;
    public int trackIndex;
    /// <summary>Metres.</summary>
    public float trackLength;
    public int trackTurns;
    /// <summary>Metres.</summary>
    public float trackElevationChange;
    public string displayName = "";
    public TrackType trackType;
    public ResourceRef<Sprite> icon = new();
    public bool isNew;
    /// <summary>The time trial's target times, seconds.</summary>
    public float[] timeTrialGoldTimes = [];

    [JsonIgnore] Sprite? loadedIcon;

    /// <summary>The track's icon: the one set in the asset, else "Tracks/M/TrackK_Icon", loaded once.</summary>
    [JsonIgnore]
    public Sprite? Icon => icon.Value ?? (loadedIcon ??= Resources.Load<Sprite>(ContentPaths.TrackIcon(sceneIndex, trackIndex)));

    /// <summary>The track's template, looked up at every read.</summary>
    [JsonIgnore]
    public SceneObject? Prefab => Resources.Load<SceneObject>(ContentPaths.Track(sceneIndex, trackIndex));
}
