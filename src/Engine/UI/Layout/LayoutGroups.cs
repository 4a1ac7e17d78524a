using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>Where content sits inside a rectangle larger than it.</summary>
public enum Alignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Inner margins of a layout group, canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

internal static class AlignmentMath
{
    /// <summary>Fraction of free space before the content along an axis (0 horizontal: left 0; 1 vertical: from the top).</summary>
    public static float Fraction(Alignment a, int axis) => axis == 0 ? ((int)a % 3) * 0.5f : ((int)a / 3) * 0.5f;
}

/// <summary>
/// Places the children of its element (those active and not ignoring layout), in sibling order.
/// Children it places are anchored at its upper-left corner; their sizes come from their preferred
/// sizes when the group controls them, else they keep their own.
/// </summary>
[Requires(typeof(LayoutRect))]
public abstract class LayoutGroup : Component
{
    Padding padding;
    Alignment childAlignment = Alignment.UpperLeft;
    protected readonly List<LayoutRect> Children = new();

    public Padding Padding { get => padding; set { padding = value; Dirty(); } }
    public Alignment ChildAlignment { get => childAlignment; set { childAlignment = value; Dirty(); } }

    protected void Dirty() => GetComponent<LayoutRect>()?.MarkLayoutDirty();

    protected LayoutRect Rect => GetComponent<LayoutRect>()!;

