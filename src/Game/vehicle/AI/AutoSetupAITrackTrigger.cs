namespace Apexline.Game.Vehicle;

/// <summary>A marker a scene may carry naming a layout (<see cref="trackIndex"/>); it has no behaviour of its own.</summary>
public sealed class AutoSetupAITrackTrigger : Component
{
    public int trackIndex;
}
