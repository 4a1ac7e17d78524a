using System.Text.Json.Serialization;
using Apexline.Engine.UI;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Core;

/// <summary>
/// Game-wide settings and tables (ground types, car classes, tyre sizes, the colour palette, shared
/// templates), the set-up of the next race, the game type of the current scene change, and the typed
/// device preferences. Loaded once before the first scene from "GameSettings".
/// </summary>
public sealed class GameSettings : AssetSingleton<GameSettings>
{
    public enum GameMode { Freedrive = 0, RaceCircuit = 1, TimeTrial = 2, Drag = 3, Drift = 4 }

    public enum GameType { Default = 0, Campaign = 1, CampaignReplay = 2 }

    public enum Difficulty { Easy = 0, Normal = 1, Hard = 2 }

    public const int layerCar = 9;
    public const int layerCarGhost = 10;
    /// <summary>Walls, boundaries, buildings and stands of the generated tracks.</summary>
    public const int layerWall = Apexline.Content.Tracks.TrackScenes.WallLayer;

    /// <summary>Cycles the race camera.</summary>
    public const KeyCode KEYBOARD_CAMERA = KeyCode.V;

    /// <summary>Where photo mode saves its pictures, below <see cref="ScreenshotFolder"/>; read back as loading backgrounds.</summary>
    public const string ScreenshotFolderRelativePath = "Apexline/";

    public static string ScreenshotFolder => Application.PicturesPath;

    // Instance fields, in the asset's order.
    public bool defaultMatchSettings = true;
    public int freedriveCar;
    public ResourceRef<SceneObject> prefabCnvRewind = new();
    public Color colorHighlight = new(1f, 0.8f, 0.1f);
    public MatchSettings matchSettings = new();
    public ResourceRef<SceneObject> prefabWheel = new();
    public ResourceRef<SceneObject> pooledAudioSource = new();
    public TyreSize[] tyreOptions = [];
    public ResourceRef<Material> mT = new(), mR = new(), mB = new();
    public int raycastLayersWheel = ~0, raycastLayersAI = ~0, groundLayers = ~0, layersCar = 1 << layerCar;
    public ResourceRef<Texture> texTransparent = new();
    public ResourceRef<SceneObject> carAudioPrefab = new();
    /// <summary>Gear-change sounds (sound clips once the audio layer has them).</summary>
    public ResourceRef<object>[] clipsShifting = [];
    public ResourceRef<Sprite> iconMoney = new(), iconCar = new();
    [JsonIgnore] public Color[] colors = [];
    public CarClass[] classes = [];
    public GroundType groundTypeDefault = new();
    public GroundType[] groundTypes = [];
    [JsonIgnore] public Dictionary<string, GroundType> groundProperties = new(StringComparer.Ordinal);

