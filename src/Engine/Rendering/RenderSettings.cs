using System.Numerics;

namespace Apexline.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// The scene's lighting environment: the sun (the first enabled directional light unless set), the
/// sky's colours (gradient sky and ambient from it), fog and the default reflection. Reset per run.
/// </summary>
public static class RenderSettings
{
    static Light? sun;

    /// <summary>The sun: the set light, else the brightest enabled directional light.</summary>
    public static Light? Sun
    {
        get
        {
            if (sun != null && Component.IsAlive(sun) && sun.IsActiveAndEnabled) return sun;
            Light? best = null;
            var all = Light.AllEnabled;
            for (int i = 0; i < all.Count; i++)
            {
                var l = all[i];
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
        set => sun = value;
    }

    public static Color SkyZenith { get; set; }
    public static Color SkyHorizon { get; set; }
    public static Color GroundColor { get; set; }

    /// <summary>Scale of the ambient light taken from the sky colours.</summary>
    public static float AmbientIntensity { get; set; }

    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; }
    public static Color FogColor { get; set; }
    public static float FogDensity { get; set; }
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }

    /// <summary>The probe that lit materials reflect when none is nearer (null: the sky colours).</summary>
    public static ReflectionProbe? DefaultReflection { get; set; }

    /// <summary>Strength of reflections on lit materials.</summary>
    public static float ReflectionIntensity { get; set; }

    static RenderSettings()
    {
        Reset();
        RunState.OnNewRun(Reset);
    }

    internal static void Reset()
    {
        sun = null;
        SkyZenith = new Color(0.25f, 0.45f, 0.8f);
        SkyHorizon = new Color(0.72f, 0.8f, 0.9f);
        GroundColor = new Color(0.35f, 0.33f, 0.3f);
        AmbientIntensity = 1f;
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = new Color(0.7f, 0.75f, 0.8f);
        FogDensity = 0.005f;
        FogStart = 50f;
        FogEnd = 800f;
        DefaultReflection = null;
        ReflectionIntensity = 1f;
    }

    /// <summary>Fog amount 0..1 at a distance, as the shaders compute it.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        float f = FogMode switch
        {
            FogMode.Linear => Mathx.InverseLerp(FogStart, FogEnd, distance),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return Mathx.Clamp01(f);
    }

    /// <summary>The gradient sky's colour along a world direction (what the sky and ambient light show).</summary>
    public static Color SkyColor(Vector3 dir)
    {
        float y = dir.LengthSquared() > 0 ? Vector3.Normalize(dir).Y : 0f;
        return y >= 0 ? Color.Lerp(SkyHorizon, SkyZenith, MathF.Pow(y, 0.6f)) : Color.Lerp(SkyHorizon, GroundColor, MathF.Pow(-y, 0.4f));
    }
}
