/*
 * Rebinds controller inputs with a small state machine that advances once per update.
 * InputChangeClick records the action and chooses a scan, OnUpdate repeats that scan until it sees
 * an input, and Finish reports the outcome and returns to the normal state. The bindings live in
 * InputPlayer's static members, and each scan that changes one calls UpdateSettings afterwards.
 * Axis scans depend on the names OnStart fills in. Labels are refreshed after the scan, so a new
 * binding shows in the same update.
 */
using System.Globalization;
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The rebinding screen: every binding with its live value, and rebinding by pressing the wanted
/// input. Steering takes the first controller axis moved past 0.1; throttle and brake the first
/// axis past 0.5, else the first controller button pressed; the other actions the first controller
/// button pressed. An input another action uses is refused and every binding stays. Messages show on
/// the message line for 5 s of real time.
/// </summary>
public class InputCustomization : Component
{
    /// <summary>
    /// Each of these may be null: the screen builder assigns them one by one, and Set skips the
    /// missing ones.
    /// </summary>
    public Text? txtSteerInput, txtSteerAxis, gasInput, gasInputValue, breakInput, breakInputValue,
        camChangeText, camChangeValue, carResetText, carResetValue, handBrakeText, handBrakeValue,
        rewindText, rewindValue, shiftUpText, shiftUpValue, shiftDownText, shiftDownValue;
    /// <summary>The message line.</summary>
    public Text? txtInfo;
    public static string JOY_STRING = InputPlayer.JoyPrefix;

    /// <summary>
    /// The field exists for its initialiser, which registers a callback that puts the static prefix
    /// back on a reset, since a static value would otherwise carry over.
    /// </summary>
    static readonly bool ResetRegistered = GameRun.OnReset(static () => JOY_STRING = InputPlayer.JoyPrefix);
    /// <summary>The 28 controller axis names, in index order.</summary>
    public string[] axis = [];
    /// <summary>
    /// Selects the scan OnUpdate runs; it changes together with currentChangable, which tells the
    /// scan where to store the result.
    /// </summary>
    public InputState state;
    /// <summary>The action being rebound.</summary>
    public InputTexts currentChangable;
    /// <summary>Real time after which the message line is cleared, seconds since start-up.</summary>
    public float hideText;

    const float MessageTime = 5f;
    /// <summary>
    /// Both are compared strictly against the absolute raw axis value, so a pedal resting at
    /// exactly 0.5 does not count while -0.6 does.
    /// </summary>
    const float SteeringThreshold = 0.1f, PedalThreshold = 0.5f;
    const int FirstButton = (int)KeyCode.JoystickButton0, LastButton = (int)KeyCode.JoystickButton19;

    protected override void OnStart()
    {
        InputPlayer.UpdateSettings();
        axis = new string[ControllerMap.AxisCount];
        // For index 3 this gives the prefix followed by "_0_axis_3". The same string is polled
        // through GetAxisRaw and stored as the binding, so its form must stay what the input
        // system knows.
        for (int i = 0; i < axis.Length; i++) axis[i] = JOY_STRING + "_0_axis_" + i;
    }

    /// <summary>Starts rebinding an action (the screen's buttons pass the action's value).</summary>
    public void InputChangeClick(int action)
    {
        currentChangable = (InputTexts)action;
        switch (currentChangable)
        {
            case InputTexts.Gas or InputTexts.Brake: state = InputState.ScanningAxisOrButton; break;
            case InputTexts.Steering: state = InputState.ScanningAxis; break;
            // The range pattern relies on the enum's order: an action bound to a button must lie
            // between HandBrake and ShiftDown, and also needs a case in StoredKey and StoreKey.
            case >= InputTexts.HandBrake and <= InputTexts.ShiftDown: state = InputState.ScanningButton; break;
        }
        // About 115 days, so in practice the prompt stays until another message replaces it.
        SetInfoText("Changing " + currentChangable + ", Press any button", 9999999f);
    }

    /// <summary>
    /// Ends a scan without touching the stored bindings; also the handler of the Stop button.
    /// </summary>
    public void SetupBasicState()
    {
        state = InputState.Normal;
        currentChangable = InputTexts.None;
    }

