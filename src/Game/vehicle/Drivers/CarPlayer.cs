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

    /// <summary>The AI drives the player's car (smoke runs: "--autodrive", the lap-time harness); the controls then write nothing.</summary>
    public static bool autodrive;

    /// <summary>The difficulty of that AI (Normal unless a run asks otherwise).</summary>
    public static GameSettings.Difficulty autodriveDifficulty = GameSettings.Difficulty.Normal;

    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        autodrive = false;
        autodriveDifficulty = GameSettings.Difficulty.Normal;
    });

    public override void Setup(GameSettings.Difficulty diff)
    {
        base.Setup(diff);
        if (c == null) return;
        c.isPlayer = true;
        // Free drive has no track to drive along: the AI would stand idle, so the controls stay.
        if (autodrive && GameManagerBase.I is not GameManagerFreedrive)
        {
            var driver = NewAI(c, GameManagerBase.I?.track, autodriveDifficulty);
            ctrl = driver;
            // The AI never shifts, and backs out through the automatic reverse.
            driver.UpdateShiftMode(true);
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

    // An AI at the wheel follows the driver's active flag (the countdown starts it).
    public override void OnStatusChanged()
    {
        if (ctrl is AIController ai) ai.StatusChanged(Active);
    }

    /// <summary>The player's assist settings; under the autodrive, the assists of the car's authored AI record, as every AI car of a race has them.</summary>
    public override void RefreshDrivingAssists()
    {
        if (autodrive && c?.AI?.values is { } authored && GameManagerBase.I is not GameManagerFreedrive)
        {
            c.vehicle?.SetupDrivingAssists(authored.drivingAssistsABS, authored.drivingAssistsTCS, authored.drivingAssistsESP);
            return;
        }
        c?.vehicle?.SetupDrivingAssists(GameSettings.AssistsABS, GameSettings.AssistsTCS, GameSettings.AssistsESP);
    }

    public override void UpdateCustom()
    {
        ctrl?.UpdateCustom(Time.DeltaTime);
        var p = Transform.Position;
        distanceDriven += new Vector2(p.X - lastPos.X, p.Z - lastPos.Z).Length();
        lastPos = p;
    }

    /// <summary>Hands the finished car to an AI driver (the drag AI in a drag race), with the automatic gearbox the AI needs.</summary>
    public void SwitchToAI(TrackBase? t)
    {
        if (c == null) return;
        var ai = NewAI(c, t, GameSettings.Difficulty.Normal);
        ai.UpdateShiftMode(true);
        ctrl = ai;
        ai.Active = true;
        ai.state = AIController.AIState.Finished;
    }

    static AIController NewAI(CarComponents c, TrackBase? t, GameSettings.Difficulty diff) =>
        GameSettings.I?.matchSettings.mode == GameSettings.GameMode.Drag ? new AIControllerDrag(c, t, diff) : new AIController(c, t, diff);
}
