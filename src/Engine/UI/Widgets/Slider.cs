using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>Which way a slider or scroll bar grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

internal static class AxisSpan
{
    public static int Axis(SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    public static bool Reversed(SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets a child's anchors along the axis to span [from, to] of its parent, along the direction.</summary>
    public static void Span(LayoutRect? r, SliderDirection d, float from, float to)
    {
        if (r == null) return;
        int axis = Axis(d);
        if (Reversed(d)) (from, to) = (1f - to, 1f - from);
        var min = r.AnchorMin; var max = r.AnchorMax;
        min[axis] = from; max[axis] = to;
        min[1 - axis] = 0f; max[1 - axis] = 1f;
        r.AnchorMin = min;
        r.AnchorMax = max;
    }

    /// <summary>Where a screen point falls along the axis of an area, 0..1 along the direction; null if it cannot be mapped.</summary>
    public static float? Fraction(LayoutRect area, SliderDirection d, Vector2 screen, float offset = 0f)
    {
        if (!area.ScreenToLocal(screen, out var local)) return null;
        var r = area.Rect;
        int axis = Axis(d);
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0f) return 0f;
        float f = ((axis == 0 ? local.X - r.X : local.Y - r.Y) - offset) / size;
        f = Mathx.Clamp01(f);
        return Reversed(d) ? 1f - f : f;
    }
}

/// <summary>
/// A value picked by dragging a handle along a track: between a minimum and maximum, optionally
/// whole numbers only. The fill shows the part up to the value. Arrow keys step it while focused.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IPotentialDragHandler
{
    float min, max = 1f, value;
    bool wholeNumbers;
    SliderDirection direction;
    LayoutRect? fill, handle, track;

    public Listeners<float> ValueChanged { get; } = new();

    public float MinValue { get => min; set { min = Fin(value, 0f); Set(this.value, false); Show(); } }
    public float MaxValue { get => max; set { max = Fin(value, 1f); Set(this.value, false); Show(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); } }
    public SliderDirection Direction { get => direction; set { direction = value; Show(); } }

    /// <summary>The part of the track shown as filled (its anchors are driven).</summary>
    public LayoutRect? FillRect { get => fill; set { fill = value; Show(); } }

    /// <summary>The handle (its anchors are driven to the value's place).</summary>
    public LayoutRect? HandleRect { get => handle; set { handle = value; Show(); } }

    /// <summary>The area the pointer is measured against (the handle's parent unless set).</summary>
    public LayoutRect? Track { get => track; set => track = value; }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Mathx.Clamp01((value - min) / (max - min));
        set => Value = min + (max - min) * Mathx.Clamp01(Fin(value, 0f));
    }

    static float Fin(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    float Clamp(float v)
    {
        v = Fin(v, min);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) { Show(); return; }
        value = v;
        Show();
        if (notify) ValueChanged.Invoke(v);
    }

    void Show()
    {
        float n = NormalizedValue;
        AxisSpan.Span(fill, direction, 0f, n);
        AxisSpan.Span(handle, direction, n, n);
    }

    LayoutRect? Area => track ?? handle?.ParentRect() ?? fill?.ParentRect() ?? GetComponent<LayoutRect>();

    void FromPointer(PointerEvent e)
    {
        var area = Area;
        if (area == null) return;
        var f = AxisSpan.Fraction(area, direction, e.Position);
        if (f != null) NormalizedValue = f.Value;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.Button == 0 && IsInteractable()) FromPointer(e);
    }

    public void OnPotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEvent e)
    {
        if (e.Button == 0 && IsInteractable()) FromPointer(e);
    }

    protected override void OnFocusedFrame()
    {
        int axis = AxisSpan.Axis(direction);
        float step = wholeNumbers ? 1f : (max - min) * 0.1f;
        if (AxisSpan.Reversed(direction)) step = -step;
        var inc = axis == 0 ? KeyCode.RightArrow : KeyCode.UpArrow;
        var dec = axis == 0 ? KeyCode.LeftArrow : KeyCode.DownArrow;
        if (Input.GetKeyDown(inc)) Value = value + step;
        if (Input.GetKeyDown(dec)) Value = value - step;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }
}

/// <summary>A bar whose handle shows and moves a scroll position 0..1; <see cref="Size"/> is the handle's share of the bar.</summary>
public sealed class ScrollBar : Selectable, IDragHandler, IPotentialDragHandler, IBeginDragHandler
{
    float value, size = 0.2f;
    SliderDirection direction = SliderDirection.BottomToTop;
    LayoutRect? handle;
    float grabOffset;

    public Listeners<float> ValueChanged { get; } = new();
    public LayoutRect? HandleRect { get => handle; set { handle = value; Show(); } }
    public SliderDirection Direction { get => direction; set { direction = value; Show(); } }

    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The handle's length as a share of the bar, 0..1.</summary>
    public float Size { get => size; set { size = Mathx.Clamp01(float.IsFinite(value) ? value : 1f); Show(); } }

    void Set(float v, bool notify)
    {
        v = Mathx.Clamp01(float.IsFinite(v) ? v : 0f);
        if (v == value) return;
        value = v;
        Show();
        if (notify) ValueChanged.Invoke(v);
    }

    void Show()
    {
        float start = value * (1f - size);
        AxisSpan.Span(handle, direction, start, start + size);
    }

    LayoutRect Area => handle?.ParentRect() ?? GetComponent<LayoutRect>()!;

    float? PointerFraction(Vector2 p) => AxisSpan.Fraction(Area, direction, p);

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.Button != 0 || !IsInteractable()) return;
        var f = PointerFraction(e.Position);
        if (f == null) return;
        float start = value * (1f - size);
        if (f >= start && f <= start + size) grabOffset = f.Value - start; // on the handle: keep the grip
        else
        {
            grabOffset = size * 0.5f; // on the track: the handle jumps to the pointer
            Drag(f.Value);
        }
    }

    void Drag(float f)
    {
        if (size >= 1f) { Value = 0f; return; }
        Value = (f - grabOffset) / (1f - size);
    }

    public void OnPotentialDrag(PointerEvent e) => e.UseDragThreshold = false;
    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        var f = PointerFraction(e.Position);
        if (f != null) Drag(f.Value);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }
}

/// <summary>A bar showing progress 0..1 by the fill amount of its fill image (or the fill rectangle's anchors).</summary>
[Requires(typeof(LayoutRect))]
public sealed class ProgressBar : Component
{
    float value;
    Image? fill;
    SliderDirection direction;

    /// <summary>The image showing the progress; a filled image takes the value as its fill amount, another one is stretched.</summary>
    public Image? Fill { get => fill; set { fill = value; Show(); } }
    public SliderDirection Direction { get => direction; set { direction = value; Show(); } }

    public float Value { get => value; set { float v = Mathx.Clamp01(float.IsFinite(value) ? value : 0f); if (v != this.value) { this.value = v; Show(); } } }

    void Show()
    {
        if (fill == null) return;
        if (fill.Type == ImageType.Filled) fill.FillAmount = value;
        else AxisSpan.Span(fill.Rect, direction, 0f, value);
    }

    protected override void OnEnabled() => Show();
}
