using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// The post-processing chain: from the scene's target to the frame, the volumes' bloom, depth of field
/// and the composite pass (chromatic aberration, film grain, vignette, colour adjustments,
/// shadows-midtones-highlights, tonemapping) when a camera asks, smoothing (FXAA), and the stretch to
/// the target's size. Owns its intermediate targets (made at the sizes asked, kept while they fit)
/// and the volume stack it evaluates each frame. Main thread, inside the driver's time.
/// </summary>
internal sealed class PostProcessChain(RenderContext context) : IDisposable
{
    readonly RaylibShaders shaders = context.Shaders;
    ColorDepthTarget? bloomA, bloomB, bloomC, blurA, blurB, postTarget, smoothTarget;
    readonly VolumeProfile stack = new();

    /// <summary>Evaluates the volumes for this frame; whether any effect is active (without a volume, none).</summary>
    public bool PrepareVolumes()
    {
        if (PostProcessVolume.AllEnabled.Count == 0) return false;
        VolumeStack.Evaluate(stack);
        foreach (var e in stack.Components)
            if (e.Active) return true;
        return false;
    }

    /// <summary>The scene target to the frame: bloom, depth of field and the composite pass when a camera asks, smoothing, stretch.</summary>
    public void Finish(ColorDepthTarget scene, int fw, int fh, Camera? postCam, bool fxaa)
    {
        var src = scene;
        if (postCam != null)
        {
            postTarget = ColorDepthTarget.Ensure(postTarget, scene.Width, scene.Height, false);
            Composite(scene, postTarget, postCam);
            src = postTarget;
        }
        if (fxaa)
        {
            Fxaa(src.Target.Texture, fw, fh, src.Width, src.Height);
            return;
        }
        DrawTargetToScreen(src.Target.Texture, fw, fh);
    }

    void Fxaa(Texture2D tex, int w, int h, int tw, int th)
    {
        var f = shaders.Builtin("Fxaa", PassFeatures.None, false);
        f.Set(f.Loc("texel"), new Vector2(1f / tw, 1f / th), ShaderUniformDataType.Vec2);
        DrawTargetToScreen(tex, w, h, f);
    }

    /// <summary>Smooths a camera's own target (its anti-aliasing asks for it) through a copy.</summary>
    public void SmoothInPlace(ColorDepthTarget t)
    {
        smoothTarget = ColorDepthTarget.Ensure(smoothTarget, t.Width, t.Height, false);
        Raylib.BeginTextureMode(smoothTarget.Target);
        Fxaa(t.Target.Texture, t.Width, t.Height, t.Width, t.Height);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(t.Target);
        DrawTargetToScreen(smoothTarget.Target.Texture, t.Width, t.Height);
        Raylib.EndTextureMode();
    }

    /// <summary>A full-screen pass of a shader from a texture into a target, with one vector uniform.</summary>
    void Pass(ColorDepthTarget into, Texture2D from, ShaderVariant v, string uniform, Vector2 value)
    {
        Raylib.BeginTextureMode(into.Target);
        v.Set(v.Loc(uniform), value, ShaderUniformDataType.Vec2);
        DrawTargetToScreen(from, into.Width, into.Height, v);
        Raylib.EndTextureMode();
    }

    void Blur(ColorDepthTarget a, ColorDepthTarget b, Texture2D from, int iterations)
    {
        var blur = shaders.Builtin("Blur", PassFeatures.None, false);
        Pass(a, from, blur, "direction", new Vector2(1f / a.Width, 0));
        for (int i = 0; i < iterations; i++)
        {
            Pass(b, a.Target.Texture, blur, "direction", new Vector2(0, 1f / b.Height));
            Pass(a, b.Target.Texture, blur, "direction", new Vector2(1f / a.Width, 0));
        }
    }

