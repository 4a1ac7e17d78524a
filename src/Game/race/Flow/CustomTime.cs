using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// Stand-in: the race clock, so far only its class-wide <see cref="time"/> (seconds), which lap and
/// checkpoint timing read; its advancing and rewinding come with the race clock. Main thread; 0 at
/// the start of each run.
/// </summary>
public static class CustomTime
{
    static float now;
    static readonly bool ResetRegistered = GameRun.OnReset(static () => now = 0f);

    /// <summary>Race-clock seconds.</summary>
    public static float time
    {
        get => now;
        set => now = value;
    }
}
