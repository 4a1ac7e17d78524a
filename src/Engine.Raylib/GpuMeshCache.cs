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

/// <summary>
/// The engine's meshes on the GPU, uploaded on first use and again when a mesh's version changes: one
/// chunk per sub-mesh and 16-bit piece, or the mesh as one chunk when it fits. Vertex data stays as
/// authored (the Z mirror is in the model matrix). Main thread, with the window's GL context.
/// </summary>
internal sealed unsafe class GpuMeshCache(DriverClock driver) : IDisposable
{
    readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);

    public sealed class GpuMesh
    {
        public int Version;
        public int VertexCount, IndexCount;
        public bool Direct;
        public readonly List<GpuChunk> Chunks = new();
    }

    /// <summary>The mesh on the GPU, uploaded again when its version changed since (the upload counts as the driver's time).</summary>
    public GpuMesh Get(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g;
        driver.Enter();
        try { return Reupload(mesh, g); }
        finally { driver.Exit(); }
    }

    GpuMesh Reupload(Engine.Mesh mesh, GpuMesh? g)
    {
        // A changed single-chunk mesh of the same size is rewritten in place (skid marks, deforming props).
        if (g != null && g.Direct && g.VertexCount == mesh.Vertices.Length && g.IndexCount == mesh.Indices.Length && mesh.SubMeshCount == 1 && g.Chunks.Count == 1)
        {
            var m = g.Chunks[0].Mesh;
            Fill(ref m, mesh, null, mesh.Indices, 0, mesh.Indices.Length);
            UpdateAll(m, mesh.Vertices.Length, mesh.Indices.Length);
            g.Chunks[0].VertexColors = HasColors(mesh);
            g.Version = mesh.Version;
            return g;
        }
        if (g != null) foreach (var c in g.Chunks) Raylib.UnloadMesh(c.Mesh);
        g = new GpuMesh { Version = mesh.Version, VertexCount = mesh.Vertices.Length, IndexCount = mesh.Indices.Length };
        if (mesh.SubMeshCount == 1 && mesh.Vertices.Length <= 65535 && ValidIndices(mesh))
        {
            g.Direct = true;
            var m = new RMesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
            Alloc(ref m, mesh.Vertices.Length, mesh.Indices.Length - mesh.Indices.Length % 3);
            Fill(ref m, mesh, null, mesh.Indices, 0, mesh.Indices.Length - mesh.Indices.Length % 3);
            Raylib.UploadMesh(ref m, true);
            g.Chunks.Add(new GpuChunk(m, 0) { VertexColors = HasColors(mesh) });
        }
        else
        {
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var (start, end) = mesh.SubMeshRange(s);
                foreach (var chunk in Split(mesh, start, end)) g.Chunks.Add(new GpuChunk(chunk, s) { VertexColors = HasColors(mesh) });
            }
        }
        meshes[mesh] = g;
        return g;
    }

    static bool HasColors(Engine.Mesh mesh) => mesh.Colors.Length == mesh.Vertices.Length && mesh.Vertices.Length > 0;

    static bool ValidIndices(Engine.Mesh mesh)
    {
        int n = mesh.Vertices.Length;
        foreach (var i in mesh.Indices) if ((uint)i >= (uint)n) return false;
        return true;
    }

    static void UpdateAll(RMesh m, int verts, int indices)
    {
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, verts * 12, 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, verts * 8, 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, verts * 12, 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, verts * 4, 0);
        Raylib.UpdateMeshBuffer(m, 5, m.TexCoords2, verts * 8, 0);
        Raylib.UpdateMeshBuffer(m, 6, m.Indices, indices * 2, 0);
    }

    /// <summary>Cuts an index range into pieces of at most 65,535 vertices (16-bit indices) and uploads each.</summary>
    static IEnumerable<RMesh> Split(Engine.Mesh mesh, int start, int end)
    {
        const int MaxVerts = 65535 - 3;
        var map = new Dictionary<int, int>();
        var local = new List<int>();
        var order = new List<int>();
        int n = mesh.Vertices.Length;
        for (int i = start; i + 2 < end; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue; // a broken triangle is skipped, not drawn from garbage
            if (map.Count > MaxVerts)
            {
                yield return Build(mesh, order, local);
                map.Clear(); local.Clear(); order.Clear();
            }
            foreach (int v in (ReadOnlySpan<int>)[a, b, c])
            {
                if (!map.TryGetValue(v, out int li))
                {
                    li = order.Count;
                    map[v] = li;
                    order.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0) yield return Build(mesh, order, local);
    }

    static RMesh Build(Engine.Mesh src, List<int> order, List<int> indices)
    {
        var m = new RMesh { VertexCount = order.Count, TriangleCount = indices.Count / 3 };
        Alloc(ref m, order.Count, indices.Count);
        var idx = CollectionsMarshal.AsSpan(indices);
        Fill(ref m, src, order, idx, 0, idx.Length);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static void Alloc(ref RMesh m, int verts, int indices)
    {
        m.Vertices = Alloc<float>(verts * 3);
        m.Normals = Alloc<float>(verts * 3);
        m.TexCoords = Alloc<float>(verts * 2);
        m.TexCoords2 = Alloc<float>(verts * 2);
        m.Colors = Alloc<byte>(verts * 4);
        m.Indices = Alloc<ushort>(Math.Max(3, indices));
    }

    /// <summary>Copies vertex data (all of it, or the listed vertices in order) and indices into raylib arrays.</summary>
    static void Fill(ref RMesh m, Engine.Mesh src, List<int>? order, ReadOnlySpan<int> indices, int start, int end)
    {
        int count = order?.Count ?? src.Vertices.Length;
        bool hasN = src.Normals.Length == src.Vertices.Length, hasUv = src.UV.Length == src.Vertices.Length;
        bool hasUv2 = src.UV2.Length == src.Vertices.Length, hasC = src.Colors.Length == src.Vertices.Length;
        for (int i = 0; i < count; i++)
        {
            int v = order?[i] ?? i;
            var p = src.Vertices[v];
            // Mirrored in the model matrix, not here: the data stays as authored.
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = hasN ? src.Normals[v] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = hasUv ? src.UV[v] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = 1f - uv.Y;
            var uv2 = hasUv2 ? src.UV2[v] : uv;
            m.TexCoords2[i * 2] = uv2.X; m.TexCoords2[i * 2 + 1] = 1f - uv2.Y;
            var c = hasC ? Color32.From(src.Colors[v]) : new Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
        for (int i = start; i < end; i++) m.Indices[i - start] = (ushort)indices[i];
    }

    static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.AllocZeroed((nuint)(Math.Max(1, count) * sizeof(T)));

    public void Dispose()
    {
        foreach (var g in meshes.Values)
            foreach (var c in g.Chunks) Raylib.UnloadMesh(c.Mesh);
        meshes.Clear();
    }
}
