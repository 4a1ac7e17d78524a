using Apexline.Engine.UI;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The camera button of the driving controls: a tap (released within <see cref="holdTimeThreshold"/>
/// game seconds) cycles the driving view; holding it longer looks back until it is let go. A click
/// that no pointer press led to (the pad's camera key, the keyboard on a focused button) is a tap.
/// Does nothing without <see cref="uc"/>. Main thread.
/// </summary>
public class UIControlsCam : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public UIPlayerControls? uc;
    public bool checking;
    /// <summary>Game seconds a press must last to look back.</summary>
    public float holdTimeThreshold = 0.3f;
    /// <summary>Game time of the press.</summary>
    public float onPointerDownTime;
    public bool holding;

    // The press that the next click ends, and the frame its pointer let go: a click in that frame is
    // the pointer's, any other click comes without a press.
    bool pressed;
    int releaseFrame = -1;

    public void OnPointerDown(PointerEvent e)
    {
        // Not wired to the controls.
        if (uc == null) return;
        checking = true;
        pressed = true;
        onPointerDownTime = Time.GameTime;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (uc == null) return;
        releaseFrame = Time.FrameCount;
        Release();
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (uc == null) return;
        // The press ends away from the button: no click comes for it.
        pressed = false;
        Release();
    }

    /// <summary>The button's click: a tap cycles the view; the end of a hold does nothing.</summary>
    public void OnClick()
    {
        if (uc == null) return;
        bool fromPress = pressed && releaseFrame == Time.FrameCount;
        pressed = false;
        checking = holding = false;
        if (!fromPress || Time.GameTime < onPointerDownTime + holdTimeThreshold) uc.CycleCamera();
    }

    protected override void OnUpdate()
    {
        // Not held, or not wired.
        if (!checking || uc == null) return;
        holding = Time.GameTime >= onPointerDownTime + holdTimeThreshold;
        if (holding && CameraManager.I?.camsPlaying is { } p) p.lookbackEnabled = true;
    }

    protected override void OnDisabled()
    {
        // Nothing to put back without the controls or the race cameras.
        if (uc == null || CameraManager.I == null) return;
        pressed = false;
        Release();
    }

    void Release()
    {
        checking = holding = false;
        if (CameraManager.I?.camsPlaying is { } p) p.lookbackEnabled = false;
    }
}
