using System.Numerics;
using Raylib_cs;
using static Apexline.Engine.RaylibBackend.RenderContext;
using RMaterial = Raylib_cs.Material;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Camera-facing quads of a camera pass: each particle system's particles (soft round dots worked
/// out in the shader unless its material has a texture) and each line's strip, in as few draws as
/// the quad batch holds, blended, after the transparent meshes. Owns the quad batch (made on first
/// use), the strip it fills and raylib's material the quads are drawn with. Main thread.
/// </summary>
internal sealed unsafe class BillboardDrawer(RenderContext context) : IDisposable
{
    readonly RaylibShaders shaders = context.Shaders;
    readonly DriverClock driver = context.Driver;
    RMaterial material = Raylib.LoadMaterialDefault();
    QuadBatch? quads;
    readonly List<(Vector3 Left, Vector3 Right, Color Color, float U)> strip = new();

    public void DrawParticles(Camera cam, PassLighting frame)
    {
        var all = ParticleSystem.All;
        if (all.Count == 0) return;
        var batch = Begin(depthWrites: false);
        var eyeRight = Mirror(cam.Transform.Right);
        var eyeUp = Mirror(cam.Transform.Up);
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            if (ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.SceneObject.Layer)) == 0) continue;
            // Without a texture of their own, particles are soft round dots worked out in the shader.
            var v = shaders.Builtin("Particles", frame.Fog | (ps.Material?.MainTexture != null ? PassFeatures.BaseMap : 0), true);
            driver.Enter();
            BindQuads(v, ps.Material, frame, ps.Blend == ParticleBlend.Additive || (ps.Material?.Additive ?? false));
            driver.Exit();
            batch.Clear();
            bool local = ps.SimulationSpace == ParticleSpace.Local;
            var toWorld = ps.Transform.LocalToWorld;
            foreach (ref readonly var p in ps.Particles)
            {
                if (batch.Full) Flush();
                var pos = Mirror(local ? Vector3.Transform(p.Position, toWorld) : p.Position);
                float half = ps.CurrentSize(p) * 0.5f;
                var col = Color32.From(ps.CurrentColor(p));
                Vector3 r = eyeRight * half, u = eyeUp * half;
                if (p.Rotation != 0f)
                {
                    float a = p.Rotation * Mathx.Deg2Rad, ca = MathF.Cos(a), sa = MathF.Sin(a);
                    (r, u) = (r * ca + u * sa, u * ca - r * sa);
                }
                batch.Add(pos - r - u, pos - r + u, pos + r + u, pos + r - u, col, col, new Vector4(0, 0, 1, 1));
                context.Stats.Particles++;
            }
            Flush();
        }
        End();
    }

    void Flush()
    {
        if (quads == null || quads.Count == 0) return;
        driver.Enter();
        quads.Draw(material);
        driver.Exit();
        context.Stats.DrawCalls++;
        quads.Clear();
    }

    void BindQuads(ShaderVariant v, Material? m, PassLighting frame, bool additive)
    {
        material.Shader = v.Shader;
        if (v.PassStamp != context.Pass)
        {
            v.PassStamp = context.Pass;
            frame.Apply(v);
        }
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibPainter.ToRaylib(m?.Color ?? Engine.Color.White);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m?.MainTexture != null ? context.Textures.Get(m.MainTexture) : context.White;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = default;
        material.Maps[(int)MaterialMapIndex.Roughness].Texture = default;
        material.Maps[(int)MaterialMapIndex.Cubemap].Texture = default;
    }

    public void DrawLines(Camera cam, PassLighting frame)
    {
        var all = LineRenderer.All;
        if (all.Count == 0) return;
        var batch = Begin(depthWrites: null);
        var eye = cam.Transform.Position;
        for (int l = 0; l < all.Count; l++)
        {
            var line = all[l];
            if ((cam.CullingMask & (1 << line.SceneObject.Layer)) == 0) continue;
            int n = line.BuildStrip(eye, strip);
            if (n < 2) continue;
            line.WasVisible = true;
            bool blended = line.Material?.IsTransparent ?? false;
            var v = shaders.Builtin("Lines", frame.Fog | (line.Material?.MainTexture != null ? PassFeatures.BaseMap : 0), true);
            driver.Enter();
            if (!blended) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            BindQuads(v, line.Material, frame, line.Material?.Additive ?? false);
            driver.Exit();
            batch.Clear();
            for (int i = 1; i < n; i++)
            {
                if (batch.Full) Flush();
                var a = strip[i - 1];
                var b = strip[i];
                batch.Add(Mirror(a.Left), Mirror(b.Left), Mirror(b.Right), Mirror(a.Right), Color32.From(a.Color), Color32.From(b.Color), new Vector4(a.U, 0, b.U, 1));
            }
            Flush();
        }
        End();
    }

    /// <summary>
    /// Starts drawing quads (made on first use): both faces; depth writes off for the particles,
    /// left (null) for the lines, each of which sets its own. Inside the driver's time.
    /// </summary>
    QuadBatch Begin(bool? depthWrites)
    {
        driver.Enter();
        quads ??= new QuadBatch(4096);
        Rlgl.DrawRenderBatchActive();
        if (depthWrites == false) Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        driver.Exit();
        return quads;
    }

    /// <summary>Back to the pass's defaults: culling, depth writes, alpha blending.</summary>
    void End()
    {
        driver.Enter();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        driver.Exit();
    }

    public void Dispose()
    {
        quads?.Dispose();
        quads = null;
    }
}
