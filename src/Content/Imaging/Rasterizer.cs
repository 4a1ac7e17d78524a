/*
 * Draws a list of coloured meshes into a Canvas on the CPU. Add and AddTree queue items, and
 * Render transforms, culls and lights their triangles before Tri fills the pixels against a depth
 * buffer. Render leaves the queue as it is, so one scene can be drawn from several poses, and
 * items from earlier calls stay in it. Colours, sun and fog are read during Render, so set them
 * beforehand.
 */
namespace Apexline.Content.Imaging;

/// <summary>
/// A small CPU renderer for pictures made without a window (icons, loading backgrounds): triangles
/// with a depth buffer, one sun with ambient light and distance fog over a sky gradient. The same
/// scene gives the same pixels on every machine (no threads, fixed order).
/// </summary>
public sealed class Rasterizer
{
    public readonly record struct Item(Mesh Mesh, Matrix4x4 World, Color Color);

    readonly List<Item> items = new();

    /// <summary>
    /// The way the light travels, not the way to the sun; Render normalises and negates it, so its
    /// length does not matter as long as it is not zero.
    /// </summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
    public Color SunColor { get; set; } = new(1f, 0.97f, 0.9f);
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.5f);
    public Color SkyTop { get; set; } = new(0.35f, 0.55f, 0.85f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public float FogDensity { get; set; } = 0.0015f;
    /// <summary>Transparent background instead of the sky (icons).</summary>
    public bool ClearBackground { get; set; }

    public void Add(Mesh mesh, Matrix4x4 world, Color color) => items.Add(new Item(mesh, world, color));

    /// <summary>Every mesh renderer under an object tree (templates too), with its first material's colour.</summary>
    public void AddTree(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(false))
        {
            // Hidden objects are skipped, including those hidden by a parent up to and including
            // root.
            if (r.Mesh == null || !r.SceneObject.ActiveSelf || !ActiveChain(r.SceneObject, root)) continue;
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                // With fewer materials than sub-meshes the last one is reused: sub-mesh 3 of a
                // mesh with two materials takes material 1. With none, the item turns magenta.
                var mat = r.Materials.Length == 0 ? null : r.Materials[Math.Min(s, r.Materials.Length - 1)];
                var (st, en) = r.Mesh.SubMeshRange(s);
                if (en <= st) continue;
                var sub = s == 0 && r.Mesh.SubMeshCount == 1 ? r.Mesh : SubMesh(r.Mesh, st, en);
                items.Add(new Item(sub, r.Transform.LocalToWorld, mat?.Color ?? Color.Magenta));
            }
        }
    }

    /// <summary>
    /// Stops at root, so inactive parents above it do not hide the tree.
    /// </summary>
    static bool ActiveChain(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf) return false;
            if (t.SceneObject == root) break;
        }
        return true;
    }

    /// <summary>
    /// Shares the vertex and normal arrays with the source and copies only the index range, whose
    /// values therefore stay valid.
    /// </summary>
    static Mesh SubMesh(Mesh m, int start, int end) => new()
    {
        Vertices = m.Vertices,
        Normals = m.Normals,
        Indices = m.Indices[start..end],
    };

    /// <summary>Draws the items seen from a camera pose (vertical field of view in degrees) into a new canvas.</summary>
    public Canvas Render(int width, int height, Vector3 eye, Quaternion rotation, float fovDegrees, float near = 0.1f, float far = 3000f)
    {
        var c = new Canvas(width, height);
        var depth = new float[width * height];
        // Starting at the largest float lets the first triangle on a pixel pass the depth test.
        Array.Fill(depth, float.MaxValue);
        if (!ClearBackground)
            for (int y = 0; y < height; y++)
            {
                // Row 0 is the bottom, so the horizon colour lies there. The 0.8 power brings the
                // top colour in sooner: at half height the blend is about 0.57.
                var col = Color.Lerp(SkyHorizon, SkyTop, MathF.Pow(y / (float)height, 0.8f));
                for (int x = 0; x < width; x++) c.Pixels[y * width + x] = col;
            }
        // Vectors multiply from the left, so the move to the eye comes first and the inverse
        // rotation second. The camera then looks along +Z, and Z serves directly as depth.
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * Mathx.Deg2Rad);
        float aspect = width / (float)height;
        Vector3 toSun = -Vector3.Normalize(SunDirection);
        foreach (var it in items)
        {
            var mv = it.World * view;
            var m = it.Mesh;
            int n = m.Vertices.Length;
            var vs = new Vector3[n];
            for (int i = 0; i < n; i++) vs[i] = Vector3.Transform(m.Vertices[i], mv);
            var idx = m.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                Vector3 a = vs[idx[t]], b = vs[idx[t + 1]], cc = vs[idx[t + 2]];
                // One vertex nearer than near drops the whole triangle, which with a positive near
                // also keeps Project from dividing by zero.
                if (a.Z < near || b.Z < near || cc.Z < near) continue; // no clipping: pictures frame their subjects
                // Dropped only when all three vertices are beyond far; a triangle straddling it is
                // drawn whole.
                if (a.Z > far && b.Z > far && cc.Z > far) continue;
                // World-space face normal for light; view space for culling (clockwise fronts).
                Vector3 wa = Vector3.Transform(m.Vertices[idx[t]], it.World), wb = Vector3.Transform(m.Vertices[idx[t + 1]], it.World), wc = Vector3.Transform(m.Vertices[idx[t + 2]], it.World);
                Vector3 fn = Vector3.Cross(wb - wa, wc - wa);
                // The normal must point back towards the eye. Triangles without area give a zero
                // normal and also stop here, before it is normalised.
                if (Vector3.Dot(fn, (wa + wb + wc) / 3f - eye) >= 0f) continue;
                fn = fn.Normalized();
                // One light value for the whole face, taken from its own normal; the mesh's vertex
                // normals are not used.
                float lambert = MathF.Max(0f, Vector3.Dot(fn, toSun));
                var col = it.Color;
                var lit = new Color(col.R * (Ambient.R + SunColor.R * lambert), col.G * (Ambient.G + SunColor.G * lambert), col.B * (Ambient.B + SunColor.B * lambert), 1f);
                Tri(c, depth, Project(a, f, aspect, width, height), Project(b, f, aspect, width, height), Project(cc, f, aspect, width, height), lit);
            }
        }
        return c;
    }

    /// <summary>
    /// Maps view space to pixels and keeps Z for the depth test. At 90 degrees f is 1, so a point
    /// with Y equal to Z lands on the top edge, at h.
    /// </summary>
    static Vector3 Project(Vector3 v, float f, float aspect, int w, int h) =>
        new((v.X * f / aspect / v.Z * 0.5f + 0.5f) * w, (v.Y * f / v.Z * 0.5f + 0.5f) * h, v.Z);

    void Tri(Canvas c, float[] depth, Vector3 a, Vector3 b, Vector3 d, Color col)
    {
        int w = c.Width, h = c.Height;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, d.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, d.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, d.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, d.Y))));
        // Twice the signed area. Dividing by it makes the weights positive inside the triangle for
        // either winding.
        float area = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (MathF.Abs(area) < 1e-9f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Weights of a, b and d at the pixel's centre; each is 1 at its own corner, and a
                // negative one means the centre is outside.
                float w0 = ((b.X - px) * (d.Y - py) - (b.Y - py) * (d.X - px)) / area;
                float w1 = ((d.X - px) * (a.Y - py) - (d.Y - py) * (a.X - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                // 1/z, not z, is linear across the screen. Halfway between depths 2 and 6 this
                // gives 3, not 4.
                float z = 1f / (w0 / a.Z + w1 / b.Z + w2 / d.Z);
                int i = y * w + x;
                // On equal depth the earlier triangle stays, so the order items were added decides
                // ties.
                if (z >= depth[i]) continue;
                depth[i] = z;
                // Fog grows with depth: at density 0.0015 and z 1000 it is about 0.78. A clear
                // background turns it off, so icons keep their lit colours.
                float fog = ClearBackground ? 0f : 1f - MathF.Exp(-FogDensity * z);
                c.Pixels[i] = Color.Lerp(col, FogColor, fog);
            }
    }
}
