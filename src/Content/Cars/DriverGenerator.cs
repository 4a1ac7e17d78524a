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
        return new()
        {
            ["Hips"] = Box("Hips", new(0, 0.06f, 0), new(0.34f, 0.14f, 0.24f)),
            ["Spine"] = Box("Spine", new(0, 0.14f, 0), new(0.3f, 0.26f, 0.2f)),
            ["Chest"] = Box("Chest", new(0, 0.12f, 0), new(0.38f, 0.26f, 0.22f)),
            ["Neck"] = Box("Neck", new(0, 0.04f, 0), new(0.09f, 0.08f, 0.09f)),
            ["Head"] = Box("Head", new(0, 0.1f, 0), new(0.16f, 0.2f, 0.18f)),
            ["Helmet"] = Helmet(),
            ["UpperArm"] = Box("UpperArm", new(0, -0.13f, 0), new(0.09f, 0.28f, 0.09f)),
            ["LowerArm"] = Box("LowerArm", new(0, -0.12f, 0), new(0.08f, 0.26f, 0.08f)),
            ["Hand"] = Box("Hand", new(0, -0.05f, 0), new(0.07f, 0.1f, 0.04f)),
            ["UpperLeg"] = Box("UpperLeg", new(0, -0.2f, 0), new(0.13f, 0.42f, 0.13f)),
            ["LowerLeg"] = Box("LowerLeg", new(0, -0.2f, 0), new(0.11f, 0.42f, 0.11f)),
            ["Foot"] = Box("Foot", new(0, -0.03f, 0.06f), new(0.1f, 0.07f, 0.22f)),
        };
    }
}