    protected void Collect()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject.GetComponent<LayoutRect>();
            if (c == null || !c.IsActiveAndEnabled) continue;
            if (c.element != null && c.element.IgnoreLayout) continue;
            Children.Add(c);
        }
    }

    /// <summary>Minimum, preferred and flexible size of the group along an axis, from its children's.</summary>
    internal abstract void CalcAlong(int axis, out float min, out float preferred, out float flexible);

    /// <summary>Places and sizes the children along an axis within the group's laid-out rectangle.</summary>
    internal abstract void SetAlong(int axis);

    protected static float Min(LayoutRect c, int axis) => axis == 0 ? c.minW : c.minH;
    protected static float Pref(LayoutRect c, int axis) => axis == 0 ? c.prefW : c.prefH;
    protected static float Flex(LayoutRect c, int axis) => axis == 0 ? c.flexW : c.flexH;
    protected float PadStart(int axis) => axis == 0 ? padding.Left : padding.Top;
    protected float PadTotal(int axis) => axis == 0 ? padding.Horizontal : padding.Vertical;

    protected override void OnEnabled() { GetComponent<LayoutRect>()?.RefreshComponents(); }
    protected override void OnDisabled() { GetComponent<LayoutRect>()?.RefreshComponents(this); }
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float spacing;
    bool controlWidth, controlHeight, expandWidth, expandHeight;

    public float Spacing { get => spacing; set { spacing = float.IsFinite(value) ? value : 0f; Dirty(); } }

    /// <summary>Whether the group sets its children's widths (from their minimum, preferred and flexible widths).</summary>
    public bool ControlChildWidth { get => controlWidth; set { controlWidth = value; Dirty(); } }
    public bool ControlChildHeight { get => controlHeight; set { controlHeight = value; Dirty(); } }

    /// <summary>Whether children share the spare width as if each were flexible.</summary>
    public bool ExpandChildWidth { get => expandWidth; set { expandWidth = value; Dirty(); } }
    public bool ExpandChildHeight { get => expandHeight; set { expandHeight = value; Dirty(); } }

    protected abstract int MainAxis { get; }

    bool Controls(int axis) => axis == 0 ? controlWidth : controlHeight;
    bool Expands(int axis) => axis == 0 ? expandWidth : expandHeight;

    float ChildMin(LayoutRect c, int axis) => Controls(axis) ? Min(c, axis) : c.OwnSize(axis);
    float ChildPref(LayoutRect c, int axis) => Controls(axis) ? Pref(c, axis) : c.OwnSize(axis);
    float ChildFlex(LayoutRect c, int axis) => Controls(axis) ? MathF.Max(Flex(c, axis), Expands(axis) ? 1f : 0f) : 0f;

    internal override void CalcAlong(int axis, out float min, out float preferred, out float flexible)
    {
        Collect();
        min = preferred = flexible = 0f;
        bool main = axis == MainAxis;
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            float m = ChildMin(c, axis), p = MathF.Max(m, ChildPref(c, axis)), f = ChildFlex(c, axis);
            if (main) { min += m; preferred += p; flexible += f; }
            else { min = MathF.Max(min, m); preferred = MathF.Max(preferred, p); flexible = MathF.Max(flexible, f); }
        }
        if (main && Children.Count > 1)
        {
            min += spacing * (Children.Count - 1);
            preferred += spacing * (Children.Count - 1);
        }
        min += PadTotal(axis);
        preferred += PadTotal(axis);
    }

    internal override void SetAlong(int axis)
    {
        Collect();
        var r = Rect.RawRect;
        float size = axis == 0 ? r.Width : r.Height;
        float inner = MathF.Max(0f, size - PadTotal(axis));
        float align = AlignmentMath.Fraction(ChildAlignment, axis);
        if (axis != MainAxis)
        {
            for (int i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                float s = Controls(axis)
                    ? (ChildFlex(c, axis) > 0f ? MathF.Max(inner, ChildMin(c, axis)) : Math.Clamp(inner, ChildMin(c, axis), MathF.Max(ChildMin(c, axis), ChildPref(c, axis))))
                    : c.OwnSize(axis);
                c.SetDrivenAxis(axis, PadStart(axis) + (inner - s) * align, s);
            }
            return;
        }
        float totalMin = 0f, totalPref = 0f, totalFlex = 0f;
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            totalMin += ChildMin(c, axis);
            totalPref += MathF.Max(ChildMin(c, axis), ChildPref(c, axis));
            totalFlex += ChildFlex(c, axis);
        }
        float gaps = Children.Count > 1 ? spacing * (Children.Count - 1) : 0f;
        float avail = inner - gaps;
        // Between minimum and preferred sizes, children shrink together; beyond preferred, the flexible ones share the rest.
        float shrink = totalPref > totalMin ? Mathx.Clamp01((avail - totalMin) / (totalPref - totalMin)) : 1f;
        float extra = MathF.Max(0f, avail - totalPref);
        float used = gaps;
        var sizes = sizeScratch;
        sizes.Clear();
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            float m = ChildMin(c, axis), p = MathF.Max(m, ChildPref(c, axis)), f = ChildFlex(c, axis);
            float s = Controls(axis) ? m + (p - m) * shrink + (totalFlex > 0f ? extra * f / totalFlex : 0f) : c.OwnSize(axis);
            sizes.Add(s);
            used += s;
        }
        float pos = PadStart(axis) + (totalFlex > 0f && Controls(axis) ? 0f : MathF.Max(0f, inner - used) * align);
        for (int i = 0; i < Children.Count; i++)
        {
            Children[i].SetDrivenAxis(axis, pos, sizes[i]);
            pos += sizes[i] + spacing;
        }
    }

    readonly List<float> sizeScratch = new();
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>How a grid decides its number of columns or rows.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children in cells of one size, row by row from the upper left. The column count is fixed, or
/// follows from the row count, or (flexible) from the width available.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100), spacing;
    GridConstraint constraint;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = new(MathF.Max(0, Fin(value.X)), MathF.Max(0, Fin(value.Y))); Dirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = new(Fin(value.X), Fin(value.Y)); Dirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; Dirty(); } }

    /// <summary>Columns (fixed column count) or rows (fixed row count); at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); Dirty(); } }

    static float Fin(float v) => float.IsFinite(v) ? v : 0f;

    int Columns(int n, float width)
    {
        if (n == 0) return 1;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: return constraintCount;
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + constraintCount - 1) / constraintCount);
            default:
                float step = cellSize.X + spacing.X;
                if (step <= 0f) return n; // cells take no room: one row holds them all
                int cols = (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / step);
                return Math.Clamp(cols, 1, n);
        }
    }

    internal override void CalcAlong(int axis, out float min, out float preferred, out float flexible)
    {
        Collect();
        int n = Children.Count;
        flexible = 0f;
        if (axis == 0)
        {
            int minCols = constraint == GridConstraint.Flexible ? 1 : Columns(n, 0);
            int prefCols = constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : minCols;
            min = Padding.Horizontal + Span(minCols, cellSize.X, spacing.X);
            preferred = Padding.Horizontal + Span(prefCols, cellSize.X, spacing.X);
        }
        else
        {
            int cols = Columns(n, Rect.RawRect.Width);
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            min = preferred = Padding.Vertical + Span(rows, cellSize.Y, spacing.Y);
        }
    }

    static float Span(int count, float cell, float gap) => count <= 0 ? 0f : count * cell + (count - 1) * gap;

    internal override void SetAlong(int axis)
    {
        Collect();
        int n = Children.Count;
        var r = Rect.RawRect;
        int cols = Columns(n, r.Width);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int across = axis == 0 ? Math.Min(cols, n) : rows;
        float cell = axis == 0 ? cellSize.X : cellSize.Y, gap = axis == 0 ? spacing.X : spacing.Y;
        float inner = (axis == 0 ? r.Width - Padding.Horizontal : r.Height - Padding.Vertical);
        float start = PadStart(axis) + MathF.Max(0f, inner - Span(across, cell, gap)) * AlignmentMath.Fraction(ChildAlignment, axis);
        for (int i = 0; i < n; i++)
        {
            int k = axis == 0 ? i % cols : i / cols;
            Children[i].SetDrivenAxis(axis, start + k * (cell + gap), cell);
        }
    }
}

