using System.Numerics;
using Raylib_cs;
using static Apexline.Engine.RaylibBackend.RenderContext;

namespace Apexline.Engine.RaylibBackend;

/// <summary>One draw of a pass: a chunk with one material, once or as a run of instances.</summary>
internal struct MeshDraw
{
    public GpuChunk Chunk;
    public ShaderVariant Variant;
    public MaterialValues Values;

    /// <summary>World matrix in the mirrored frame (engine convention, row vectors), and the normal matrix raylib-style; single draws only.</summary>
    public Matrix4x4 World, Normal;

    /// <summary>Sort key, front to back: distance to the far side of the bounds.</summary>
    public float Depth;

    public bool Receive;

    /// <summary>Instances in the pass's instance list (count 0: a single draw).</summary>
    public int InstanceStart, InstanceCount;
}

/// <summary>
/// Scene meshes of a camera pass: gathered per pass, renderers that share a mesh and a variant
/// (materials that differ only in colour and surface values, like cars in different paint) merged
/// into instanced draws, sorted front to back so the early depth test spares hidden pixels, then
/// issued with uniforms and textures set only when they change; transparent meshes kept apart and
/// drawn back to front after the sky. Owns its candidate, draw and instance lists and the texture
/// bindings of the pass being issued. Main thread.
/// </summary>
internal sealed unsafe class MeshBatcher(RenderContext context)
{
    readonly RaylibShaders shaders = context.Shaders;
    readonly RenderStats stats = context.Stats;
    readonly List<(MeshRenderer R, int Sub, float Dist)> transparent = new();
    readonly List<(Engine.Mesh Mesh, int SubMesh, Material Mat, Matrix4x4 World, float Dist)> transparentInstanced = new();

    /// <summary>One candidate for merging: a single renderer's chunk before batching.</summary>
    struct Candidate
    {
        public GpuChunk Chunk;
        public ShaderVariant Variant;
        public MaterialValues Values;
        public Material Material;
        public Matrix4x4 World;
        public float Depth;
        public bool Receive, Instancable;
    }

    /// <summary>Orders candidates so that those that can share an instanced draw sit side by side.</summary>
    static readonly Comparison<Candidate> GroupOrder = static (a, b) =>
        {
            int c = a.Chunk.Id.CompareTo(b.Chunk.Id);
            if (c != 0) return c;
            c = a.Variant.Id.CompareTo(b.Variant.Id);
            if (c != 0) return c;
            c = a.Values.SharedHash.CompareTo(b.Values.SharedHash);
            if (c != 0) return c;
            c = a.Values.Id.CompareTo(b.Values.Id);
            return c != 0 ? c : a.Depth.CompareTo(b.Depth);
        };

    // Sorting takes delegates: a comparer struct would be boxed on every sort.
    static readonly Comparison<MeshDraw> FrontToBack = static (a, b) => a.Depth.CompareTo(b.Depth);

    Candidate[] candidates = new Candidate[64];
    int candidateCount;
    MeshDraw[] draws = new MeshDraw[64];
    int drawCount;
    InstanceData[] instances = new InstanceData[256];
    int instanceCount;

    // Gathering (our own work, no driver calls).

    /// <summary>
    /// A camera pass's meshes: the visible renderers' chunks and the instanced meshes queued this
    /// frame, batched and sorted (opaque front to back, transparent back to front).
    /// </summary>
    public void GatherPass(List<MeshRenderer> visible, Camera cam, PassLighting frame, Vector3 eye)
    {
        BeginGather();
        GatherOpaque(visible, frame, eye);
        BuildDraws(frame.Features);
        GatherQueuedInstances(cam, frame, eye);
        draws.AsSpan(0, drawCount).Sort(FrontToBack);
        transparent.Sort((a, b) => b.Dist.CompareTo(a.Dist));
        transparentInstanced.Sort((a, b) => b.Dist.CompareTo(a.Dist));
    }

