using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// Stand-in: the lap-time display of the race scene, so far as progress tracking reaches it; showing
/// the differences to the last or best lap comes with the in-race display. Main thread.
/// </summary>
public class UILapTimes : SceneSingleton<UILapTimes>
{
    /// <summary>A car passed a checkpoint in order; the display shows its difference for the target car.</summary>
    public virtual void PassedCheckpoint(CarProgressTracker c, int checkpoint) { }

    /// <summary>A car completed a lap; the display shows its difference for the target car.</summary>
    public virtual void PassedFinish(CarProgressTracker c) { }
}
