using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// One frame of input as the devices (or a script) give it: held keys and buttons, the mouse, typed
/// text, touch points, raw named axes and the connected controllers. <see cref="Input"/> derives
/// smoothed axes, touch phases and the tilt reading from it.
/// </summary>
public sealed class InputFrame
{
    public HashSet<KeyCode> Down { get; } = new();
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement since the last frame, in pixels (y up).</summary>
    public Vector2 MouseDelta { get; set; }
    public Vector2 Scroll { get; set; }
    public string Text { get; set; } = "";

    /// <summary>Raw values of named axes this frame (controller axes), written by the backend.</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Fingers touching the screen this frame (a finger keeps its id while it stays down); empty on a desktop.</summary>
    public List<TouchPoint> Touches { get; } = new();

    /// <summary>Whether the left mouse button counts as a touch when there are no real touch points.</summary>
    public bool MouseIsTouch { get; set; } = true;

    /// <summary>Names of the connected controllers.</summary>
    public List<string> Controllers { get; } = new();

    /// <summary>A real acceleration sensor's reading in g; null on a desktop (the tilt substitute applies).</summary>
    public Vector3? Acceleration { get; set; }

    /// <summary>Empties the frame for reuse, as a new one would be.</summary>
    public void Clear()
    {
        Down.Clear();
        Axes.Clear();
        Touches.Clear();
        Controllers.Clear();
        MousePosition = MouseDelta = Scroll = Vector2.Zero;
        Text = "";
        MouseIsTouch = true;
        Acceleration = null;
    }

    /// <summary>A copy to change for the next frame (scripted input): held state stays, per-frame movement and text do not.</summary>
    public InputFrame Clone()
    {
        var f = new InputFrame();
        CopyHeldTo(f);
        return f;
    }

    /// <summary>
    /// Makes another frame what <see cref="Clone"/> would return, reusing its sets and lists (a
    /// scripted device alternating two frames allocates nothing); copying a frame onto itself keeps it.
    /// </summary>
    public void CopyHeldTo(InputFrame f)
    {
        if (ReferenceEquals(f, this)) { MouseDelta = Scroll = Vector2.Zero; Text = ""; return; }
        f.Clear();
        f.MousePosition = MousePosition;
        f.MouseIsTouch = MouseIsTouch;
        f.Acceleration = Acceleration;
        foreach (var k in Down) f.Down.Add(k);
        foreach (var (k, v) in Axes) f.Axes[k] = v;
        f.Touches.AddRange(Touches);
        f.Controllers.AddRange(Controllers);
    }
}

/// <summary>One finger on a touch screen: its id (kept while it stays down) and position in pixels from the bottom left.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
