/*
 * Runs the touch, mouse, pad and on-screen button readers on a scripted input backend and checks
 * what reaches the cameras. A test lays out its events by frame number, steps the host by whole
 * frames and reads the result; an event at script frame n shows once n + 1 frames have run. The
 * first tests use a lone reader, while the later ones build a Controls scene, whose constructor
 * already spends one frame, so there a first RunFrames(n) ends on script frame n. The touch input
 * and the chase view's turn offset are static and are read without an instance.
 */
using Apexline.Engine.UI;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>The touch readers of the cameras: swipes and pinches, the button axis, the camera button's tap and hold, the chase swipe area.</summary>
public class CameraTouchInputTests
{
    /// <summary>
    /// Game seconds per frame. Expected inputs and hold times follow from it: 10 pixels give 10 ×
    /// 0.02 = 0.2, and 10 frames last 0.2 s.
    /// </summary>
    const float Dt = 0.02f;

    [Fact]
    public void ASwipeGivesNothingUntilItsBaseIsTakenThenPixelsTimesTheFrameTimeAboveTheMinimum()
    {
        var script = new InputScript();
        using var t = new TestHost(Dt, new NullBackend(script));
        new SceneObject("Touch").AddComponent<UITouchInput>().minSwipeDistX = 5f;
        // The finger's first frame changes the count, its second re-bases, then it moves.
        script.Touch(1, 3, new Vector2(400, 300)).Touch(2, 3, new Vector2(400, 300)).Touch(3, 3, new Vector2(410, 300)).Touch(4, 3, new Vector2(412, 300));
        // Three runs end on script frame 2, where the finger has landed and rested but not yet
        // moved.
        t.RunFrames(3);
        Assert.Equal(Vector3.Zero, UITouchInput.input);
        // The fourth run reads the move from 400 to 410, which is 10 pixels and above the minimum
        // of 5.
        t.RunFrames(1);
        Assert.Equal(10f * Dt, UITouchInput.input.X, 5);
        // The last move, 410 to 412, is only 2 pixels, so the input drops to 0 instead of keeping
        // the earlier 0.2.
        t.RunFrames(1);
        Assert.Equal(0f, UITouchInput.input.X);
    }

    [Fact]
    public void ASecondFingerGivesAZeroFrameAReBaseAndThenThePinch()
    {
        var script = new InputScript();
        using var t = new TestHost(Dt, new NullBackend(script));
        new SceneObject("Touch").AddComponent<UITouchInput>();
        // Finger 1 stays at x 420 once finger 2 lands, so the gap runs 180, 170, 150. The landing
        // frame and the re-base give zero; the last step closes the gap by 20 pixels, which is 20
        // × 0.02 = 0.4 on Z. A closing pinch is therefore positive.
        script.Touch(1, 1, new Vector2(400, 300)).Touch(2, 1, new Vector2(400, 300)).Touch(3, 1, new Vector2(420, 300))
            .Touch(4, 2, new Vector2(600, 300)).Touch(5, 2, new Vector2(590, 300)).Touch(6, 2, new Vector2(570, 300));
        t.RunFrames(4);
        Assert.NotEqual(0f, UITouchInput.input.X);
        t.RunFrames(1);
        Assert.Equal(Vector3.Zero, UITouchInput.input);
        t.RunFrames(1);
        Assert.Equal(Vector3.Zero, UITouchInput.input);
        t.RunFrames(1);
        Assert.Equal(20f * Dt, UITouchInput.input.Z, 5);
    }

