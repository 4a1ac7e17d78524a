using Apexline.Engine.UI;
using StrataUtils.Runtime;

namespace Apexline.Game.Vehicle;

/// <summary>
/// A touch-held on-screen button whose value ramps: up at <see cref="inputSensitivity"/> per second
/// while a touch (the mouse on a desktop) lies inside it, down at the same rate otherwise. It
/// measures its rectangle on screen when it starts and whenever the screen size changes.
/// </summary>
public class UIButton : Component
{
    /// <summary>The canvas at the root of the button's hierarchy; while it is disabled the button does nothing.</summary>
    public Canvas? canvas;
    /// <summary>The ramped value, 0 to 1.</summary>
    public float inputValue;
    public float inputSensitivity = 1.5f;
    /// <summary>A touch is inside the button this frame.</summary>
    public bool pressed;
    /// <summary>The button on screen: x from the left, y from the top edge, pixels.</summary>
    public Rect screenRect;
    int oldWidth, oldHeight;

    protected override void OnStart()
    {
        canvas = RootCanvas(SceneObject);
        Measure();
    }

    /// <summary>The canvas of the hierarchy's root (the topmost canvas above the object).</summary>
    internal static Canvas? RootCanvas(SceneObject o)
    {
        Canvas? found = null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Forgets the measured size, so the button measures again next frame.</summary>
    public void Test() => oldWidth = -1;

    void Measure()
    {
        oldWidth = Screen.Width;
        oldHeight = Screen.Height;
        var r = GetComponent<LayoutRect>();
        if (r == null) return;
        Canvas.ForceUpdateCanvases();
        var corners = Misc.cor;
        r.GetWorldCorners(corners);
        float xMin = corners[0].X, xMax = corners[0].X, yMin = corners[0].Y, yMax = corners[0].Y;
        for (int i = 1; i < 4; i++)
        {
            xMin = MathF.Min(xMin, corners[i].X);
            xMax = MathF.Max(xMax, corners[i].X);
            yMin = MathF.Min(yMin, corners[i].Y);
            yMax = MathF.Max(yMax, corners[i].Y);
        }
        float height = MathF.Abs(yMin - yMax);
        screenRect = new Rect(xMin, Screen.Height - yMin - height, MathF.Abs(xMax - xMin), height);
    }

    protected override void OnUpdate()
    {
        if (canvas != null && !canvas.Enabled) return;
        // The height counts too: a window may change only its height.
        if (Screen.Width != oldWidth || Screen.Height != oldHeight) Measure();
        pressed = false;
        float step = Time.DeltaTime * inputSensitivity;
        var touches = Input.PhasedTouches;
        int h = Screen.Height;
        for (int i = 0; i < touches.Count; i++)
        {
            var p = touches[i].Position;
            if (!Misc.Contains(new Vector2(p.X, h - p.Y), screenRect)) continue;
            pressed = true;
            inputValue = Math.Clamp(inputValue + step, 0f, 1f);
            return;
        }
        inputValue = Math.Clamp(inputValue - step, 0f, 1f);
    }
}
