using System.Numerics;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Reads the keyboard, the mouse (as touch 0 unless the platform reports real touches) and up to four
/// controllers from Raylib into the engine's input frame. Controllers follow <see cref="ControllerMap"/>:
/// sticks and triggers on the named axes (triggers remapped to 0 at rest), buttons on 330-349. An
/// unplugged controller stops reporting at once, so its axes fall back to rest.
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    const int MaxControllers = 4;
    readonly bool[] triggerSeen = new bool[MaxControllers * 2];

    static readonly (GamepadButton Button, int Index)[] Buttons =
    [
        (GamepadButton.RightFaceDown, ControllerMap.ButtonSouth), (GamepadButton.RightFaceRight, ControllerMap.ButtonEast),
        (GamepadButton.RightFaceLeft, ControllerMap.ButtonWest), (GamepadButton.RightFaceUp, ControllerMap.ButtonNorth),
        (GamepadButton.LeftTrigger1, ControllerMap.LeftBumper), (GamepadButton.RightTrigger1, ControllerMap.RightBumper),
        (GamepadButton.MiddleLeft, ControllerMap.Back), (GamepadButton.MiddleRight, ControllerMap.Start),
        (GamepadButton.LeftThumb, ControllerMap.LeftStickPress), (GamepadButton.RightThumb, ControllerMap.RightStickPress),
        (GamepadButton.Middle, ControllerMap.Guide),
        (GamepadButton.LeftFaceUp, ControllerMap.DPadUp), (GamepadButton.LeftFaceRight, ControllerMap.DPadRight),
        (GamepadButton.LeftFaceDown, ControllerMap.DPadDown), (GamepadButton.LeftFaceLeft, ControllerMap.DPadLeft),
        (GamepadButton.LeftTrigger2, ControllerMap.LeftTriggerButton), (GamepadButton.RightTrigger2, ControllerMap.RightTriggerButton),
    ];
    static readonly (KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();

    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    // Two frames take turns: the input layer keeps only the current and the previous one, so a
    // frame two reads old is free to fill again and reading allocates nothing.
    readonly InputFrame[] frames = [new(), new()];
    int nextFrame;
    readonly System.Text.StringBuilder text = new();
    readonly HashSet<KeyCode> held = new();

    /// <summary>
    /// Holds a key down (or lets it go) on top of the real keyboard, as if pressed there, from the next
    /// read on; window tests press keys through it. A key not in the keyboard's map is ignored. Main thread.
    /// </summary>
    public void Hold(KeyCode key, bool down)
    {
        if (down) held.Add(key);
        else held.Remove(key);
    }
    readonly string?[] controllerNames = new string?[MaxControllers];

    public InputFrame Read()
    {
        var f = frames[nextFrame];
        nextFrame ^= 1;
        f.Clear();
        ReadControllers(f);
        // A press and release inside one frame still counts as down for that frame, so quick taps
        // and clicks are not lost; the release shows in the next frame.
        foreach (var (key, code) in Keys)
            if (Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key) || held.Contains(code)) f.Down.Add(code);
        for (int b = 0; b < 3; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b) || Raylib.IsMouseButtonPressed((MouseButton)b)) f.Down.Add(KeyCode.Mouse0 + b);
        var m = Raylib.GetMousePosition();
        f.MousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        var md = Raylib.GetMouseDelta();
        f.MouseDelta = new Vector2(md.X, -md.Y);
        f.Scroll = Raylib.GetMouseWheelMoveV();
        int touches = Raylib.GetTouchPointCount();
        // A desktop reports the mouse as one touch point; only several points are real touches.
        if (touches > 1)
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                f.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), new Vector2(p.X, Raylib.GetScreenHeight() - p.Y)));
            }
        text.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) text.Append(char.ConvertFromUtf32(c));
        f.Text = text.Length == 0 ? "" : text.ToString();
        return f;
    }

    unsafe void ReadControllers(InputFrame f)
    {
        for (int pad = 0; pad < MaxControllers; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                triggerSeen[pad * 2] = triggerSeen[pad * 2 + 1] = false;
                controllerNames[pad] = null;
                continue;
            }
            controllerNames[pad] ??= pad + ": " + (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)Raylib.GetGamepadName(pad)) ?? "Controller");
            f.Controllers.Add(controllerNames[pad]!);
            Axis(f, ControllerMap.LeftStickX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            Axis(f, ControllerMap.LeftStickY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            Axis(f, ControllerMap.RightStickX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            Axis(f, ControllerMap.RightStickY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            Axis(f, ControllerMap.LeftTrigger, Trigger(pad, 0, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
            Axis(f, ControllerMap.RightTrigger, Trigger(pad, 1, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
            float dx = (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1f : 0f);
            float dy = (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1f : 0f);
            Axis(f, ControllerMap.DPadX, dx);
            Axis(f, ControllerMap.DPadY, dy);
            foreach (var (button, index) in Buttons)
                if (Raylib.IsGamepadButtonDown(pad, button)) f.Down.Add(ControllerMap.Button(index));
        }
    }

    /// <summary>
    /// A trigger from -1 (rest) .. 1 to 0 .. 1. Before a trigger has reported anything but exactly 0
    /// (some drivers start so until it first moves), it counts as at rest, not half pressed.
    /// </summary>
    float Trigger(int pad, int which, float raw)
    {
        ref bool seen = ref triggerSeen[pad * 2 + which];
        if (raw != 0f) seen = true;
        return seen ? ControllerMap.RemapTrigger(raw) : 0f;
    }

    /// <summary>Several controllers share the named axes: the one furthest from rest wins.</summary>
    static void Axis(InputFrame f, int index, float v)
    {
        if (!float.IsFinite(v)) return;
        string n = ControllerMap.AxisName(index);
        if (!f.Axes.TryGetValue(n, out var old) || MathF.Abs(v) > MathF.Abs(old)) f.Axes[n] = v;
    }
}