    /// <summary>A probe face's meshes: every opaque renderer in the mask, not culled, batched but not sorted.</summary>
    public void GatherProbe(int cullingMask, PassLighting frame)
    {
        BeginGather();
        foreach (var r in MeshRenderer.All)
        {
            if (r.Mesh == null || r.Mesh.Vertices.Length == 0 || (cullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorld * MirrorZ;
            foreach (var chunk in context.Meshes.Get(r.Mesh).Chunks)
            {
                var mat = MaterialFor(r, chunk.SubMesh);
                if (mat.IsTransparent) continue;
                var v = shaders.ForMaterial(mat, frame.Features | chunk.Features);
                AddCandidate(new Candidate { Chunk = chunk, Variant = v, Values = MaterialValues.Of(mat), Material = mat, World = world, Instancable = v.Instancable });
            }
        }
        BuildDraws(frame.Features);
    }

    /// <summary>Starts a pass: no candidates, draws, instances or transparent meshes yet.</summary>
    void BeginGather()
    {
        candidateCount = drawCount = instanceCount = 0;
        transparent.Clear();
        transparentInstanced.Clear();
    }

    void AddCandidate(in Candidate c)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = c;
    }

    ref MeshDraw NewDraw()
    {
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        ref var d = ref draws[drawCount++];
        d = default;
        return ref d;
    }

    int AddInstance(in Matrix4x4 model, MaterialValues v)
    {
        if (instanceCount == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        ref var i = ref instances[instanceCount];
        i.Model = model;
        i.Color = v.Color;
        i.Surface = v.Surface;
        i.Emission = v.EmissionColor;
        return instanceCount++;
    }

    /// <summary>
    /// The visible renderers' opaque chunks as candidates (transparent ones go to the back-to-front
    /// list), with the variant for this pass's switches.
    /// </summary>
    void GatherOpaque(List<MeshRenderer> visible, PassLighting frame, Vector3 eye)
    {
        foreach (var r in visible)
        {
            var gpu = context.Meshes.Get(r.Mesh!);
            var world = r.Transform.LocalToWorld * MirrorZ;
            var (center, radius) = Culling.WorldSphere(r.Mesh!.Bounds, r.Transform);
            float distSq = Vector3.DistanceSquared(eye, center);
            // Big surfaces that things stand on (ground, road) sort after what stands on them.
            float depth = MathF.Sqrt(distSq) + radius;
            var features = frame.Features;
            if (!r.ReceiveShadows) features &= ~PassFeatures.ShadowMask;
            foreach (var chunk in gpu.Chunks)
            {
                var mat = MaterialFor(r, chunk.SubMesh);
                if (mat.IsTransparent)
                {
                    if (!ContainsTransparent(r, chunk.SubMesh)) transparent.Add((r, chunk.SubMesh, distSq));
                    continue;
                }
                var v = shaders.ForMaterial(mat, features | chunk.Features);
                AddCandidate(new Candidate
                {
                    Chunk = chunk, Variant = v, Values = MaterialValues.Of(mat), Material = mat, World = world, Depth = depth,
                    Receive = r.ReceiveShadows, Instancable = v.Instancable,
                });
            }
        }
    }

    bool ContainsTransparent(MeshRenderer r, int sub)
    {
        foreach (var t in transparent)
            if (t.R == r && t.Sub == sub) return true;
        return false;
    }

    /// <summary>Runs of candidates sharing chunk, variant and shared material values become one instanced draw; the rest single draws.</summary>
    void BuildDraws(PassFeatures features)
    {
        var span = candidates.AsSpan(0, candidateCount);
        span.Sort(GroupOrder);
        int i = 0;
        while (i < span.Length)
        {
            ref var first = ref span[i];
            int end = i + 1;
            if (first.Instancable)
                while (end < span.Length && span[end].Chunk == first.Chunk && span[end].Variant == first.Variant && span[end].Values.SharesWith(first.Values)) end++;
            if (end - i >= 2)
            {
                ref var d = ref NewDraw();
                var f = features;
                if (!first.Receive) f &= ~PassFeatures.ShadowMask;
                d.Chunk = first.Chunk;
                d.Variant = shaders.ForMaterial(first.Material, f | PassFeatures.Instanced | first.Chunk.Features);
                d.Values = first.Values;
                d.Receive = first.Receive;
                d.Depth = first.Depth;
                d.InstanceStart = instanceCount;
                // Within the run the candidates are already front to back.
                for (int k = i; k < end; k++)
                {
                    AddInstance(span[k].World, span[k].Values);
                    d.Depth = MathF.Min(d.Depth, span[k].Depth);
                }
                d.InstanceCount = end - i;
            }
            else
            {
                for (int k = i; k < end; k++)
                {
                    ref var c = ref span[k];
                    ref var d = ref NewDraw();
                    d.Chunk = c.Chunk;
                    d.Variant = c.Variant;
                    d.Values = c.Values;
                    d.Receive = c.Receive;
                    d.Depth = c.Depth;
                    d.World = c.World;
                    Matrix4x4.Invert(c.World, out d.Normal);
                }
            }
            i = end;
        }
    }

    /// <summary>Instanced meshes queued with <see cref="Graphics.DrawMeshInstanced"/>: opaque ones as instanced draws, transparent copies to the back-to-front list.</summary>
    void GatherQueuedInstances(Camera cam, PassLighting frame, Vector3 eye)
    {
        var queued = Graphics.InstancedThisFrame;
        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            if (q.ShadowsOnly || (cam.CullingMask & (1 << q.Layer)) == 0) continue;
            var gpu = context.Meshes.Get(q.Mesh);
            if (q.Material.IsTransparent)
            {
                foreach (var m in q.Matrices)
                    transparentInstanced.Add((q.Mesh, q.SubMesh, q.Material, Matrix4x4.Transpose(m * MirrorZ), Vector3.DistanceSquared(eye, m.Translation)));
                continue;
            }
            var values = MaterialValues.Of(q.Material);
            float near = float.MaxValue;
            foreach (var m in q.Matrices) near = MathF.Min(near, Vector3.Distance(eye, m.Translation));
            foreach (var chunk in gpu.Chunks)
            {
                if (chunk.SubMesh != q.SubMesh) continue;
                ref var d = ref NewDraw();
                d.Chunk = chunk;
                d.Variant = shaders.ForMaterial(q.Material, frame.Features | PassFeatures.Instanced | chunk.Features);
                d.Values = values;
                d.Receive = true;
                d.Depth = near + q.Mesh.Bounds.Extents.Length();
                d.InstanceStart = instanceCount;
                foreach (var m in q.Matrices) AddInstance(m * MirrorZ, values);
                d.InstanceCount = q.Matrices.Length;
            }
        }
    }

    // Issuing (driver calls).

    readonly uint[] boundUnit = new uint[ShaderVariant.Units];
    ShaderVariant? boundVariant;

    void ResetBindings()
    {
        Array.Clear(boundUnit);
        boundVariant = null;
    }

    void BindUnit(int unit, uint id, bool cube)
    {
        if (boundUnit[unit] == id) return;
        boundUnit[unit] = id;
        Rlgl.ActiveTextureSlot(unit);
        if (cube) Rlgl.EnableTextureCubemap(id);
        else Rlgl.EnableTexture(id);
    }

    void UnbindUnits()
    {
        for (int u = ShaderVariant.Units - 1; u >= 0; u--)
        {
            if (boundUnit[u] == 0) continue;
            Rlgl.ActiveTextureSlot(u);
            if (u == ShaderVariant.UnitReflection) Rlgl.DisableTextureCubemap();
            else Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        ResetBindings();
    }

    /// <summary>Makes a variant current; the first time in a pass it also gets the pass's lighting and camera matrices.</summary>
    void UseVariant(ShaderVariant v, PassLighting frame, in Matrix4x4 view, in Matrix4x4 proj)
    {
        if (boundVariant == v) return;
        boundVariant = v;
        Rlgl.EnableShader(v.Shader.Id);
        if (v.PassStamp == context.Pass) return;
        v.PassStamp = context.Pass;
        v.BoundReceive = -1;
        frame.Apply(v);
        Rlgl.EnableShader(v.Shader.Id);
        if (v.MatView >= 0) Rlgl.SetUniformMatrix(v.MatView, view);
        if (v.MatProjection >= 0) Rlgl.SetUniformMatrix(v.MatProjection, proj);
    }

    /// <summary>The material's uniforms (only when another material, or a changed one, was last on this variant) and its textures.</summary>
    void UseMaterial(ShaderVariant v, MaterialValues m, PassLighting frame, bool receive)
    {
        if (v.BoundMaterial != m || v.BoundVersion != m.Version)
        {
            v.BoundMaterial = m;
            v.BoundVersion = m.Version;
            ShaderVariant.SetBound(v.ColDiffuse, m.Color, ShaderUniformDataType.Vec4);
            ShaderVariant.SetBound(v.BaseST, m.BaseST, ShaderUniformDataType.Vec4);
            ShaderVariant.SetBound(v.DecalST, m.DecalST, ShaderUniformDataType.Vec4);
            ShaderVariant.SetBound(v.EmissionST, m.EmissionST, ShaderUniformDataType.Vec4);
            ShaderVariant.SetBound(v.Surface, m.Surface, ShaderUniformDataType.Vec4);
            ShaderVariant.SetBound(v.Specular, m.Specular, ShaderUniformDataType.Vec4);
            ShaderVariant.SetBound(v.EmissionColor, m.EmissionColor, ShaderUniformDataType.Vec4);
            ShaderVariant.SetBound(v.EmissionOffset, m.EmissionOffset, ShaderUniformDataType.Vec4);
        }
        bool shadowed = frame.Shadow.On && receive;
        int rec = shadowed ? 1 : 0;
        if (v.ShadowParams >= 0 && v.BoundReceive != rec)
            ShaderVariant.SetBound(v.ShadowParams, shadowed ? frame.Shadow.Params : Vector4.Zero, ShaderUniformDataType.Vec4);
        v.BoundReceive = rec;
        var u = v.UsesUnit;
        if (u[ShaderVariant.UnitBase]) BindUnit(ShaderVariant.UnitBase, BaseTextureId(m), false);
        if (u[ShaderVariant.UnitDecal]) BindUnit(ShaderVariant.UnitDecal, m.Decal != null ? context.Textures.Get(m.Decal).Id : context.Clear.Id, false);
        if (u[ShaderVariant.UnitEmission]) BindUnit(ShaderVariant.UnitEmission, m.Emission != null ? context.Textures.Get(m.Emission).Id : context.White.Id, false);
        if (u[ShaderVariant.UnitShadow]) BindUnit(ShaderVariant.UnitShadow, shadowed ? frame.Shadow.Map.Id : context.White.Id, false);
        if (u[ShaderVariant.UnitReflection]) BindUnit(ShaderVariant.UnitReflection, frame.Probe.Id != 0 ? frame.Probe.Id : context.EmptyCube.Id, true);
    }

    /// <summary>The base texture's GPU id: the render texture's picture, the texture, or white (also for a render texture not drawn into yet).</summary>
    uint BaseTextureId(MaterialValues m)
    {
        if (m.MainTarget != null) return m.MainTarget.BackendData is ColorDepthTarget t ? t.Target.Texture.Id : context.White.Id;
        return m.Main != null ? context.Textures.Get(m.Main).Id : context.White.Id;
    }

    /// <summary>
    /// Opaque triangles after which the calls so far go to the driver: a software rasteriser draws
    /// them while this thread goes on (it starts only when handed a batch), so a heavy scene's
    /// vertex work and its filling overlap.
    /// </summary>
    const int FlushTriangles = 50_000;

    /// <summary>Issues a pass's opaque draws (already sorted).</summary>
    public void IssueDraws(PassLighting frame, in Matrix4x4 view, in Matrix4x4 proj)
    {
        ResetBindings();
        bool culling = true;
        int sinceFlush = 0;
        for (int i = 0; i < drawCount; i++)
        {
            ref var d = ref draws[i];
            UseVariant(d.Variant, frame, view, proj);
            UseMaterial(d.Variant, d.Values, frame, d.Receive);
            if (d.Values.DoubleSided == culling)
            {
                culling = !d.Values.DoubleSided;
                if (culling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            }
            if (d.InstanceCount > 0) context.Instances.Draw(d.Chunk, instances.AsSpan(d.InstanceStart, d.InstanceCount));
            else DrawSingle(d.Variant, d.Chunk, d.World, d.Normal, view, proj);
            stats.DrawCalls++;
            int tris = d.Chunk.Mesh.TriangleCount * Math.Max(1, d.InstanceCount);
            stats.Triangles += tris;
            if ((sinceFlush += tris) >= FlushTriangles && i + 1 < drawCount)
            {
                GlNative.Flush();
                sinceFlush = 0;
            }
        }
        if (!culling) Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        UnbindUnits();
        Rlgl.DisableShader();
    }

    static void DrawSingle(ShaderVariant v, GpuChunk chunk, in Matrix4x4 world, in Matrix4x4 normal, in Matrix4x4 view, in Matrix4x4 proj)
    {
        // Uniform matrices go in raylib's layout: the transpose of ours.
        var model = Matrix4x4.Transpose(world);
        if (v.MatModel >= 0) Rlgl.SetUniformMatrix(v.MatModel, model);
        if (v.MatNormal >= 0) Rlgl.SetUniformMatrix(v.MatNormal, normal);
        if (v.Mvp >= 0) Rlgl.SetUniformMatrix(v.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), proj));
        if (!Rlgl.EnableVertexArray(chunk.Mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
    }

    // Transparent meshes.

    /// <summary>Transparent meshes back to front, one draw each, blended, without writing depth.</summary>
    public void DrawTransparent(PassLighting frame, in Matrix4x4 view, in Matrix4x4 proj)
    {
        if (transparent.Count == 0 && transparentInstanced.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        ResetBindings();
        foreach (var (r, sub, _) in transparent)
        {
            var mat = MaterialFor(r, sub);
            var world = r.Transform.LocalToWorld * MirrorZ;
            foreach (var chunk in context.Meshes.Get(r.Mesh!).Chunks)
                if (chunk.SubMesh == sub) DrawBlended(chunk, mat, world, r.ReceiveShadows, frame, view, proj);
        }
        foreach (var t in transparentInstanced)
        {
            foreach (var chunk in context.Meshes.Get(t.Mesh).Chunks)
                if (chunk.SubMesh == t.SubMesh) DrawBlended(chunk, t.Mat, t.World, true, frame, view, proj);
        }
        Rlgl.DisableVertexArray();
        UnbindUnits();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    void DrawBlended(GpuChunk chunk, Material mat, in Matrix4x4 world, bool receive, PassLighting frame, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var features = receive ? frame.Features : frame.Features & ~PassFeatures.ShadowMask;
        var v = shaders.ForMaterial(mat, features | chunk.Features);
        var values = MaterialValues.Of(mat);
        Rlgl.SetBlendMode(mat.Additive ? BlendMode.Additive : BlendMode.Alpha);
        UseVariant(v, frame, view, proj);
        UseMaterial(v, values, frame, receive);
        if (values.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        Matrix4x4.Invert(world, out var normal);
        DrawSingle(v, chunk, world, normal, view, proj);
        stats.DrawCalls++;
        stats.Triangles += chunk.Mesh.TriangleCount;
    }
}
