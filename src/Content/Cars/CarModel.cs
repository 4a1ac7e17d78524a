namespace Apexline.Content.Cars;

/// <summary>Which material a headlight part takes when its variant is shown.</summary>
public enum HeadlightMaterial { None = 0, Paint = 1, Lights = 2 }

/// <summary>One part of a headlight variant: its renderer and the material it takes.</summary>
public struct HeadlightPart
{
    public HeadlightMaterial mat;
    public MeshRenderer? mr;
}

/// <summary>An exhaust outlet: local position and Euler angles (its forward is the outlet's direction).</summary>
public struct ExhaustAnchor
{
    public Vector3 pos;
    public Vector3 rot;
}

/// <summary>A wheel of the model: its anchor object ("WFL", "WFR", "WRL", "WRR"), axle, side, radius and width.</summary>
public struct WheelAnchor
{
    public Transform? anchor;
    public int axle;
    public bool isLeft;
    public float radius;
    public float width;
}

/// <summary>
/// The parts and anchors of a generated car model, on the root of its template ("Cars/N/Car").
/// The car's visuals, cameras, driver references, effects and customisation are built on these:
/// every field names the object or point they use. Local space of the model: origin on the
/// ground between the axles, +Z forward, +X right, +Y up; metres.
/// </summary>
public sealed class CarModel : Component
{
    public int carId;
    public string carName = "";
    public string brand = "";
    public CarType carType;
    public int carClass;

    /// <summary>Half sizes of the car's box and its centre relative to the model.</summary>
    public Vector3 extents, extentsCenter;

    // Parents of the opaque and the see-through parts.
    public SceneObject? prntNormal, prntTransparent;

    // Renderers that customisation and effects change. The wheel arch liners, exhausts, mirrors and
    // wings are one dark trim renderer, "Normal/Details".
    public MeshRenderer? rendererBody, rendererBodyLOD, rendererWindows, rendererLights, rendererTransparent, rendererInterior, rendererSteeringWheel, rendererShadow;

    /// <summary>The collision mesh's object (moved under the car's root by the aggregate).</summary>
    public Transform? meshCollider;
    public Mesh? colliderMesh;

    public Transform? steeringWheel;
    /// <summary>Where the in-car gauges go.</summary>
    public Transform? dashboard;

    /// <summary>The driver's references: the seat object and its grip, lever and pedal points (local to the seat object).</summary>
    public Transform? driverIK;
    public Vector3 driverPos;
    public Transform? steeringWheelLeft, steeringWheelRight, handShift, feet;
    public Vector3 posGas, posBrake, posClutch;
    public Vector3 headTarget;
    public float steeringWheelMaxRotation = 450f;

    public ExhaustAnchor[] exhausts = [];
    public WheelAnchor[] wheels = [];

    /// <summary>Headlight variants: shown parts of option one (0) and option two (any other).</summary>
    public HeadlightPart[] headlightsOptionOne = [], headlightsOptionTwo = [];
    public bool popupLights;
    public int popupAngleUp = -35;

    // The seven camera anchors in the model's space.
    public Vector3 camFirstPerson = new(0, 1, 0), camFirstPersonHigh = new(0, 1, 0), camThirdPerson = new(0, 1, 0),
        camThirdPersonFar = new(0, 1, 0), camHood = new(0, 1, 0), camFrontBumper = new(0, 1, 0), camBetweenFrontWheels = new(0, 0.5f, 0);

    /// <summary>Rectangles of the licence plate and the race numbers on the decal texture (UV2, x y width height).</summary>
    public Vector4 plateRect, digitsRectLeft, digitsRectRight;
}

/// <summary>The bones of the driver figure that its inverse kinematics moves, on the root of "Prefabs/Other/DriverModel".</summary>
public sealed class DriverFigure : Component
{
    public Transform? hips, spine, chest, neck, head;
    public Transform? leftUpperArm, leftLowerArm, leftHand, rightUpperArm, rightLowerArm, rightHand;
    public Transform? leftUpperLeg, leftLowerLeg, leftFoot, rightUpperLeg, rightLowerLeg, rightFoot;
    public MeshRenderer? helmet;

    /// <summary>Every bone in order, for the animation's rig.</summary>
    public Transform?[] Bones => [hips, spine, chest, neck, head, leftUpperArm, leftLowerArm, leftHand, rightUpperArm, rightLowerArm, rightHand, leftUpperLeg, leftLowerLeg, leftFoot, rightUpperLeg, rightLowerLeg, rightFoot];
}

/// <summary>The parts of the shared wheel model ("Prefabs/Other/WheelModel"): spun tyre transform, rim, tyre, brake disc and caliper, level of detail.</summary>
public sealed class WheelParts : Component
{
    public Transform? tyre;
    public MeshRenderer? rim, tyreRenderer, brakeDisc, caliper, lod;
}