    void Composite(ColorDepthTarget scene, ColorDepthTarget into, Camera cam)
    {
        stack.TryGet<Bloom>(out var bloom);
        stack.TryGet<DepthOfField>(out var dof);
        stack.TryGet<ChromaticAberration>(out var ca);
        stack.TryGet<FilmGrain>(out var grain);
        stack.TryGet<Vignette>(out var vig);
        stack.TryGet<ColorAdjustments>(out var col);
        stack.TryGet<ShadowsMidtonesHighlights>(out var smh);
        stack.TryGet<Tonemapping>(out var tone);
        int hw = Math.Max(1, scene.Width / 2), hh = Math.Max(1, scene.Height / 2);
        bool bloomOn = bloom.Active && bloom.Intensity.Value > 0f;
        if (bloomOn)
        {
            bloomA = ColorDepthTarget.Ensure(bloomA, hw, hh, false);
            bloomB = ColorDepthTarget.Ensure(bloomB, hw / 2 + 1, hh / 2 + 1, false);
            bloomC = ColorDepthTarget.Ensure(bloomC, hw / 2 + 1, hh / 2 + 1, false);
            var pre = shaders.Builtin("BloomPrefilter", PassFeatures.None, false);
            Pass(bloomA, scene.Target.Texture, pre, "threshold", new Vector2(bloom.Threshold.Value, bloom.Clamp.Value));
            Blur(bloomB, bloomC, bloomA.Target.Texture, Math.Clamp((int)(bloom.Scatter.Value * 3f), 1, 3));
        }
        bool dofOn = dof.Active && dof.Mode.Value == DepthOfFieldMode.Gaussian;
        if (dofOn)
        {
            blurA = ColorDepthTarget.Ensure(blurA, hw, hh, false);
            blurB = ColorDepthTarget.Ensure(blurB, hw, hh, false);
            Blur(blurA, blurB, scene.Target.Texture, dof.HighQualitySampling.Value ? 2 : 1);
        }
        var comp = shaders.Builtin("Composite", PassFeatures.None, false);
        Raylib.BeginTextureMode(into.Target);
        // Opaque output, no blending; the extra textures go with this shader's batch, so set them after beginning it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(comp.Shader);
        var s = comp.Shader;
        Raylib.SetShaderValueTexture(s, comp.Loc("bloomTex"), bloomOn ? bloomB!.Target.Texture : context.Black);
        Raylib.SetShaderValueTexture(s, comp.Loc("blurTex"), dofOn ? blurA!.Target.Texture : context.Black);
        Raylib.SetShaderValueTexture(s, comp.Loc("depthTex"), scene.Target.Depth.Id != 0 ? scene.Target.Depth : context.White);
        comp.Set(comp.Loc("bloomParams"), new Vector4(bloomOn ? 1 : 0, bloom.Intensity.Value, bloom.Scatter.Value, bloom.DirtIntensity.Value), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("bloomTint"), bloom.Tint.Value.ToVector3(), ShaderUniformDataType.Vec3);
        comp.Set(comp.Loc("caIntensity"), ca.Active ? ca.Intensity.Value : 0f, ShaderUniformDataType.Float);
        comp.Set(comp.Loc("dofParams"), new Vector4(dofOn ? 1 : 0, dof.GaussianStart.Value, dof.GaussianEnd.Value, dof.GaussianMaxRadius.Value), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("clipPlanes"), new Vector2(cam.NearClip, cam.FarClip), ShaderUniformDataType.Vec2);
        comp.Set(comp.Loc("grainParams"), new Vector4(grain.Active ? 1 : 0, grain.Intensity.Value, grain.Response.Value, (float)(Time.RealTimeAsDouble % 100.0)), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("vignetteParams"), new Vector4(vig.Active ? 1 : 0, vig.Intensity.Value, vig.Smoothness.Value, vig.Rounded.Value ? 1 : 0), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("vignetteCenter"), vig.Center.Value, ShaderUniformDataType.Vec2);
        comp.Set(comp.Loc("vignetteColor"), vig.Color.Value.ToVector3(), ShaderUniformDataType.Vec3);
        comp.Set(comp.Loc("colorParams"), new Vector4(col.Active ? 1 : 0, col.PostExposure.Value, col.Contrast.Value, col.Saturation.Value), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("colorFilter"), col.ColorFilter.Value.ToVector3(), ShaderUniformDataType.Vec3);
        comp.Set(comp.Loc("hueShift"), col.Active ? col.HueShift.Value : 0f, ShaderUniformDataType.Float);
        comp.Set(comp.Loc("smhOn"), new Vector4(smh.Active ? 1 : 0, MathF.Max(0.01f, smh.ShadowsEnd.Value), smh.HighlightsStart.Value, 0), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("smhShadows"), smh.Shadows.Value, ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("smhMidtones"), smh.Midtones.Value, ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("smhHighlights"), smh.Highlights.Value, ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("tonemapMode"), tone.Active ? (int)tone.Mode.Value : 0, ShaderUniformDataType.Int);
        comp.Set(comp.Loc("aspect"), new Vector2(scene.Width / (float)scene.Height, 1f), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(scene.Target.Texture, new Rectangle(0, 0, scene.Width, -scene.Height), new Rectangle(0, 0, into.Width, into.Height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        context.Stats.DrawCalls++;
    }

    /// <summary>
    /// Draws a target's picture (upside down, as render textures come out) over the current target,
    /// replacing what is there: no blending, since the picture's alpha is not coverage (blended
    /// smoke leaves it below one) and blending would cost a read of every pixel. Default shader: a plain copy.
    /// </summary>
    public void DrawTargetToScreen(Texture2D tex, int w, int h, ShaderVariant? shader = null)
    {
        var v = shader ?? shaders.Builtin("Blit", PassFeatures.None, false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(v.Shader);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        context.Stats.DrawCalls++;
    }

    public void Dispose()
    {
        foreach (var t in new[] { bloomA, bloomB, bloomC, blurA, blurB, postTarget, smoothTarget }) t?.Dispose();
    }
}
