using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The car's aggregate, as far as the vehicle physics and the car catalog reach it: the car's sound,
/// its culling, its visual model, its catalog record, its physics model and the catalog set-up. The
/// aggregate's lifecycle, race set-up and per-frame work come with the car aggregate.
/// </summary>
public class CarComponents : Component
{
    /// <summary>The car's sound, when the car was set up with sound.</summary>
    public CarAudio? carAudio;

    public CustomCullingCar? culling;

    public CarVisuals? visuals;

    /// <summary>The catalog record of this car model; set by <see cref="BaseSetup"/>.</summary>
    public CarData? data;

    /// <summary>The physics model; a reference on the template.</summary>
    public Rovix.Vehicle? vehicle;

    /// <summary>The car's model, made from the catalog's model template by <see cref="BaseSetup"/>.</summary>
    public SceneObject? model;

    /// <summary>Catalog set-up: the car's record, its model as a child of the car, its physics from its stats.</summary>
    public void BaseSetup(int index, bool isMP)
    {
        var car = Cars.I!.cars[index];
        data = car.Data;
        if (model == null && car.Prefab is { } template) model = SceneObject.Instantiate(template, Transform);
        if (vehicle != null && car.Stats is { } stats) vehicle.Setup(stats);
    }
}
