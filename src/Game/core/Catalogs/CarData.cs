using Apexline.Game.Garage;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Core;

/// <summary>The body styles of cars.</summary>
public enum CarType
{
    Hatchback = 0,
    Coupe = 1,
    Convertible = 2,
    Wagon = 3,
    Sedan = 4,
    Truck = 5,
    OpenWheel = 6,
    Sports = 7,
    Race = 8,
}

/// <summary>A car's catalog record ("Cars/N/Data"): name, class, price, shown figures, engine sound, body extents and customisation defaults.</summary>
public sealed class CarData : DataAsset
{
    public enum PowerType { Gas = 0, Diesel = 1, Electric = 2 }

    /// <summary>Equals the car's catalog index.</summary>
    public int saveID;
    /// <summary>Price in in-game money.</summary>
    public int costUnlock;
    public string carName = "";
    /// <summary>Index into the settings' car classes.</summary>
    public int carClass;
    public CarType carType;
    public string engine = "";
    public string drive = "";
    public PowerType powerType;
    public int maxHP;
    public int topSpeed;
    public float accel;
    public float accel2;

    // Engine sound.
    public ResourceRef<EngineAudioData> engineAudio = new();
    public float engineVolume = 1f;
    public float engineVolumeThrottleOff = 0.5f;
    public float enginePitch = 1f;
    public Curve blendingCurve = new();
    public float blendingCenter = 0.35f;
    public float engineVolumeLow = 1f;
    public float engineVolumeMid = 1f;
    public float engineVolumeHigh = 1f;
    public float enginePitchLowMin = 0.75f;
    public float enginePitchLowMax = 1.5f;
    public float enginePitchMidMin = 0.75f;
    public float enginePitchMidMax = 1.5f;
    public float enginePitchHighMin = 0.75f;
    public float enginePitchHighMax = 1.5f;
    public ResourceRef<object> clipBackfire = new();
    public MinMax backfireVolume;
    public MinMax backfirePitch;
    public bool useGearboxSound;
    public ResourceRef<object> clipGearbox = new();
    public float gearboxVolume = 1f;
    public float gearboxPitch = 1f;
    public bool useTurboSound;
    public ResourceRef<object> clipTurbo = new();
    public ResourceRef<object> clipTurboBlowOff = new();
    public float turboVolume = 1f;
    public float turboPitch = 1f;
    public Curve curveTurbo = new();

    // Body: half sizes of the car's box and its centre relative to the car.
    public Vector3 carExtents = Vector3.One;
    public Vector3 carExtentsCenter = Vector3.Zero;
    public Vector3 driverPosition;

    // Customisation.
    public int customPaintjobCount;
    /// <summary>Shared paint jobs not offered for this car.</summary>
    public List<int>? excludedPaintjobs;
    public bool customSuspensionLimits;
    public FloatVector2 suspensionRange = new(-0.1f, 0.05f);
    public CarCustomization.Settings defaultCustomization = new();
    public Vector3 platePos;
    public Vector3 plateScale = new(0.12f, 0.06f, 0.06f);
    public Vector3 digitsPos = new(-1.099f, -0.505f, -0.505f);
    public Vector3 digitsScale = new(0.8f, 0f, 0.8f);
    public float digitsRot;
    public LE.Livery liveryDefault = new();

    public float CarExtentForward => carExtents.Z + carExtentsCenter.Z;
    public float CarExtentSide => carExtents.X + carExtentsCenter.X;
    public float CarExtentBackwards => carExtents.Z - carExtentsCenter.Z;
    public float CarExtentUp => carExtents.Y + carExtentsCenter.Y;

    public bool IsGlobalPaintjobExcluded(int i) => excludedPaintjobs != null && excludedPaintjobs.Contains(i);

    /// <summary>A random ride height in customisation units, between the car's limits (or the shared ones), halves to even.</summary>
    public int GetRandomSuspensionHeight()
    {
        var range = customSuspensionLimits ? suspensionRange : Customization.I?.suspensionRange ?? new FloatVector2(-0.1f, 0.05f);
        float f = Customization.suspensionFactor;
        return (int)MathF.Round(EngineRandom.Range(range.x * f, range.y * f), MidpointRounding.ToEven);
    }
}

/// <summary>A pair of floats: the smallest and the largest of a range.</summary>
public struct MinMax(float min, float max)
{
    public float min = min;
    public float max = max;
}
