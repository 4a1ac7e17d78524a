/*
 * Drives the rebinding screen as a player would, with a scripted controller instead of a device.
 * Rig builds the headless host and the screen from its template. A test calls InputChangeClick to
 * start a scan, then Rig.Play feeds a script while the host runs frames, and the scan ends in a
 * binding or a refusal. Results are read from the screen's texts, from InputPlayer's static fields
 * and from the Save store, which have to agree.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;
using SerializationCustom;

namespace Apexline.Tests.Game.Vehicle.Bindings;

/// <summary>The rebinding screen under a controller played back through the headless host.</summary>
public class InputCustomizationTests
{
    /// <summary>
    /// Owns the host and must be disposed by the test. The playback object is handed to the backend
    /// once, and later scripts are swapped into it, so one screen can go through several inputs.
    /// </summary>
    sealed class Rig : IDisposable
    {
        readonly ScriptPlayback input = new();
        public readonly TestHost Host;
        public readonly InputCustomization Screen;

        public Rig()
        {
            // The order matters: the host comes first, the templates are registered before one is
            // looked up, and one frame runs so the screen is started before a test clicks on it.
            Host = new TestHost(backend: new NullBackend(input));
            Resources.RegisterTemplates(typeof(GameRun).Assembly);
            Screen = SceneObject.Instantiate(Resources.Template(ControllerBindingsScreen.Path)!).GetComponent<InputCustomization>()!;
            Host.RunFrames(1);
        }

        public string Info => Screen.txtInfo!.Content;

        /// <summary>Plays a controller script (recorded text form) from the next frame on and runs its frames.</summary>
        public void Play(string recorded, int frames)
        {
            // Frame numbers in a script count from this call, not from the start of the test. The
            // frames to run must therefore reach beyond the last numbered event, as with an event
            // at 5 and 8 frames.
            input.Script = InputScript.Parse(recorded);
            Host.RunFrames(frames);
        }

        public void Dispose() => Host.Dispose();
    }

    // A pad at rest as the presentation layer gives it: triggers at 0, the sticks a little off centre.
    const string Resting = """
        0 connect 0: Pad
        0 axis joy_0_axis_0 0.04
        0 axis joy_0_axis_1 -0.03
        0 axis joy_0_axis_9 0
        0 axis joy_0_axis_10 0
        """;

    /// <summary>
    /// A binding has to survive the way through the store. The steering axis moves to -0.6, which
    /// shows that the size of the deflection counts and not its sign.
    /// </summary>
    [Fact]
    public void ReboundAxisAndButtonAreReadBackAfterARestart()
    {
        using var r = new Rig();
        r.Screen.InputChangeClick((int)InputTexts.Steering);
        Assert.Equal("Changing Steering, Press any button", r.Info);
        r.Play(Resting + "\n5 axis joy_0_axis_3 -0.6", 8);
        Assert.Equal("Updated input binding Steering to joy_0_axis_3", r.Info);
        Assert.Equal(InputState.Normal, r.Screen.state);
        r.Screen.InputChangeClick((int)InputTexts.HandBrake);
        r.Play("2 down JoystickButton7\n4 up JoystickButton7", 5);
        Assert.Equal("Updated input binding HandBrake to JoystickButton7", r.Info);
        Assert.Equal("JoystickButton7", r.Screen.handBrakeText!.Content);
        Assert.Equal("joy_0_axis_3", r.Screen.txtSteerAxis!.Content);
        Save.Serialize();

        // Clears the static state in place of a real restart. The store is then loaded before
        // UpdateSettings, which takes the bindings from it.
        GameRun.ResetClassWideState();
        Assert.Equal("", InputPlayer.axisSteer);
        Save.InitManual();
        InputPlayer.UpdateSettings();
        Assert.Equal(("joy_0_axis_3", (int)KeyCode.JoystickButton7), (InputPlayer.axisSteer, InputPlayer.handBrake));
        // Buttons are stored as key code numbers: JoystickButton0 is 330, so button 7 is saved as
        // 337, while the screen shows its name.
        Assert.Equal(("joy_0_axis_3", "337"), (Save.Read("Steering", ""), Save.Read("HandBrake", "")));
    }

    /// <summary>
    /// Gas may be an axis or a button and wants more than half deflection, while steering is
    /// satisfied with 0.1. The same 0.3 must therefore leave one scan waiting and complete the
    /// other.
    /// </summary>
    [Fact]
    public void ARestingPadIsNotTakenForAnInput()
    {
        using var r = new Rig();
        r.Screen.InputChangeClick((int)InputTexts.Gas);
        // Triggers at rest, sticks inside their noise, and a stick held at 0.3: none passes 0.5.
        r.Play(Resting + "\n10 axis joy_0_axis_4 0.3", 60);
        Assert.Equal(InputState.ScanningAxisOrButton, r.Screen.state);
        Assert.Equal("joy_0_axis_10", InputPlayer.AxisGas);
        r.Screen.InputChangeClick((int)InputTexts.Steering);
        // This counts on the new script dropping the 0.3 held by the previous one, which would
        // otherwise end the steering scan at once.
        r.Play(Resting, 30);
        Assert.Equal(InputState.ScanningAxis, r.Screen.state);
        // The same 0.3 does start a steering binding (its threshold is 0.1).
        r.Play(Resting + "\n3 axis joy_0_axis_4 0.3", 5);
        Assert.Equal("Updated input binding Steering to joy_0_axis_4", r.Info);
    }

    /// <summary>
    /// Both inputs arrive in frame 3, and the axis is taken because 0.8 passes 0.5. The button
    /// stays free, so it can be bound to Gas right afterwards without being refused.
    /// </summary>
    [Fact]
    public void AnAxisPastHalfWinsOverAButtonInTheSameFrame()
    {
        using var r = new Rig();
        r.Screen.InputChangeClick((int)InputTexts.Brake);
        r.Play(Resting + "\n3 axis joy_0_axis_5 -0.8\n3 down JoystickButton8", 5);
        Assert.Equal("Updated input binding Brake to joy_0_axis_5", r.Info);
        Assert.Equal("joy_0_axis_5", InputPlayer.axisBrake);
        r.Screen.InputChangeClick((int)InputTexts.Gas);
        r.Play("3 down JoystickButton8", 5);
        // For Gas the message and the field show the code 338 (330 + 8) and not the button's name,
        // unlike the hand brake.
        Assert.Equal("Updated input binding Gas to 338", r.Info);
        Assert.Equal(("338", "338"), (InputPlayer.axisGas, r.Screen.gasInput!.Content));
        Assert.Equal("joy_0_axis_5", r.Screen.breakInput!.Content);
    }

    /// <summary>
    /// The rows rest on the default bindings, for example button 3 for the camera, button 4 for
    /// shifting down and axis 9 for the brake. The first row presses the hand brake's own button:
    /// an action's present binding does not count as in use, so it is accepted again.
    /// </summary>
    [Theory]
    [InlineData(InputTexts.HandBrake, "2 down JoystickButton0", "Updated input binding HandBrake to JoystickButton0")]
    [InlineData(InputTexts.HandBrake, "2 down JoystickButton3", "Invalid setup! Button already in use ( JoystickButton3 ) ")]
    [InlineData(InputTexts.ShiftUp, "2 down JoystickButton4", "Invalid setup! Button already in use ( JoystickButton4 ) ")]
    [InlineData(InputTexts.Brake, "2 axis joy_0_axis_10 1", "Invalid setup! Axis already in use (joy_0_axis_10 ) ")]
    [InlineData(InputTexts.Gas, "2 axis joy_0_axis_0 -1", "Invalid setup! Axis already in use (joy_0_axis_0 ) ")]
    [InlineData(InputTexts.Steering, "2 axis joy_0_axis_9 0.9", "Invalid setup! Axis already in use (joy_0_axis_9 ) ")]
    [InlineData(InputTexts.Gas, "2 down JoystickButton5", "Invalid setup! Button already in use ( JoystickButton5 ) ")]
    public void AnInputInUseIsRefusedAndEveryBindingStays(InputTexts action, string input, string message)
    {
        using var r = new Rig();
        // The fallback "-" makes a binding that is not stored visible, so a refusal that wrote a
        // default value would show up as a difference.
        var before = new[] { "Steering", "Gas", "Brake", "HandBrake", "CamChange", "ShiftUp" }.Select(k => Save.Read(k, "-")).ToArray();
        r.Screen.InputChangeClick((int)action);
        r.Play(input, 4);
        Assert.Equal(message, r.Info);
        Assert.Equal((InputState.Normal, InputTexts.None), (r.Screen.state, r.Screen.currentChangable));
        bool accepted = message.StartsWith("Updated", StringComparison.Ordinal);
        var after = new[] { "Steering", "Gas", "Brake", "HandBrake", "CamChange", "ShiftUp" }.Select(k => Save.Read(k, "-")).ToArray();
        // Only refusals are compared, since the accepted row may write its binding to the store.
        if (!accepted) Assert.Equal(before, after);
        Assert.Equal("JoystickButton3", r.Screen.camChangeText!.Content);
    }

    /// <summary>
    /// Messages expire after five seconds, which is 300 frames here. The 295 frames after the
    /// binding stay short of that, and five more go past it.
    /// </summary>
    [Fact]
    public void MessagesLastFiveSecondsAndNoneStartsNoScan()
    {
        using var r = new Rig();
        r.Screen.InputChangeClick(0);
        Assert.Equal("Changing None, Press any button", r.Info);
        Assert.Equal(InputState.Normal, r.Screen.state);
        r.Screen.InputChangeClick((int)InputTexts.CarReset);
        r.Play("1 down JoystickButton9", 3);
        Assert.Equal("Updated input binding CarReset to JoystickButton9", r.Info);
        r.Host.RunFrames(60 * 5 - 5);
        Assert.NotEqual("", r.Info);
        r.Host.RunFrames(5);
        Assert.Equal("", r.Info);
        // While waiting, a new action takes over; the screen's stop button ends the wait.
        r.Screen.InputChangeClick((int)InputTexts.Rewind);
        r.Screen.InputChangeClick((int)InputTexts.Steering);
        Assert.Equal((InputState.ScanningAxis, InputTexts.Steering), (r.Screen.state, r.Screen.currentChangable));
        // Clicks through the button's own event, so the link between button and screen in the
        // template is tested as well.
        r.Screen.Transform.Find("Box/Actions/Stop")!.SceneObject.GetComponent<Button>()!.Clicked.Invoke();
        Assert.Equal((InputState.Normal, InputTexts.None), (r.Screen.state, r.Screen.currentChangable));
    }
}
