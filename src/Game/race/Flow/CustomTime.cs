using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The race clock, on an object of the race scene: the class-wide <see cref="time"/> (seconds) starts
/// at 0 with the scene, advances by each frame's scaled time step while the time scale is not 0 and
/// is set back by the rewind. Main thread; 0 at the start of each run.
/// </summary>
public class CustomTime : Component
{
    /// <summary>Race-clock seconds.</summary>
    public static float time;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => time = 0f);

    protected override void OnStart() => time = 0f;

    protected override void OnUpdate()
    {
        // Paused (and rewinding, which pauses): the clock holds.
        if (Time.TimeScale == 0f) return;
        time += Time.DeltaTime;
    }

    /// <summary>Sets the clock back by d seconds, never below 0.</summary>
    public static void ReduceTime(float d) => time = MathF.Max(time - d, 0f);
}
