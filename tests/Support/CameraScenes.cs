using Apexline.Content.Cars;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// The race cameras without a race, for tests and benchmarks: the game's camera template and a
/// stand-still test car (an aggregate with an unset-up vehicle whose speed values a test writes, a
/// model with camera anchors, a body parent and a driver's helmet) that <see cref="Drive"/> moves.
/// </summary>
public static class CameraScenes
{
    /// <summary>The anchors of the test car, metres in its space.</summary>
    public static readonly Vector3 Hood = new(0f, 1.1f, 0.6f), Bumper = new(0f, 0.4f, 2.2f), Cockpit = new(-0.35f, 1.05f, -0.2f), Wheels = new(0f, 0.35f, 1.4f);

    /// <summary>The cameras of a race scene ("Prefabs/Race/Cameras"), made now.</summary>
    public static CameraManager Cameras()
    {
        Resources.RegisterTemplates(typeof(CameraManager).Assembly);
        return SceneObject.Instantiate(Resources.Template(CamerasTemplate.Path)!).GetComponent<CameraManager>()!;
    }

    /// <summary>A test car at a pose, its model with all seven anchors, a body parent and a driver with a helmet.</summary>
    public static CarComponents Car(Vector3 position, float yaw, string name = "Car")
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        var c = o.AddComponent<CarComponents>();
        // Held by the test, not by physics: Drive moves it.
        c.rb = o.AddComponent<RigidBody>();
        c.rb.IsKinematic = true;
        c.vehicle = o.AddComponent<Rovix.Vehicle>();
        c.SetupVisuals();
        var model = c.visuals!.SceneObject;
        var cams = model.AddComponent<Cameras>();
        (cams.camHood, cams.camFrontBumper, cams.camFirstPerson, cams.camFirstPersonHigh, cams.camBetweenFrontWheels) = (Hood, Bumper, Cockpit, Cockpit + new Vector3(0f, 0.25f, 0f), Wheels);
        (cams.camThirdPerson, cams.camThirdPersonFar) = (new Vector3(0f, 1.4f, 0f), new Vector3(0f, 2f, 0f));
        c.visuals.cams = cams;
        c.visuals.prntNormal = new SceneObject("Normal", model.Transform);
        var driver = new SceneObject("Driver", model.Transform);
        var figure = driver.AddComponent<DriverFigure>();
        figure.helmet = new SceneObject("Helmet", driver.Transform).AddComponent<MeshRenderer>();
        c.ik = driver.AddComponent<IKDriverController>();
        return c;
    }

    /// <summary>Moves a test car straight ahead at a speed for one frame of dt seconds and writes the vehicle's speed values.</summary>
    public static void Drive(CarComponents car, float kmh, float dt)
    {
        var v = car.vehicle!;
        float ms = kmh / 3.6f;
        v.velocityForward = ms;
        v.velocityForwardKMH = kmh;
        v.rbVelocityLinear = car.Transform.Forward * ms;
        car.Transform.Position += car.Transform.Forward * (ms * dt);
    }
}
