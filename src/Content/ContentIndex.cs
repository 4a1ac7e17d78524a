using Apexline.Content.Bundles;
using Apexline.Content.Cars;
using Apexline.Content.Tracks;

namespace Apexline.Content;

/// <summary>A car as the car catalog lists it ("Cars/N/Data": the fields of its car record that the content knows).</summary>
public sealed class CarRecord : DataAsset
{
    public int saveID, costUnlock;
    public string carName = "";
    public int carClass;
    public CarType carType;
    public string engine = "", drive = "";
    public string powerType = "Gas";
    public int maxHP, topSpeed;
    public float accel, accel2;
    public Vector3 carExtents = Vector3.One, carExtentsCenter, driverPosition;
    public int customPaintjobCount;
    public int[] excludedPaintjobs = [];
    public bool customSuspensionLimits;
    public FloatPair suspensionRange = new() { x = -0.1f, y = 0.05f };
    public CustomizationRecord defaultCustomization = new();
}

/// <summary>A pair of floats as the game's data writes ranges ({ "x": .., "y": .. }).</summary>
public sealed class FloatPair
{
    public float x, y;
}

/// <summary>A car's default customisation record, as the game reads it: the visual part, decal set and race number (colours as colour codes).</summary>
public sealed class CustomizationRecord
{
    public CustomizationVisualsRecord visuals = new();
    public int decalSet;
    public string digits = "";
    public int digitsBackground, digitsFont;
    public bool digitsEnabled;
    public int digitsColor, digitsColorOutline;
}

/// <summary>The visual part of a customisation record (finish values and camber in tenths, ride height in 1/50 m).</summary>
public sealed class CustomizationVisualsRecord
{
    public int ColorPaintjobTexture, ColorPaintBase, ColorPaintRed, ColorPaintGreen, ColorPaintBlue;
    public int ColorPaintMetallic, ColorPaintSmoothness, ColorPaintClearCoat;
    public int HeadlightOption, WindshieldDecal, LicensePlateBackground;
    public string LicensePlateText = "";
    public int Camber, SuspensionHeight, BrakeRot, ColorBrakePaint, Tyre, Rim, RimSize, RimColor, RimMetallic, RimSmoothness;
    public string Livery = "";
}

public sealed class CarEntry
{
    public int id;
    public string name = "", brand = "";
    public int carClass;
    public CarType carType;
    public string model = "", baseTexture = "", data = "";
    public string[] paintjobs = [], paintjobIcons = [];
    public float wheelRadius, wheelWidth, wheelbase, trackWidth, length, width, height;
    public Vector3[] wheelPositions = [];
}

public sealed class TrackEntry
{
    public int index;
    public string name = "";
    public TrackType type;
    public string template = "", layout = "", parts = "", icon = "";
    public float length, elevationChange;
    public int turns;
}

public sealed class MapEntry
{
    public int index;
    public string sceneName = "", displayName = "";
    public string scene = "", icon = "", freedrive = "", environment = "", parts = "";
    public TrackEntry[] tracks = [];
}

public sealed class BundleEntry
{
    public BundleKind type;
    public string bundleName = "", folder = "";
    public int assetCount;
    public string[] identifiers = [];
}

/// <summary>
/// What the content offers, by resource path (assets/content/index.json, generated and checked by
/// a test): cars, maps with their layouts, bundles, shared templates and textures. Resource paths
/// are relative to the content folder that the game mounts beside its data folder.
/// </summary>
public sealed class ContentIndex
{
    public CarEntry[] cars = [];
    public MapEntry[] maps = [];
    public BundleEntry[] bundles = [];
    public string[] loadingBackgrounds = [];
    public string[] templates = [];
    public string[] textures = [];
}
