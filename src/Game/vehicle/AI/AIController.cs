using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// Stand-in: the AI driver's input record (so far only as the driver a finished player's car is handed to: it
/// coasts with the wheels straight). Sensing, the racing line and the state machine come with the AI driver.
/// </summary>
public class AIController : CarController
{
    public enum AIState { Racing = 0, Overtaking = 1, Recovering = 2, Finished = 3 }

    public CarComponents comps;
    public TrackBase? track;
    public GameSettings.Difficulty difficulty;
    bool _Active;
    AIState _state;

    public AIController(CarComponents cc, TrackBase? t, GameSettings.Difficulty diff)
    {
        comps = cc;
        track = t;
        difficulty = diff;
        v = cc.vehicle;
        c = cc.carUser;
    }

    /// <summary>The AI's own active flag.</summary>
    public bool Active { get => _Active; set => _Active = value; }

    public AIState state { get => _state; set => _state = value; }

    public override void UpdateCustom(float t)
    {
        engineInput = brakeInput = steerInput = 0f;
        throttleState = 0;
        ApplyInput(engineInput, brakeInput, throttleState, gearboxInput, clutchInput, steerInput, false);
    }
}

/// <summary>Stand-in: the AI driver of a drag race (so far the same as <see cref="AIController"/>).</summary>
public class AIControllerDrag(CarComponents cc, TrackBase? t, GameSettings.Difficulty diff) : AIController(cc, t, diff);
