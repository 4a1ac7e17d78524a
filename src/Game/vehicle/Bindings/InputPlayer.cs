using System.Globalization;
using Apexline.Game.Core;
using SerializationCustom;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The controller bindings of the nine driving actions, kept in the save store under the action
/// names (axes by name, buttons by key code as decimal text), and the controller read through them.
/// Steering reads a named axis raw; throttle and brake read an axis raw or 1 while a bound key is
/// held; the other actions are buttons. The loaded bindings are refreshed only by
/// <see cref="UpdateSettings"/>. Main thread only.
/// </summary>
public static class InputPlayer
{
    public const string steerDefault = "joy_0_axis_0", gasDefault = "joy_0_axis_10", brakeDefault = "joy_0_axis_9";
    public const int handBrakeDefault = (int)KeyCode.JoystickButton0, carResetDefault = (int)KeyCode.JoystickButton1,
        rewindDefault = (int)KeyCode.JoystickButton2, cameraDefault = (int)KeyCode.JoystickButton3,
        shiftDownDefault = (int)KeyCode.JoystickButton4, shiftUpDefault = (int)KeyCode.JoystickButton5;

    /// <summary>A binding is an axis exactly when its text begins with this.</summary>
    public const string JoyPrefix = "joy";

    // The loaded bindings: nothing bound until the first load.
    public static string axisSteer = "", axisGas = "", axisBrake = "";
    public static int camChange, carReset, handBrake, rewind, shiftUp, shiftDown;
    // Throttle and brake keys parsed once at load (0: bound to an axis).
    static int gasKey, brakeKey;
    static readonly bool ResetRegistered = GameRun.OnReset(Forget);

    public static string AxisSteer { get => Text(InputTexts.Steering, steerDefault); set => Save.Write(nameof(InputTexts.Steering), value); }
    public static string AxisGas { get => Text(InputTexts.Gas, gasDefault); set => Save.Write(nameof(InputTexts.Gas), value); }
    public static string AxisBrake { get => Text(InputTexts.Brake, brakeDefault); set => Save.Write(nameof(InputTexts.Brake), value); }
    public static int HandBrake { get => Key(InputTexts.HandBrake, handBrakeDefault); set => Save.Write(nameof(InputTexts.HandBrake), value); }
    public static int CamChange { get => Key(InputTexts.CamChange, cameraDefault); set => Save.Write(nameof(InputTexts.CamChange), value); }
    public static int CarReset { get => Key(InputTexts.CarReset, carResetDefault); set => Save.Write(nameof(InputTexts.CarReset), value); }
    public static int Rewind { get => Key(InputTexts.Rewind, rewindDefault); set => Save.Write(nameof(InputTexts.Rewind), value); }
    public static int ShiftUp { get => Key(InputTexts.ShiftUp, shiftUpDefault); set => Save.Write(nameof(InputTexts.ShiftUp), value); }
    public static int ShiftDown { get => Key(InputTexts.ShiftDown, shiftDownDefault); set => Save.Write(nameof(InputTexts.ShiftDown), value); }

    static string Text(InputTexts a, string def) => Save.Read(a.ToString(), def) ?? def;
    static int Key(InputTexts a, int def) => Save.Read(a.ToString(), def);

    /// <summary>
    /// Loads the nine bindings. An analogue binding that names no axis of the input configuration,
    /// or is neither an axis name nor a key code, is replaced by its default (with a warning).
    /// </summary>
    public static void UpdateSettings()
    {
        axisSteer = Checked(InputTexts.Steering, AxisSteer, steerDefault, allowKey: false);
        axisGas = Checked(InputTexts.Gas, AxisGas, gasDefault, allowKey: true);
        axisBrake = Checked(InputTexts.Brake, AxisBrake, brakeDefault, allowKey: true);
        gasKey = KeyOf(axisGas);
        brakeKey = KeyOf(axisBrake);
        camChange = CamChange;
        carReset = CarReset;
        handBrake = HandBrake;
        rewind = Rewind;
        shiftUp = ShiftUp;
        shiftDown = ShiftDown;
    }

    static string Checked(InputTexts action, string binding, string fallback, bool allowKey)
    {
        if (IsAxis(binding) ? Input.Axes.Has(binding) : allowKey && TryKey(binding, out _)) return binding;
        Utils.CustomDebugLogWarning("The " + action + " binding \"" + binding + "\" is neither an axis nor a key; using " + fallback);
        return fallback;
    }

    public static bool IsAxis(string? binding) => binding != null && binding.StartsWith(JoyPrefix, StringComparison.Ordinal);

    static bool TryKey(string? s, out int code) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out code);

    static int KeyOf(string binding) => !IsAxis(binding) && TryKey(binding, out int k) ? k : 0;

    static void Forget()
    {
        axisSteer = axisGas = axisBrake = "";
        camChange = carReset = handBrake = rewind = shiftUp = shiftDown = gasKey = brakeKey = 0;
    }

    // Reading the controller.

    public static float InputSteer => Input.GetAxisRaw(axisSteer);
    public static float InputGas => Pedal(axisGas, gasKey);
    public static float InputBrake => Pedal(axisBrake, brakeKey);

    static float Pedal(string binding, int key) => IsAxis(binding) ? Input.GetAxisRaw(binding) : key != 0 && Input.GetKey((KeyCode)key) ? 1f : 0f;

    public static bool InputHandBrake => handBrake != 0 && Input.GetKey((KeyCode)handBrake);
    public static bool InputCamChange => Down(camChange);
    public static bool InputCarReset => Down(carReset);
    public static bool InputRewind => Down(rewind);
    public static bool InputShiftUp => Down(shiftUp);
    public static bool InputShiftDown => Down(shiftDown);

    static bool Down(int key) => key != 0 && Input.GetKeyDown((KeyCode)key);

    // The bindings in use.

    /// <summary>The stored key codes in use, less the first occurrence of an excluded one.</summary>
    public static List<int> GetKeyCodesExceptExcluded(int? excluded = null)
    {
        var list = new List<int> { HandBrake, Rewind, CarReset, CamChange, ShiftDown, ShiftUp };
        foreach (var b in (string[])[AxisGas, AxisBrake])
            if (!IsAxis(b) && TryKey(b, out int k)) list.Add(k);
        if (excluded is { } e) list.Remove(e);
        return list;
    }

    /// <summary>The stored axes in use, less the first occurrence of an excluded one.</summary>
    public static List<string> GetAxisListExceptExcluded(string? excluded)
    {
        var list = new List<string> { AxisSteer };
        foreach (var b in (string[])[AxisGas, AxisBrake])
            if (IsAxis(b)) list.Add(b);
        if (!string.IsNullOrEmpty(excluded)) list.Remove(excluded);
        return list;
    }

    public static void ResetToDefault()
    {
        AxisSteer = steerDefault;
        AxisGas = gasDefault;
        AxisBrake = brakeDefault;
        HandBrake = handBrakeDefault;
        CamChange = cameraDefault;
        CarReset = carResetDefault;
        Rewind = rewindDefault;
        ShiftUp = shiftUpDefault;
        ShiftDown = shiftDownDefault;
        UpdateSettings();
    }

    /// <summary>The name of a key code ("JoystickButton3"); the number itself for a code without a name.</summary>
    public static string KeyName(int code) => ((KeyCode)code).ToString();

    /// <summary>The key-code name of a decimal key code; the text itself when it is no number.</summary>
    public static string ConvertKeyCodeToString(string s) => TryKey(s, out int k) ? KeyName(k) : s;
}
