using System.Numerics;
using Raylib_cs;
using static Apexline.Engine.RaylibBackend.RenderContext;

namespace Apexline.Engine.RaylibBackend;

/// <summary>What one camera pass gets of the sun's shadow: the map, the light's view-projection (mirrored frame) and the receivers' parameters.</summary>
internal struct PassShadow
{
    public bool On, Soft;
    public Texture2D Map;
    public Matrix4x4 LightVP;

    /// <summary>On, the receivers' push along their normal (world units), depth bias (map depth), strength.</summary>
    public Vector4 Params;
}

/// <summary>
/// The sun's shadow pass: draws the casters into the sun's depth map around the camera (a sphere of
/// the shadow distance in front of it), snapped to whole texels so the shadows do not shimmer as the
/// camera moves. Only casters whose bounds reach into the map's box are drawn; casters sharing a
/// chunk go in one instanced call. Owns the map (remade when the quality level's resolution changes)
/// and its caster lists. Main thread.
/// </summary>
internal sealed unsafe class ShadowPass(RenderContext context) : IDisposable
{
    // The receivers' push along their normal and the depth bias, in texels of the map (world sizes
    // that follow the map's resolution and distance): enough that a lit face never finds itself in
    // front of itself, little enough that a shadow meets the caster where it stands on the ground.
    const float NormalOffsetTexels = 1.5f, DepthBiasTexels = 1f;

    /// <summary>One renderer's chunk in the map, before grouping.</summary>
    struct Caster
    {
        public GpuChunk Chunk;
        public Matrix4x4 World;
    }

    /// <summary>One draw into the map: a chunk once (its world matrix) or as a run of instances.</summary>
    struct CasterDraw
    {
        public GpuChunk Chunk;
        public Matrix4x4 World;
        public int InstanceStart, InstanceCount;
    }

    static readonly Comparison<Caster> ByChunk = static (a, b) => a.Chunk.Id.CompareTo(b.Chunk.Id);

    ShadowMapTarget? target;
    Caster[] casters = new Caster[64];
    int casterCount;
    CasterDraw[] draws = new CasterDraw[64];
    int drawCount;
    InstanceData[] instances = new InstanceData[256];
    int instanceCount;