    [Fact]
    public void TouchesOnAnActiveBlockingControlOrAtNonFinitePositionsGiveNoInput()
    {
        var script = new InputScript();
        using var t = new TestHost(Dt, new NullBackend(script));
        var root = UiScenes.PixelCanvas();
        LayoutRect? block = null;
        root.Image("Block", build: b => { b.At(Vector2.Zero, 200, 200, 100, 100); block = b.Rect; });
        var touch = new SceneObject("Touch").AddComponent<UITouchInput>();
        touch.rectsInputBlock = [block!];
        // No frame has run yet, so the layout is forced here to give the block its screen
        // rectangle before positions are tested against it.
        Canvas.ForceUpdateCanvases();
        Assert.False(touch.IsValidTouch(new Touch(0, new Vector2(200, 200), Vector2.Zero, TouchPhase.Began)));
        Assert.True(touch.IsValidTouch(new Touch(0, new Vector2(600, 200), Vector2.Zero, TouchPhase.Began)));
        Assert.False(touch.IsValidTouch(new Touch(0, new Vector2(float.NaN, 200), Vector2.Zero, TouchPhase.Began)));
        Assert.False(touch.IsValidTouch(new Touch(0, new Vector2(600, float.PositiveInfinity), Vector2.Zero, TouchPhase.Began)));
        // An inactive control stops blocking although it stays in the list, so the same point now
        // passes.
        block!.SceneObject.SetActive(false);
        Assert.True(touch.IsValidTouch(new Touch(0, new Vector2(200, 200), Vector2.Zero, TouchPhase.Began)));
        // One coordinate at a time is not a number, in two successive frames, to show that neither
        // axis leaks into the static input.
        script.Touch(1, 4, new Vector2(float.NaN, 5)).Touch(2, 4, new Vector2(10, float.NaN));
        t.RunFrames(4);
        Assert.Equal(Vector3.Zero, UITouchInput.input);
    }

    [Fact]
    public void TheMouseWheelGivesThePinchWithoutTouches()
    {
        var script = new InputScript();
        using var t = new TestHost(Dt, new NullBackend(script));
        new SceneObject("Touch").AddComponent<UITouchInput>();
        script.Mouse(1, new Vector2(300, 300)).Scroll(2, new Vector2(0, 1));
        t.RunFrames(3);
        // One wheel notch up counts as 30 pixels of fingers moving apart: -30 × 0.02 = -0.6, the
        // opposite sign to a closing pinch.
        Assert.Equal(-30f * Dt, UITouchInput.input.Z, 5);
    }

    /// <summary>
    /// With both buttons held the result is -1, not 0: the two do not cancel out.
    /// </summary>
    [Theory]
    [InlineData(true, true, -1f)]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    [InlineData(false, false, 0f)]
    public void TheButtonPairGivesAnAxisWithTheNegativeWinning(bool negative, bool positive, float axis)
    {
        using var t = new TestHost(Dt);
        var a = new SceneObject("Axis").AddComponent<UIButtonAxisInput>();
        a.btnNegative = new SceneObject("Minus").AddComponent<UIButtonIsPressed>();
        a.btnPositive = new SceneObject("Plus").AddComponent<UIButtonIsPressed>();
        (a.btnNegative.pressed, a.btnPositive.pressed) = (negative, positive);
        t.RunFrames(1);
        Assert.Equal(axis, a.input);
    }

    /// <summary>
    /// A driving scene with the on-screen controls of one scheme, a car as target and the playing
    /// cameras on. The host is made first because it carries the input script; disposing this
    /// disposes the host.
    /// </summary>
    sealed class Controls : IDisposable
    {
        public readonly InputScript Script = new();
        public readonly TestHost Host;
        public readonly CameraManager M;
        public readonly SceneObject Button;

        public Controls(int scheme = UIPlayerControls.SchemeButtons)
        {
            Host = new TestHost(Dt, new NullBackend(Script));
            Host.ExpectError("MISSING");
            M = CameraScenes.Cameras();
            M.SetTarget(CameraScenes.Car(Vector3.Zero, 0f));
            M.SetCam(GameManagerBase.Gamestate.Playing);
            var hub = DrivingScenes.Controls(scheme);
            // One frame must pass before the button's place on screen is asked for. It also uses
            // up script frame 0, so tests start their events at frame 1.
            Host.RunFrames(1);
            Button = hub.Transform.Find("Camera")!.SceneObject;
        }

        public Vector2 At => DrivingScenes.ScreenCentre(Button);
        public CameraManagerPlayer Playing => M.camsPlaying!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ATapOfTheCameraButtonCyclesTheView()
    {
        using var c = new Controls();
        // Held from frame 1 to frame 11, 0.2 s, which is short enough to count as a tap.
        c.Script.Touch(1, 1, c.At).Lift(11, 1);
        c.Host.RunFrames(13);
        Assert.Equal(1, c.Playing.active);
        Assert.False(c.Playing.lookbackEnabled);
    }

