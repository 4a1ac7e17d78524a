namespace Apexline.Game.Race;

/// <summary>
/// The race manager, as far as the vehicle physics reads it: whether a race scene has one and whether
/// it counts down (the clutch stays open until the start). The state machine comes with the race manager.
/// </summary>
public class GameManagerBase : Component
{
    public enum Gamestate
    {
        Waiting,
        Countdown,
        Playing,
        GameOver,
        Replay,
        Rewinding,
    }

    static GameManagerBase? instance;

    /// <summary>The race scene's manager; none outside a race.</summary>
    public static GameManagerBase? I => IsAlive(instance) ? instance : null;

    public Gamestate state = Gamestate.Waiting;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
