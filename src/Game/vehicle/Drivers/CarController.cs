namespace Apexline.Game.Vehicle;

/// <summary>
/// The driver-input record of a car: the input side (the player's controls, the AI, the network)
/// writes the raw requests, the driver turns them into throttle, brake, handbrake and steering and
/// <see cref="ApplyInput"/> pushes those into the vehicle. Plain object, main thread only.
/// </summary>
public class CarController
{
    /// <summary>Throttle to apply, 0 to 1.</summary>
    public float engineInput;
    /// <summary>1 asking forward, -1 asking to brake or reverse, 0 otherwise (for the gearbox's automatic reverse).</summary>
    public int throttleState;
    /// <summary>Brake to apply, 0 to 1.</summary>
    public float brakeInput;
    /// <summary>Steering, -1 full left to 1 full right.</summary>
    public float steerInput;
    // Carried along but not applied; no input side sets them.
    public float clutchInput;
    public int gearboxInput, lastGearboxInput;
    /// <summary>The raw requests: throttle pedal 0..1, brake pedal 0..1, steering -1..1.</summary>
    public float forward, backward, horizontal;
    public bool handbrakeInput;
    public Rovix.Vehicle? v;
    /// <summary>The owning driver; its active flag gates the input.</summary>
    public CarUser? c;

    public virtual void UpdateCustom(float t) { }

    /// <summary>
    /// Drives the vehicle: with the automatic gearbox in reverse the pedals swap (the brake pedal
    /// drives backwards); an inactive driver holds the car on full brake with straight wheels.
    /// </summary>
    public virtual void ApplyInput(float engine, float brake, int throttle, int gearbox, float clutch, float steer, bool hb)
    {
        if (v == null) return;
        var t = v.mTransmission;
        if (t != null && t.mAutoChange && t.mAutoReverse && t.mCurGear < 0) (engine, brake) = (brake, engine);
        if (c != null && c.Active)
        {
            v.mEngine?.setThrottle(engine);
            t?.setThrottleState(throttle);
            v.setBraking(brake, hb);
        }
        else
        {
            v.mEngine?.setThrottle(0f);
            t?.setThrottleState(0);
            v.setBraking(1f, false);
            steer = 0f;
        }
        v.setSteering(steer);
    }

    /// <summary>Positive shifts up, negative down, skipping neutral.</summary>
    public void Shift(int i)
    {
        var t = v?.mTransmission;
        if (t == null) return;
        if (i > 0) t.gearUp(true);
        else if (i < 0) t.gearDown(true);
    }

    public void UpdateShiftMode(bool autoShift)
    {
        if (v?.mTransmission is { } t && t.mAutoChange != autoShift) t.mAutoChange = autoShift;
    }
}
