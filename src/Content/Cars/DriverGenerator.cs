using Apexline.Content.Geometry;

namespace Apexline.Content.Cars;

/// <summary>
/// The driver figure: a jointed body of simple blocks in a seated pose, each bone its own object
/// (hips at the root, spine, chest, neck, head with a helmet, arms and legs with hands and feet),
/// the bones the driver animation's inverse kinematics moves. Origin at the seat, facing +Z.
/// </summary>
public static class DriverGenerator
{
    /// <summary>Meshes by bone name (built once, shared by every driver).</summary>
    public static Dictionary<string, Mesh> Meshes()
    {
        Mesh Box(string name, Vector3 centre, Vector3 size)
        {
            var b = new MeshBuilder();
            b.Box(centre, size);
            return b.ToMesh(name);
        }
        Mesh Helmet()
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Sphere(0.15f, 14, 10), Matrix4x4.CreateTranslation(0, 0.12f, 0));
            b.Box(new(0, 0.1f, 0.11f), new(0.2f, 0.07f, 0.06f)); // visor
            return b.ToMesh("Helmet");
        }
        Mesh Boxes(string name, params (Vector3 Centre, Vector3 Size)[] boxes)
        {
            var b = new MeshBuilder();
            foreach (var (c, sz) in boxes) b.Box(c, sz);
            return b.ToMesh(name);
        }
        // Few draws per driver: the torso is one piece on the hips (the spine and chest bones carry
        // none), the neck goes with the head, each hand with its forearm, each foot with its shin.
        return new()
        {
            ["Torso"] = Boxes("Torso", (new(0, 0.06f, 0), new(0.34f, 0.14f, 0.24f)), (new(0, 0.26f, -0.02f), new(0.3f, 0.26f, 0.2f)), (new(0, 0.5f, -0.05f), new(0.38f, 0.26f, 0.22f))),
            ["Head"] = Boxes("Head", (new(0, -0.03f, 0), new(0.09f, 0.08f, 0.09f)), (new(0, 0.1f, 0), new(0.16f, 0.2f, 0.18f))),
            ["Helmet"] = Helmet(),
            ["UpperArm"] = Box("UpperArm", new(0, -0.13f, 0), new(0.09f, 0.28f, 0.09f)),
            ["LowerArm"] = Boxes("LowerArm", (new(0, -0.12f, 0), new(0.08f, 0.26f, 0.08f)), (new(0, -0.3f, 0), new(0.07f, 0.1f, 0.04f))),
            ["UpperLeg"] = Box("UpperLeg", new(0, -0.2f, 0), new(0.13f, 0.42f, 0.13f)),
            ["LowerLeg"] = Boxes("LowerLeg", (new(0, -0.2f, 0), new(0.11f, 0.42f, 0.11f)), (new(0, -0.45f, 0.06f), new(0.1f, 0.07f, 0.22f))),
        };
    }
}
