// In the parent namespace: a namespace named after the Input class would hide it from the other engine tests.
namespace Apexline.Tests.Engine;

public class InputTests
{
    /// <summary>
    /// Builds a host whose input comes from a script, and returns both so that a test can queue
    /// events before running frames. The caller owns the host and disposes it through its own using
    /// variable. Script frames count from zero, so RunFrames(5) on a new host plays frames 0 to 4.
    /// </summary>
    static (TestHost Host, InputScript Script) Scripted(float frameTime = 0.02f)
    {
        var script = new InputScript();
        Log.WriteToConsole = false;
        var t = new TestHost(frameTime, new NullBackend(input: script));
        return (t, script);
    }

    [Fact]
    public void KeyboardAxisRampsBySensitivityFallsByGravityAndSnapsThroughRest()
    {
        var (t, s) = Scripted();
        using var _ = t;
        // Events carry their frame number, so the whole timeline can be set up before the first
        // frame runs.
        s.Press(0, KeyCode.RightArrow).Release(10, KeyCode.RightArrow).Press(30, KeyCode.LeftArrow);
        t.RunFrames(5); // 5 × 0.02 s at 3 per second
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        t.RunFrames(15); // released at frame 10 after 0.6: falls 0.06 per frame
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 3);
        // These are frames 20 to 30. The left key goes down at frame 30, so the axis has made one
        // step of 3 × 0.02 = 0.06 to the negative side.
        t.RunFrames(11);
        Assert.Equal(-0.06f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, Input.GetAxis("NoSuchAxis"));
    }

    /// <summary>
    /// Beyond the 0.19 zone the smoothed value is (|v| - 0.19) / 0.81 with the sign kept: 0.3 gives
    /// 0.11 / 0.81 = 0.136, and -0.6 gives -0.41 / 0.81 = -0.506. Full deflection therefore still
    /// reaches 1.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0f, 0f)]     // inside the raw dead zone
    [InlineData(0.3f, 0.3f, 0.136f)] // raw keeps the device's value; smoothed rescales beyond the stick's 0.19 zone
    [InlineData(1f, 1f, 1f)]
    [InlineData(-0.6f, -0.6f, -0.506f)]
    public void ControllerAxisDeadZones(float device, float raw, float horizontal)
    {
        var (t, s) = Scripted();
        using var _ = t;
        s.Connect(0, "pad").Axis(0, "joy_0_axis_0", device);
        t.RunFrames(1);
        Assert.Equal(raw, Input.GetAxisRaw("joy_0_axis_0"), 3);
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void BindingDefaultsFindTheTriggersAndButtonsOfAStandardController()
    {
        // The controller bindings default to steering on axis 0, throttle on 10, brake on 9 and
        // handbrake, reset, rewind, camera, shift down, shift up on buttons 0 to 5.
        Assert.Equal("joy_0_axis_0", ControllerMap.AxisName(ControllerMap.LeftStickX));
        Assert.Equal("joy_0_axis_10", ControllerMap.AxisName(ControllerMap.RightTrigger));
        Assert.Equal("joy_0_axis_9", ControllerMap.AxisName(ControllerMap.LeftTrigger));
        Assert.Equal(KeyCode.JoystickButton0, ControllerMap.Button(ControllerMap.ButtonSouth));
        Assert.Equal(KeyCode.JoystickButton5, ControllerMap.Button(ControllerMap.RightBumper));
        // A trigger reports -1 at rest and 1 when fully pulled, and is remapped to 0 to 1, so 0 is
        // half a pull. NaN must read as released, or it would spread into the throttle and brake.
        Assert.Equal(0f, ControllerMap.RemapTrigger(-1f));
        Assert.Equal(0.5f, ControllerMap.RemapTrigger(0f));
        Assert.Equal(1f, ControllerMap.RemapTrigger(1f));
        Assert.Equal(0f, ControllerMap.RemapTrigger(float.NaN));
        // Axes 0 to 27 exist for the first controller; 28 is the first index out of range.
        var axes = new InputAxes();
        for (int i = 0; i < 28; i++) Assert.True(axes.Has("joy_0_axis_" + i));
        Assert.False(axes.Has("joy_0_axis_28"));
    }

    [Fact]
    public void UnpluggedControllerLeavesItsAxesAndButtonsAtRest()
    {
        var (t, s) = Scripted();
        using var _ = t;
        string? gone = null;
        // The script never releases the button or centres the axis, so only the disconnect at
        // frame 5 can bring them to rest.
        s.Connect(0, "pad").Axis(0, "joy_0_axis_10", 1f).Press(0, KeyCode.JoystickButton0).Disconnect(5, "pad");
        t.RunFrames(1);
        // Subscribed after frame 0 and well ahead of the disconnect, which falls in the next five
        // frames (1 to 5).
        Input.ControllerDisconnected += n => gone = n;
        Assert.Equal(1f, Input.GetAxisRaw("joy_0_axis_10"));
        Assert.True(Input.GetKey(KeyCode.JoystickButton0));
        t.RunFrames(5);
        Assert.Equal("pad", gone);
        Assert.Equal(0f, Input.GetAxisRaw("joy_0_axis_10"));
        Assert.False(Input.GetKey(KeyCode.JoystickButton0));
        Assert.Empty(Input.GetJoystickNames());
    }

    /// <summary>
    /// Full lean is 0.6 g along X. With E held, five frames give 5 × 0.02 × 3 = 0.3 of it, hence
    /// 0.18. Twenty frames would give 1.2, so the deflection is capped at 1.
    /// </summary>
    [Fact]
    public void TiltSubstituteLeansWithTheKeysAndFollowsTheRightStick()
    {
        var (t, s) = Scripted();
        using var _ = t;
        s.Press(0, KeyCode.E).Release(20, KeyCode.E).Axis(40, "joy_0_axis_3", -1f);
        t.RunFrames(5); // keys tilt at 3 deflections per second: 0.3 of the full 0.6 g
        Assert.Equal(0.18f, Input.Acceleration.X, 3);
        t.RunFrames(15);
        Assert.Equal(0.6f, Input.Acceleration.X, 3);
        Assert.True(Input.Acceleration.Z < -0.7f); // gravity through the screen
        // Runs frames 20 to 44. E is released at 20 and the stick is pushed at 40, so five frames
        // are enough for a full lean the other way. At the keys' rate they would cover only 0.3 of
        // it.
        t.RunFrames(25);
        Assert.Equal(-0.6f, Input.Acceleration.X, 3);
    }

    /// <summary>
    /// The mouse button stands in for a touch with finger id 0, while scripted touches keep ids 4
    /// and 7. Fingers 4 and 7 come down together but lift one frame apart, which shows a touch
    /// ending while another stays.
    /// </summary>
    [Fact]
    public void MouseActsAsOneTouchThroughItsPhasesAndRealTouchesKeepTheirIds()
    {
        var (t, s) = Scripted();
        using var _ = t;
        s.Mouse(0, new Vector2(10, 10)).Press(1, KeyCode.Mouse0).Mouse(3, new Vector2(20, 15)).Release(5, KeyCode.Mouse0)
         .Touch(8, 4, new Vector2(100, 100)).Touch(8, 7, new Vector2(200, 200)).Lift(9, 4)
         .Lift(10, 7).Touch(12, 7, new Vector2(50, 50));
        var phases = new List<string>();
        // A phase such as Began or Ended lasts a single frame, so frames are run one at a time and
        // noted after each.
        for (int f = 0; f < 13; f++)
        {
            t.RunFrames(1);
            phases.Add(string.Join(",", Input.PhasedTouches.Select(x => x.FingerId + ":" + x.Phase)));
        }
        // The position in this list is the frame number. At frame 9 the touch that ended is listed
        // after the one still held.
        Assert.Equal(["", "0:Began", "0:Stationary", "0:Moved", "0:Stationary", "0:Ended", "", "", "4:Began,7:Began", "7:Stationary,4:Ended",
            // The last finger lifted ends too, and comes down again as a new touch.
            "7:Ended", "", "7:Began"], phases);
    }

    /// <summary>
    /// The recorder wraps the source and records each frame as it is read. The recording goes
    /// through text and back, and the parsed script must then give the same seven frames.
    /// </summary>
    [Fact]
    public void RecordedScriptReplaysTheSameInputAndBadLinesAreNamed()
    {
        // The typed text contains '#', which starts a comment line in a script, so this also
        // checks that it survives the text form.
        var source = new InputScript().Press(1, KeyCode.V).Axis(2, "joy_0_axis_0", 0.5f).Type(3, "hi #1").Release(4, KeyCode.V).Touch(5, 1, new Vector2(3, 4));
        var recorder = new InputRecorder(source);
        var frames = Enumerable.Range(0, 7).Select(_ => recorder.Read()).ToList();
        var replay = InputScript.Parse(recorder.Script.ToText());
        for (int i = 0; i < 7; i++)
        {
            var a = frames[i];
            var b = replay.Read();
            // Keys and axes are sorted first because their order carries no meaning; touches are
            // compared in order.
            Assert.Equal(a.Down.Order(), b.Down.Order());
            Assert.Equal(a.Axes.OrderBy(x => x.Key), b.Axes.OrderBy(x => x.Key));
            Assert.Equal(a.Text, b.Text);
            Assert.Equal(a.Touches, b.Touches);
        }
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("0 down Space\n# fine\n3 down NotAKey\n"));
        Assert.Contains("line 3", e.Message);
        // A frame before the start and an axis value that is not a number are both rejected at
        // parsing, before any replay.
        Assert.Throws<FormatException>(() => InputScript.Parse("-1 down Space"));
        Assert.Throws<FormatException>(() => InputScript.Parse("2 axis joy_0_axis_0 NaN"));
    }

    [Fact]
    public void AFrameCopiedOntoAUsedOneHoldsWhatACloneHolds()
    {
        var from = new InputFrame { MousePosition = new(5, 6), MouseDelta = new(1, 1), Scroll = new(0, 2), Text = "a", MouseIsTouch = false, Acceleration = Vector3.UnitY };
        from.Down.Add(KeyCode.W);
        from.Axes["joy_0_axis_1"] = 0.5f;
        from.Touches.Add(new TouchPoint(3, new(7, 8)));
        from.Controllers.Add("pad");
        // Filled with values that differ from the source, so anything the copy fails to clear or
        // overwrite shows up below.
        var used = new InputFrame { MouseDelta = new(9, 9), Text = "old" };
        used.Down.Add(KeyCode.S);
        used.Axes["joy_0_axis_0"] = 1f;
        used.Touches.Add(new TouchPoint(1, Vector2.Zero));
        from.CopyHeldTo(used);
        var clone = from.Clone();
        foreach (var f in new[] { used, clone })
        {
            Assert.Equal([KeyCode.W], f.Down);
            Assert.Equal([new("joy_0_axis_1", 0.5f)], f.Axes);
            Assert.Equal([new TouchPoint(3, new(7, 8))], f.Touches);
            Assert.Equal(["pad"], f.Controllers);
            // Mouse movement, scroll and typed text belong to one frame, so they come out as zero
            // or empty although the source had them set. Position, the touch flag and acceleration
            // are held and carry over.
            Assert.Equal((new Vector2(5, 6), Vector2.Zero, Vector2.Zero, "", false, (Vector3?)Vector3.UnitY),
                (f.MousePosition, f.MouseDelta, f.Scroll, f.Text, f.MouseIsTouch, f.Acceleration));
        }
    }
}
