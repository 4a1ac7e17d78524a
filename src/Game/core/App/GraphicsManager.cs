namespace Apexline.Game.Core;

/// <summary>Stand-in: the graphics quality presets (so far only the choice of the preset at start-up).</summary>
public sealed class GraphicsManager : SceneSingleton<GraphicsManager>
{
    public enum QualityLevel { UltraLow = 0, Low = 1, Medium = 2, High = 3, Custom = 4 }

    public const int PresetCount = 5;
    public const string KEY_CUSTOM_LEVEL = "CustomGraphics_Level";

    /// <summary>The applied preset index.</summary>
    public int appliedLevel = -1;

    /// <summary>The detail level of the applied preset (for the custom preset, its stored detail level).</summary>
    public QualityLevel detailLevel = QualityLevel.Medium;

    /// <summary>The detail level in force (medium before the graphics are set up).</summary>
    public static QualityLevel DetailLevel => I?.detailLevel ?? QualityLevel.Medium;

    /// <summary>Applies the stored graphics level once before the first scene.</summary>
    public void Init() => ApplyGraphicsLevel();

    /// <summary>Applies the stored level; a stored value outside the presets is clamped rather than trusted as an index.</summary>
    public void ApplyGraphicsLevel()
    {
        appliedLevel = Math.Clamp(GameSettings.GraphicsLevel, 0, PresetCount - 1);
        detailLevel = appliedLevel == (int)QualityLevel.Custom
            ? (QualityLevel)Math.Clamp(Preferences.GetInt(KEY_CUSTOM_LEVEL, 3), 0, PresetCount - 2)
            : (QualityLevel)appliedLevel;
    }
}
