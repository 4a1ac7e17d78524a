using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// What the player pressed this frame. The backend writes a fresh <see cref="InputFrame"/> before
/// each frame (the window backend from the devices, the headless host from a script); game code
/// reads it through this class. Screen positions are pixels from the bottom left. Main thread only.
/// </summary>
public static class Input
{
    static InputFrame current = new();
    static InputFrame previous = new();
    static readonly Dictionary<string, float> Smoothed = new(StringComparer.Ordinal);
    static readonly List<Touch> TouchList = new();
    static readonly Dictionary<int, Vector2> LastTouchPositions = new();
    static readonly HashSet<int> ScratchIds = new();
    static readonly List<string> Controllers = new();
    static float tiltKeys;
    static Vector3 acceleration = new(0f, 0f, -1f);
    static readonly bool ResetRegistered = RunState.OnNewRun(Reset);

    /// <summary>The named axes (keyboard, controller, mouse) that <see cref="GetAxis"/> reads.</summary>
    public static InputAxes Axes { get; } = new();

    /// <summary>Where the tilt reading comes from on a desktop (a controller axis and two keys).</summary>
    public static TiltSubstitute Tilt { get; } = new();

    /// <summary>A controller was connected (its name) this frame.</summary>
    public static event Action<string>? ControllerConnected;

    /// <summary>A controller was disconnected (its name) this frame; its axes read at rest from now on.</summary>
    public static event Action<string>? ControllerDisconnected;

    /// <summary>Installs the state of the coming frame (backends and scripted tests call this once per frame).</summary>
    public static void BeginFrame(InputFrame next)
    {
        previous = current;
        current = next;
        float dt = Time.UnscaledDeltaTime;
        UpdateControllers();
        UpdateSmoothedAxes(dt);
        UpdateTouches();
        UpdateTilt(dt);
    }

    /// <summary>The state being read this frame.</summary>
    public static InputFrame Current => current;

    public static Vector2 MousePosition => current.MousePosition;

    /// <summary>Mouse wheel movement this frame (y: up is positive).</summary>
    public static Vector2 MouseScrollDelta => current.Scroll;

    /// <summary>Text typed this frame, in order.</summary>
    public static string InputString => current.Text;

    public static bool GetKey(KeyCode k) => current.Down.Contains(k);
    public static bool GetKeyDown(KeyCode k) => current.Down.Contains(k) && !previous.Down.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !current.Down.Contains(k) && previous.Down.Contains(k);

    /// <summary>Mouse button 0 (left), 1 (right), 2 (middle) held.</summary>
    public static bool GetMouseButton(int b) => GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => GetKeyUp(KeyCode.Mouse0 + b);

