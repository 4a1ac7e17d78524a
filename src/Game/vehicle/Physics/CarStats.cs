namespace Rovix;

/// <summary>
/// A car model's physics record ("Cars/N/Stats"): mass and inertia, the engine, gearbox and
/// aerodynamics records, anti-roll, the axles with their wheels, rolling resistance, handbrake and the
/// brake engagement curve. Shared by every car of that model; read-only at run time except for the
/// defaults filled in at set-up for missing parts.
/// </summary>
public sealed class CarStats : DataAsset
{
    /// <summary>kg; becomes the rigid body's mass.</summary>
    public float mass = 1000f;

    /// <summary>Multiplies the body's computed inertia tensor component by component.</summary>
    public Vector3 inertiaScale = Vector3.One;

    /// <summary>Metres in the car's local space, added to the body's computed centre of mass.</summary>
    public Vector3 centerOfMassOffset;

    public EngineData engine = new();
    public TransmissionData transmission = new();
    public AeroDynamicsData aerodynamics = new();

    /// <summary>Anti-roll strength of axle 0 and axle 1, 0 to 100; 0 turns the bar off.</summary>
    public float mFrontAntiRollPower;
    public float mRearAntiRollPower;

    /// <summary>Lets the suspension damper pull the car down.</summary>
    public bool mRelaxationDownforce;

    /// <summary>Axle 0 is the front axle; the wheel ray batch holds two axles.</summary>
    public AxleData[] axles = [];

    /// <summary>Driven wheels may turn against the gear's direction.</summary>
    public bool allowWheelRotationAgainstEngine;

    public float rollingResistanceCoefficient = 1f;

    /// <summary>1 to 100; multiplies the brake's speed change on handbraked wheels.</summary>
    public float handbrakePower = 1f;

    /// <summary>Maps the brake input (0 to 1) to the brake amount given to the wheels.</summary>
    public Curve brakeEngagement = Curve.Linear(0f, 0f, 1f, 1f);
}
