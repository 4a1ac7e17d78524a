namespace Apexline.Game.Vehicle;

/// <summary>
/// Stand-in: the car's visual effects (so far the set-up and per-frame calls of the aggregate and the
/// lights flag); smoke, sparks, lights and skid marks come with the vehicle effects.
/// </summary>
public class VehicleEffects : Component
{
    /// <summary>Whether the car's lights are on.</summary>
    public bool lightsOn;

    public virtual void Setup() { }

    public virtual void UpdateCustom() { }

    /// <summary>Refreshes the light materials from <see cref="lightsOn"/>; the lights come with the effects.</summary>
    public void UpdateLightsMat() { }
}

/// <summary>Stand-in: the light of an exhaust outlet (backfire flashes come with the vehicle effects).</summary>
public class ExhaustLight : Component;
