namespace Apexline.Game.Vehicle;

/// <summary>
/// On-screen buttons: throttle, brake and handbrake, and left and right steering buttons. Held,
/// the steering moves to full lock at 1.5 per second (times the sensitivity); released, it returns at 4.
/// Left wins when both are held.
/// </summary>
public class UIControlsSteeringButtons : UIControls
{
    public bool left, right;
    public SceneObject? btnSteerLeft, btnSteerRight;
    public UIButton? bLeft, bRight;

    /// <summary>Advances the steering filter: read it once per frame.</summary>
    public override float InputSteer()
    {
        float target, rate;
        if (left || (bLeft != null && bLeft.pressed)) (target, rate) = (-1f, 1.5f);
        else if (right || (bRight != null && bRight.pressed)) (target, rate) = (1f, 1.5f);
        else (target, rate) = (0f, 4f);
        steering += (target - steering) * Math.Clamp(rate * Time.DeltaTime * steeringSensitivity, 0f, 1f);
        return steering;
    }

    protected override void Startup()
    {
        base.Startup();
        Hold(btnSteerLeft, v => left = v);
        Hold(btnSteerRight, v => right = v);
        bLeft = btnSteerLeft?.GetComponent<UIButton>();
        bRight = btnSteerRight?.GetComponent<UIButton>();
    }
}
