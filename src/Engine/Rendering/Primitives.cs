/*
 * Builds box, plane and sphere meshes, each call filling fresh arrays and sharing no state with
 * other calls. Positions, normals and texture coordinates are laid out in step, so one index
 * addresses the same vertex in all three. Corner order decides which side is the front, so a
 * vertex layout and its index pattern must change together. Bounds are recalculated last, once the
 * vertices are set.
 */
using System.Numerics;

namespace Apexline.Engine;

/// <summary>CPU-built meshes of simple shapes (clockwise front faces, outward normals).</summary>
public static class Primitives
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        // Each face: normal, and the face's right and up axes as seen from outside.
        (Vector3 n, Vector3 r, Vector3 u)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        // Every row keeps u × r = n, which lets one index pattern serve all six faces; a row that
        // breaks this turns its face inside out. Corners aren't shared between faces, as each
        // needs its own normal.
        foreach (var (n, r, u) in faces)
        {
            int b = verts.Count;
            // The products are per component: size (2, 4, 6) gives h = (1, 2, 3), so the first
            // face has centre (0, 0, -3) and first corner (-1, -2, -3).
            Vector3 c = n * h;
            Vector3 rr = r * h, uu = u * h;
            verts.Add(c - rr - uu); verts.Add(c - rr + uu); verts.Add(c + rr + uu); verts.Add(c + rr - uu);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 0)); uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0));
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var m = new Mesh { Name = "Box", Vertices = verts.ToArray(), Normals = norms.ToArray(), UV = uvs.ToArray(), Indices = idx.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A flat grid on the XZ plane facing up, centred on the origin, with cells × cells quads.</summary>
    public static Mesh Plane(float width, float depth, int cells = 1)
    {
        // Zero or negative counts become 1, which keeps the divisions by cells valid.
        cells = Math.Max(1, cells);
        int n = cells + 1;
        var verts = new Vector3[n * n];
        var norms = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float fx = (float)x / cells, fz = (float)z / cells;
                verts[z * n + x] = new((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth);
                norms[z * n + x] = Vector3.UnitY;
                uvs[z * n + x] = new(fx, fz);
            }
        var idx = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // With cells = 2 a row holds 3 vertices, so the quad at x = 0, z = 1 gets a = 3, b
                // = 6, c = 7, d = 4.
                int a = z * n + x, b = a + n, c = b + 1, d = a + 1;
                // Seen from above (+Y) with +Z up the screen: a (near left) → b (far left) → c (far right) is clockwise.
                idx[k++] = a; idx[k++] = b; idx[k++] = c;
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
            }
        var m = new Mesh { Name = "Plane", Vertices = verts, Normals = norms, UV = uvs, Indices = idx };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A sphere of a radius centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings, phi = v * MathF.PI;
            // The last column repeats the first one's positions with u = 1 instead of 0; sharing
            // them would squeeze the whole texture backwards into the last segment.
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, theta = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                verts.Add(n * radius);
                norms.Add(n);
                uvs.Add(new(u, 1f - v));
            }
        }
        var idx = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // In the top ring a and b meet at the pole, so the first triangle has no area
                // there; in the bottom ring the second one collapses likewise.
                idx.AddRange([a, d, b, a, c, d]);
            }
        var m = new Mesh { Name = "Sphere", Vertices = verts.ToArray(), Normals = norms.ToArray(), UV = uvs.ToArray(), Indices = idx.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
