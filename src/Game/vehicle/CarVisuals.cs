using Apexline.Content;
using Apexline.Content.Cars;
using Apexline.Game.Garage;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The visual model of a car, on the root of the model's object under the car: the parents of the
/// opaque and the see-through parts, the renderers customisation dresses, the collision mesh, the
/// camera anchors, the dashboard, the driver's seat and the exhaust outlets. A generated model
/// carries its parts as a <see cref="CarModel"/>; <see cref="Of"/> builds the visuals from it.
/// </summary>
public class CarVisuals : Component
{
    /// <summary>The owning aggregate, set when the model is created.</summary>
    public CarComponents? components;
    public Cameras? cams;
    public UICarDashboard? dashboard;
    /// <summary>The driver's seat; none for a car without a driver.</summary>
    public IKDriverReferences? driverIK;
    public ExhaustVisuals[] exhausts = [];
    public SceneObject? prntNormal, prntTransparent;
    public MeshRenderer? rendererBody, rendererBodyLOD, rendererWindows, rendererLights;
    /// <summary>The collision mesh's transform (moved under the car's root when the model is created).</summary>
    public Transform? meshCollider;
    public Collider? colliderMesh;

    public CarHeadlightsCustomization? HeadlightsCustomization => GetComponent<CarHeadlightsCustomization>();

    /// <summary>An exhaust outlet: local position and Euler angles (degrees) of its direction.</summary>
    public struct ExhaustVisuals
    {
        public Vector3 pos;
        public Vector3 rot;
        public ExhaustLight? exhLight;

        public readonly Vector3 Forward() => Rotations.Euler(rot).Forward();
        public readonly Vector3 Right() => Rotations.Euler(rot).RightAxis();
        public readonly Vector3 Up() => Rotations.Euler(rot).UpAxis();
    }

    /// <summary>The visuals of a model object: its own, or ones made from the generated model's parts.</summary>
    public static CarVisuals Of(SceneObject model)
    {
        if (model.GetComponent<CarVisuals>() is { } v) return v;
        v = model.AddComponent<CarVisuals>();
        if (model.GetComponent<CarModel>() is not { } m) return v;
        v.prntNormal = m.prntNormal;
        v.prntTransparent = m.prntTransparent;
        v.rendererBody = m.rendererBody;
        v.rendererBodyLOD = m.rendererBodyLOD;
        v.rendererWindows = m.rendererWindows;
        v.rendererLights = m.rendererLights;
        v.meshCollider = m.meshCollider;
        v.colliderMesh = m.meshCollider?.SceneObject.GetComponent<Collider>();
        var cams = model.AddComponent<Cameras>();
        (cams.camFirstPerson, cams.camFirstPersonHigh, cams.camThirdPerson, cams.camThirdPersonFar) = (m.camFirstPerson, m.camFirstPersonHigh, m.camThirdPerson, m.camThirdPersonFar);
        (cams.camHood, cams.camFrontBumper, cams.camBetweenFrontWheels) = (m.camHood, m.camFrontBumper, m.camBetweenFrontWheels);
        v.cams = cams;
        if (m.dashboard != null && Resources.Load<DashboardData>(ContentPaths.CarDashboard(m.carId)) is { } dash)
        {
            v.dashboard = m.dashboard.SceneObject.AddComponent<UICarDashboard>();
            v.dashboard.Load(dash, m.carName);
        }
        if (m.driverIK != null)
        {
            var seat = m.driverIK.SceneObject.AddComponent<IKDriverReferences>();
            (seat.steeringWheelLeft, seat.steeringWheelRight, seat.handShift, seat.feet) = (m.steeringWheelLeft, m.steeringWheelRight, m.handShift, m.feet);
            (seat.posGas, seat.posBrake, seat.posClutch, seat.headTarget) = (m.posGas, m.posBrake, m.posClutch, m.headTarget);
            v.driverIK = seat;
        }
        v.exhausts = m.exhausts.Select(e => new ExhaustVisuals { pos = e.pos, rot = e.rot }).ToArray();
        model.AddComponent<CarHeadlightsCustomization>();
        return v;
    }
}
