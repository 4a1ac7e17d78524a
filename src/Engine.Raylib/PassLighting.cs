/*
 * Captures the sun, shadow, reflection probe and feature switches of one camera pass, then writes
 * them to shaders. The constructor runs first and reduces the scene's state to Features, from
 * which the renderer's gathering step picks shader variants. UseVariant then calls Apply when a
 * variant is first made current in the pass. Apply reads fog, sky, ambient and point lights
 * afresh, so these must not change between construction and the last Apply, or the uniforms would
 * disagree with the chosen variants.
 */
using System.Numerics;
using Raylib_cs;
using static Apexline.Engine.RaylibBackend.RenderContext;

namespace Apexline.Engine.RaylibBackend;

/// <summary>The lighting uniforms of one camera pass, applied once to each shader variant it uses, and the switches that pick the variants.</summary>
internal readonly struct PassLighting
{
    public readonly Vector3 Eye;
    public readonly PassShadow Shadow;
    public readonly Texture2D Probe;
    public readonly PassFeatures Features;
    readonly Vector3 sunDir, sunColor;
    readonly float probeIntensity;

    public PassLighting(Vector3 eye, PassShadow shadow)
    {
        Eye = eye;
        Shadow = shadow;
        var sun = RenderSettings.Sun;
        // With no sun, a fixed non-zero direction keeps the Normalize in Apply valid, while the
        // colour below becomes zero.
        sunDir = sun != null ? Mirror(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, -0.4f));
        sunColor = sun != null ? (sun.Color * sun.Intensity).ToVector3() : Vector3.Zero;
        var probe = RenderSettings.DefaultReflection;
        // Stays default, with Id 0, unless the probe is active and its backend data is a
        // ProbeTarget. Id 0 then means "no probe" to the feature switch, to Apply and to
        // UseMaterial, which binds emptyCube instead.
        Probe = probe?.BackendData is ProbeTarget pt && probe.IsActiveAndEnabled ? pt.Cube : default;
        probeIntensity = (probe?.Intensity ?? 1f) * RenderSettings.ReflectionIntensity;
        var f = PassFeatures.None;
        if (shadow.On) f |= shadow.Soft ? PassFeatures.ShadowMask : PassFeatures.Shadows;
        if (Probe.Id != 0) f |= PassFeatures.Probe;
        var lights = Light.AllEnabled;
        // One lit non-directional light is enough for the switch. The test must match the filter
        // in SetPointLights, so that the switch and the uploaded count agree.
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Type != LightType.Directional && lights[i].Intensity > 0f) { f |= PassFeatures.PointLights; break; }
        if (RenderSettings.Fog)
            f |= RenderSettings.FogMode switch { FogMode.Linear => PassFeatures.FogLinear, FogMode.Exponential => PassFeatures.FogExp, _ => PassFeatures.FogExp2 };
        Features = f;
    }

    /// <summary>The fog switch alone (particles, lines and unlit surfaces know no other).</summary>
    public PassFeatures Fog => Features & PassFeatures.FogMask;

    public void Apply(ShaderVariant v)
    {
        v.Set(v.ViewPos, Mirror(Eye), ShaderUniformDataType.Vec3);
        v.Set(v.FogParams, new Vector4(RenderSettings.Fog ? 1 : 0, (int)RenderSettings.FogMode, RenderSettings.FogDensity, 0), ShaderUniformDataType.Vec4);
        v.Set(v.FogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
        v.Set(v.FogColor, RenderSettings.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
        v.Set(v.SkyZenith, RenderSettings.SkyZenith.ToVector3(), ShaderUniformDataType.Vec3);
        v.Set(v.SkyHorizon, RenderSettings.SkyHorizon.ToVector3(), ShaderUniformDataType.Vec3);
        v.Set(v.SkyGround, RenderSettings.GroundColor.ToVector3(), ShaderUniformDataType.Vec3);
        v.Set(v.SunDir, sunDir, ShaderUniformDataType.Vec3);
        v.Set(v.SunToward, -Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
        v.Set(v.SunColor, sunColor, ShaderUniformDataType.Vec3);
        v.Set(v.AmbientIntensity, RenderSettings.AmbientIntensity, ShaderUniformDataType.Float);
        v.Set(v.ReflectionParams, new Vector4(Probe.Id != 0 ? 1 : 0, probeIntensity, 0, 0), ShaderUniformDataType.Vec4);
        if (v.LightVP >= 0 && Shadow.On) Raylib.SetShaderValueMatrix(v.Shader, v.LightVP, Shadow.LightVP);
        SetPointLights(v);
    }

    /// <summary>
    /// Packs the first eight eligible lights in list order, without ranking by distance:
    /// directional, point, zero intensity, point fills slots 0 and 1 and gives n = 2.
    /// </summary>
    void SetPointLights(ShaderVariant v)
    {
        if (v.PointCount < 0) return;
        Span<Vector4> pos = stackalloc Vector4[8];
        Span<Vector4> col = stackalloc Vector4[8];
        int n = 0;
        var lights = Light.AllEnabled;
        for (int i = 0; i < lights.Count && n < 8; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            // Range travels in w and is held to at least 0.01, so a range of 0 arrives as 0.01.
            pos[n] = new Vector4(Mirror(p), MathF.Max(0.01f, l.Range));
            col[n] = (l.Color * l.Intensity).ToVector4();
            n++;
        }
        // Sent even when zero, since the shader would otherwise keep the count from an earlier
        // pass.
        Raylib.SetShaderValue(v.Shader, v.PointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(v.Shader, v.PointPosRange, pos[..n], ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(v.Shader, v.PointColor, col[..n], ShaderUniformDataType.Vec4, n);
        }
    }
}