    /// <summary>Any key or button went down this frame.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            foreach (var k in current.Down)
                if (!previous.Down.Contains(k)) return true;
            return false;
        }
    }

    /// <summary>
    /// The smoothed value of a named axis, -1..1: keys move it at the axis's sensitivity and let it
    /// fall back at its gravity; controller axes pass the dead zone and are rescaled beyond it. Where
    /// several definitions share a name, the one furthest from rest wins. 0 for an unknown name.
    /// </summary>
    public static float GetAxis(string name) => Smoothed.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>
    /// The unsmoothed value of a named axis: -1, 0 or 1 for keys; a controller axis as the device
    /// reports it, 0 inside the dead zone (not rescaled). 0 for an unknown name.
    /// </summary>
    public static float GetAxisRaw(string name)
    {
        var defs = Axes.Find(name);
        if (defs == null) return 0f;
        float best = 0f;
        foreach (var d in defs)
        {
            float v = d.Kind == AxisKind.Keys ? KeyTarget(d) : DeadZone(ReadSource(d), d.Dead, false);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    /// <summary>Touches this frame with their phases (the mouse acts as touch 0 on a desktop), in the platform's order.</summary>
    public static int TouchCount => TouchList.Count;

    public static Touch GetTouch(int index) => TouchList[index];

    /// <summary>The touches with phases, as <see cref="GetTouch"/> gives them.</summary>
    public static IReadOnlyList<Touch> PhasedTouches => TouchList;

    /// <summary>The real fingers on a touch screen this frame, without the mouse (the user interface reads the mouse itself).</summary>
    public static IReadOnlyList<TouchPoint> Touches => current.Touches;

    /// <summary>Whether the platform reports touches (the mouse counts as one).</summary>
    public static bool TouchSupported => true;

    /// <summary>
    /// The device's acceleration in g, as a phone held in landscape would report it: x is the tilt to the
    /// right. A desktop has no sensor: the value comes from <see cref="Tilt"/>.
    /// </summary>
    public static Vector3 Acceleration => acceleration;

    /// <summary>Names of the connected controllers, in slot order.</summary>
    public static IReadOnlyList<string> GetJoystickNames() => Controllers;

    static float ReadSource(AxisDefinition d) => d.Kind switch
    {
        AxisKind.Controller => current.Axes.TryGetValue(d.Source, out var v) && float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) * (d.Invert ? -1f : 1f) : 0f,
        AxisKind.Mouse => d.Source == "x" ? current.MouseDelta.X * d.Sensitivity : d.Source == "y" ? current.MouseDelta.Y * d.Sensitivity : current.Scroll.Y * d.Sensitivity,
        _ => 0f,
    };

    static float KeyTarget(AxisDefinition d)
    {
        bool pos = IsDown(d.Positive) || IsDown(d.AltPositive);
        bool neg = IsDown(d.Negative) || IsDown(d.AltNegative);
        float v = (pos ? 1f : 0f) - (neg ? 1f : 0f);
        return d.Invert ? -v : v;
    }

    static bool IsDown(KeyCode k) => k != KeyCode.None && current.Down.Contains(k);

    /// <summary>0 inside the dead zone; beyond it the value itself, or rescaled so the zone's edge reads 0.</summary>
    internal static float DeadZone(float v, float dead, bool rescale)
    {
        float a = MathF.Abs(v);
        if (a < dead) return 0f;
        if (!rescale || dead >= 1f) return v;
        return MathF.Sign(v) * Math.Min(1f, (a - dead) / (1f - dead));
    }

    static void UpdateSmoothedAxes(float dt)
    {
        foreach (var (name, defs) in Axes.All)
        {
            float best = 0f;
            foreach (var d in defs)
            {
                float v;
                if (d.Kind == AxisKind.Keys)
                {
                    float target = KeyTarget(d);
                    float cur = d.State;
                    // Snap: pressing the opposite way starts from rest instead of sliding through it.
                    if (d.Snap && target != 0f && MathF.Sign(target) != MathF.Sign(cur) && cur != 0f) cur = 0f;
                    cur = target != 0f ? Mathx.MoveTowards(cur, target, d.Sensitivity * dt) : Mathx.MoveTowards(cur, 0f, d.Gravity * dt);
                    if (MathF.Abs(cur) < d.Dead && target == 0f) cur = 0f;
                    d.State = cur;
                    v = cur;
                }
                else if (d.Kind == AxisKind.Controller) v = DeadZone(ReadSource(d), d.Dead, true) * d.Sensitivity;
                else v = ReadSource(d);
                if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            }
            // Mouse axes are movement, not deflection: they are not limited to -1..1.
            Smoothed[name] = defs.Count > 0 && defs[0].Kind == AxisKind.Mouse ? best : Math.Clamp(best, -1f, 1f);
        }
    }

    static void UpdateTouches()
    {
        TouchList.Clear();
        ScratchIds.Clear();
        var points = current.Touches;
        bool mouseTouch = points.Count == 0 && current.MouseIsTouch;
        if (mouseTouch)
        {
            bool down = current.Down.Contains(KeyCode.Mouse0), was = previous.Down.Contains(KeyCode.Mouse0);
            if (down || was) AddTouch(0, current.MousePosition, !down);
        }
        else foreach (var (id, pos) in points) AddTouch(id, pos, false);
        // Fingers lifted since the last frame end where they were last seen, the last one too (when
        // the mouse takes over): else it lingered and came back as a move from its old place.
        foreach (var (id, pos) in LastTouchPositions)
            if (!ScratchIds.Contains(id)) TouchList.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        foreach (var t in TouchList)
        {
            if (t.Phase == TouchPhase.Ended) LastTouchPositions.Remove(t.FingerId);
            else LastTouchPositions[t.FingerId] = t.Position;
        }
    }

    static void AddTouch(int id, Vector2 pos, bool ended)
    {
        ScratchIds.Add(id);
        if (!LastTouchPositions.TryGetValue(id, out var last))
        {
            TouchList.Add(new Touch(id, pos, Vector2.Zero, ended ? TouchPhase.Ended : TouchPhase.Began));
            return;
        }
        var delta = pos - last;
        var phase = ended ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        TouchList.Add(new Touch(id, pos, delta, phase));
    }

    static void UpdateControllers()
    {
        var now = current.Controllers;
        foreach (var name in Controllers)
            if (!now.Contains(name)) Raise(ControllerDisconnected, name, "disconnected");
        foreach (var name in now)
            if (!Controllers.Contains(name)) Raise(ControllerConnected, name, "connected");
        Controllers.Clear();
        Controllers.AddRange(now);

        static void Raise(Action<string>? e, string name, string what)
        {
            Log.Info("Controller " + what + ": " + name);
            try { e?.Invoke(name); }
            catch (Exception ex) { Log.Exception(ex, "Controller " + what + " listener"); }
        }
    }

    static void UpdateTilt(float dt)
    {
        if (current.Acceleration is { } sensor && Mathx.IsFinite(sensor))
        {
            acceleration = sensor;
            return;
        }
        var t = Tilt;
        float keys = (IsDown(t.RightKey) ? 1f : 0f) - (IsDown(t.LeftKey) ? 1f : 0f);
        // Keys tilt the imagined phone gradually, as a hand would, and let it level out when released.
        tiltKeys = Mathx.MoveTowards(tiltKeys, keys, t.KeyRate * dt);
        float axis = t.Axis.Length > 0 && current.Axes.TryGetValue(t.Axis, out var a) && float.IsFinite(a) ? DeadZone(Math.Clamp(a, -1f, 1f), t.Dead, true) : 0f;
        float x = Math.Clamp(MathF.Abs(axis) > MathF.Abs(tiltKeys) ? axis : tiltKeys, -1f, 1f) * t.FullTilt;
        acceleration = new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
    }

    static void Reset()
    {
        current = new();
        previous = new();
        Smoothed.Clear();
        TouchList.Clear();
        LastTouchPositions.Clear();
        Controllers.Clear();
        ControllerConnected = null;
        ControllerDisconnected = null;
        tiltKeys = 0f;
        acceleration = new(0f, 0f, -1f);
        Axes.ResetToDefaults();
        Tilt.ResetToDefaults();
    }
}

