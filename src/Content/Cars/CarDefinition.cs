namespace Apexline.Content.Cars;

/// <summary>The body styles the generator shapes (the numbering of the car records).</summary>
public enum CarType { Hatchback = 0, Coupe = 1, Convertible = 2, Wagon = 3, Sedan = 4, Truck = 5, OpenWheel = 6, Sports = 7, Race = 8 }

/// <summary>
/// The small text definition of one car (assets/content/cars/NN.json): its name, class and type,
/// proportions in metres, the look of its generated parts and the figures shown to the player.
/// Proportions left at 0 take the type's defaults.
/// </summary>
public sealed class CarDefinition
{
    public int id;
    public string name = "";
    public string brand = "";
    public int carClass;
    public CarType carType;
    public int costUnlock;

    // Proportions (metres). The model's origin is on the ground, centred between the axles.
    public float length, width, height, wheelbase, frontOverhang;
    public float wheelRadius, wheelWidth, trackWidth, groundClearance;
    public float hoodHeight, beltHeight, deckHeight;
    /// <summary>Where the cabin starts and ends, as fractions of the length from the rear.</summary>
    public float cabinStart, cabinEnd;
    /// <summary>Fractions of the length taken by the windshield and the rear window slopes.</summary>
    public float windshieldRake, rearRake;
    /// <summary>How far the glasshouse sits inside the body's side (metres).</summary>
    public float tumblehome;

    public int exhausts = 1;
    public bool rearWing;
    public bool popupLights;
    public string bodyColor = "#B03020";
    public string trimColor = "#202224";
    public string[] paintColors = ["#D8D8D8", "#1F4FB5", "#F2C12E"];

    // Figures shown in the car's information (the physics record sets the real behaviour).
    public string engine = "";
    public string drive = "";
    public string powerType = "Gas";
    public int maxHP;
    public int topSpeed;
    public float accel;
    public float accel2;
    /// <summary>The engine's rev limit (rpm), read from the car's physics record when the definitions load.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public float limitRpm = 7000f;

    /// <summary>The car's default customisation: every one of its 30 values is given.</summary>
    public CustomizationRecord? defaultCustomization;
    /// <summary>Whether the car's own ride-height limits (metres) replace the shared ones.</summary>
    public bool customSuspensionLimits;
    public FloatPair suspensionRange = new() { x = -0.1f, y = 0.05f };

    /// <summary>The definition with every proportion left at 0 filled from the type's defaults.</summary>
    public CarDefinition Resolved()
    {
        var d = (CarDefinition)MemberwiseClone();
        var t = Defaults(carType);
        float Pick(float v, float def) => v > 0f ? v : def;
        d.length = Pick(length, t.length); d.width = Pick(width, t.width); d.height = Pick(height, t.height);
        d.wheelbase = Pick(wheelbase, t.wheelbase); d.frontOverhang = Pick(frontOverhang, t.frontOverhang);
        d.wheelRadius = Pick(wheelRadius, t.wheelRadius); d.wheelWidth = Pick(wheelWidth, t.wheelWidth);
        d.trackWidth = Pick(trackWidth, t.trackWidth); d.groundClearance = Pick(groundClearance, t.groundClearance);
        d.hoodHeight = Pick(hoodHeight, t.hoodHeight); d.beltHeight = Pick(beltHeight, t.beltHeight); d.deckHeight = Pick(deckHeight, t.deckHeight);
        d.cabinStart = Pick(cabinStart, t.cabinStart); d.cabinEnd = Pick(cabinEnd, t.cabinEnd);
        d.windshieldRake = Pick(windshieldRake, t.windshieldRake); d.rearRake = Pick(rearRake, t.rearRake);
        d.tumblehome = Pick(tumblehome, t.tumblehome);
        return d;
    }

    /// <summary>Typical proportions of each body style.</summary>
    public static CarDefinition Defaults(CarType type) => type switch
    {
        CarType.Hatchback => P(3.95f, 1.74f, 1.46f, 2.50f, 0.80f, 0.31f, 0.19f, 1.50f, 0.15f, 0.92f, 0.98f, 0.98f, 0.10f, 0.78f, 0.20f, 0.06f, 0.14f),
        CarType.Coupe => P(4.45f, 1.82f, 1.34f, 2.65f, 0.95f, 0.33f, 0.23f, 1.56f, 0.13f, 0.86f, 0.92f, 0.90f, 0.18f, 0.66f, 0.17f, 0.19f, 0.16f),
        CarType.Convertible => P(4.25f, 1.80f, 1.05f, 2.55f, 0.90f, 0.32f, 0.22f, 1.54f, 0.13f, 0.86f, 0.90f, 0.90f, 0.30f, 0.62f, 0.08f, 0.05f, 0.10f),
        CarType.Wagon => P(4.75f, 1.80f, 1.50f, 2.80f, 0.92f, 0.32f, 0.21f, 1.55f, 0.16f, 0.94f, 1.00f, 1.00f, 0.06f, 0.70f, 0.17f, 0.03f, 0.15f),
        CarType.Sedan => P(4.70f, 1.80f, 1.45f, 2.78f, 0.92f, 0.32f, 0.21f, 1.55f, 0.15f, 0.92f, 0.98f, 0.96f, 0.24f, 0.70f, 0.16f, 0.12f, 0.15f),
        CarType.Truck => P(5.30f, 1.95f, 1.85f, 3.25f, 0.95f, 0.40f, 0.26f, 1.66f, 0.24f, 1.15f, 1.15f, 1.12f, 0.46f, 0.74f, 0.12f, 0.03f, 0.12f),
        CarType.OpenWheel => P(4.60f, 1.90f, 0.95f, 2.95f, 0.95f, 0.33f, 0.30f, 1.60f, 0.06f, 0.40f, 0.55f, 0.50f, 0.45f, 0.60f, 0.05f, 0.05f, 0.02f),
        CarType.Sports => P(4.35f, 1.90f, 1.18f, 2.60f, 1.00f, 0.34f, 0.26f, 1.62f, 0.11f, 0.76f, 0.82f, 0.84f, 0.30f, 0.66f, 0.17f, 0.20f, 0.19f),
        CarType.Race => P(4.55f, 1.98f, 1.16f, 2.70f, 1.02f, 0.35f, 0.30f, 1.70f, 0.08f, 0.74f, 0.80f, 0.84f, 0.30f, 0.66f, 0.17f, 0.20f, 0.20f),
        _ => P(4.2f, 1.8f, 1.4f, 2.6f, 0.9f, 0.32f, 0.21f, 1.55f, 0.15f, 0.9f, 0.95f, 0.95f, 0.2f, 0.7f, 0.16f, 0.1f, 0.15f),
    };

    static CarDefinition P(float len, float wid, float hei, float wb, float fo, float wr, float ww, float tw, float gc,
        float hood, float belt, float deck, float cs, float ce, float wsr, float rr, float th) => new()
        {
            length = len, width = wid, height = hei, wheelbase = wb, frontOverhang = fo, wheelRadius = wr, wheelWidth = ww, trackWidth = tw,
            groundClearance = gc, hoodHeight = hood, beltHeight = belt, deckHeight = deck, cabinStart = cs, cabinEnd = ce,
            windshieldRake = wsr, rearRake = rr, tumblehome = th,
        };
}
