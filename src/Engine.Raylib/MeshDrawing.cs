using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Apexline.Engine.RaylibBackend;

/// <summary>One piece of a mesh on the GPU (at most 65,535 vertices: raylib's 16-bit indices) and its sub-mesh.</summary>
internal sealed class GpuChunk(RMesh mesh, int subMesh)
{
    static int nextId;
    public readonly int Id = ++nextId;
    public RMesh Mesh = mesh;
    public readonly int SubMesh = subMesh;

    /// <summary>Generation of the instance buffer that this chunk's vertex array reads instances from (0: none yet).</summary>
    public int InstanceLayout;

    /// <summary>Whether the mesh has colours per vertex (without them the shaders take the material's colour as it is).</summary>
    public bool VertexColors;

    public PassFeatures Features => VertexColors ? PassFeatures.VertexColors : PassFeatures.None;

    public int IndexCount => Mesh.TriangleCount * 3;
}

/// <summary>What one instance of an instanced draw carries: its model matrix (mirrored, as OpenGL reads it) and the per-copy material values.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color, Surface, Emission;
}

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
/// Scene meshes: gathered per camera pass, renderers that share a mesh and a variant (materials that
/// differ only in colour and surface values, like cars in different paint) merged into instanced
/// draws, sorted front to back so the early depth test spares hidden pixels, then issued with
/// uniforms and textures set only when they change.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    const int InstanceStride = 112; // sizeof(InstanceData)
    const uint AttribInstance = 9, AttribInstanceColor = 13, AttribInstanceSurface = 14, AttribInstanceEmission = 15;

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

    uint instanceVbo;
    int instanceCapacity, instanceGeneration;

    // Gathering (our own work, no driver calls).

    void BeginGather()
    {
        candidateCount = drawCount = instanceCount = 0;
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
    void GatherOpaque(PassLighting frame, Vector3 eye)
    {
        foreach (var r in visible)
        {
            var gpu = Upload(r.Mesh!);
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
            var gpu = Upload(q.Mesh);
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

    void SortDraws() => draws.AsSpan(0, drawCount).Sort(FrontToBack);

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
        if (v.PassStamp == pass) return;
        v.PassStamp = pass;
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
        if (u[ShaderVariant.UnitBase]) BindUnit(ShaderVariant.UnitBase, m.Main != null ? textures.Get(m.Main).Id : white.Id, false);
        if (u[ShaderVariant.UnitDecal]) BindUnit(ShaderVariant.UnitDecal, m.Decal != null ? textures.Get(m.Decal).Id : clear.Id, false);
        if (u[ShaderVariant.UnitEmission]) BindUnit(ShaderVariant.UnitEmission, m.Emission != null ? textures.Get(m.Emission).Id : white.Id, false);
        if (u[ShaderVariant.UnitShadow]) BindUnit(ShaderVariant.UnitShadow, shadowed ? frame.Shadow.Map.Id : white.Id, false);
        if (u[ShaderVariant.UnitReflection]) BindUnit(ShaderVariant.UnitReflection, frame.Probe.Id != 0 ? frame.Probe.Id : emptyCube.Id, true);
    }

    /// <summary>
    /// Opaque triangles after which the calls so far go to the driver: a software rasteriser draws
    /// them while this thread goes on (it starts only when handed a batch), so a heavy scene's
    /// vertex work and its filling overlap.
    /// </summary>
    const int FlushTriangles = 50_000;

    /// <summary>Issues a pass's opaque draws (already sorted).</summary>
    void IssueDraws(PassLighting frame, in Matrix4x4 view, in Matrix4x4 proj)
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
            if (d.InstanceCount > 0) DrawInstances(d.Chunk, d.InstanceStart, d.InstanceCount);
            else DrawSingle(d.Variant, d.Chunk, d.World, d.Normal, view, proj);
            Stats.DrawCalls++;
            int tris = d.Chunk.Mesh.TriangleCount * Math.Max(1, d.InstanceCount);
            Stats.Triangles += tris;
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

    /// <summary>Uploads a run of instances into the shared instance buffer and draws the chunk once per instance.</summary>
    void DrawInstances(GpuChunk chunk, int start, int count)
    {
        EnsureInstanceBuffer(count);
        fixed (InstanceData* p = &instances[start]) GlNative.ReplaceVertexBuffer(instanceVbo, p, count * InstanceStride);
        if (chunk.InstanceLayout != instanceGeneration)
        {
            // The chunk's vertex array remembers where the instance attributes come from.
            Rlgl.EnableVertexArray(chunk.Mesh.VaoId);
            Rlgl.EnableVertexBuffer(instanceVbo);
            for (uint k = 0; k < 4; k++) InstanceAttribute(AttribInstance + k, (int)k * 16);
            InstanceAttribute(AttribInstanceColor, 64);
            InstanceAttribute(AttribInstanceSurface, 80);
            InstanceAttribute(AttribInstanceEmission, 96);
            Rlgl.DisableVertexBuffer();
            chunk.InstanceLayout = instanceGeneration;
        }
        else if (!Rlgl.EnableVertexArray(chunk.Mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElementsInstanced(0, chunk.IndexCount, null, count);
    }

    static void InstanceAttribute(uint index, int offset)
    {
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, 4, 0x1406, false, InstanceStride, offset); // floats
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    void EnsureInstanceBuffer(int count)
    {
        if (count <= instanceCapacity) return;
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceCapacity = Math.Max(count, Math.Max(64, instanceCapacity * 2));
        instanceVbo = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceStride, true);
        instanceGeneration++;
    }
}
