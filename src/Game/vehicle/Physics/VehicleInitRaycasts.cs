namespace Rovix;

/// <summary>The car's ray hook: in every physics step it schedules the four wheel rays of its vehicle as one batch.</summary>
public sealed class VehicleInitRaycasts : Component
{
    public Vehicle? v;

    protected override void OnPhysicsStep() => v?.RaycastsInit();
}
