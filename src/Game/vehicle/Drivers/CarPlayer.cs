using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The local player's driver: its record filters the driving controls' requests, it gives the car the
/// player's driving assists, counts the distance driven and, at the finish, hands the car to an AI.
/// </summary>
public class CarPlayer : CarUser
{
    /// <summary>The car's position in the previous frame.</summary>
    public Vector3 lastPos;

    /// <summary>The stand-in AI drives the player's car (smoke runs: "--autodrive"); the controls then write nothing.</summary>
    public static bool autodrive;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => autodrive = false);

    public override void Setup(GameSettings.Difficulty diff)
    {
        base.Setup(diff);
        if (c == null) return;
        c.isPlayer = true;
        if (autodrive)
        {
            ctrl = new AIController(c, GameManagerBase.I?.track, GameSettings.Difficulty.Normal);
            return;
        }
        var player = new PlayerController(c.vehicle, this);
        ctrl = player;
        // The race display's controls sit on a panel hidden at spawn, where no scene search finds them.
        if ((UIPlayerControls.I ?? UIIngame.I?.controls) is { } hub) hub.car = player;
        player.UpdateShiftMode(GameSettings.AutoShift);
    }

    protected override void OnStart()
    {
        GetComponent<CarComponents>()?.culling?.SetAsTarget();
        lastPos = Transform.Position;
    }

    public override void RefreshDrivingAssists() =>
        c?.vehicle?.SetupDrivingAssists(GameSettings.AssistsABS, GameSettings.AssistsTCS, GameSettings.AssistsESP);

    public override void UpdateCustom()
    {
        ctrl?.UpdateCustom(Time.DeltaTime);
        var p = Transform.Position;
        distanceDriven += new Vector2(p.X - lastPos.X, p.Z - lastPos.Z).Length();
        lastPos = p;
    }

    /// <summary>Hands the finished car to an AI driver (the drag AI in a drag race).</summary>
    public void SwitchToAI(TrackBase? t)
    {
        if (c == null) return;
        var ai = GameSettings.I?.matchSettings.mode == GameSettings.GameMode.Drag
            ? new AIControllerDrag(c, t, GameSettings.Difficulty.Normal)
            : new AIController(c, t, GameSettings.Difficulty.Normal);
        ctrl = ai;
        ai.Active = true;
        ai.state = AIController.AIState.Finished;
    }
}
