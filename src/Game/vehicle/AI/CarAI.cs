using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The AI driver of a car: builds its <see cref="AIController"/> at set-up, passes the active flag on
/// to it, runs it each frame and keeps the top speed it is given. Main thread.
/// </summary>
public class CarAI : CarUser
{
    /// <summary>The AI's input record, made by <see cref="Setup"/>.</summary>
    public AIController? ai;

    /// <summary>Top speed after the finish, km/h; <see cref="float.MaxValue"/> while racing.</summary>
    public float maxSpeed = float.MaxValue;

    public override void Setup(GameSettings.Difficulty diff)
    {
        base.Setup(diff);
        if (c == null) return;
        ai = new AIController(c, GameManagerBase.I?.track, diff);
        c.aiController = ai;
        ctrl = ai;
        ai.SetMaxSpeed(maxSpeed);
    }

    public override void OnStatusChanged()
    {
        if (ai != null) ai.Active = Active;
    }

    public override void UpdateCustom() => ctrl?.UpdateCustom(Time.DeltaTime);

    public override void SetMaxSpeed(float s)
    {
        maxSpeed = s;
        ai?.SetMaxSpeed(s);
    }
}
