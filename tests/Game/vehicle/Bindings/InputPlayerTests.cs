/*
 * Tests how InputPlayer turns stored texts into bindings and reads them. UpdateSettings loads the
 * static fields from the Save store and puts defaults in place of missing or unusable entries. The
 * InputGas, InputBrake and InputSteer readings then follow those fields frame by frame. An
 * analogue binding is a text holding either an axis name or a key code number, and much of the
 * checking turns on that double meaning.
 */
using Apexline.Game.Vehicle;
using SerializationCustom;

namespace Apexline.Tests.Game.Vehicle.Bindings;

public class InputPlayerTests
{
    [Fact]
    public void AnEmptyStoreGivesTheDefaultBindings()
    {
        using var t = new TestHost();
        Assert.Equal("", InputPlayer.axisSteer); // nothing bound before the first load
        InputPlayer.UpdateSettings();
        Assert.Equal(("joy_0_axis_0", "joy_0_axis_10", "joy_0_axis_9"), (InputPlayer.axisSteer, InputPlayer.axisGas, InputPlayer.axisBrake));
        // Compared as key codes so that a failure names the buttons instead of showing bare
        // numbers.
        Assert.Equal(
            (KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton2, KeyCode.JoystickButton3, KeyCode.JoystickButton4, KeyCode.JoystickButton5),
            ((KeyCode)InputPlayer.handBrake, (KeyCode)InputPlayer.carReset, (KeyCode)InputPlayer.rewind, (KeyCode)InputPlayer.camChange, (KeyCode)InputPlayer.shiftDown, (KeyCode)InputPlayer.shiftUp));
        Assert.Empty(Save.Entries); // defaults are not written
    }

    /// <summary>What a stored analogue binding loads as; a binding that is neither an axis nor a key falls back with a warning.</summary>
    [Theory]
    [InlineData("Gas", "joy_0_axis_3", "joy_0_axis_3", false)]
    [InlineData("Gas", "331", "331", false)]
    [InlineData("Brake", "32", "32", false)] // the Space key: any key code stays valid
    [InlineData("Brake", "-4", "-4", false)]
    [InlineData("Gas", "joy_0_axis_99", "joy_0_axis_10", true)]
    [InlineData("Gas", "joystick", "joy_0_axis_10", true)]
    [InlineData("Brake", "full", "joy_0_axis_9", true)]
    [InlineData("Brake", "", "joy_0_axis_9", true)]
    [InlineData("Steering", "331", "joy_0_axis_0", true)]
    public void StoredAnalogueBindingsLoadOrFallBack(string action, string stored, string loaded, bool warns)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        // The warning has to be announced before UpdateSettings raises it. Gas and Brake accept
        // any whole number, even -4, whereas Steering needs an axis, so the same 331 is kept for
        // Gas and replaced for Steering.
        if (warns) t.ExpectWarning("The " + action + " binding \"" + stored + "\" is neither an axis nor a key; using " + loaded);
        Save.Write(action, stored);
        InputPlayer.UpdateSettings();
        string actual = action switch { "Gas" => InputPlayer.axisGas, "Brake" => InputPlayer.axisBrake, _ => InputPlayer.axisSteer };
        Assert.Equal(loaded, actual);
        Assert.Equal(warns, log.Warnings.Any(w => w.Contains(action, StringComparison.Ordinal)));
        // Reading never fails, frame after frame.
        t.RunFrames(3);
        // No input is played, so each reading must be 0, including the one bound to the odd code
        // -4.
        Assert.Equal(0f, InputPlayer.InputGas + InputPlayer.InputBrake + InputPlayer.InputSteer);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AThrottleBoundToAButtonReadsOneWhileItIsHeld()
    {
        var script = InputScript.Parse("""
            2 axis joy_0_axis_10 0.7
            2 down JoystickButton1
            4 up JoystickButton1
            """);
        using var t = new TestHost(backend: new NullBackend(script));
        // The setter puts the binding into the store, from which UpdateSettings reads it back. 331
        // is JoystickButton1.
        InputPlayer.AxisGas = "331";
        InputPlayer.UpdateSettings();
        t.RunFrames(3);
        Assert.Equal(1f, InputPlayer.InputGas); // the trigger no longer counts
        // Three frames cover 0 to 2 and end with the button down; two more reach frame 4, where it
        // is released. The trigger still stands at 0.7 then, so a reading of 0 proves it is
        // ignored.
        t.RunFrames(2);
        Assert.Equal(0f, InputPlayer.InputGas);
        // 331 is listed twice because the car reset has it by default and Gas now uses it too.
        // Excluding 331 takes out only one of the two, so a button shared with another action
        // still counts as in use.
        Assert.Equal([330, 332, 331, 333, 334, 335, 331], InputPlayer.GetKeyCodesExceptExcluded());
        Assert.Equal([330, 332, 333, 334, 335, 331], InputPlayer.GetKeyCodesExceptExcluded(331));
        // Gas is missing here because it is bound to a key, which leaves the steering and brake
        // axes.
        Assert.Equal(["joy_0_axis_0", "joy_0_axis_9"], InputPlayer.GetAxisListExceptExcluded(null));
        Assert.Equal("JoystickButton1", InputPlayer.ConvertKeyCodeToString("331"));
    }

    [Fact]
    public void ResetToDefaultWritesEveryDefault()
    {
        using var t = new TestHost();
        InputPlayer.AxisBrake = "333";
        InputPlayer.HandBrake = 349;
        InputPlayer.ResetToDefault();
        Assert.Equal(("joy_0_axis_9", 330), (InputPlayer.axisBrake, InputPlayer.handBrake));
        // Three analogue bindings and six buttons. Unlike loading, which leaves an empty store
        // empty, a reset writes them out.
        Assert.Equal(9, Save.Entries.Count);
        Assert.Equal("330", Save.Read("HandBrake", ""));
    }
}
