namespace Apexline.Engine;

/// <summary>
/// The drawing settings of a quality level that the renderer reads every frame: render scale,
/// anti-aliasing, the sun's shadows (on or off, resolution, distance, cascades, softness) and the
/// switches the game copies between levels. Changes apply from the next frame.
/// </summary>
public sealed class RenderPipelineAsset
{
    public string Name { get; set; } = "Pipeline";
    public bool SupportsHdr { get; set; }

    /// <summary>Samples per pixel (1: off, 2, 4, 8); smoothed by a filter pass on the scaled picture.</summary>
    public int MsaaSampleCount { get; set; } = 1;

    /// <summary>Scale of the 3D picture against the screen (0.1..2): drawn at that size, then stretched to the screen.</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 2f) : 1f;
    }
    float renderScale = 1f;

    public bool MainLightShadows { get; set; } = true;
    public int MainLightShadowResolution { get; set; } = 2048;
    public bool AdditionalLights { get; set; } = true;
    public bool AdditionalLightShadows { get; set; }
    public int AdditionalLightShadowResolution { get; set; } = 512;

    /// <summary>Metres from the camera within which shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 80f;
    public int ShadowCascadeCount { get; set; } = 1;
    public float Cascade2Split { get; set; } = 0.25f;
    public System.Numerics.Vector3 Cascade4Split { get; set; } = new(0.067f, 0.2f, 0.467f);
    public bool SoftShadows { get; set; } = true;
    public int ColorGradingMode { get; set; }
    public int ColorGradingLutSize { get; set; } = 32;
    public bool UseSrpBatcher { get; set; } = true;
    public bool SupportsDynamicBatching { get; set; }

    public RenderPipelineAsset Copy() => (RenderPipelineAsset)MemberwiseClone();
}

/// <summary>A named quality preset: its pipeline settings, detail distances and post-processing switch.</summary>
public sealed class QualityLevel(string name, RenderPipelineAsset pipeline)
{
    public string Name { get; } = name;
    public RenderPipelineAsset Pipeline { get; set; } = pipeline;

    /// <summary>Scale of detail distances (level of detail, culling of small things).</summary>
    public float LodBias { get; set; } = 1f;

    /// <summary>Whether post-processing is allowed at this level.</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>Texture mipmap levels skipped (0: full size).</summary>
    public int MasterTextureLimit { get; set; }

    /// <summary>Particles allowed at this level.</summary>
    public bool Particles { get; set; } = true;
}

/// <summary>
/// The quality levels ("Very Low" to "Ultra" by default) and the one in use, switched at run time.
/// The renderer reads <see cref="Pipeline"/> each frame.
/// </summary>
public static class QualitySettings
{
    static readonly List<QualityLevel> LevelList = new();
    static int current;

    static QualitySettings()
    {
        ResetToDefaults();
        RunState.OnNewRun(ResetToDefaults);
    }

    public static IReadOnlyList<QualityLevel> Levels => LevelList;
    public static string[] Names => LevelList.Select(l => l.Name).ToArray();

    /// <summary>Raised after the level changed (listeners re-read distances and switches).</summary>
    public static event Action? Changed;

    public static int GetQualityLevel() => current;

    public static QualityLevel Current => LevelList[current];

    /// <summary>The pipeline settings of the level in use.</summary>
    public static RenderPipelineAsset Pipeline => LevelList[current].Pipeline;

    /// <summary>Detail-distance scale of the level in use (the game may set it apart from the level).</summary>
    public static float LodBias { get; set; } = 1f;

    /// <summary>Mipmap levels skipped for textures (0..3).</summary>
    public static int GlobalTextureMipmapLimit { get; set; }

    /// <summary>Switches to a level (clamped to the list); the expensive flag is accepted for compatibility, every change applies at once.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        current = Math.Clamp(index, 0, LevelList.Count - 1);
        LodBias = LevelList[current].LodBias;
        GlobalTextureMipmapLimit = LevelList[current].MasterTextureLimit;
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Quality level listener"); }
    }

    /// <summary>Replaces the levels (the game's presets); the level in use is clamped.</summary>
    public static void SetLevels(IEnumerable<QualityLevel> levels)
    {
        var l = levels.ToList();
        if (l.Count == 0) throw new ArgumentException("at least one quality level", nameof(levels));
        LevelList.Clear();
        LevelList.AddRange(l);
        SetQualityLevel(current);
    }

    internal static void ResetToDefaults()
    {
        Changed = null;
        LevelList.Clear();
        LevelList.Add(Level("Very Low", shadows: false, res: 512, dist: 30, msaa: 1, scale: 0.7f, lod: 0.3f, post: false));
        LevelList.Add(Level("Low", shadows: false, res: 1024, dist: 40, msaa: 1, scale: 0.85f, lod: 0.5f, post: false));
        LevelList.Add(Level("Medium", shadows: true, res: 1024, dist: 60, msaa: 1, scale: 1f, lod: 0.8f, post: true));
        LevelList.Add(Level("High", shadows: true, res: 2048, dist: 80, msaa: 2, scale: 1f, lod: 1f, post: true));
        LevelList.Add(Level("Ultra", shadows: true, res: 4096, dist: 120, msaa: 4, scale: 1f, lod: 1.2f, post: true));
        current = 3;
        LodBias = LevelList[current].LodBias;
        GlobalTextureMipmapLimit = 0;

        static QualityLevel Level(string name, bool shadows, int res, float dist, int msaa, float scale, float lod, bool post) =>
            new(name, new RenderPipelineAsset { Name = name, MainLightShadows = shadows, MainLightShadowResolution = res, ShadowDistance = dist, MsaaSampleCount = msaa, RenderScale = scale })
            { LodBias = lod, PostProcessing = post, Particles = lod >= 0.5f };
    }
}
