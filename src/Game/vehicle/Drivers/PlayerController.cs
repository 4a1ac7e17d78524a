namespace Apexline.Game.Vehicle;

/// <summary>
/// The record of a human driver: the throttle passes straight through its range, the brake pedal
/// goes through a dead zone and a progressive curve and ramps at <see cref="brakingSensivity"/> per
/// second, the steering passes as the controls shaped it.
/// </summary>
public class PlayerController : CarController
{
    /// <summary>Pedal travel in percent that gives full throttle.</summary>
    public float throttleRange = 100f;
    /// <summary>Kept with the record; the throttle has no dead zone.</summary>
    public float throttleDeadzone = 0.01f;
    /// <summary>Brake ramp, brake per second.</summary>
    public float brakingSensivity = 3f;
    /// <summary>Pedal travel in percent that gives full brake.</summary>
    public float brakingRange = 100f;
    public float brakingDeadzone = 0.01f;
    public float clutchRange = 100f;
    public float engineValue, brakeValue, clutchValue;
    public float targetSteeringInput;

    public PlayerController(Rovix.Vehicle? vehicle, CarUser cu)
    {
        v = vehicle;
        c = cu;
    }

    public override void UpdateCustom(float t)
    {
        UpdateInput(t);
        FilterInput();
        ApplyInput(engineInput, brakeInput, throttleState, gearboxInput, clutchInput, steerInput, handbrakeInput);
    }

    public void UpdateInput(float dt)
    {
        throttleState = forward > 0f ? 1 : backward > 0f ? -1 : 0;
        engineValue = Math.Clamp(forward, 0f, 1f);
        float target = BrakeTarget(backward, brakingDeadzone);
        if (target > 0f) brakeValue = Mathx.MoveTowards(brakeValue, target, brakingSensivity * dt);
        else if (brakeValue > 0f)
        {
            brakeValue = MathF.Min(brakeValue, brakingRange / 100f);
            brakeValue = MathF.Max(0f, brakeValue - brakingSensivity * dt);
        }
        targetSteeringInput = horizontal;
    }

    /// <summary>
    /// The brake the pedal asks for: 0 up to the dead zone, then b × (b − d) ÷ (1 − d), 1 at full pedal.
    /// A dead zone of 1 or more leaves only the fully pressed pedal.
    /// </summary>
    public static float BrakeTarget(float b, float d)
    {
        if (!(b - d >= 0f)) return 0f;
        if (d >= 1f) return b >= 1f ? 1f : 0f;
        return b * (b - d) / (1f - d);
    }

    public void FilterInput()
    {
        engineInput = Scaled(engineValue, throttleRange);
        brakeInput = Scaled(brakeValue, brakingRange);
        steerInput = Math.Clamp(targetSteeringInput, -1f, 1f);
    }

    // A range of 0 (or less) gives full effect at any travel rather than a division by zero.
    static float Scaled(float value, float rangePercent) =>
        rangePercent > 0f ? Math.Clamp(100f / rangePercent * MathF.Abs(value), 0f, 1f) : value != 0f ? 1f : 0f;

    /// <summary>Not used: the filter has no extra step.</summary>
    public void ModifyInput(float dt) { }
}