    public void ResetControlsToDefault() => InputPlayer.ResetToDefault();

    /// <summary>
    /// With t = 5 at real time 100, the text is cleared by the first update after 105. Real time
    /// keeps this independent of the game clock.
    /// </summary>
    public void SetInfoText(string s, float t)
    {
        if (txtInfo != null) txtInfo.Content = s;
        hideText = Time.RealTime + t;
    }

    /// <summary>
    /// The caller must leave the action's own binding out of the list, or pressing the current
    /// input again would be refused as taken.
    /// </summary>
    public static bool NewKeyIsValid<T>(List<T> list, T key) => !list.Contains(key);

    protected override void OnUpdate()
    {
        if (Time.RealTime > hideText && txtInfo != null && txtInfo.Content.Length > 0) txtInfo.Content = "";
        switch (state)
        {
            case InputState.ScanningAxisOrButton: ScanAxisOrButton(); break;
            case InputState.ScanningAxis: ScanSteeringAxis(); break;
            case InputState.ScanningButton: ScanButton(); break;
        }
        RefreshLabels();
    }

    /// <summary>
    /// Returns the lowest-numbered button that went down in this frame, or 0 for none, which
    /// callers take as "keep waiting".
    /// </summary>
    static int FirstButtonDown()
    {
        for (int k = FirstButton; k <= LastButton; k++)
            if (Input.GetKeyDown((KeyCode)k)) return k;
        return 0;
    }

    /// <summary>
    /// The first match in index order wins, even if a later axis is deflected further. Only the
    /// name is returned, so the direction of the movement is lost.
    /// </summary>
    string? FirstAxisPast(float threshold)
    {
        foreach (var a in axis)
            if (MathF.Abs(Input.GetAxisRaw(a)) > threshold) return a;
        return null;
    }

    /// <summary>
    /// Accepted and refused inputs both end the scan here, so after a refusal the user must click
    /// the action again. The reset clears currentChangable, so a message naming it has to be
    /// composed before this call, as the arguments are.
    /// </summary>
    void Finish(string message)
    {
        SetInfoText(message, MessageTime);
        SetupBasicState();
    }

    void ScanButton()
    {
        int key = FirstButtonDown();
        if (key == 0) return;
        var action = currentChangable;
        string name = InputPlayer.KeyName(key);
        // The key now stored for this action is passed as the one to exclude, so only the other
        // bindings can cause a refusal.
        if (NewKeyIsValid(InputPlayer.GetKeyCodesExceptExcluded(StoredKey(action)), key))
        {
            StoreKey(action, key);
            InputPlayer.UpdateSettings();
            Finish("Updated input binding " + action + " to " + name);
        }
        else Finish("Invalid setup! Button already in use ( " + name + " ) ");
    }

    void ScanSteeringAxis()
    {
        var a = FirstAxisPast(SteeringThreshold);
        if (a == null) return;
        if (NewKeyIsValid(InputPlayer.GetAxisListExceptExcluded(InputPlayer.AxisSteer), a))
        {
            InputPlayer.AxisSteer = a;
            InputPlayer.UpdateSettings();
            Finish("Updated input binding " + currentChangable + " to " + a);
        }
        else Finish("Invalid setup! Axis already in use (" + a + " ) ");
    }

