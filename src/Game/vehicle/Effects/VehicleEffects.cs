namespace Apexline.Game.Vehicle;

/// <summary>
/// Stand-in: the car's visual effects (so far only the set-up and per-frame calls of the aggregate); smoke,
/// sparks, lights and skid marks come with the vehicle effects.
/// </summary>
public class VehicleEffects : Component
{
    public virtual void Setup() { }

    public virtual void UpdateCustom() { }
}

/// <summary>Stand-in: the light of an exhaust outlet (backfire flashes come with the vehicle effects).</summary>
public class ExhaustLight : Component;