    // Class-wide state.
    public static GameType gameType;
    public static int rayLayersWheel = ~0, rayLayersAI = ~0;
    /// <summary>Identity of the shared transparent texture, so cars freeing their own decal textures never free it.</summary>
    public static int texTransparentID;

    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        gameType = GameType.Default;
        rayLayersWheel = rayLayersAI = ~0;
        texTransparentID = 0;
    });

    public override void Init()
    {
        if (init) return;
        init = true;
        // An asset that writes null for a table means an empty one; null entries are dropped.
        matchSettings ??= new MatchSettings();
        tyreOptions = tyreOptions?.Where(t => t != null).ToArray() ?? [];
        classes = classes?.Where(c => c != null).ToArray() ?? [];
        groundTypes = groundTypes?.Where(g => g != null).ToArray() ?? [];
        groundTypeDefault ??= new GroundType();
        InitPhysics();
        SetupMatchSettings();
        rayLayersWheel = raycastLayersWheel;
        rayLayersAI = raycastLayersAI;
        SetupColors();
        texTransparentID = texTransparent.Value is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0;
    }

    void InitPhysics()
    {
        for (int i = 0; i < groundTypes.Length; i++)
        {
            var g = groundTypes[i];
            g.uvCoordinates = [new(g.uvMin.X, g.uvMin.Y), new(g.uvMax.X, g.uvMin.Y), new(g.uvMin.X, g.uvMax.Y), new(g.uvMax.X, g.uvMax.Y)];
            g.index = i;
        }
        BuildGroundProperties();
    }

    void BuildGroundProperties()
    {
        groundProperties = new Dictionary<string, GroundType>(StringComparer.Ordinal);
        foreach (var g in groundTypes) groundProperties[g.physicsMaterial] = g;
    }

    void SetupMatchSettings()
    {
        bool testBuild = Utils.I is { } u && u.testBuild;
        if (!testBuild) defaultMatchSettings = true;
        var m = matchSettings;
        if (defaultMatchSettings)
        {
            m.sceneAndTrack = new TrackSelector(0, 0);
            m.reverseTrack = false;
            m.laps = 1;
            m.opponents = 19;
            m.difficulty = Difficulty.Normal;
            return;
        }
        // A test build keeps the stored set-up, with the mode made to fit the selected track.
        var scenes = Tracks.I?.scenes;
        if (scenes == null || m.SceneIndex < 0 || m.SceneIndex >= scenes.Length || scenes[m.SceneIndex].Tracks is not { Length: > 0 } tracks)
        {
            Log.Error("The stored match set-up names map " + m.SceneIndex + ", which the track catalog does not have");
            return;
        }
        var track = tracks[Math.Clamp(m.TrackIndex, 0, tracks.Length - 1)];
        if (m.mode == GameMode.Drag && track.trackType != DataTrack.TrackType.Drag) m.mode = GameMode.RaceCircuit;
        else if (m.mode != GameMode.Drag && track.trackType == DataTrack.TrackType.Drag) m.mode = GameMode.Drag;
    }

    public static DataTrack.TrackType GameModeToTrackType(GameMode mode) =>
        mode == GameMode.Drag ? DataTrack.TrackType.Drag : DataTrack.TrackType.Circuit;

    public TyreSize GetTyreOption(int i) => tyreOptions[Math.Clamp(i, 0, tyreOptions.Length - 1)];

    public int TyreOptionCount => tyreOptions.Length;

    public List<string> GetCarClassList() => classes.Select(c => c.name).ToList();

    public static Color GetCarClassColor(int i) => I!.classes[i].c;
    public static string GetCarClassName(int i) => I!.classes[i].name;
    public static string GetCarClassNameFull(int i) => I!.classes[i].nameFull;
    public static int GetRandomCarClass() => EngineRandom.Range(0, I!.classes.Length);

    /// <summary>The ground type of a physics material; the default type for none or an unknown one.</summary>
    public GroundType GetGroundType(PhysicsMaterial? mat) => GetGroundType(mat?.Name);

    /// <summary>
    /// The ground type of a physics material by its name (ground types name their material): the
    /// catalog's own instance, shared by every wheel on that ground (read it, never change it; a wheel
    /// asks whenever its ground changes, so a copy would allocate while cars race).
    /// </summary>
    public GroundType GetGroundType(string? physicsMaterial)
    {
        if (groundProperties == null || groundProperties.Count == 0) BuildGroundProperties();
        if (physicsMaterial == null || !groundProperties!.TryGetValue(physicsMaterial, out var g)) return groundTypeDefault;
        return g;
    }

    // The colour palette.

    /// <summary>Builds the 64 colours of four levels per channel and sorts them by their step-sort key, descending.</summary>
    public void SetupColors() => colors = BuildPalette();

    internal static Color[] BuildPalette()
    {
        var levels = new List<float>();
        for (float l = 0f; l <= 1f; l += 0.33f) levels.Add(l);
        var list = new List<Color>();
        void Add(Color c)
        {
            if (!list.Contains(c)) list.Add(c);
        }
        foreach (var l in levels) Add(new Color(l, l, l));
        foreach (var b in levels)
            foreach (var c in levels)
            {
                foreach (var d in levels) Add(new Color(d, c, b));
                foreach (var f in levels) Add(new Color(c, f, b));
                foreach (var g in levels) Add(new Color(c, b, g));
            }
        list.Sort(CompareColors);
        return list.ToArray();
    }

    /// <summary>Orders colours by their step-sort keys, component by component, the larger first.</summary>
    public static int CompareColors(Color c1, Color c2)
    {
        var a = ConvertColor(c1);
        var b = ConvertColor(c2);
        if (a.R != b.R) return b.R.CompareTo(a.R);
        if (a.G != b.G) return b.G.CompareTo(a.G);
        if (a.B != b.B) return b.B.CompareTo(a.B);
        return 0;
    }

    /// <summary>The step-sort key of a colour with 20 repetitions: (hue step, luminosity, value step).</summary>
    public static Color ConvertColor(Color c)
    {
        Color.ToHsv(c, out float h, out _, out float v);
        const int repetitions = 20;
        float hueStep = MathF.Round(h * repetitions, MidpointRounding.ToEven);
        float valueStep = MathF.Round(v * repetitions, MidpointRounding.ToEven);
        float lum = MathF.Sqrt(0.241f * c.R + 0.691f * c.G + 0.068f * c.B);
        // Odd hue steps run backwards, so neighbouring hue bands meet at similar brightness.
        if ((int)hueStep % 2 == 1)
        {
            lum = repetitions - lum;
            valueStep = repetitions - valueStep;
        }
        return new Color(hueStep, lum, valueStep, 1f);
    }

    // Device preferences. Inverted booleans are stored as 0 for true, so an absent key reads true.
    // Setters store the value, then tell what depends on it at once.

    static bool GetInverted(string key) => Preferences.GetInt(key, 0) == 0;

    static void Store(string key, int value, Action? then = null)
    {
        Preferences.SetInt(key, value);
        then?.Invoke();
    }

    static void StoreInverted(string key, bool value, Action then) => Store(key, value ? 0 : 1, then);

    static void ControlsChanged() => UIPlayerControls.I?.SettingsChanged();
    static void AssistsChanged() => GameManagerBase.I?.DrivingAssistsChanged();

    /// <summary>0: kilometres and km/h; 1: miles and mph.</summary>
    public static int DistanceUnit { get => Preferences.GetInt("S_D_U", 0); set => Store("S_D_U", value); }

    /// <summary>The graphics preset index (clamp it where it indexes presets).</summary>
    public static int GraphicsLevel { get => Preferences.GetInt("S_G_L", 2); set => Store("S_G_L", value); }

    /// <summary>1: the minimap turns with the car; any other value: fixed.</summary>
    public static int MinimapRot { get => Preferences.GetInt("M_R", 1); set => Store("M_R", value, () => UIMinimap.I?.SettingsChanged()); }

    /// <summary>0: the racing line is shown; any other value: hidden.</summary>
    public static int RacingLineEnabled { get => Preferences.GetInt("M_RL", 0); set => Store("M_RL", value, () => RacingLine.I?.SettingsChanged()); }

    /// <summary>0: names and icons over the cars are shown; any other value: hidden.</summary>
    public static int PlayerIcons { get => Preferences.GetInt("M_PL", 0); set => Store("M_PL", value, () => UIPlayingPlayerNames.I?.OnSettingsChanged()); }

    /// <summary>Sound volume, 0 to 100.</summary>
    public static int VolumeSounds { get => Preferences.GetInt("S_V_S", 50); set => Store("S_V_S", value); }

    /// <summary>Music volume, 0 to 100.</summary>
    public static int VolumeMusic { get => Preferences.GetInt("S_V_M", 50); set => Store("S_V_M", value); }

    /// <summary>Whether saved photos may be loading backgrounds.</summary>
    public static bool LoadingScreenshots { get => GetInverted("S_LS"); set => StoreInverted("S_LS", value, () => UILoadingRandomBackground.useScreenshots = value); }

    /// <summary>The on-screen control scheme (clamp it where it indexes schemes).</summary>
    public static int Controls { get => Preferences.GetInt("S_C", 0); set => Store("S_C", value, ControlsChanged); }

    /// <summary>With tilt steering, the tilt also turns the camera.</summary>
    public static bool TiltSteerRotCam { get => GetInverted("S_TS_RC"); set => StoreInverted("S_TS_RC", value, () => UIControlsSteeringTilt.RotateCamera = value); }

    public static int ControlsSensitivity { get => Preferences.GetInt("S_C_S", 0); set => Store("S_C_S", value, ControlsChanged); }

    public static int ControlsSensitivityHighSpeed { get => Preferences.GetInt("S_C_SHS", 10); set => Store("S_C_SHS", value, ControlsChanged); }

    public static bool AutoShift { get => GetInverted("S_C_SHIFT"); set => StoreInverted("S_C_SHIFT", value, ControlsChanged); }

    /// <summary>Traction-control level 0..2.</summary>
    public static int AssistsTCS { get => Preferences.GetInt("S_A_T", 2); set => Store("S_A_T", value, AssistsChanged); }

    /// <summary>Anti-lock braking level 0..2.</summary>
    public static int AssistsABS { get => Preferences.GetInt("S_A_A", 2); set => Store("S_A_A", value, AssistsChanged); }

    /// <summary>Stability-control level 0..2.</summary>
    public static int AssistsESP { get => Preferences.GetInt("S_A_E", 2); set => Store("S_A_E", value, AssistsChanged); }

    /// <summary>Camera shake strength; 10 is full shake.</summary>
    public static int CameraShake { get => Preferences.GetInt("S_C_SHK", 10); set => Store("S_C_SHK", value, () => CameraManagerPlayer.cameraShakeStrength = value); }

    /// <summary>The player can turn the race camera.</summary>
    public static bool RotatableCam { get => GetInverted("S_C_R"); set => StoreInverted("S_C_R", value, () => CameraManagerPlayer.rotatableCam = value); }

    /// <summary>The camera looks back automatically when reversing.</summary>
    public static bool AutoReverseCam { get => GetInverted("S_C_AR"); set => StoreInverted("S_C_AR", value, () => CameraManagerPlayer.autoReverseCam = value); }

    // Value types.

    public struct TrackSelector(int scene, int track)
    {
        /// <summary>Map index in the track catalog.</summary>
        public int scene = scene;
        /// <summary>Track index within the map.</summary>
        public int track = track;
    }

    public sealed class TyreSize
    {
        public ResourceRef<Mesh> mesh = new();
        public float rimScaleMultiplier = 1f;
        public ResourceRef<Sprite> icon = new();
    }

    public sealed class CarClass
    {
        public Color c = Color.White;
        public string name = "";
        public string nameFull = "";
        public ResourceRef<Sprite> icon = new();
    }

    /// <summary>The physics behaviour, sounds and effects of one kind of surface, keyed by its physics material's name.</summary>
    public sealed class GroundType
    {
        public string physicsMaterial = "";
        public float friction = 1f;
        public float roughness;
        public int index;
        public int skidParticlesIndex;
        public int wheelSoundPriority;
        public ResourceRef<object> wheelSound = new(), skidSound = new();
        public float volumeWheel = 1f, volumeSkid = 1f;
        public int collisionStayParticlesIndex;
        public ResourceRef<SceneObject>[] collisionEnterParticles = [];
        public ResourceRef<object>[] collisionEnterSounds = [];
        public ResourceRef<object> collisionStaySound = new();
        public bool skidmarks;
        public Vector2 uvMin, uvMax;
        [JsonIgnore] public Vector2[] uvCoordinates = [];
        public float LongSlipThresholdSkid = 0.3f;
        public float LatSlipThresholdSkid = 0.3f;
    }

    /// <summary>The set-up of the next race.</summary>
    public sealed class MatchSettings
    {
        public GameMode mode = GameMode.RaceCircuit;
        public TrackSelector sceneAndTrack;
        public bool reverseTrack;
        public int laps = 1;
        public int opponents = 1;
        public Difficulty difficulty = Difficulty.Easy;
        public List<int>? carClasses;

        public MatchSettings() { }

        /// <summary>An independent copy (its own class list).</summary>
        public MatchSettings(MatchSettings old)
        {
            mode = old.mode;
            sceneAndTrack = old.sceneAndTrack;
            reverseTrack = old.reverseTrack;
            laps = old.laps;
            opponents = old.opponents;
            difficulty = old.difficulty;
            carClasses = old.carClasses == null ? null : new List<int>(old.carClasses);
        }

        [JsonIgnore] public int SceneIndex { get => sceneAndTrack.scene; set => sceneAndTrack.scene = value; }
        [JsonIgnore] public int TrackIndex { get => sceneAndTrack.track; set => sceneAndTrack.track = value; }
        [JsonIgnore] public int Laps => Math.Clamp(laps, 1, 10);
        [JsonIgnore] public int Opponents => Math.Clamp(opponents, 0, 29);
        [JsonIgnore] public int GlobalTrackIndex => sceneAndTrack.track + 100 * sceneAndTrack.scene;

        DataTrack SelectedTrack => Tracks.I!.scenes[SceneIndex].Tracks![TrackIndex];

        [JsonIgnore] public string TrackName => SelectedTrack.displayName;
        [JsonIgnore] public float TrackLength => SelectedTrack.trackLength;
        [JsonIgnore] public float RaceLength => TrackLength * laps;
    }
}
