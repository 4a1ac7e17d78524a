using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// Stand-in: the race manager of a race scene, so far as others reach it: its state, the scene change, the
/// driving-assist settings, the camera target, the player's car reset, a car's finish crossing and
/// the state with its event (<see cref="SetState"/> only stores and raises). The state machine comes
/// with the race manager.
/// </summary>
public class GameManagerBase : SceneSingleton<GameManagerBase>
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

    public Gamestate state = Gamestate.Waiting;

    /// <summary>Raised after each change made by <see cref="SetState"/> (main thread).</summary>
    public event Action? onStateChanged;

    /// <summary>Stores the state and raises <see cref="onStateChanged"/>; nothing when it is the state already, unless forceEvents.</summary>
    public void SetState(Gamestate s, bool forceEvents)
    {
        if (s == state && !forceEvents) return;
        state = s;
        onStateChanged?.Invoke();
    }

    /// <summary>A car completed a lap (its tracker calls it); the race modes finish the car when its laps are done.</summary>
    public virtual void PassedFinish(CarProgressTracker c) { }

    /// <summary>The car the cameras and the culling follow, when one asked to be the target.</summary>
    public static CustomCullingCar? target;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => target = null);

    /// <summary>Makes a car the camera and culling target.</summary>
    public static void SetTarget(CustomCullingCar c)
    {
        target = c;
    }

    /// <summary>Puts the player's car back on the track; the race managers do it.</summary>
    public virtual void ResetPlayerCar() { }

    /// <summary>The scene is about to change (called by the scene change before it starts loading).</summary>
    public virtual void ChangingScene() { }

    /// <summary>The player's position counted from 0; the ranked race managers answer it.</summary>
    public virtual int CurrentPlayerRank()
    {
        Log.Error("should never be called");
        return 999;
    }

    /// <summary>The driving-assist settings changed: the touch controls, when present, re-read their settings.</summary>
    public virtual void DrivingAssistsChanged() => UIPlayerControls.I?.SettingsChanged();
}
