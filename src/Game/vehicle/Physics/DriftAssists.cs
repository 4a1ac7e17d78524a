namespace Rovix;

/// <summary>Marks the player's car in a drift race; the vehicle physics itself does not read it.</summary>
public sealed class DriftAssists : Component
{
}
