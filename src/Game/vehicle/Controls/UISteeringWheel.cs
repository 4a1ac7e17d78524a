using Apexline.Engine.UI;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The on-screen steering wheel: a touch on it (the last one wins) turns it by the change of the
/// touch's angle round its centre, up to ±<see cref="maximumAngle"/>; released, it returns to centre
/// at <see cref="wheelFreeSpeed"/>. Touch movement within 20 pixels of the centre does not turn it;
/// nothing moves while the game is paused. The output is −angle ÷ maximum (positive to the right).
/// </summary>
public class UISteeringWheel : Component
{
    /// <summary>The picture that turns.</summary>
    public LayoutRect? wheel;
    /// <summary>Degrees of wheel turn for full lock, and the value a layout load restores.</summary>
    public float defaultAngle = 180f, maximumAngle = 500f;
    /// <summary>Degrees per second at which a released wheel returns.</summary>
    public float wheelFreeSpeed = 200f;
    public float steerInput;
    /// <summary>Degrees, positive anticlockwise.</summary>
    public float wheelAngle;
    public bool wheelBeingHeld;
    /// <summary>The wheel on screen: x from the left, y from the top edge, pixels.</summary>
    public Rect wheelPosition;
    /// <summary>The wheel's centre, pixels from the bottom left.</summary>
    public Vector2 wheelCenter;
    public float wheelTempAngle;
    public Vector2 touchPos;
    int oldWidth, oldHeight;

    const float CentreRadius = 20f;

    public void Reset()
    {
        wheelAngle = 0f;
        if (wheel != null) wheel.Transform.LocalRotation = Quaternion.Identity;
        steerInput = 0f;
    }

    /// <summary>Measures the wheel on screen now.</summary>
    public void Test() => Measure();

    protected override void OnStart() => Measure();

    void Measure()
    {
        var r = GetComponent<LayoutRect>();
        oldWidth = Screen.Width;
        oldHeight = Screen.Height;
        wheelBeingHeld = false;
        wheelAngle = 0f;
        if (r == null) return;
        Canvas.ForceUpdateCanvases();
        var c = StrataUtils.Runtime.Misc.cor;
        r.GetWorldCorners(c);
        float width = c[2].X - c[0].X, height = c[1].Y - c[0].Y;
        float yMin = Screen.Height - c[0].Y - height;
        wheelPosition = new Rect(c[0].X, yMin, width, height);
        wheelCenter = new Vector2(c[0].X + width / 2f, Screen.Height - yMin - height / 2f);
    }

    // The unsigned angle between up and the direction from the centre to a point, degrees.
    float AngleOf(Vector2 p)
    {
        var d = p - wheelCenter;
        return d == Vector2.Zero ? 0f : VectorMath.Angle(new Vector3(0f, 1f, 0f), new Vector3(d.X, d.Y, 0f));
    }

    protected override void OnUpdate()
    {
        if (Time.TimeScale == 0f) return;
        // The height counts too: a window may change only its height.
        if (Screen.Width != oldWidth || Screen.Height != oldHeight) Measure();
        wheelBeingHeld = false;
        int h = Screen.Height;
        var touches = Input.PhasedTouches;
        var rect = wheelPosition;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            float x = t.Position.X, y = h - t.Position.Y;
            if (!(x > rect.X && x < rect.X + rect.Width && y > rect.Y && y < rect.Y + rect.Height)) continue;
            wheelBeingHeld = true;
            touchPos = t.Position;
            if (t.Phase == TouchPhase.Began) wheelTempAngle = AngleOf(touchPos);
        }
        if (wheelBeingHeld)
        {
            float a = AngleOf(touchPos);
            if (Vector2.Distance(touchPos, wheelCenter) > CentreRadius)
            {
                float d = a - wheelTempAngle;
                wheelAngle += touchPos.X > wheelCenter.X ? -d : d;
                wheelAngle = Math.Clamp(wheelAngle, -maximumAngle, maximumAngle);
            }
            wheelTempAngle = a;
        }
        else wheelAngle = Mathx.MoveTowards(wheelAngle, 0f, wheelFreeSpeed * Time.DeltaTime);
        if (wheel != null) wheel.Transform.LocalRotation = Rotations.Euler(0f, 0f, wheelAngle);
        steerInput = maximumAngle != 0f ? -wheelAngle / maximumAngle : 0f;
    }
}
