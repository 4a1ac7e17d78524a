using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>
/// The layout rectangle of a user-interface element: where it sits in its parent's rectangle.
/// Anchors (fractions 0..1 of the parent's rectangle, lower-left and upper-right) give the
/// reference area; the anchored position moves the pivot from the anchors' reference point and the
/// size delta is the size beyond the anchored area. Units are canvas units (reference pixels);
/// the object's transform carries the pivot's local position, its rotation and scale, so world
/// space of a canvas is screen pixels. Layout runs in the user-interface system, not here.
/// </summary>
public sealed class LayoutRect : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100f, 100f);

    // Results of the last layout pass.
    Rect rect;
    Vector2 anchorReference;
    bool laidOut;
    bool movedBeforeLayout;
    bool applying;
    Vector2 seenLocal; // local position last placed by the layout or seen moved: a turn or a scale alone is no move
    Transform? seenParent; // the parent when last seen moved or attached: a new one is a move

    internal Canvas? canvas;
    internal Visual? visual;
    internal LayoutGroup? group;
    internal ContentFitter? fitter;
    internal LayoutElement? element;
    internal Mask? mask;
    internal CanvasGroup? canvasGroup;
    internal ScrollView? scrollView;
    internal bool driven; // placed by the parent's layout group
    internal float minW, prefW, flexW, minH, prefH, flexH;

    Action<Transform>? onMoved, onOrder;

    /// <summary>Lower-left anchor, fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, Finite(value)); }

    /// <summary>Upper-right anchor, fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, Finite(value)); }

    /// <summary>The point the element turns and scales about, as fractions of its own rectangle.</summary>
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, Finite(value)); }

    /// <summary>Position of the pivot relative to the anchors' reference point, canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { movedBeforeLayout = false; Set(ref anchoredPosition, Finite(value)); } }

    /// <summary>Size beyond the anchored area (with equal anchors: the size), canvas units.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, Finite(value)); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = Finite(value) - OffsetMin;
            sizeDelta -= d;
            AnchoredPosition = anchoredPosition + d * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = Finite(value) - OffsetMax;
            sizeDelta += d;
            AnchoredPosition = anchoredPosition + d * pivot;
        }
    }

    /// <summary>The rectangle in the element's own space (the pivot at the origin), from the last layout.</summary>
    public Rect Rect
    {
        get { EnsureLaidOut(); return rect; }
    }

    /// <summary>Width and height from the last layout.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Stretches the element over its parent's whole rectangle with no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets anchors and pivot to the same point (a fixed-size element placed relative to that point).</summary>
    public void SetAnchor(Vector2 point)
    {
        anchorMin = anchorMax = point;
        Pivot = point;
    }

    /// <summary>Size along one axis (0 horizontal, 1 vertical), keeping the anchors: the size delta is adjusted.</summary>
    public void SetSize(int axis, float size)
    {
        EnsureLaidOut();
        var parentSize = ParentSize();
        var s = sizeDelta;
        float anchored = (anchorMax - anchorMin)[axis] * parentSize[axis];
        s[axis] = Finite(size) - anchored;
        SizeDelta = s;
    }

    // Screen space.

    /// <summary>
    /// The four world corners (screen pixels for a canvas on the screen) into a caller's array of at
    /// least four: lower-left, upper-left, upper-right, lower-right. Allocates nothing.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("needs four corners", nameof(corners));
        var q = WorldQuad();
        corners[0] = new Vector3(q.A, 0);
        corners[1] = new Vector3(q.B, 0);
        corners[2] = new Vector3(q.C, 0);
        corners[3] = new Vector3(q.D, 0);
    }

    /// <summary>The corners on screen: lower-left, upper-left, upper-right, lower-right.</summary>
    public Quad WorldQuad()
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        return new Quad(P(m, r.X, r.Y), P(m, r.X, r.YMax), P(m, r.XMax, r.YMax), P(m, r.XMax, r.Y));
    }

    static Vector2 P(in Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The rectangle on screen from the corners: x, y of the lower-left corner, width and height.</summary>
    public Rect ScreenRect
    {
        get
        {
            var q = WorldQuad();
            return new Rect(q.A.X, q.A.Y, q.C.X - q.A.X, q.B.Y - q.A.Y);
        }
    }

    /// <summary>Whether a screen point lies inside the element as drawn (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => WorldQuad().Contains(screen);

    /// <summary>
    /// A screen point in the element's own space (the pivot at the origin, canvas units).
    /// False when the element is scaled to nothing on an axis, so no point maps back.
    /// </summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var s = Transform.LossyScale;
        if (MathF.Abs(s.X) < 1e-9f || MathF.Abs(s.Y) < 1e-9f || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            local = Vector2.Zero;
            return false;
        }
        var p = Transform.InverseTransformPoint(new Vector3(screen, 0));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A point of the element's own space on screen.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var p = Transform.TransformPoint(new Vector3(local, 0));
        return new Vector2(p.X, p.Y);
    }

    // Layout.

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        MarkLayoutDirty();
    }

    static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Asks for a new layout of this element's canvas before it is next drawn or hit.</summary>
    public void MarkLayoutDirty()
    {
        if (canvas != null) canvas.layoutDirty = true;
    }

    /// <summary>Asks for the canvas's draw list to be built again (a colour or picture changed).</summary>
    internal void MarkVisualDirty()
    {
        if (canvas != null) canvas.visualDirty = true;
    }

    Vector2 ParentSize()
    {
        var p = ParentRect();
        return p == null ? new Vector2(Screen.Width, Screen.Height) : p.rect.Size;
    }

    internal LayoutRect? ParentRect() => Transform.Parent?.SceneObject.GetComponent<LayoutRect>();

    void EnsureLaidOut()
    {
        if (canvas != null && (canvas.layoutDirty || !laidOut)) UserInterface.UpdateCanvas(canvas);
        else if (!laidOut) ComputeAlone();
    }

    /// <summary>An element outside any canvas (a template) still answers with its own size.</summary>
    void ComputeAlone()
    {
        var parent = ParentRect();
        if (parent != null && parent != this) parent.EnsureLaidOut();
        Vector2 ps = parent?.rect.Size ?? new Vector2(Screen.Width, Screen.Height);
        Vector2 pmin = parent != null ? parent.rect.Min : Vector2.Zero;
        ComputeAxis(0, pmin.X, ps.X);
        ComputeAxis(1, pmin.Y, ps.Y);
    }

    /// <summary>One axis of the rectangle from the parent's rectangle along it.</summary>
    internal void ComputeAxis(int axis, float parentMin, float parentSize)
    {
        float a0 = parentMin + anchorMin[axis] * parentSize, a1 = parentMin + anchorMax[axis] * parentSize;
        float size = a1 - a0 + sizeDelta[axis];
        if (!float.IsFinite(size) || size < 0f) size = 0f; // a negative size draws nothing and never flips
        float p = pivot[axis];
        float refPoint = a0 + (a1 - a0) * p;
        if (axis == 0)
        {
            anchorReference.X = refPoint;
            rect = new Rect(-p * size, rect.Y, size, rect.Height);
        }
        else
        {
            anchorReference.Y = refPoint;
            rect = new Rect(rect.X, -p * size, rect.Width, size);
        }
        laidOut = true;
    }

    /// <summary>Moves the transform to the computed place, without counting as a move by the game.</summary>
    internal void ApplyPosition()
    {
        if (movedBeforeLayout)
        {
            // The game placed the transform itself before the first layout: keep where it put it.
            var lp = Transform.LocalPosition;
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorReference;
            movedBeforeLayout = false;
        }
        var target = anchorReference + anchoredPosition;
        var cur = Transform.LocalPosition;
        seenLocal = target;
        if (cur.X == target.X && cur.Y == target.Y) return;
        applying = true;
        try { Transform.LocalPosition = new Vector3(target, cur.Z); }
        finally { applying = false; }
    }

    /// <summary>Driven by a layout group: anchors at the parent's upper-left, the given position and size (parent's space from its upper-left, y down).</summary>
    internal void SetDrivenAxis(int axis, float position, float size)
    {
        driven = true;
        var aMin = anchorMin; var aMax = anchorMax; var sd = sizeDelta; var ap = anchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0f;
            sd.X = size;
            ap.X = position + size * pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            sd.Y = size;
            ap.Y = -position - size * (1f - pivot.Y);
        }
        anchorMin = aMin; anchorMax = aMax; sizeDelta = sd; anchoredPosition = ap;
        movedBeforeLayout = false;
    }

    /// <summary>Sets the size delta along an axis without asking for another layout (fitters, during layout).</summary>
    internal void SetSizeDeltaAxis(int axis, float value)
    {
        var sd = sizeDelta;
        sd[axis] = Finite(value);
        sizeDelta = sd;
    }

    // Lifecycle: the element tells its canvas when it appears, goes, moves or is reordered.

    protected override void OnCreated()
    {
        var lp = Transform.LocalPosition;
        seenLocal = new Vector2(lp.X, lp.Y);
        seenParent = Transform.Parent;
        onMoved = Moved;
        onOrder = Reordered;
        Transform.MovedDirectly += onMoved;
        Transform.OrderChanged += onOrder;
    }

    protected override void OnEnabled()
    {
        RefreshComponents();
        AttachToCanvas();
        MarkLayoutDirty();
    }

    protected override void OnDisabled()
    {
        MarkLayoutDirty();
        UserInterface.ElementGone(this);
    }

    protected override void OnDestroyed()
    {
        if (onMoved != null) Transform.MovedDirectly -= onMoved;
        if (onOrder != null) Transform.OrderChanged -= onOrder;
    }

    void Moved(Transform t)
    {
        if (applying) return;
        var lp = t.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local == seenLocal && t.Parent == seenParent && laidOut && canvas != null)
        {
            // A turn or a scale alone changes no rectangle: only the drawing (a needle turning each frame lays nothing out).
            MarkVisualDirty();
            return;
        }
        if (local != seenLocal)
        {
            seenLocal = local;
            if (!laidOut) movedBeforeLayout = true;
            else anchoredPosition = local - anchorReference;
        }
        // A move can also be a new parent: find the canvas again.
        seenParent = t.Parent;
        AttachToCanvas();
        MarkLayoutDirty();
    }

    void Reordered(Transform t) => MarkLayoutDirty();

    internal void AttachToCanvas()
    {
        var c = FindCanvas();
        if (c == canvas) return;
        if (canvas != null) canvas.layoutDirty = true;
        canvas = c;
        // The canvas taking the element over lays it out and draws it afresh.
        if (c != null) c.layoutDirty = true;
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponent<LayoutRect>()?.AttachToCanvas();
    }

    Canvas? FindCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) found = c; // the root canvas draws everything under it
        }
        return found;
    }

    /// <summary>Finds the element's sibling components again (one was enabled, disabled or is going).</summary>
    internal void RefreshComponents(Component? leaving = null)
    {
        visual = null; group = null; fitter = null; element = null; mask = null; canvasGroup = null; scrollView = null;
        var list = SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == leaving || c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case Visual v: visual ??= v; break;
                case LayoutGroup g: group ??= g; break;
                case ContentFitter f: fitter ??= f; break;
                case LayoutElement e: element ??= e; break;
                case Mask m: mask ??= m; break;
                case CanvasGroup cg: canvasGroup ??= cg; break;
                case ScrollView sv: scrollView ??= sv; break;
            }
        }
        MarkLayoutDirty();
    }

    internal bool IsLaidOut => laidOut;

    /// <summary>Where the pivot goes in the parent's space: the last layout's anchor point plus the anchored position (valid at once after a move).</summary>
    internal Vector2 PivotPosition => anchorReference + anchoredPosition;

    /// <summary>The rectangle as the layout pass left it (no layout triggered).</summary>
    internal Rect RawRect => rect;

    /// <summary>Size along an axis as it will be laid out: the size delta for equal anchors.</summary>
    internal float OwnSize(int axis) => sizeDelta[axis];
}
