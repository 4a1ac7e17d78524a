using System.Numerics;

namespace Apexline.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light on an object: the directional sun (shines along the object's forward axis, casts the
/// shadow) or a point light (exhaust flashes, lamps) with a range. Colour and intensity multiply.
/// </summary>
public sealed class Light : Component
{
    static readonly List<Light> Live = new();

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Whether the sun casts shadows (point lights never do).</summary>
    public bool Shadows { get; set; } = true;

    public static IReadOnlyList<Light> AllEnabled => Live;

    protected override void OnEnabled() => Live.Add(this);
    protected override void OnDisabled() => Live.Remove(this);

    /// <summary>The light's direction of travel (its forward axis).</summary>
    public Vector3 Direction => Transform.Forward;
}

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

    static RenderSettings() => Reset();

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

/// <summary>
/// A cube map of the surroundings rendered from the object's position on request (<see cref="RenderProbe"/>),
/// sampled by lit materials for reflections (car paint, glass).
/// </summary>
public sealed class ReflectionProbe : Component
{
    /// <summary>Side of each cube face in pixels.</summary>
    public int Resolution { get; set; } = 128;

    public float Intensity { get; set; } = 1f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Layers drawn into the cube map.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Times the cube map was drawn (tests and throttled refreshes read it).</summary>
    public int RenderCount { get; internal set; }

    internal object? BackendData { get; set; }

    /// <summary>Draws the six faces now.</summary>
    public void RenderProbe()
    {
        RenderCount++;
        Graphics.Renderer.RenderProbe(this);
    }

    protected override void OnEnabled()
    {
        if (RenderSettings.DefaultReflection == null) RenderSettings.DefaultReflection = this;
    }

    protected override void OnDisabled()
    {
        if (RenderSettings.DefaultReflection == this) RenderSettings.DefaultReflection = null;
    }
}

/// <summary>
/// Shader sources registered by name for the backend to compile. The built-in shaders are the
/// backend's own; a registered source replaces or adds one. Keywords a source declares select its
/// variants ("#define KEYWORD" is prepended for each enabled one); other keywords are ignored.
/// </summary>
public static class ShaderLibrary
{
    static readonly Dictionary<string, ShaderSource> Sources = new(StringComparer.Ordinal);

    public static void Register(ShaderSource source) => Sources[source.Name] = source;

    public static ShaderSource? Find(string name) => Sources.TryGetValue(name, out var s) ? s : null;

    internal static void Reset() => Sources.Clear();
}

/// <summary>A shader written in GLSL 3.30: vertex and fragment source and the keywords it understands.</summary>
public sealed record ShaderSource(string Name, string Vertex, string Fragment, IReadOnlyList<string> Keywords, bool Transparent = false);
