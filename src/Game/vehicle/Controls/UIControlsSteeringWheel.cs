namespace Apexline.Game.Vehicle;

/// <summary>The on-screen pedals with an on-screen steering wheel; beyond its dead zone the wheel's turn maps through the steering curve.</summary>
public class UIControlsSteeringWheel : UIControls
{
    public float deadzone = 0.05f;
    public UISteeringWheel? wheel;

    public override float InputSteer()
    {
        float s = wheel?.steerInput ?? 0f;
        float a = MathF.Abs(s);
        if (a < deadzone) return 0f;
        float t = deadzone < 1f ? Math.Clamp((a - deadzone) / (1f - deadzone), 0f, 1f) : 0f;
        float r = Curve(t);
        return s >= 0f ? r : -r;
    }

    /// <summary>The saved layout, then the wheel back to its full-lock angle and centred.</summary>
    public override void LoadLayout()
    {
        base.LoadLayout();
        if (wheel == null) return;
        wheel.maximumAngle = wheel.defaultAngle;
        wheel.Reset();
    }
}
