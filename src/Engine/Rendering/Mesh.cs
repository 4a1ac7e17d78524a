using System.Numerics;

namespace Apexline.Engine;

/// <summary>An axis-aligned box.</summary>
public struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 Center = center;
    public Vector3 Size = size;

    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Size * 0.5f;
    public readonly Vector3 Max => Center + Size * 0.5f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}

/// <summary>
/// Triangle mesh data built on the CPU (works headless); the presentation backend uploads it when
/// first drawn and again after <see cref="MarkChanged"/>. Front faces wind clockwise seen from
/// outside, in the engine's left-handed frame. Indices are 32-bit here; the backend splits meshes
/// that its GPU format cannot index.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    /// <summary>Tangents (xyz) with handedness (w); optional.</summary>
    public Vector4[] Tangents { get; set; } = [];
    public Vector2[] UV { get; set; } = [];
    /// <summary>Second texture layer coordinates (decals); optional.</summary>
    public Vector2[] UV2 { get; set; } = [];
    public Color[] Colors { get; set; } = [];

    /// <summary>Triangle indices, three per triangle; split into sub-meshes by <see cref="SubMeshStarts"/>.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Start index (into <see cref="Indices"/>) of each sub-mesh; one sub-mesh when empty.</summary>
    public int[] SubMeshStarts { get; set; } = [];

    public Bounds Bounds { get; set; }

    /// <summary>Incremented by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Backend data (GPU buffers); owned by the presentation backend.</summary>
    internal object? BackendData { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public int SubMeshCount => SubMeshStarts.Length == 0 ? 1 : SubMeshStarts.Length;

    /// <summary>The index range [start, end) of a sub-mesh.</summary>
    public (int Start, int End) SubMeshRange(int i)
    {
        if (SubMeshStarts.Length == 0) return (0, Indices.Length);
        int s = SubMeshStarts[i];
        int e = i + 1 < SubMeshStarts.Length ? SubMeshStarts[i + 1] : Indices.Length;
        return (s, e);
    }

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted), for clockwise front faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
            Vector3 fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized() is var u && u == Vector3.Zero ? Vector3.UnitY : u;
        Normals = n;
    }

    /// <summary>A deep copy (readable by game code, independent of the original).</summary>
    public Mesh Copy() => new()
    {
        Name = Name,
        Vertices = (Vector3[])Vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        Tangents = (Vector4[])Tangents.Clone(),
        UV = (Vector2[])UV.Clone(),
        UV2 = (Vector2[])UV2.Clone(),
        Colors = (Color[])Colors.Clone(),
        Indices = (int[])Indices.Clone(),
        SubMeshStarts = (int[])SubMeshStarts.Clone(),
        Bounds = Bounds,
    };
}