/// <summary>Phase of a touch in this frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen: position in pixels from the bottom left, movement since the last frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The tilt substitute of a desktop: a controller axis (the right stick across by default) or two
/// keys stand in for the tilt sensor. Full deflection reads as <see cref="FullTilt"/> g sideways.
/// </summary>
public sealed class TiltSubstitute
{
    /// <summary>Named raw axis that tilts (empty: none).</summary>
    public string Axis { get; set; } = "";
    public KeyCode LeftKey { get; set; }
    public KeyCode RightKey { get; set; }

    /// <summary>Sideways acceleration (g) at full deflection.</summary>
    public float FullTilt { get; set; }

    /// <summary>How fast the keys tilt, in full deflections per second.</summary>
    public float KeyRate { get; set; }

    /// <summary>Dead zone of the axis.</summary>
    public float Dead { get; set; }

    public void ResetToDefaults()
    {
        Axis = ControllerMap.AxisName(ControllerMap.RightStickX);
        LeftKey = KeyCode.Q;
        RightKey = KeyCode.E;
        FullTilt = 0.6f;
        KeyRate = 3f;
        Dead = 0.1f;
    }

    public TiltSubstitute() => ResetToDefaults();
}

/// <summary>What a named axis reads.</summary>
public enum AxisKind { Keys, Controller, Mouse }

/// <summary>
/// One definition of a named axis. Keys: positive and negative keys, smoothed by sensitivity (units
/// per second towards the pressed direction) and gravity (back to rest). Controller: a raw axis of
/// the input frame by name, with a dead zone. Mouse: "x", "y" or "wheel", scaled by sensitivity.
/// </summary>
public sealed class AxisDefinition
{
    public AxisKind Kind { get; init; }
    public KeyCode Positive { get; init; }
    public KeyCode Negative { get; init; }
    public KeyCode AltPositive { get; init; }
    public KeyCode AltNegative { get; init; }
    public string Source { get; init; } = "";
    public float Gravity { get; init; } = 3f;
    public float Sensitivity { get; init; } = 3f;
    public float Dead { get; init; } = 0.001f;
    public bool Snap { get; init; } = true;
    public bool Invert { get; init; }

    internal float State;
}

/// <summary>
/// The input configuration: named axes, each with one or more definitions. The defaults hold the
/// keyboard axes "Horizontal" and "Vertical" (arrows and WASD, with the left stick), "Mouse X",
/// "Mouse Y", "Mouse ScrollWheel", and the 28 controller axes "joy_0_axis_0" to "joy_0_axis_27"
/// read raw.
/// </summary>
public sealed class InputAxes
{
    readonly Dictionary<string, List<AxisDefinition>> axes = new(StringComparer.Ordinal);

