namespace Apexline.Content.Geometry;

/// <summary>Cuts big meshes into pieces the window's 16-bit indices can draw in one call each.</summary>
public static class MeshSplit
{
    public const int MaxVertices = 65532;

    /// <summary>The mesh itself when it fits, else pieces of whole triangles of at most <see cref="MaxVertices"/> vertices.</summary>
    public static List<Mesh> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        if (mesh.Vertices.Length <= maxVertices) return [mesh];
        var result = new List<Mesh>();
        var map = new Dictionary<int, int>();
        var b = new MeshBuilder();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var (start, end) = mesh.SubMeshRange(s);
            for (int i = start; i + 2 < end; i += 3)
            {
                if (b.VertexCount + 3 > maxVertices)
                {
                    result.Add(Finish(b, mesh, result.Count));
                    b = new MeshBuilder();
                    map.Clear();
                }
                b.Sub(s);
                int a = Get(mesh.Indices[i]), c1 = Get(mesh.Indices[i + 1]), c2 = Get(mesh.Indices[i + 2]);
                b.Triangle(a, c1, c2);
            }
        }
        if (b.VertexCount > 0) result.Add(Finish(b, mesh, result.Count));
        return result;

        int Get(int v)
        {
            if (map.TryGetValue(v, out int li)) return li;
            li = b.Vertex(mesh.Vertices[v], mesh.Normals.Length > v ? mesh.Normals[v] : Vector3.UnitY,
                mesh.UV.Length > v ? mesh.UV[v] : Vector2.Zero, mesh.UV2.Length > v ? mesh.UV2[v] : Vector2.Zero);
            map[v] = li;
            return li;
        }
    }

    static Mesh Finish(MeshBuilder b, Mesh src, int n)
    {
        for (int s = 0; s < src.SubMeshCount; s++) b.Sub(s); // keep every material slot
        return b.ToMesh(src.Name + "_" + n);
    }

    /// <summary>Draw calls a mesh costs with one material per sub-mesh: pieces of at most 65,532 vertices each.</summary>
    public static int DrawCalls(Mesh mesh)
    {
        int calls = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var (start, end) = mesh.SubMeshRange(s);
            if (end <= start) continue;
            var seen = new HashSet<int>();
            int pieces = 1;
            for (int i = start; i + 2 < end; i += 3)
            {
                if (seen.Count > MaxVertices) { pieces++; seen.Clear(); }
                seen.Add(mesh.Indices[i]); seen.Add(mesh.Indices[i + 1]); seen.Add(mesh.Indices[i + 2]);
            }
            calls += pieces;
        }
        return calls;
    }
}