    void ScanAxisOrButton()
    {
        var action = currentChangable;
        // A pedal binding is one string that holds either an axis name or a key code in decimal
        // digits; IsAxis tells them apart. InputChangeClick starts this scan for throttle and
        // brake only, so anything but Gas is the brake.
        string own = action == InputTexts.Gas ? InputPlayer.AxisGas : InputPlayer.AxisBrake;
        string? binding = null;
        // Axes go first: if an axis and a button act in the same frame the axis is taken, and a
        // refused axis ends the scan without a look at the buttons.
        var a = FirstAxisPast(PedalThreshold);
        if (a != null)
        {
            if (!NewKeyIsValid(InputPlayer.GetAxisListExceptExcluded(InputPlayer.IsAxis(own) ? own : null), a))
            {
                Finish("Invalid setup! Axis already in use (" + a + " ) ");
                return;
            }
            binding = a;
        }
        else
        {
            int key = FirstButtonDown();
            if (key == 0) return;
            // Null when the pedal is on an axis or its text is no integer, as there is then no key
            // of its own to exclude.
            int? ownKey = !InputPlayer.IsAxis(own) && int.TryParse(own, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) ? k : null;
            if (!NewKeyIsValid(InputPlayer.GetKeyCodesExceptExcluded(ownKey), key))
            {
                Finish("Invalid setup! Button already in use ( " + InputPlayer.KeyName(key) + " ) ");
                return;
            }
            // Written with the invariant culture, so that the parse above can read it back at the
            // next rebinding.
            binding = key.ToString(CultureInfo.InvariantCulture);
        }
        if (action == InputTexts.Gas) InputPlayer.AxisGas = binding;
        else InputPlayer.AxisBrake = binding;
        InputPlayer.UpdateSettings();
        Finish("Updated input binding " + action + " to " + binding);
    }

    /// <summary>
    /// Steering and the pedals fall to 0 because they are stored as strings, not as key codes.
    /// </summary>
    static int StoredKey(InputTexts a) => a switch
    {
        InputTexts.HandBrake => InputPlayer.HandBrake,
        InputTexts.CamChange => InputPlayer.CamChange,
        InputTexts.Rewind => InputPlayer.Rewind,
        InputTexts.CarReset => InputPlayer.CarReset,
        InputTexts.ShiftUp => InputPlayer.ShiftUp,
        InputTexts.ShiftDown => InputPlayer.ShiftDown,
        _ => 0,
    };

    /// <summary>
    /// Must cover the same actions as StoredKey: one missing here would be dropped silently while
    /// ScanButton still reports the update.
    /// </summary>
    static void StoreKey(InputTexts a, int key)
    {
        switch (a)
        {
            case InputTexts.HandBrake: InputPlayer.HandBrake = key; break;
            case InputTexts.CamChange: InputPlayer.CamChange = key; break;
            case InputTexts.Rewind: InputPlayer.Rewind = key; break;
            case InputTexts.CarReset: InputPlayer.CarReset = key; break;
            case InputTexts.ShiftUp: InputPlayer.ShiftUp = key; break;
            case InputTexts.ShiftDown: InputPlayer.ShiftDown = key; break;
        }
    }

    void RefreshLabels()
    {
        Set(txtSteerInput, Number(InputPlayer.InputSteer));
        Set(txtSteerAxis, InputPlayer.AxisSteer);
        Set(gasInput, InputPlayer.AxisGas);
        Set(gasInputValue, Number(InputPlayer.InputGas));
        Set(breakInput, InputPlayer.AxisBrake);
        Set(breakInputValue, Number(InputPlayer.InputBrake));
        Key(camChangeText, camChangeValue, InputPlayer.CamChange, InputPlayer.InputCamChange);
        Key(carResetText, carResetValue, InputPlayer.CarReset, InputPlayer.InputCarReset);
        // The handbrake row polls the key itself, and GetKeyDown holds only in the frame of the
        // press, so "True" shows just briefly even when the button is held.
        Key(handBrakeText, handBrakeValue, InputPlayer.HandBrake, Input.GetKeyDown((KeyCode)InputPlayer.handBrake));
        Key(rewindText, rewindValue, InputPlayer.Rewind, InputPlayer.InputRewind);
        Key(shiftUpText, shiftUpValue, InputPlayer.ShiftUp, InputPlayer.InputShiftUp);
        Key(shiftDownText, shiftDownValue, InputPlayer.ShiftDown, InputPlayer.InputShiftDown);

        static void Key(Text? name, Text? value, int stored, bool down)
        {
            Set(name, InputPlayer.KeyName(stored));
            Set(value, down ? "True" : "False");
        }
    }

    /// <summary>
    /// 0.5 becomes "0.50" on any system language. The fixed two decimals also keep tiny axis jitter
    /// from changing the text and causing a new layout.
    /// </summary>
    static string Number(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    // Only a changed text marks the screen for a new layout.
    static void Set(Text? t, string s)
    {
        if (t != null && t.Content != s) t.Content = s;
    }
}
