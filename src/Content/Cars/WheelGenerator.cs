using Apexline.Content.Geometry;

namespace Apexline.Content.Cars;

/// <summary>The look of one rim design (assets/content/rims.json).</summary>
public sealed class RimDesign
{
    public string name = "";
    public int spokes = 5;
    public float spokeWidth = 0.05f;
    /// <summary>Degrees each spoke is turned about its own length (blades), or swept sideways (twist).</summary>
    public float twist;
    public bool split;
    public bool crossed;
    public bool dish;
    public float lip = 0.035f;
}

/// <summary>
/// The shared wheel model, built in unit space: the customisation scales it by (4 × width,
/// 2 × radius, 2 × radius), so the tyre is 0.25 wide on X and of radius 0.5; the outside face is +X.
/// Tyres exist per rim size (the tyre option's scale of the rim), rims per design.
/// </summary>
public static class WheelGenerator
{
    public const float RimRadius = 0.28f;

    /// <summary>Rim scale of each tyre option (rim size); the tyre's inner radius follows it.</summary>
    public static readonly float[] RimScales = [0.85f, 1f, 1.12f, 1.25f];

    public static Mesh Tyre(float rimScale)
    {
        float inner = RimRadius * rimScale;
        Vector2[] profile = [new(-0.125f, inner), new(-0.125f, 0.46f), new(-0.112f, 0.49f), new(-0.085f, 0.5f), new(0.085f, 0.5f), new(0.112f, 0.49f), new(0.125f, 0.46f), new(0.125f, inner)];
        var b = new MeshBuilder();
        const int seg = 36;
        var ids = new int[seg + 1, profile.Length];
        for (int s = 0; s <= seg; s++)
        {
            float a = s * MathF.Tau / seg;
            var d = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            for (int i = 0; i < profile.Length; i++)
                ids[s, i] = b.Vertex(new Vector3(profile[i].X, 0, 0) + d * profile[i].Y, d, new(s / (float)seg * 4f, i / (float)(profile.Length - 1)));
        }
        for (int s = 0; s < seg; s++)
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                var mid = (b.Vertices[ids[s, i]] + b.Vertices[ids[s + 1, i + 1]]) * 0.5f;
                // Outward from the profile's middle (tread out, side walls sideways).
                var o = new Vector3(mid.X * 3f, mid.Y, mid.Z) - new Vector3(0, mid.Y, mid.Z).Normalized() * ((0.5f + inner) * 0.5f);
                b.Quad(ids[s, i], ids[s, i + 1], ids[s + 1, i + 1], ids[s + 1, i], o);
            }
        b.SmoothNormals();
        return b.ToMesh("Tyre");
    }

    public static Mesh Rim(RimDesign r)
    {
        var b = new MeshBuilder();
        float face = 0.1f, R = RimRadius;
        b.CylinderX(Vector3.Zero, R, 0.2f, 32, caps: false);
        // The lip ring on the face and a hub.
        var lip = new MeshBuilder();
        lip.CylinderX(Vector3.Zero, R + 0.004f, 0.02f, 32, true, R - r.lip);
        b.Append(lip.ToMesh("lip"), Matrix4x4.CreateTranslation(face, 0, 0));
        var hub = new MeshBuilder();
        hub.CylinderX(Vector3.Zero, 0.075f, 0.05f, 16);
        b.Append(hub.ToMesh("hub"), Matrix4x4.CreateTranslation(face - 0.01f, 0, 0));
        if (r.dish)
        {
            var disc = new MeshBuilder();
            disc.CylinderX(Vector3.Zero, R - r.lip + 0.002f, 0.012f, 32, true, 0.07f);
            b.Append(disc.ToMesh("dish"), Matrix4x4.CreateTranslation(face - 0.02f, 0, 0));
        }
        float len = R - r.lip - 0.06f, mid = 0.06f + len * 0.5f;
        for (int i = 0; i < r.spokes; i++)
        {
            float a = i * 360f / r.spokes;
            void Spoke(float angle, float width, float sweep)
            {
                // A spoke along +Y turned to its angle about the axle (X), swept or bladed by the twist.
                var m = Matrix4x4.CreateTranslation(0, mid, 0) * Matrix4x4.CreateRotationZ(sweep * Mathx.Deg2Rad * 0.3f) *
                        Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, 0, 0)) * Matrix4x4.CreateRotationX(angle * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(face - 0.012f, 0, 0);
                var box = Primitives.Box(new Vector3(0.022f, len, width));
                if (r.twist != 0f && !r.crossed)
                    box = Bent(box, r.twist * Mathx.Deg2Rad, len);
                b.Append(box, m);
            }
            if (r.split)
            {
                Spoke(a - 6f, r.spokeWidth * 0.55f, 0);
                Spoke(a + 6f, r.spokeWidth * 0.55f, 0);
            }
            else if (r.crossed)
            {
                Spoke(a + 12f, r.spokeWidth, 0);
                Spoke(a - 12f, r.spokeWidth, 0);
            }
            else Spoke(a, r.spokeWidth, 0);
        }
        return b.ToMesh("Rim");
    }

    /// <summary>Bends a spoke sideways along its length (outer end displaced), so it sweeps round.</summary>
    static Mesh Bent(Mesh box, float radians, float len)
    {
        var m = box.Copy();
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var v = m.Vertices[i];
            float t = (v.Y + len * 0.5f) / len;
            m.Vertices[i] = new Vector3(v.X, v.Y, v.Z + MathF.Sin(radians) * t * t * len * 0.5f);
        }
        return m;
    }

    public static Mesh BrakeDisc()
    {
        var b = new MeshBuilder();
        b.CylinderX(Vector3.Zero, 0.22f, 0.03f, 28, true, 0.08f);
        return b.ToMesh("BrakeDisc");
    }

    public static Mesh Caliper()
    {
        var b = new MeshBuilder();
        // Sits over the disc's rim, towards the rear (local -Z) and up: the customisation turns it about the axle.
        b.Box(new(0.035f, 0.13f, -0.13f), new(0.07f, 0.09f, 0.16f), Rotations.Euler(-45f, 0, 0));
        return b.ToMesh("Caliper");
    }

    /// <summary>The far-away wheel: tyre and rim as one mesh with two sub-meshes (tyre, rim).</summary>
    public static Mesh Lod()
    {
        var b = new MeshBuilder();
        b.CylinderX(Vector3.Zero, 0.5f, 0.25f, 14, caps: false);
        b.Sub(1);
        b.CylinderX(Vector3.Zero, RimRadius, 0.24f, 14);
        return b.ToMesh("WheelLOD");
    }
}
