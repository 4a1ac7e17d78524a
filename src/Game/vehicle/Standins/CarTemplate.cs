namespace Apexline.Game.Vehicle;

/// <summary>The generic car template every car is made from ("Prefabs/Car"): a rigid body, the aggregate and the physics model.</summary>
public static class CarTemplate
{
    public const string Path = "Prefabs/Car";

    [Template(Path)]
    static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Car");
        root.Layer = Core.GameSettings.layerCar;
        root.AddComponent<RigidBody>();
        var c = root.AddComponent<CarComponents>();
        c.vehicle = root.AddComponent<Rovix.Vehicle>();
        c.vehicle.components = c;
        return root;
    }
}
