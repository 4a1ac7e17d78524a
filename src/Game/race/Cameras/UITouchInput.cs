using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// Swipes and pinches in a screen area, published once per frame after the updates as
/// <see cref="input"/>: x and y from a one-finger swipe (pixels × real frame time), z from a
/// two-finger pinch (fingers closing give a positive z). A change in the number of fingers gives a
/// frame of no input and a re-basing frame. Without touches the mouse stands in: a drag with the left
/// button (opposite sign to a finger) and the wheel as the pinch; on a desktop the held mouse is
/// touch 0, so its drags take the touch path. Touches outside <see cref="rectInput"/>, on an active
/// blocking rectangle, or at a non-finite position give no input. Main thread.
/// </summary>
public class UITouchInput : Component
{
    /// <summary>Touches outside it are ignored; none means the whole screen.</summary>
    public LayoutRect? rectInput;
    /// <summary>Controls lying over the area: touches on an active one are ignored.</summary>
    public LayoutRect[] rectsInputBlock = [];
    /// <summary>Pixels per frame at or below which a swipe component counts as still.</summary>
    public float minSwipeDistX, minSwipeDistY;
    /// <summary>Pixels per frame of finger-distance change at or below which there is no pinch.</summary>
    public float minPinchDist;
    public Vector2 lastPosition;
    public float lastDistance;
    public bool resetS, resetZ;
    /// <summary>Seconds, published as <see cref="resetTime"/>.</summary>
    public float resetTimer;
    public int oldCount;
    public Vector2 oldPos;

    /// <summary>This frame's touch input, written after the frame's updates and read during the next frame.</summary>
    public static Vector3 input;
    /// <summary>Seconds the garage camera waits after the last input before moving on its own.</summary>
    public static float resetTime;

    /// <summary>Wheel steps to pinch: one step of the wheel is 30 pixels of closing fingers.</summary>
    public const float WheelPinch = -30f;

    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        input = Vector3.Zero;
        resetTime = 0f;
    });

    readonly List<Touch> valid = new(4);

    /// <summary>Whether a touch counts: finite, inside the input area and on no active blocking rectangle.</summary>
    public bool IsValidTouch(Touch t) => IsValidPoint(t.Position);

    bool IsValidPoint(Vector2 p)
    {
        // A damaged position from the platform is no touch.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        if (rectInput != null && !rectInput.ContainsScreenPoint(p)) return false;
        foreach (var b in rectsInputBlock)
            if (b != null && b.SceneObject.ActiveInHierarchy && b.ContainsScreenPoint(p)) return false;
        return true;
    }

    protected override void OnEnabled() => input = Vector3.Zero;

    protected override void OnDisabled() => input = Vector3.Zero;

    protected override void OnLateUpdate()
    {
        resetTime = resetTimer;
        input = Read(Time.UnscaledDeltaTime);
    }

    Vector3 Read(float dt)
    {
        if (Input.TouchCount == 0) return Mouse(dt);
        valid.Clear();
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (IsValidTouch(t)) valid.Add(t);
        }
        int n = valid.Count;
        // No finger in the area, or the number changed: start over on the next frame.
        if (n == 0 || n != oldCount)
        {
            oldCount = n;
            resetS = resetZ = true;
            return Vector3.Zero;
        }
        return n == 2 ? Pinch(dt) : Swipe(dt);
    }

    Vector3 Pinch(float dt)
    {
        Touch a = valid[0], b = valid[1];
        float d = Vector2.Distance(a.Position, b.Position);
        float z = 0f;
        // A finger that just came down, or a re-basing frame: only the distance is taken.
        if (a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began || resetZ) resetZ = false;
        else if (MathF.Abs(lastDistance - d) > minPinchDist) z = (lastDistance - d) * dt;
        lastDistance = d;
        oldCount = 2;
        return new Vector3(0f, 0f, z);
    }

    Vector3 Swipe(float dt)
    {
        var t = valid[0];
        var result = Vector3.Zero;
        // A finger that just came down, or a re-basing frame: only the position is taken.
        if (t.Phase == TouchPhase.Began || resetS) resetS = false;
        else
        {
            var delta = t.Position - lastPosition;
            float x = MathF.Abs(delta.X) > minSwipeDistX ? delta.X : 0f;
            float y = MathF.Abs(delta.Y) > minSwipeDistY ? delta.Y : 0f;
            result = new Vector3(x * dt, y * dt, 0f);
        }
        lastPosition = t.Position;
        oldCount = valid.Count;
        return result;
    }

    Vector3 Mouse(float dt)
    {
        var m = Input.MousePosition;
        var r = Vector3.Zero;
        if (Input.GetMouseButton(0) && IsValidPoint(m) && float.IsFinite(oldPos.X) && float.IsFinite(oldPos.Y))
            r = new Vector3((oldPos.X - m.X) * dt, (oldPos.Y - m.Y) * dt, 0f);
        oldPos = m;
        float scroll = Input.MouseScrollDelta.Y;
        if (float.IsFinite(scroll)) r.Z = dt * scroll * WheelPinch;
        return r;
    }
}