    public InputAxes() => ResetToDefaults();

    /// <summary>Adds a definition to the axis of that name (creating it).</summary>
    public void Define(string name, AxisDefinition d)
    {
        if (!axes.TryGetValue(name, out var list)) axes[name] = list = new();
        list.Add(d);
    }

    /// <summary>Removes every definition of a name.</summary>
    public void Remove(string name) => axes.Remove(name);

    public bool Has(string name) => axes.ContainsKey(name);

    internal List<AxisDefinition>? Find(string name) => axes.TryGetValue(name, out var l) ? l : null;

    // The dictionary itself, so that walking it every frame makes no enumerator object.
    internal Dictionary<string, List<AxisDefinition>> All => axes;

    public void ResetToDefaults()
    {
        axes.Clear();
        Define("Horizontal", new AxisDefinition { Kind = AxisKind.Keys, Positive = KeyCode.RightArrow, Negative = KeyCode.LeftArrow, AltPositive = KeyCode.D, AltNegative = KeyCode.A });
        Define("Horizontal", new AxisDefinition { Kind = AxisKind.Controller, Source = ControllerMap.AxisName(ControllerMap.LeftStickX), Dead = 0.19f, Sensitivity = 1f });
        Define("Vertical", new AxisDefinition { Kind = AxisKind.Keys, Positive = KeyCode.UpArrow, Negative = KeyCode.DownArrow, AltPositive = KeyCode.W, AltNegative = KeyCode.S });
        // The stick reports down as positive; up on the stick is forward.
        Define("Vertical", new AxisDefinition { Kind = AxisKind.Controller, Source = ControllerMap.AxisName(ControllerMap.LeftStickY), Dead = 0.19f, Sensitivity = 1f, Invert = true });
        Define("Mouse X", new AxisDefinition { Kind = AxisKind.Mouse, Source = "x", Sensitivity = 0.1f });
        Define("Mouse Y", new AxisDefinition { Kind = AxisKind.Mouse, Source = "y", Sensitivity = 0.1f });
        Define("Mouse ScrollWheel", new AxisDefinition { Kind = AxisKind.Mouse, Source = "wheel", Sensitivity = 0.1f });
        for (int i = 0; i < ControllerMap.AxisCount; i++)
        {
            string n = ControllerMap.AxisName(i);
            Define(n, new AxisDefinition { Kind = AxisKind.Controller, Source = n, Dead = ControllerMap.RawDeadZone, Sensitivity = 1f });
        }
    }
}

/// <summary>
/// The fixed layout of a standard controller on the named axes and buttons, chosen so that the
/// controller bindings' defaults drive it: left stick across on axis 0 (steering), the right trigger
/// on axis 10 (throttle) and the left trigger on axis 9 (brake), both 0 at rest and 1 fully pressed;
/// the face buttons south, east, west, north on buttons 0-3 (handbrake, reset, rewind, camera), the
/// bumpers on 4 and 5 (shift down, shift up).
/// </summary>
public static class ControllerMap
{
    /// <summary>Number of named controller axes ("joy_0_axis_0" to "joy_0_axis_27").</summary>
    public const int AxisCount = 28;

    /// <summary>Number of controller buttons (key codes 330 to 349).</summary>
    public const int ButtonCount = 20;

    public const int LeftStickX = 0, LeftStickY = 1, RightStickX = 3, RightStickY = 4, DPadX = 5, DPadY = 6, LeftTrigger = 9, RightTrigger = 10;

    public const int ButtonSouth = 0, ButtonEast = 1, ButtonWest = 2, ButtonNorth = 3, LeftBumper = 4, RightBumper = 5,
        Back = 6, Start = 7, LeftStickPress = 8, RightStickPress = 9, Guide = 10, DPadUp = 11, DPadRight = 12, DPadDown = 13, DPadLeft = 14,
        LeftTriggerButton = 15, RightTriggerButton = 16;

    /// <summary>Dead zone of the raw controller axes: small enough that the values outside it are the device's own.</summary>
    public const float RawDeadZone = 0.05f;

    static readonly string[] Names = Enumerable.Range(0, AxisCount).Select(i => "joy_0_axis_" + i).ToArray();

    public static string AxisName(int index) => (uint)index < AxisCount ? Names[index] : "joy_0_axis_" + index;

    public static KeyCode Button(int index) => KeyCode.JoystickButton0 + index;

    /// <summary>A trigger reported from -1 (rest) to 1 (pressed) as 0 at rest to 1 pressed.</summary>
    public static float RemapTrigger(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
}