/// <summary>Overrides what an element reports to the layout group above it; negative values leave a size alone.</summary>
[Requires(typeof(LayoutRect))]
public sealed class LayoutElement : Component
{
    float minW = -1, minH = -1, prefW = -1, prefH = -1, flexW = -1, flexH = -1;
    bool ignore;

    public float MinWidth { get => minW; set { minW = Fin(value); Dirty(); } }
    public float MinHeight { get => minH; set { minH = Fin(value); Dirty(); } }
    public float PreferredWidth { get => prefW; set { prefW = Fin(value); Dirty(); } }
    public float PreferredHeight { get => prefH; set { prefH = Fin(value); Dirty(); } }
    public float FlexibleWidth { get => flexW; set { flexW = Fin(value); Dirty(); } }
    public float FlexibleHeight { get => flexH; set { flexH = Fin(value); Dirty(); } }

    /// <summary>Leaves the element out of its parent's layout group (it keeps its own anchors).</summary>
    public bool IgnoreLayout { get => ignore; set { ignore = value; Dirty(); } }

    static float Fin(float v) => float.IsFinite(v) ? v : -1f;
    void Dirty() => GetComponent<LayoutRect>()?.MarkLayoutDirty();

    protected override void OnEnabled() { GetComponent<LayoutRect>()?.RefreshComponents(); }
    protected override void OnDisabled() { GetComponent<LayoutRect>()?.RefreshComponents(this); }
}

/// <summary>How a content fitter sizes an axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its element to its content (a layout group's children, a text) along the chosen axes.</summary>
[Requires(typeof(LayoutRect))]
public sealed class ContentFitter : Component
{
    FitMode horizontal, vertical;

    public FitMode HorizontalFit { get => horizontal; set { horizontal = value; Dirty(); } }
    public FitMode VerticalFit { get => vertical; set { vertical = value; Dirty(); } }

    void Dirty() => GetComponent<LayoutRect>()?.MarkLayoutDirty();

    internal void Fit(LayoutRect r, int axis, float parentSize)
    {
        var mode = axis == 0 ? horizontal : vertical;
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? (axis == 0 ? r.minW : r.minH) : (axis == 0 ? r.prefW : r.prefH);
        float anchored = (r.AnchorMax[axis] - r.AnchorMin[axis]) * parentSize;
        r.SetSizeDeltaAxis(axis, size - anchored);
    }

    protected override void OnEnabled() { GetComponent<LayoutRect>()?.RefreshComponents(); }
    protected override void OnDisabled() { GetComponent<LayoutRect>()?.RefreshComponents(this); }
}

/// <summary>Clips its element's children to its rectangle (a scroll view's viewport); they are hit only inside it too.</summary>
[Requires(typeof(LayoutRect))]
public sealed class Mask : Component
{
    bool showVisual = true;

    /// <summary>Whether the element's own image is drawn (it always clips).</summary>
    public bool ShowVisual { get => showVisual; set { showVisual = value; GetComponent<LayoutRect>()?.MarkVisualDirty(); } }

    protected override void OnEnabled() { GetComponent<LayoutRect>()?.RefreshComponents(); }
    protected override void OnDisabled() { GetComponent<LayoutRect>()?.RefreshComponents(this); }
}
