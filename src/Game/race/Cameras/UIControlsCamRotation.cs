using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>
/// The invisible swipe area of the driving controls that turns the chase view round the car: each
/// frame's sideways drag inside <see cref="inputRect"/> adds <see cref="swipeSensitivity"/> degrees per
/// pixel (not scaled by the frame time) to <see cref="CameraManagerPlayer.CamRotationOffset"/>, which
/// returns to 0 one game second after the last movement. A drag that begins within that second keeps
/// the offset it had. With the RotatableCam setting off the offset stays 0. Touches at non-finite
/// positions are ignored. Main thread.
/// </summary>
public class UIControlsCamRotation : Component
{
    public float input;
    /// <summary>Degrees.</summary>
    public float camRotationOffset;
    /// <summary>Game time of the last movement.</summary>
    public float lastInput;
    /// <summary>The swipe area on screen.</summary>
    public LayoutRect? inputRect;
    /// <summary>Pixels per frame at or below which the drag counts as still.</summary>
    public float minSwipeDistX;
    public Vector2 lastPosition;
    /// <summary>Degrees per pixel (editor data may give 1000; the game's controls use 0.3).</summary>
    public float swipeSensitivity = 1000f;
    public bool resetS;
    public int oldCount;
    /// <summary>Shown only while the layout editor moves the area.</summary>
    public Image? imgCustomizationBackGround;
    public SceneObject? goCustomizationText;

    /// <summary>Game seconds after the last movement at which the view returns behind the car.</summary>
    public const float ReturnAfter = 1f;

    /// <summary>Makes the area visible and selectable for the control layout editor.</summary>
    public void ControlsCustomizationSetup()
    {
        if (imgCustomizationBackGround != null) imgCustomizationBackGround.Enabled = true;
        goCustomizationText?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        // The player does not want the chase view turned.
        if (!CameraManagerPlayer.rotatableCam)
        {
            CameraManagerPlayer.CamRotationOffset = 0f;
            return;
        }
        input = SwipeValue();
        if (input != 0f)
        {
            camRotationOffset += input;
            lastInput = Time.GameTime;
        }
        else if (Time.GameTime - lastInput > ReturnAfter) camRotationOffset = 0f;
        CameraManagerPlayer.CamRotationOffset = camRotationOffset;
    }

    float SwipeValue()
    {
        // No finger: no swipe.
        if (Input.TouchCount == 0) return 0f;
        int n = 0;
        Touch first = default;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (!Inside(t.Position)) continue;
            if (n == 0) first = t;
            n++;
        }
        // No finger in the area, or their number changed: start over on the next frame.
        if (n == 0 || n != oldCount)
        {
            oldCount = n;
            resetS = true;
            return 0f;
        }
        oldCount = n;
        // A finger that just came down, or a re-basing frame: only the position is taken (the offset
        // stays as it is: within a second of the last movement that continues the turn).
        if (first.Phase == TouchPhase.Began || resetS)
        {
            resetS = false;
            lastPosition = first.Position;
            return 0f;
        }
        float dx = first.Position.X - lastPosition.X;
        lastPosition = first.Position;
        return MathF.Abs(dx) > minSwipeDistX ? dx * swipeSensitivity : 0f;
    }

    bool Inside(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && (inputRect == null || inputRect.ContainsScreenPoint(p));
}
