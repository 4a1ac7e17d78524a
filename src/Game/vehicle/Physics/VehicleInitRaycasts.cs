namespace Rovix;

/// <summary>
/// The car's ray hook: in every physics step it schedules the four wheel rays of its vehicle as one
/// batch, before any car steps, so every car's rays are cast while the cars step.
/// </summary>
public sealed class VehicleInitRaycasts : Component
{
    public Vehicle? v;

    protected override int PhysicsStepOrder => -100;

    protected override void OnPhysicsStep() => v?.RaycastsInit();
}
