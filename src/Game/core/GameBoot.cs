namespace Apexline.Game.Core;

/// <summary>Sets up the game's scene list before the host starts the first scene.</summary>
public static class GameBoot
{
    public const string FirstSceneName = "Start";

    public static void RegisterScenes(SceneRegistry scenes)
    {
        scenes.Register(new SceneDefinition(FirstSceneName, PlaceholderScene.Build));
        // The generated cars, tracks and bundles; the track scenes come after the menu scenes.
        Race.TrackContent.Register(scenes);
    }
}

/// <summary>A first scene to look at until the real start-up exists: a camera over a floor with three coloured blocks.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var cam = new SceneObject("MainCamera");
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 3f, -8f), Rotations.Euler(15f, 0f, 0f));
        cam.AddComponent<Camera>().ClearColor = new Color(0.42f, 0.62f, 0.86f);

        Block("Floor", Primitives.Plane(30f, 30f, 4), new Vector3(0f, 0f, 0f), new Color(0.35f, 0.37f, 0.4f));
        Block("Left", Primitives.Box(Vector3.One), new Vector3(-2.5f, 0.5f, 2f), new Color(0.2f, 0.4f, 0.9f));
        Block("Centre", Primitives.Box(Vector3.One), new Vector3(0f, 0.5f, 2f), new Color(0.95f, 0.95f, 0.95f));
        Block("Right", Primitives.Box(Vector3.One), new Vector3(2.5f, 0.5f, 2f), new Color(0.9f, 0.2f, 0.15f));
    }

    static void Block(string name, Mesh mesh, Vector3 pos, Color c)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("Unlit") { Color = c };
    }
}
