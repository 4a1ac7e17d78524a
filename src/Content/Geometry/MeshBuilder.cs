namespace Apexline.Content.Geometry;

/// <summary>
/// Builds a <see cref="Mesh"/> piece by piece: vertices with normal, UV and UV2, triangles in
/// sub-meshes. Faces are given with their outward direction so the winding comes out clockwise
/// seen from outside whatever order the corners were listed in.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UV = new();
    public readonly List<Vector2> UV2 = new();
    readonly List<List<int>> subMeshes = [new()];
    int current;

    public int VertexCount => Vertices.Count;

    /// <summary>Selects the sub-mesh that later triangles go to (created on demand).</summary>
    public MeshBuilder Sub(int index)
    {
        while (subMeshes.Count <= index) subMeshes.Add(new());
        current = index;
        return this;
    }

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv) => Vertex(p, n, uv, uv);

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Vector2 uv2)
    {
        Vertices.Add(p);
        Normals.Add(n);
        UV.Add(uv);
        UV2.Add(uv2);
        return Vertices.Count - 1;
    }

    /// <summary>A triangle whose front faces the side the corners' cross product points to; flipped when <paramref name="outward"/> disagrees.</summary>
    public void Triangle(int a, int b, int c, Vector3? outward = null)
    {
        var list = subMeshes[current];
        if (outward is { } o)
        {
            Vector3 n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            if (Vector3.Dot(n, o) < 0f) (b, c) = (c, b);
        }
        list.Add(a); list.Add(b); list.Add(c);
    }

    /// <summary>A quad a-b-c-d around its rim; with <paramref name="outward"/> the winding is fixed to face it.</summary>
    public void Quad(int a, int b, int c, int d, Vector3? outward = null)
    {
        if (outward is { } o)
        {
            Vector3 n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]) + Vector3.Cross(Vertices[c] - Vertices[a], Vertices[d] - Vertices[a]);
            if (Vector3.Dot(n, o) < 0f) (b, d) = (d, b);
        }
        var list = subMeshes[current];
        list.Add(a); list.Add(b); list.Add(c);
        list.Add(a); list.Add(c); list.Add(d);
    }

    /// <summary>A flat quad with its own four vertices, its normal and UVs (corners around the rim).</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        n = n.Normalized();
        int ia = Vertex(a, n, uvA), ib = Vertex(b, n, uvB), ic = Vertex(c, n, uvC), id = Vertex(d, n, uvD);
        Quad(ia, ib, ic, id, n);
    }

    /// <summary>A box with flat faces, placed by a transform.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Vector2 uvMin = default, Vector2 uvMax = default)
    {
        if (uvMax == default) uvMax = Vector2.One;
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        var src = Primitives.Box(size);
        Append(src, m, uvMin, uvMax);
    }

    public void Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity);

    /// <summary>A cylinder along the X axis (a wheel's axle), centred on a point, capped at both ends.</summary>
    public void CylinderX(Vector3 center, float radius, float width, int segments, bool caps = true, float innerRadius = 0f)
    {
        float hw = width * 0.5f;
        int ring0 = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            Vertex(center + new Vector3(-hw, 0, 0) + dir * radius, dir, new(s / (float)segments, 0f));
            Vertex(center + new Vector3(hw, 0, 0) + dir * radius, dir, new(s / (float)segments, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = ring0 + s * 2;
            var mid = Vector3.Lerp(Vertices[a], Vertices[a + 3], 0.5f) - center;
            Quad(a, a + 1, a + 3, a + 2, new Vector3(0, mid.Y, mid.Z));
        }
        if (!caps) return;
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0, 0);
            if (innerRadius <= 0f)
            {
                int c = Vertex(center + n * hw, n, new(0.5f, 0.5f));
                int first = VertexCount;
                for (int s = 0; s <= segments; s++)
                {
                    float a = s * MathF.Tau / segments;
                    Vertex(center + n * hw + new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * radius, n, new(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
                }
                for (int s = 0; s < segments; s++) Triangle(c, first + s, first + s + 1, n);
            }
            else
            {
                int first = VertexCount;
                for (int s = 0; s <= segments; s++)
                {
                    float a = s * MathF.Tau / segments;
                    var d = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
                    Vertex(center + n * hw + d * radius, n, new(0.5f + 0.5f * d.Z, 0.5f + 0.5f * d.Y));
                    Vertex(center + n * hw + d * innerRadius, n, new(0.5f + 0.5f * d.Z * innerRadius / radius, 0.5f + 0.5f * d.Y * innerRadius / radius));
                }
                for (int s = 0; s < segments; s++)
                {
                    int a = first + s * 2;
                    Quad(a, a + 1, a + 3, a + 2, n);
                }
            }
        }
    }

    /// <summary>Appends a mesh moved by a matrix; its UVs are fitted into the given UV rectangle.</summary>
    public void Append(Mesh mesh, Matrix4x4 m, Vector2 uvMin = default, Vector2 uvMax = default)
    {
        if (uvMax == default) uvMax = Vector2.One;
        int b = VertexCount;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var uv = mesh.UV.Length == mesh.Vertices.Length ? mesh.UV[i] : Vector2.Zero;
            uv = uvMin + (uvMax - uvMin) * uv;
            Vertex(Vector3.Transform(mesh.Vertices[i], m),
                mesh.Normals.Length == mesh.Vertices.Length ? Vector3.TransformNormal(mesh.Normals[i], m).Normalized() : Vector3.UnitY, uv);
        }
        var list = subMeshes[current];
        // A mirroring matrix turns the winding over; keep fronts facing out.
        bool flip = m.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            list.Add(b + mesh.Indices[i]);
            list.Add(b + mesh.Indices[flip ? i + 2 : i + 1]);
            list.Add(b + mesh.Indices[flip ? i + 1 : i + 2]);
        }
    }

    /// <summary>The built mesh; empty trailing sub-meshes are kept so material slots stay stable.</summary>
    public Mesh ToMesh(string name)
    {
        var idx = new List<int>();
        var starts = new List<int>();
        foreach (var s in subMeshes)
        {
            starts.Add(idx.Count);
            idx.AddRange(s);
        }
        var mesh = new Mesh
        {
            Name = name,
            Vertices = Vertices.ToArray(),
            Normals = Normals.ToArray(),
            UV = UV.ToArray(),
            UV2 = UV2.ToArray(),
            Indices = idx.ToArray(),
            SubMeshStarts = subMeshes.Count > 1 ? starts.ToArray() : [],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Smooths the normals of the triangles added so far (shared vertices only).</summary>
    public void SmoothNormals()
    {
        var n = new Vector3[Vertices.Count];
        foreach (var s in subMeshes)
            for (int i = 0; i + 2 < s.Count; i += 3)
            {
                Vector3 fn = Vector3.Cross(Vertices[s[i + 1]] - Vertices[s[i]], Vertices[s[i + 2]] - Vertices[s[i]]);
                n[s[i]] += fn; n[s[i + 1]] += fn; n[s[i + 2]] += fn;
            }
        for (int i = 0; i < n.Length; i++) Normals[i] = n[i] == Vector3.Zero ? Normals[i] : Vector3.Normalize(n[i]);
    }
}
