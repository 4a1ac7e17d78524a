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

    /// <summary>Installs the state of the coming frame (backends and scripted tests call this once per frame).</summary>
    public static void BeginFrame(InputFrame next)
    {
        previous = current;
        current = next;
    }

    /// <summary>The state being read this frame.</summary>
    public static InputFrame Current => current;

    public static Vector2 MousePosition => current.MousePosition;

    /// <summary>Mouse wheel movement this frame (y: up is positive).</summary>
    public static Vector2 MouseScrollDelta => current.Scroll;

    /// <summary>Text typed this frame, in order.</summary>
    public static string InputString => current.Text;

    /// <summary>Fingers on a touch screen this frame.</summary>
    public static IReadOnlyList<TouchPoint> Touches => current.Touches;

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

    internal static void Reset()
    {
        current = new();
        previous = new();
    }
}

/// <summary>One frame of input: held keys and buttons, the mouse, typed text, touches and raw axes.</summary>
public sealed class InputFrame
{
    public HashSet<KeyCode> Down { get; } = new();
    public Vector2 MousePosition { get; set; }
    public Vector2 Scroll { get; set; }
    public string Text { get; set; } = "";

    /// <summary>Fingers touching the screen this frame (a finger keeps its id while it stays down).</summary>
    public List<TouchPoint> Touches { get; } = new();

    /// <summary>Raw values of named axes this frame (controller axes, tilt), written by the backend.</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>A copy to change for the next frame (scripted input).</summary>
    public InputFrame Clone()
    {
        var f = new InputFrame { MousePosition = MousePosition, Scroll = Vector2.Zero, Text = "" };
        foreach (var k in Down) f.Down.Add(k);
        foreach (var (k, v) in Axes) f.Axes[k] = v;
        f.Touches.AddRange(Touches);
        return f;
    }
}

/// <summary>One finger on a touch screen: its id (kept while it stays down) and position in pixels from the bottom left.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
