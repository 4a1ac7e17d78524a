using Apexline.Content.Geometry;
using Apexline.Content.Imaging;

namespace Apexline.Content.Tracks;

/// <summary>
/// The shared track templates the track set-up places: checkpoint and finish triggers (unit boxes
/// standing on their origin, scaled by the set-up), the painted finish line, the finish and
/// checkpoint arches (two pillars and a bridge with a banner, the bridge 40 m long at scale 1 so
/// that a z scale of (distance − 1.3) ÷ 40 spans the pillars) and the grid slot marker.
/// </summary>
public static class TrackTemplates
{
    public const string TriggerCheckpoint = "Prefabs/Track/TriggerCheckpoint", TriggerFinish = "Prefabs/Track/TriggerFinish",
        FinishLine = "Prefabs/Track/FinishLine", FinishModel = "Prefabs/Track/FinishModel", Checkpoint = "Prefabs/Track/Checkpoint",
        GridPosition = "Prefabs/Track/GridPosition";

    public static readonly string[] All = [TriggerCheckpoint, TriggerFinish, FinishLine, FinishModel, Checkpoint, GridPosition];

    public static void Meshes(ContentFiles files)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(1.3f, 3f, 1.3f));
        files.AddMesh(ContentPaths.TemplateMesh("Pillar"), b.ToMesh("Pillar"));
        b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 20f), new Vector3(0.8f, 0.8f, 40f));
        files.AddMesh(ContentPaths.TemplateMesh("Bridge"), b.ToMesh("Bridge"));
        b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(0.1f, 1.4f, 8f));
        files.AddMesh(ContentPaths.TemplateMesh("Banner"), b.ToMesh("Banner"));
        b = new MeshBuilder();
        b.FlatQuad(new(-2, 0.02f, -0.5f), new(-2, 0.02f, 0.5f), new(2, 0.02f, 0.5f), new(2, 0.02f, -0.5f), Vector3.UnitY, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        files.AddMesh(ContentPaths.TemplateMesh("FinishLine"), b.ToMesh("FinishLine"));
        b = new MeshBuilder();
        // Forward is the slot's left: a bar across the slot's front, side bars running back (local -x).
        b.Box(new Vector3(0, 0.015f, 0), new Vector3(0.25f, 0.02f, 3.5f));
        b.Box(new Vector3(-0.75f, 0.015f, 1.65f), new Vector3(1.5f, 0.02f, 0.2f));
        b.Box(new Vector3(-0.75f, 0.015f, -1.65f), new Vector3(1.5f, 0.02f, 0.2f));
        files.AddMesh(ContentPaths.TemplateMesh("GridPosition"), b.ToMesh("GridPosition"));
        // Eight squares across the 4 m line and two along its 1 m: half-metre squares at scale 1.
        var checker = new Canvas(64, 16, Color.White);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 8; x++)
                if ((x + y) % 2 == 0) checker.Rect(x * 8, y * 8, 8, 8, Color.Black);
        files.AddPng(ContentPaths.Texture("FinishLine"), checker);
        files.AddPng(ContentPaths.Texture("BannerFinish"), Banner("FINISH", new Color(0.1f, 0.1f, 0.12f)));
        files.AddPng(ContentPaths.Texture("BannerCheckpoint"), Banner("CHECKPOINT", new Color(0.75f, 0.1f, 0.08f)));
    }

    static Canvas Banner(string text, Color bg)
    {
        var c = new Canvas(512, 96, bg);
        c.TextCentered(text, 256, 48, 7, Color.White);
        return c;
    }

    static SceneObject Trigger(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred on its place: the track fits the gate between the walls from a point 3 m above the
        // road, so a box standing on that point would leave the cars passing under it.
        box.Size = Vector3.One;
        return root;
    }

    static MeshRenderer Renderer(SceneObject o, string mesh, Material m)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Resources.Load<Mesh>(mesh);
        r.Material = m;
        return r;
    }

    static SceneObject Arch(string name, string banner)
    {
        var root = SceneObject.CreateTemplate(name);
        var metal = ContentMaterials.Lit("Arch", new Color(0.85f, 0.86f, 0.88f), 0.5f, 0.6f);
        var left = new SceneObject("PillarLeft", root.Transform);
        Renderer(left, ContentPaths.TemplateMesh("Pillar"), metal);
        var right = new SceneObject("PillarRight", root.Transform);
        Renderer(right, ContentPaths.TemplateMesh("Pillar"), metal);
        right.Transform.LocalPosition = new Vector3(16f, 0, 0);
        // The bridge leaves the left pillar's top towards the right pillar (its local +z is the pillar's +x).
        var bridge = new SceneObject("Bridge", left.Transform);
        bridge.Transform.SetLocalPositionAndRotation(new Vector3(0.65f, 3.4f, 0), Rotations.Euler(0, 90f, 0));
        Renderer(bridge, ContentPaths.TemplateMesh("Bridge"), metal);
        var b = new SceneObject("BridgeBanner", bridge.Transform);
        b.Transform.LocalPosition = new Vector3(0, -0.9f, 20f);
        Renderer(b, ContentPaths.TemplateMesh("Banner"), ContentMaterials.Lit("Banner", Color.White, 0.3f, 0f, ContentMaterials.Tex(banner)));
        root.AddComponent<ArchParts>().Set(left, right, bridge, b);
        return root;
    }

    public static void Register()
    {
        Resources.RegisterTemplate(TriggerCheckpoint, () => Trigger("TriggerCheckpoint"));
        Resources.RegisterTemplate(TriggerFinish, () => Trigger("TriggerFinish"));
        Resources.RegisterTemplate(FinishModel, () => Arch("FinishModel", ContentPaths.Texture("BannerFinish")));
        Resources.RegisterTemplate(Checkpoint, () => Arch("Checkpoint", ContentPaths.Texture("BannerCheckpoint")));
        Resources.RegisterTemplate(FinishLine, () =>
        {
            var root = SceneObject.CreateTemplate("FinishLine");
            Renderer(root, ContentPaths.TemplateMesh("FinishLine"), ContentMaterials.Lit("FinishLine", Color.White, 0.3f, 0f, ContentMaterials.Tex(ContentPaths.Texture("FinishLine"))));
            return root;
        });
        Resources.RegisterTemplate(GridPosition, () =>
        {
            var root = SceneObject.CreateTemplate("GridPosition");
            Renderer(root, ContentPaths.TemplateMesh("GridPosition"), ContentMaterials.Lit("GridPosition", new Color(0.95f, 0.95f, 0.95f), 0.3f));
            return root;
        });
    }
}

/// <summary>The objects of an arch that the checkpoint set-up places: both pillars, the bridge and its banner.</summary>
public sealed class ArchParts : Component
{
    public SceneObject? pillarLeft, pillarRight, bridge, bridgeBanner;

    public void Set(SceneObject l, SceneObject r, SceneObject b, SceneObject banner)
    {
        pillarLeft = l;
        pillarRight = r;
        bridge = b;
        bridgeBanner = banner;
    }
}
