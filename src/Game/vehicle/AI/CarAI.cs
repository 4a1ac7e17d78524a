using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The driver of an AI car: at set-up it builds the AI (the drag AI in a drag race) on
/// <see cref="track"/> (the scene's track when none is given) and gives the vehicle the assists of the
/// car's authored record; it passes its active flag to the AI, runs it each frame, keeps the top speed
/// it is given and applies the caps of the brake zones it drives through. Main thread.
/// </summary>
public class CarAI : CarUser, ITriggerListener
{
    /// <summary>The AI, made by <see cref="Setup"/>.</summary>
    public AIController? ai;
    /// <summary>The track to drive along; set by the scenery racers, else the scene's.</summary>
    public TrackBase? track;

    public override void Setup(GameSettings.Difficulty diff)
    {
        base.Setup(diff);
        // No car to drive (logged by the base).
        if (c == null) return;
        var t = IsAlive(track) ? track : GameManagerBase.I?.track;
        ai = GameSettings.I?.matchSettings.mode == GameSettings.GameMode.Drag ? new AIControllerDrag(c, t, diff) : new AIController(c, t, diff);
        ctrl = ai;
        // The authored record's assists, even when the AI had to generate its own values.
        var authored = c.AI?.values;
        if (authored != null) c.vehicle?.SetupDrivingAssists(authored.drivingAssistsABS, authored.drivingAssistsTCS, authored.drivingAssistsESP);
    }

    public override void OnStatusChanged() => ai?.StatusChanged(Active);

    public override void UpdateCustom() => ctrl?.UpdateCustom(Time.DeltaTime);

    public override void SetMaxSpeed(float s)
    {
        if (ai != null) ai.maxSpeed = s;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (ai != null && other.GetComponent<TrackAIBrakeZone>() is { } zone) ai.maxSpeedZone = zone.maxSpeed;
    }

    public void OnTriggerExit(Collider other)
    {
        // Back to the car's top speed in force, not the default.
        if (ai != null && other.GetComponent<TrackAIBrakeZone>() is not null) ai.maxSpeedZone = ai.maxSpeed;
    }
}
