using Apexline.Content.Geometry;

namespace Apexline.Content.Tracks;

/// <summary>Meshes of the trackside props, built around their foot, facing +Z.</summary>
public static class PropMeshes
{
    public static Dictionary<string, Mesh> All()
    {
        var m = new Dictionary<string, Mesh>();
        foreach (int metres in new[] { 50, 100, 150 })
        {
            var b = new MeshBuilder();
            b.Box(new(0, 0.6f, 0), new(0.12f, 1.2f, 0.12f));
            // One, two or three stripes say 50, 100 or 150 m to the corner.
            b.Box(new(0, 1.55f, 0), new(1.1f, 0.7f, 0.06f));
            for (int i = 0; i < metres / 50; i++) b.Box(new(-0.3f + i * 0.3f, 1.55f, 0.04f), new(0.14f, 0.5f, 0.02f));
            m["BrakeBoard" + metres] = b.ToMesh("BrakeBoard" + metres);
        }
        var sign = new MeshBuilder();
        sign.Box(new(-1.4f, 0.5f, 0), new(0.12f, 1f, 0.12f));
        sign.Box(new(1.4f, 0.5f, 0), new(0.12f, 1f, 0.12f));
        sign.Box(new(0, 1.3f, 0), new(3.2f, 0.9f, 0.08f));
        for (int i = 0; i < 3; i++)
            sign.Box(new(-0.9f + i * 0.9f, 1.3f, 0.05f), new(0.45f, 0.6f, 0.02f), Rotations.Euler(0, 0, 35f));
        m["DirectionSign"] = sign.ToMesh("DirectionSign");
        var post = new MeshBuilder();
        post.Box(new(0, 2f, 0), new(0.3f, 4f, 0.3f));
        post.Box(new(0, 4.2f, 0), new(0.8f, 0.5f, 0.1f));
        m["FinishPost"] = post.ToMesh("FinishPost");
        return m;
    }
}
