using Apexline.Content.Geometry;
using Apexline.Content.Imaging;

namespace Apexline.Content.Tracks;

/// <summary>Meshes, textures and materials of the trackside props, built around their foot, facing +Z.</summary>
public static class PropMeshes
{
    public const string ArrowLoading = "Textures/ArrowLoading", ArrowRight = "Textures/ArrowRight", ArrowLeft = "Textures/ArrowLeft";

    /// <summary>The direction sign's arrow faces: a plain one shown while loading and chevrons pointing right and left.</summary>
    public static void Textures(ContentFiles files)
    {
        var loading = new Canvas(128, 32, new Color(0.12f, 0.12f, 0.14f));
        loading.Rect(0, 13, 128, 6, new Color(0.5f, 0.5f, 0.52f));
        files.AddPng(ArrowLoading, loading);
        files.AddPng(ArrowRight, Chevrons(true));
        files.AddPng(ArrowLeft, Chevrons(false));
    }

    static Canvas Chevrons(bool right)
    {
        var c = new Canvas(128, 32, new Color(0.8f, 0.08f, 0.06f));
        for (int k = 0; k < 4; k++)
        {
            float x = 16 + 32 * k;
            Vector2 P(float dx, float y) => new(right ? x + dx : x - dx, y);
            c.Polygon([P(-9, 3), P(1, 3), P(11, 16), P(1, 29), P(-9, 29), P(1, 16)], Color.White);
        }
        return c;
    }

    /// <summary>The sign's arrow materials: loading, the arrow of the normal direction and the reversed one.</summary>
    public static (Material Loading, Material Arrow, Material Reversed) SignMaterials(bool arrowRight)
    {
        Material M(string name, string tex) => ContentMaterials.Lit(name, Color.White, 0.3f, 0f, ContentMaterials.Tex(tex));
        return (M("ArrowLoading", ArrowLoading), M("Arrow", arrowRight ? ArrowRight : ArrowLeft), M("ArrowReversed", arrowRight ? ArrowLeft : ArrowRight));
    }

    public static Dictionary<string, Mesh> All()
    {
        var m = new Dictionary<string, Mesh>();
        foreach (int metres in new[] { 50, 100, 150 })
        {
            var b = new MeshBuilder();
            b.Box(new(0, 0.6f, 0), new(0.12f, 1.2f, 0.12f));
            // One, two or three stripes say 50, 100 or 150 m to the corner.
            b.Box(new(0, 1.55f, 0), new(1.1f, 0.7f, 0.06f));
            // Stripes on both faces: a board relocated for the reversed layout faces the traffic with its back.
            for (int i = 0; i < metres / 50; i++)
                foreach (float face in new[] { 1f, -1f })
                    b.Box(new((-0.3f + i * 0.3f) * face, 1.55f, 0.04f * face), new(0.14f, 0.5f, 0.02f));
            m["BrakeBoard" + metres] = b.ToMesh("BrakeBoard" + metres);
        }
        var sign = new MeshBuilder();
        sign.Box(new(-1.4f, 0.5f, 0), new(0.12f, 1f, 0.12f));
        sign.Box(new(1.4f, 0.5f, 0), new(0.12f, 1f, 0.12f));
        sign.Box(new(0, 1.3f, 0), new(3.2f, 0.9f, 0.08f));
        // The arrow face on its own material slot (1), u growing to the right of a reader facing it.
        sign.Sub(1).FlatQuad(new(1.5f, 0.9f, 0.045f), new(1.5f, 1.7f, 0.045f), new(-1.5f, 1.7f, 0.045f), new(-1.5f, 0.9f, 0.045f), Vector3.UnitZ,
            new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        m["DirectionSign"] = sign.ToMesh("DirectionSign");
        var post = new MeshBuilder();
        post.Box(new(0, 2f, 0), new(0.3f, 4f, 0.3f));
        post.Box(new(0, 4.2f, 0), new(0.8f, 0.5f, 0.1f));
        m["FinishPost"] = post.ToMesh("FinishPost");
        return m;
    }
}
