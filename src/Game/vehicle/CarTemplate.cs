using Apexline.Game.Online;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The generic car template every car is made from ("Prefabs/Car"): the rigid body, the physics
/// model with its ray hook, the aggregate, the effects, the culling and the networking parts. The car's
/// model, collision mesh and physics record come from the catalog when the car is set up.
/// </summary>
public static class CarTemplate
{
    public const string Path = "Prefabs/Car";

    /// <summary>Below this speed (km/h) the tyres stick, so a parked car holds on a slope.</summary>
    public const float StickyTireSpeed = 3f;

    [Template(Path)]
    static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Car");
        root.Layer = Core.GameSettings.layerCar;
        var rb = root.AddComponent<RigidBody>();
        rb.Interpolation = BodyInterpolation.Interpolate;
        var v = root.AddComponent<Rovix.Vehicle>();
        v.mStickyTireSpeed = StickyTireSpeed;
        // The ray hook before the aggregate: each step's rays are scheduled before the car steps.
        root.AddComponent<Rovix.VehicleInitRaycasts>().v = v;
        var c = root.AddComponent<CarComponents>();
        c.vehicle = v;
        c.rb = rb;
        v.components = c;
        c.effects = root.AddComponent<VehicleEffects>();
        c.culling = root.AddComponent<CustomCullingCar>();
        root.AddComponent<CarWheelDummy>();
        root.AddComponent<MP_CarController>();
        root.AddComponent<NetworkRigidbodyCar>();
        root.AddComponent<NetworkObject>();
        return root;
    }
}