    /// <summary>The map for a camera, drawn now; off (default) when the quality level, the camera or the sun has no shadows.</summary>
    public PassShadow Render(Camera cam)
    {
        var p = QualitySettings.Pipeline;
        var sun = RenderSettings.Sun;
        if (!p.MainLightShadows || !cam.RenderShadows || sun == null || !sun.Shadows || sun.Intensity <= 0f) return default;
        int res = Math.Clamp(p.MainLightShadowResolution, 256, 4096);
        float dist = Math.Clamp(p.ShadowDistance, 5f, 500f);
        float radius = dist * 0.5f;
        var center = cam.Transform.Position + cam.Transform.Forward * radius;
        var dir = Vector3.Normalize(Mirror(sun.Direction));
        var c = Mirror(center);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view0 = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        // Snap the centre to the texel grid in light space.
        float texel = radius * 2f / res;
        var cl = Vector3.Transform(c, Matrix4x4.Transpose(view0));
        cl = new Vector3(MathF.Floor(cl.X / texel) * texel, MathF.Floor(cl.Y / texel) * texel, cl.Z);
        Matrix4x4.Invert(Matrix4x4.Transpose(view0), out var inv);
        c = Vector3.Transform(cl, inv);
        float near = 0.1f, far = radius * 6f;
        var view = Raymath.MatrixLookAt(c - dir * radius * 3f, c, up);
        var proj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, near, far);
        Gather(cam, Matrix4x4.Transpose(view), radius, near, far);
        Draw(res, p.SoftShadows, view, proj);
        return new PassShadow
        {
            On = true,
            Soft = p.SoftShadows,
            Map = target!.Map,
            LightVP = Raymath.MatrixMultiply(view, proj),
            Params = new Vector4(1f, texel * NormalOffsetTexels, (texel * DepthBiasTexels) / (far - near), 1f),
        };
    }

    /// <summary>
    /// Casters whose bounding sphere touches the map's box (in the light's view, toLight in the engine's
    /// convention: x and y within the map, depth between its near and far planes), grouped by chunk, then
    /// the shadow-casting instanced meshes queued this frame. Our own work, no driver calls but uploads.
    /// </summary>
    void Gather(Camera cam, Matrix4x4 toLight, float radius, float near, float far)
    {
        casterCount = drawCount = instanceCount = 0;
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh == null || r.Mesh.Vertices.Length == 0 || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var (sc, sr) = Culling.WorldSphere(r.Mesh.Bounds, r.Transform);
            var lp = Vector3.Transform(Mirror(sc), toLight);
            if (MathF.Abs(lp.X) > radius + sr || MathF.Abs(lp.Y) > radius + sr || -lp.Z < near - sr || -lp.Z > far + sr) continue;
            var world = r.Transform.LocalToWorld * MirrorZ;
            bool any = false;
            foreach (var chunk in context.Meshes.Get(r.Mesh).Chunks)
            {
                if (MaterialFor(r, chunk.SubMesh).IsTransparent) continue;
                AddCaster(chunk, world);
                any = true;
            }
            if (any) context.Stats.ShadowCasters++;
        }
        GroupCasters();
        var queued = Graphics.InstancedThisFrame;
        for (int i = 0; i < queued.Count; i++)
        {
            var d = queued[i];
            if (!d.CastShadows || d.Material.IsTransparent) continue;
            foreach (var chunk in context.Meshes.Get(d.Mesh).Chunks)
            {
                if (chunk.SubMesh != d.SubMesh) continue;
                ref var draw = ref NewDraw();
                draw.Chunk = chunk;
                draw.InstanceStart = instanceCount;
                foreach (var m in d.Matrices) AddInstance(m * MirrorZ);
                draw.InstanceCount = d.Matrices.Length;
            }
        }
    }

    void AddCaster(GpuChunk chunk, in Matrix4x4 world)
    {
        if (casterCount == casters.Length) Array.Resize(ref casters, casters.Length * 2);
        casters[casterCount++] = new Caster { Chunk = chunk, World = world };
    }

    ref CasterDraw NewDraw()
    {
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        ref var d = ref draws[drawCount++];
        d = default;
        return ref d;
    }

    void AddInstance(in Matrix4x4 model)
    {
        if (instanceCount == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        instances[instanceCount++].Model = model;
    }

    /// <summary>Casters grouped by chunk: two or more of one chunk become one instanced draw.</summary>
    void GroupCasters()
    {
        var span = casters.AsSpan(0, casterCount);
        span.Sort(ByChunk);
        int i = 0;
        while (i < span.Length)
        {
            int end = i + 1;
            while (end < span.Length && span[end].Chunk == span[i].Chunk) end++;
            ref var d = ref NewDraw();
            d.Chunk = span[i].Chunk;
            if (end - i >= 2)
            {
                d.InstanceStart = instanceCount;
                for (int k = i; k < end; k++) AddInstance(span[k].World);
                d.InstanceCount = end - i;
            }
            else d.World = span[i].World;
            i = end;
        }
    }

    /// <summary>Clears the map (made or remade at this resolution) and draws the gathered casters into it, inside the driver's time.</summary>
    void Draw(int res, bool soft, Matrix4x4 view, Matrix4x4 proj)
    {
        context.Driver.Enter();
        target ??= new ShadowMapTarget(res);
        if (target.Size != res)
        {
            target.Dispose();
            target = new ShadowMapTarget(res);
        }
        target.SetSoft(soft);
        Raylib.BeginTextureMode(target.Target);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, res, res);
        Rlgl.ClearScreenBuffers();
        context.PushMatrices(proj, view);
        Rlgl.EnableDepthTest();
        // Casters draw both faces: a car body is a shell open underneath, whose back faces alone
        // would leave only its far walls' outline in the map. The receivers' push along the normal
        // and the small depth bias keep lit faces from shadowing themselves.
        Rlgl.DisableBackfaceCulling();
        var single = context.Shaders.Builtin("Depth", PassFeatures.None, false);
        var instanced = context.Shaders.Builtin("Depth", PassFeatures.Instanced, false);
        foreach (var v in (ReadOnlySpan<ShaderVariant>)[single, instanced])
        {
            Rlgl.EnableShader(v.Shader.Id);
            if (v.MatView >= 0) Rlgl.SetUniformMatrix(v.MatView, view);
            if (v.MatProjection >= 0) Rlgl.SetUniformMatrix(v.MatProjection, proj);
        }
        ShaderVariant? bound = null;
        for (int i = 0; i < drawCount; i++)
        {
            ref var d = ref draws[i];
            var v = d.InstanceCount > 0 ? instanced : single;
            if (v != bound)
            {
                Rlgl.EnableShader(v.Shader.Id);
                bound = v;
            }
            if (d.InstanceCount > 0) context.Instances.Draw(d.Chunk, instances.AsSpan(d.InstanceStart, d.InstanceCount));
            else
            {
                if (v.MatModel >= 0) Rlgl.SetUniformMatrix(v.MatModel, Matrix4x4.Transpose(d.World));
                if (Rlgl.EnableVertexArray(d.Chunk.Mesh.VaoId)) Rlgl.DrawVertexArrayElements(0, d.Chunk.IndexCount, null);
            }
            context.Stats.DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        context.PopMatrices();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        context.Driver.Exit();
    }

    public void Dispose()
    {
        target?.Dispose();
        target = null;
    }
}
