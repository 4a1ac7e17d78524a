using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>How far a scroll view's content may move past its edges.</summary>
public enum ScrollMovement
{
    /// <summary>Anywhere.</summary>
    Unrestricted,

    /// <summary>Past the edges while dragged, springing back when let go.</summary>
    Elastic,

    /// <summary>Never past the edges.</summary>
    Clamped,
}

/// <summary>
/// A viewport onto content larger than it: dragged with the pointer (with inertia after letting
/// go), scrolled with the wheel, kept inside its edges elastically or strictly, with optional
/// scroll bars. <see cref="NormalizedPosition"/> is 0 at the left and bottom, 1 at the right and top.
/// The content is a child of the viewport; its position is moved, its size is its own (a layout
/// group with a content fitter sizes it to its children).
/// </summary>
[Requires(typeof(LayoutRect))]
public sealed class ScrollView : Component, IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    LayoutRect? content, viewport;
    ScrollBar? hBar, vBar;
    Action<float>? onH, onV;
    bool dragging;
    Vector2 velocity, dragStartPointer, dragStartContent, lastPos;
    bool hasLast;

    public LayoutRect? Content { get => content; set => content = value; }

    /// <summary>The visible area (this element unless set); give it a <see cref="Mask"/> to clip.</summary>
    public LayoutRect Viewport { get => viewport ?? GetComponent<LayoutRect>()!; set => viewport = value; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back inside its edges.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Listeners<Vector2> ValueChanged { get; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public ScrollBar? HorizontalScrollBar { get => hBar; set => Bind(ref hBar, value, ref onH, v => SetNormalized(0, v)); }
    public ScrollBar? VerticalScrollBar { get => vBar; set => Bind(ref vBar, value, ref onV, v => SetNormalized(1, v)); }

    void Bind(ref ScrollBar? field, ScrollBar? value, ref Action<float>? handler, Action<float> make)
    {
        if (field != null && handler != null) field.ValueChanged.Remove(handler);
        field = value;
        handler = make;
        value?.ValueChanged.Add(handler);
        UpdateBars();
    }

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // Geometry, in the viewport's space.

    // Moving the content changes no size, so the last layout's rectangles serve without laying out again.
    static Rect Laid(LayoutRect r) => r.IsLaidOut ? r.RawRect : r.Rect;

    Rect ViewBounds() => Laid(Viewport);

    Rect ContentBounds()
    {
        if (content == null) return default;
        var r = Laid(content);
        var p = content.PivotPosition;
        var s = content.Transform.LocalScale;
        // The content is the viewport's child: its rectangle moved by its local position.
        return new Rect(p.X + r.X * s.X, p.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
    }

    /// <summary>How far the content must move to be back inside its edges (zero when it is).</summary>
    Vector2 Offset(Vector2 delta)
    {
        var v = ViewBounds();
        var c = ContentBounds();
        c = new Rect(c.X + delta.X, c.Y + delta.Y, c.Width, c.Height);
        var off = Vector2.Zero;
        for (int a = 0; a < 2; a++)
        {
            if (a == 0 ? !Horizontal : !Vertical) continue;
            float vmin = a == 0 ? v.X : v.Y, vmax = a == 0 ? v.XMax : v.YMax;
            float cmin = a == 0 ? c.X : c.Y, cmax = a == 0 ? c.XMax : c.YMax;
            float o = 0f;
            if (cmax - cmin <= vmax - vmin)
            {
                // Smaller than the view: it rests at the top (vertically) or the left.
                o = a == 0 ? vmin - cmin : vmax - cmax;
            }
            else if (cmin > vmin) o = vmin - cmin;
            else if (cmax < vmax) o = vmax - cmax;
            off[a] = o;
        }
        return off;
    }

    /// <summary>Scroll position per axis, 0 (left, bottom) to 1 (right, top); 0 when the content fits.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        var v = ViewBounds(); var c = ContentBounds();
        float vs = axis == 0 ? v.Width : v.Height, cs = axis == 0 ? c.Width : c.Height;
        float range = cs - vs;
        if (range <= 1e-4f) return 0f;
        float vmin = axis == 0 ? v.X : v.Y, cmin = axis == 0 ? c.X : c.Y;
        // At 0 the content's lower/left edge lies on the view's; at 1 its upper/right edge.
        return (vmin - cmin) / range;
    }

    void SetNormalized(int axis, float n)
    {
        if (content == null || !float.IsFinite(n)) return;
        if (Movement != ScrollMovement.Unrestricted) n = Mathx.Clamp01(n);
        var v = ViewBounds(); var c = ContentBounds();
        float vs = axis == 0 ? v.Width : v.Height, cs = axis == 0 ? c.Width : c.Height;
        float range = cs - vs;
        if (range <= 1e-4f) return; // it fits: nothing to scroll
        float vmin = axis == 0 ? v.X : v.Y, cmin = axis == 0 ? c.X : c.Y;
        float delta = (vmin - n * range) - cmin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var d = Vector2.Zero;
        d[axis] = delta;
        MoveContent(d);
        velocity[axis] = 0f;
    }

    void MoveContent(Vector2 delta)
    {
        if (content == null || delta == Vector2.Zero) return;
        content.AnchoredPosition += delta;
        UpdateBars();
        ValueChanged.Invoke(NormalizedPosition);
    }

    void UpdateBars()
    {
        if (content == null) return;
        var v = ViewBounds(); var c = ContentBounds();
        if (hBar != null)
        {
            hBar.Size = c.Width > 0 ? Mathx.Clamp01(v.Width / c.Width) : 1f;
            hBar.SetValueWithoutNotify(GetNormalized(0));
        }
        if (vBar != null)
        {
            vBar.Size = c.Height > 0 ? Mathx.Clamp01(v.Height / c.Height) : 1f;
            vBar.SetValueWithoutNotify(GetNormalized(1));
        }
    }

    // Pointer.

    public void OnPotentialDrag(PointerEvent e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != 0 || content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        Viewport.ScreenToLocal(e.Position, out dragStartPointer);
        dragStartContent = content.AnchoredPosition;
        hasLast = false;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging || content == null || !Viewport.ScreenToLocal(e.Position, out var local)) return;
        var d = local - dragStartPointer;
        if (!Horizontal) d.X = 0f;
        if (!Vertical) d.Y = 0f;
        var target = dragStartContent + d;
        var delta = target - content.AnchoredPosition;
        var off = Offset(delta);
        if (Movement == ScrollMovement.Clamped) delta += off;
        else if (Movement == ScrollMovement.Elastic)
        {
            // Past the edge the content follows less and less, as if held by a rubber band.
            var view = ViewBounds();
            for (int a = 0; a < 2; a++)
                if (off[a] != 0f)
                {
                    float size = a == 0 ? view.Width : view.Height;
                    float over = -off[a];
                    float damped = RubberDelta(over, size);
                    delta[a] += damped - over;
                }
        }
        MoveContent(delta);
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEvent e)
    {
        if (e.Button == 0) dragging = false;
    }

    public void OnScroll(PointerEvent e)
    {
        if (content == null) return;
        var d = e.ScrollDelta;
        // Only one axis scrolls: the wheel moves vertical content, or horizontal when there is no vertical.
        if (Vertical && !Horizontal) d = new Vector2(0, d.Y != 0 ? d.Y : d.X);
        else if (Horizontal && !Vertical) d = new Vector2(d.X != 0 ? d.X : d.Y, 0);
        // Wheel up shows what is above: the content moves down.
        var delta = new Vector2(d.X, -d.Y) * ScrollSensitivity;
        if (Movement == ScrollMovement.Clamped || Movement == ScrollMovement.Elastic) delta += Offset(delta);
        velocity = Vector2.Zero;
        MoveContent(delta);
    }

    Vector2 barsFor;

    protected override void OnLateUpdate()
    {
        if (content == null) return;
        float dt = Time.UnscaledDeltaTime;
        // The bars follow a change of the content's or the viewport's size (a new layout).
        if (hBar != null || vBar != null)
        {
            var sizes = new Vector2(content.Rect.Height + content.Rect.Width * 7919f, Viewport.Rect.Height + Viewport.Rect.Width * 7919f);
            if (sizes != barsFor)
            {
                barsFor = sizes;
                UpdateBars();
            }
        }
        if (dragging)
        {
            // Velocity from the last frame's movement feeds the coast after letting go.
            var pos = content.AnchoredPosition;
            if (hasLast && dt > 0f) velocity = Vector2.Lerp(velocity, (pos - lastPos) / dt, MathF.Min(1f, dt * 10f));
            lastPos = pos;
            hasLast = true;
            return;
        }
        if (velocity == Vector2.Zero && (Movement != ScrollMovement.Elastic || !OutOfBounds())) return;
        if (dt <= 0f) return;
        var off = Offset(Vector2.Zero);
        var delta = Vector2.Zero;
        for (int a = 0; a < 2; a++)
        {
            if (Movement == ScrollMovement.Elastic && off[a] != 0f)
            {
                // Spring back: ease the overshoot away over the elasticity time.
                float k = Elasticity <= 0f ? 1f : Mathx.Clamp01(dt / Elasticity * 2.5f);
                float step = off[a] * k;
                if (MathF.Abs(off[a] - step) < 0.5f) step = off[a];
                delta[a] = step;
                velocity[a] = 0f;
            }
            else if (Inertia)
            {
                velocity[a] *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(velocity[a]) < 1f) velocity[a] = 0f;
                delta[a] = velocity[a] * dt;
            }
            else velocity[a] = 0f;
        }
        if (Movement == ScrollMovement.Clamped)
        {
            var o = Offset(delta);
            delta += o;
            if (o.X != 0f) velocity.X = 0f;
            if (o.Y != 0f) velocity.Y = 0f;
        }
        MoveContent(delta);
    }

    bool OutOfBounds()
    {
        var o = Offset(Vector2.Zero);
        return MathF.Abs(o.X) > 1e-3f || MathF.Abs(o.Y) > 1e-3f;
    }

    protected override void OnEnabled()
    {
        GetComponent<LayoutRect>()?.RefreshComponents();
    }

    protected override void OnDisabled()
    {
        GetComponent<LayoutRect>()?.RefreshComponents(this);
        dragging = false;
        velocity = Vector2.Zero;
    }
}
