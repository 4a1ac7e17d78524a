using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The AI of a drag race: it holds the lane it stands in for the whole run, revs its engine between
/// 0.3 and 1.3 on the line during the countdown, drives without assists and stops on full brake and
/// handbrake once its tracker reports the finish. Main thread, game time.
/// </summary>
public class AIControllerDrag(CarComponents cc, TrackBase? t, GameSettings.Difficulty diff) : AIController(cc, t, diff)
{
    /// <summary>The lateral offset held for the run, metres (+ right).</summary>
    public float fixedRacingLineOffset;

    public override void StatusChanged(bool active)
    {
        // An AI idle until now has never measured where it stands: the lane would read 0, the centre, for both cars.
        if (active && !Active) CalcSurroundings();
        base.StatusChanged(active);
        fixedRacingLineOffset = lateralDeltaCurrent;
        v?.SetupDrivingAssists(0f, 0f, 0f);
    }

    public override void SetLateralDeltaTarget(float o) => lateralDeltaTarget = fixedRacingLineOffset;

    public override void CalcSurroundings()
    {
        returnToRacingLine = Time.GameTime + 5f;
        base.CalcSurroundings();
    }

    public override void Countdown()
    {
        throttleState = 1;
        steerInput = 0f;
        engineInput = MathF.Abs(MathF.Sin(5f * Time.GameTime)) + 0.3f;
    }

    public override void UpdateState()
    {
        base.UpdateState();
        if (prog is { finished: true }) state = AIState.Finished;
    }

    public override void UpdateCustom(float t)
    {
        if (state != AIState.Finished)
        {
            base.UpdateCustom(t);
            return;
        }
        resultsB?.Complete();
        engineInput = 0f;
        throttleState = 0;
        brakeInput = 1f;
        steerInput = 0f;
        handbrakeInput = true;
        ApplyInput(0f, 1f, 0, gearboxInput, clutchInput, 0f, true);
    }
}