    [Fact]
    public void HoldingTheCameraButtonLooksBackFrom0_3SAndChangesNothingOnRelease()
    {
        using var c = new Controls();
        c.Script.Touch(1, 1, c.At).Lift(26, 1);
        // Frame 10 is 0.18 s after the press, still too short to look back.
        c.Host.RunFrames(10);
        Assert.False(c.Playing.lookbackEnabled);
        // Frame 20 is 0.38 s after the press, past the 0.3 s limit.
        c.Host.RunFrames(10);
        Assert.True(c.Playing.lookbackEnabled);
        // The lift at frame 26 ends the look back. The view index must stay 0, since a hold must
        // not also count as a tap.
        c.Host.RunFrames(8);
        Assert.False(c.Playing.lookbackEnabled);
        Assert.Equal(0, c.Playing.active);
    }

    [Fact]
    public void ThePadsCameraKeyCyclesTheViewWithoutAPress()
    {
        using var c = new Controls(UIPlayerControls.SchemeController);
        c.Host.ExpectWarning("the model has no dashboard"); // the test car's cockpit view has none
        // Two short presses 0.78 s apart, so the view steps from 0 to 1 and then to 2, the
        // cockpit.
        c.Script.Press(1, KeyCode.JoystickButton3).Release(2, KeyCode.JoystickButton3)
            .Press(40, KeyCode.JoystickButton3).Release(41, KeyCode.JoystickButton3);
        c.Host.RunFrames(45);
        Assert.Equal(2, c.Playing.active);
    }

    [Fact]
    public void ADragInTheSwipeAreaTurnsTheChaseViewUntilASecondAfterTheLastMoveAndADragWithinThatSecondKeepsTheTurn()
    {
        using var c = new Controls();
        // Without the inactive ones included, the search returns the swipe area of the layout in
        // use.
        var area = c.Button.Transform.Parent!.SceneObject.GetComponentsInChildren<UIControlsCamRotation>()[0];
        var mid = DrivingScenes.ScreenCentre(area.SceneObject);
        // The first drag covers 40 pixels and ends its moves at frame 4. The second starts at
        // frame 20, only 0.32 s later, and adds 10 pixels to the kept turn: 40 × 0.3 = 12°, then
        // 50 × 0.3 = 15°.
        c.Script.Touch(1, 2, mid).Touch(2, 2, mid).Touch(3, 2, mid + new Vector2(20, 0)).Touch(4, 2, mid + new Vector2(40, 0)).Lift(5, 2)
            .Touch(20, 2, mid).Touch(21, 2, mid).Touch(22, 2, mid + new Vector2(10, 0)).Lift(23, 2);
        c.Host.RunFrames(5);
        Assert.Equal(40f * 0.3f, CameraManagerPlayer.CamRotationOffset, 3);
        c.Host.RunFrames(18);
        Assert.Equal(50f * 0.3f, CameraManagerPlayer.CamRotationOffset, 3);
        // The last move was at frame 22 and this ends at frame 83, 1.22 s later, so the offset is
        // back at exactly 0.
        c.Host.RunFrames(60);
        Assert.Equal(0f, CameraManagerPlayer.CamRotationOffset);
    }

    [Fact]
    public void WithTheTurningSettingOffTheSwipeLeavesTheOffsetAtZero()
    {
        using var c = new Controls();
        CameraManagerPlayer.rotatableCam = false;
        var area = c.Button.Transform.Parent!.SceneObject.GetComponentsInChildren<UIControlsCamRotation>()[0];
        var mid = DrivingScenes.ScreenCentre(area.SceneObject);
        // A start value other than 0 shows that the offset is actively cleared, not merely left
        // unchanged by the drag.
        CameraManagerPlayer.CamRotationOffset = 7f;
        c.Script.Touch(1, 2, mid).Touch(2, 2, mid + new Vector2(40, 0)).Touch(3, 2, mid + new Vector2(80, 0));
        c.Host.RunFrames(4);
        Assert.Equal(0f, CameraManagerPlayer.CamRotationOffset);
    }

    [Fact]
    public void TheLayoutEditorShowsTheSwipeArea()
    {
        using var c = new Controls();
        // Passing true also counts inactive objects, which is how all three areas are found.
        var area = c.Button.Transform.Parent!.SceneObject.GetComponentsInChildren<UIControlsCamRotation>(true);
        Assert.Equal(3, area.Length);
        var a = area[0];
        // Both the background and the text must be off before the editor's setup call, and both on
        // after it.
        Assert.False(a.imgCustomizationBackGround!.Enabled || a.goCustomizationText!.ActiveSelf);
        a.ControlsCustomizationSetup();
        Assert.True(a.imgCustomizationBackGround.Enabled && a.goCustomizationText!.ActiveSelf);
    }
}
