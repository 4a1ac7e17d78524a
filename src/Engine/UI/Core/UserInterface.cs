/*
 * Turns canvases of nested elements into recorded draw lists and hit targets, and turns mouse and
 * touch input into handler calls on scene objects. Before the frame update it brings layouts up to
 * date, dispatches pointers, then updates again; after the late update it advances fades and
 * updates once more, so the overlay pass just replays finished lists. Dirty flags on a canvas
 * drive the work: a layout pass raises the visual flag, and a drawing rebuild refills draws and
 * hits together. A version number shared by these steps tells pointers when a remembered hit
 * result is stale. Instance state lives for one run and is reached through the current runtime.
 */
using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>
/// The user-interface system: lays out canvases whose elements changed, builds their drawing,
/// sends pointer events (mouse and touch) before the frame update, keeps the keyboard focus and
/// draws every canvas as an overlay in ascending sort order. It joins the run when the first
/// canvas is enabled. Everything but drawing runs headless. Main thread only.
/// </summary>
public sealed class UserInterface : IEngineSystem, IOverlay
{
    /// <summary>
    /// Kept in ascending drawing order once SortCanvases has run; code that depends on the order
    /// must call that first.
    /// </summary>
    readonly List<Canvas> canvases = new();
    readonly List<Selectable> fading = new();
    /// <summary>
    /// The id -1 belongs to the mouse; touch pointers carry the id that the input reports.
    /// </summary>
    readonly Pointer mouse = new(-1);
    readonly List<Pointer> touches = new();
    readonly List<Pointer> spareTouches = new();
    /// <summary>
    /// Cleared when a canvas registers or a sort order changes. Removal leaves it alone, because
    /// taking an entry out of a sorted list keeps the rest in order.
    /// </summary>
    bool canvasesSorted = true;
    /// <summary>
    /// Raised when canvases are re-sorted or removed, a drawing is rebuilt or an element goes. A
    /// pointer reuses its last hit while this number and its position stay the same, so a change
    /// that alters hit results must raise it.
    /// </summary>
    int hitVersion;
    /// <summary>
    /// Source of the registration number that breaks ties between canvases of equal sort order.
    /// </summary>
    int canvasCounter;
    Selectable? focused;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public static float DragThreshold { get; set; } = DefaultDragThreshold;

    const float DefaultDragThreshold = 10f;
    /// <summary>
    /// The field exists for its initialiser, which registers the reset. Static state outlives a
    /// run, so without it a threshold changed in one run would carry over to the next.
    /// </summary>
    static readonly bool ResetRegistered = RunState.OnNewRun(static () => DragThreshold = DefaultDragThreshold);

    public int Order => 100;
    int IOverlay.Order => 1000; // over every other overlay

    /// <summary>The system of this run; null before the first canvas.</summary>
    public static UserInterface? Current => Runtime.HasCurrent ? Runtime.Current.GetSystem<UserInterface>() : null;

    static UserInterface Ensure()
    {
        var rt = Runtime.Current;
        var ui = rt.GetSystem<UserInterface>();
        if (ui == null)
        {
            ui = new UserInterface();
            rt.AddSystem(ui);
        }
        Overlays.Add(ui); // overlays are reset per run: add again (Add ignores repeats)
        return ui;
    }

    /// <summary>The control that has the keyboard focus (an input field being edited, the last button pressed).</summary>
    public static Selectable? Focused => Current?.focused;

    /// <summary>Gives the keyboard focus to a control (null: to none).</summary>
    public static void SetFocus(Selectable? s)
    {
        var ui = Current;
        if (ui == null) return;
        if (s != null && !s.IsActiveAndEnabled) s = null;
        if (ui.focused == s) return;
        var old = ui.focused;
        // The field changes before either callback runs, so a control that reads Focused while
        // losing focus already sees its successor.
        ui.focused = s;
        old?.FocusChanged(false);
        s?.FocusChanged(true);
    }

    internal static void Register(Canvas c)
    {
        var ui = Ensure();
        if (!ui.canvases.Contains(c))
        {
            // The number is given when the canvas enters the list, so a canvas that was
            // unregistered and comes back sorts after others of equal sort order.
            c.order = ui.canvasCounter++;
            ui.canvases.Add(c);
        }
        ui.canvasesSorted = false;
    }

    internal static void Unregister(Canvas c)
    {
        var ui = Current;
        if (ui == null) return;
        ui.canvases.Remove(c);
        // Remembered hits may point into the removed canvas, so pointers have to search again even
        // if they have not moved.
        ui.hitVersion++;
    }

    internal static void CanvasesChanged()
    {
        var ui = Current;
        if (ui != null) ui.canvasesSorted = false;
    }

    /// <summary>Canvases in drawing order (back to front).</summary>
    public static IReadOnlyList<Canvas> Canvases
    {
        get
        {
            var ui = Current;
            if (ui == null) return [];
            ui.SortCanvases();
            // This is the live list, not a copy: enabling or disabling a canvas while looping over
            // it changes the collection under the loop.
            return ui.canvases;
        }
    }

    void SortCanvases()
    {
        if (canvasesSorted) return;
        // List.Sort is not stable, so equal sort orders need the registration number to keep their
        // drawing order from shuffling between sorts.
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.order.CompareTo(b.order));
        canvasesSorted = true;
        hitVersion++;
    }

    // The loop.

    void IEngineSystem.BeforeUpdate()
    {
        // Layout and hit lists must be current before pointers are dispatched, or events would go
        // to where elements were before the latest changes.
        UpdateAll();
        DispatchPointers();
        focused?.FocusedUpdate();
        // A control may disable itself or be disabled during its own update; focus is dropped here
        // so that it gets no further keyboard updates.
        if (focused != null && !focused.IsActiveAndEnabled) SetFocus(null);
        UpdateAll(); // handlers moved things: hit tests and drawing see the result this frame
    }

    void IEngineSystem.AfterLateUpdate()
    {
        // Runs backwards because a finished fade is removed during the loop. Fades advance before
        // UpdateAll, so a drawing they mark as changed is rebuilt in the same frame.
        for (int i = fading.Count - 1; i >= 0; i--)
            if (!fading[i].AdvanceFade(Time.UnscaledDeltaTime)) fading.RemoveAt(i);
        UpdateAll();
    }

    void IEngineSystem.Shutdown()
    {
        canvases.Clear();
        fading.Clear();
        focused = null;
    }

    void IOverlay.Draw(IPainter painter)
    {
        // Nothing is laid out or rebuilt here: the lists recorded by the last UpdateAll are
        // replayed, from the lowest sort order up.
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A canvas with a target texture is drawn into it before the cameras, not on the screen;
            // one inside another is drawn by the outer one.
            if (c.IsActiveAndEnabled && c.TargetTexture == null && !DrawnByOuter(c)) c.draws.Replay(painter);
        }
    }

    internal static void StartFade(Selectable s)
    {
        var ui = Current;
        // The Contains test keeps a control from being listed twice, which would advance its fade
        // twice per frame.
        if (ui != null && !ui.fading.Contains(s)) ui.fading.Add(s);
    }

    /// <summary>Lays out and rebuilds the drawing of every canvas that changed.</summary>
    internal static void UpdateAll()
    {
        var ui = Current;
        if (ui == null) return;
        ui.SortCanvases();
        for (int i = 0; i < ui.canvases.Count; i++)
        {
            var c = ui.canvases[i];
            // A canvas inside another is laid out and drawn by the outer one: its own lists would go stale.
            if (DrawnByOuter(c)) continue;
            // A resized screen or target raises no flag by itself, so the pixel size is compared
            // with the one used by the last layout.
            if (c.PixelWidth != c.appliedWidth || c.PixelHeight != c.appliedHeight) c.layoutDirty = true;
            // Layout comes before drawing because UpdateCanvas raises visualDirty; in the other
            // order the rebuild would use old rectangles.
            if (c.layoutDirty) UpdateCanvas(c);
            if (c.visualDirty) ui.BuildDraws(c);
        }
    }

    // Layout.

    /// <summary>Layout passes run so far in the process (tests and benchmarks compare two readings, so runs need not reset it).</summary>
    internal static long LayoutPasses;

    /// <summary>Drawing rebuilds so far.</summary>
    internal static long DrawBuilds;

    /// <summary>Lays out one canvas: sizes bottom-up, then rectangles top-down, one axis after the other.</summary>
    internal static void UpdateCanvas(Canvas c)
    {
        LayoutPasses++;
        // Cleared on entry because reading an element's Rect during the pass starts a layout when
        // this flag is set, which would enter this method again.
        c.layoutDirty = false;
        c.visualDirty = true;
        var root = c.GetComponent<LayoutRect>();
        if (root == null) return;
        int w = c.PixelWidth, h = c.PixelHeight;
        float s = c.ComputeScale(w, h);
        // The negated comparison also catches NaN, which fails every ordering test. Zero, negative
        // and infinite scales fall back to 1, so the divisions below stay finite.
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        c.appliedScale = s;
        c.appliedWidth = w;
        c.appliedHeight = h;
        // The canvas covers the screen: its centre at the screen's, one unit = s pixels.
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 0.5f);
        // With 1920 pixels and a scale of 1.5 the root is 1280 units wide, from -640 to 640 about
        // its pivot. Placed at pixel 960, it covers 0 to 1920.
        root.SizeDelta = new Vector2(w / s, h / s);
        root.AnchoredPosition = Vector2.Zero;
        // The property setters above mark the canvas dirty again when they change a value, so the
        // flag is cleared a second time.
        c.layoutDirty = false;
        root.ComputeAxis(0, -w / s * 0.5f, w / s);
        root.ComputeAxis(1, -h / s * 0.5f, h / s);
        var t = root.Transform;
        var wantPos = new Vector3(w * 0.5f, h * 0.5f, 0);
        // The transform is written only if it differs, which spares an unchanged canvas the move
        // notifications.
        if (t.Parent == null && (t.LocalPosition != wantPos || t.LocalScale != new Vector3(s, s, 1)))
        {
            t.LocalScale = new Vector3(s, s, 1);
            t.LocalPosition = wantPos;
        }
        else if (t.Parent != null && t.Parent.SceneObject.GetComponent<LayoutRect>() == null)
        {
            // A canvas carried by an object that is no interface element (a screen that belongs to a
            // persistent object) covers the screen as a root canvas does, whatever its parent's pose.
            var ps = t.Parent.LossyScale;
            // Divides out the parent's world scale so the canvas still ends at s pixels per unit:
            // with s = 2 under a parent scaled by 4, the local scale is 0.5. A zero parent scale
            // counts as 1 to avoid dividing by zero.
            var wantScale = new Vector3(s / (ps.X != 0f ? ps.X : 1f), s / (ps.Y != 0f ? ps.Y : 1f), 1);
            if (t.Position != wantPos || t.LocalScale != wantScale)
            {
                t.LocalScale = wantScale;
                t.Position = wantPos;
            }
        }
        // The horizontal axis is finished for the whole tree before the vertical one starts, so a
        // height that depends on width, as with wrapped text, can be worked out from the final
        // width.
        for (int axis = 0; axis < 2; axis++)
        {
            CalcSizes(root, axis);
            SetChildSizes(root, axis);
        }
        // Needs both axes done, since a position combines the reference points that ComputeAxis
        // stored for x and y. The root is not included; it was placed above.
        ApplyPositions(root);
        c.layoutDirty = false; // moves made by the layout itself do not count
    }

    /// <summary>
    /// The tree walks stop at an element that fails this test, so its whole subtree takes no part
    /// in sizing, placing or drawing. A child object without a LayoutRect cuts off its subtree in
    /// the same way.
    /// </summary>
    static bool Live(LayoutRect r) => r.IsActiveAndEnabled;

    /// <summary>Whether an active canvas above this one draws its elements (the root canvas draws everything under it).</summary>
    internal static bool DrawnByOuter(Canvas c)
    {
        // Starts at the parent so that a canvas does not count as its own outer canvas.
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>
    /// Children are measured first because a group derives its own wishes from theirs. A group
    /// takes precedence over the element's visual, and a LayoutElement then overrides single values
    /// of either.
    /// </summary>
    static void CalcSizes(LayoutRect e, int axis)
    {
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject.GetComponent<LayoutRect>();
            if (c != null && Live(c)) CalcSizes(c, axis);
        }
        float min = 0f, pref = 0f, flex = 0f;
        if (e.group != null) e.group.CalcAlong(axis, out min, out pref, out flex);
        else if (e.scrollView == null && e.visual != null)
        {
            e.visual.GetPreferred(axis, out float vm, out float vp);
            // A negative preferred size means the visual has no wish, and the element stays at
            // zero. Otherwise a negative minimum is raised to zero.
            if (vp >= 0f) { min = MathF.Max(0f, vm); pref = vp; }
        }
        var le = e.element;
        if (le != null)
        {
            float m = axis == 0 ? le.MinWidth : le.MinHeight, p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            float f = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            // Negative settings mean "not set" and leave the measured value. For example, a visual
            // with minimum 20 and preferred 80 under a MinWidth of 100 gives minimum 100, and the
            // preferred size is then raised to 100 as well.
            if (m >= 0f) min = m;
            if (p >= 0f) pref = p;
            if (f >= 0f) flex = f;
        }
        pref = MathF.Max(pref, min);
        if (axis == 0) { e.minW = min; e.prefW = pref; e.flexW = flex; }
        else { e.minH = min; e.prefH = pref; e.flexH = flex; }
    }

    static void SetChildSizes(LayoutRect e, int axis)
    {
        // The group must act before the loop, because it writes the children's anchors and size
        // deltas, which ComputeAxis turns into rectangles.
        if (e.group != null) e.group.SetAlong(axis);
        var t = e.Transform;
        // RawRect reads the rectangle as it stands; the public Rect could start another layout in
        // the middle of this one. The parent's rectangle along this axis is already final here.
        var r = e.RawRect;
        float pmin = axis == 0 ? r.X : r.Y, psize = axis == 0 ? r.Width : r.Height;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject.GetComponent<LayoutRect>();
            if (c == null || !Live(c)) continue;
            // The fitter may change the size delta, so it has to run before the rectangle is
            // computed, and the rectangle before the recursion that hands it to the grandchildren.
            c.fitter?.Fit(c, axis, psize);
            c.ComputeAxis(axis, pmin, psize);
            SetChildSizes(c, axis);
        }
    }

    static void ApplyPositions(LayoutRect e)
    {
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject.GetComponent<LayoutRect>();
            if (c == null || !Live(c)) continue;
            c.ApplyPosition();
            ApplyPositions(c);
        }
    }

    // Drawing and hit targets.

    void BuildDraws(Canvas c)
    {
        DrawBuilds++;
        c.visualDirty = false;
        // Both lists are refilled by one walk, so a later entry in either lies in front of an
        // earlier one.
        c.draws.Clear();
        c.hits.Clear();
        hitVersion++;
        var root = c.GetComponent<LayoutRect>();
        if (root != null) Visit(c, root, 1f, true);
    }

    /// <summary>
    /// Records an element before its children and siblings in child order, so children cover their
    /// parent and later siblings cover earlier ones. Alpha, pointer blocking and clipping are
    /// inherited on the way down.
    /// </summary>
    void Visit(Canvas c, LayoutRect e, float alpha, bool blocks)
    {
        var g = e.canvasGroup;
        if (g != null)
        {
            // Nested groups multiply: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner group ignores
            // its parents. Ignoring parents affects alpha alone; once an outer group stops
            // blocking the pointer, an inner one cannot turn it back on.
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks &= g.BlocksPointer;
        }
        var list = c.draws;
        var world = e.Transform.LocalToWorld;
        var v = e.visual;
        var mask = e.mask;
        if (v != null)
        {
            var rect = e.RawRect;
            // Length on screen of one unit along the element's y axis, that is, pixels per canvas
            // unit. Taking the length of the row keeps it right under rotation: a quarter turn at
            // scale 2 still gives 2.
            float px = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
            // True for an element that is neither turned nor mirrored, within a small tolerance
            // for rounding.
            bool aligned = MathF.Abs(world.M12) < 1e-5f && MathF.Abs(world.M21) < 1e-5f && world.M11 > 0 && world.M22 > 0;
            var ctx = new DrawContext(world, rect, px, aligned);
            if (mask == null || mask.ShowVisual)
            {
                list.Alpha = alpha;
                v.Draw(list, ctx);
            }
            // Outside the ShowVisual test on purpose of effect: a mask whose visual is hidden
            // still takes the pointer.
            if (blocks && v.AcceptsPointer)
            {
                var q = ctx.ToScreen(rect);
                var clip = list.CurrentClip;
                // An element wholly outside the current clip gets no hit target. For the others
                // the clip is stored too, with a flag that tells a missing clip from an empty
                // rectangle.
                if (clip == null || clip.Value.Overlaps(q.Bounds))
                    c.hits.Add(new HitTarget(v, q, clip ?? default, clip != null));
            }
        }
        if (mask != null)
        {
            var r = e.RawRect;
            var q = new DrawContext(world, r, 1f, true).ToScreen(r);
            // Pushed after the element's own visual, so it clips the children and not the mask
            // itself. The clip is the upright bounding box, so a turned mask lets through more
            // than its exact shape.
            list.PushClip(q.Bounds);
        }
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<LayoutRect>();
            if (child != null && Live(child)) Visit(c, child, alpha, blocks);
        }
        if (mask != null) list.PopClip();
    }

    /// <summary>The topmost element under a screen point that takes the pointer, or null.</summary>
    public static Visual? HitTest(Vector2 screen)
    {
        var ui = Current;
        if (ui == null) return null;
        // Callers may have moved elements earlier in the frame, so pending changes are applied
        // before the search.
        UpdateAll();
        return ui.Hit(screen);
    }

    Visual? Hit(Vector2 p)
    {
        // Walks canvases and their targets from front to back, the reverse of drawing, so the
        // first match is the topmost one.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            // A canvas drawn into a texture is not on the screen; one inside another is hit-tested by the outer one.
            if (!c.IsActiveAndEnabled || c.TargetTexture != null || DrawnByOuter(c)) continue;
            var hits = c.hits;
            for (int k = hits.Count - 1; k >= 0; k--)
                if (hits[k].Contains(p)) return hits[k].Visual;
        }
        return null;
    }

    // Pointer events.

    sealed class Pointer(int id)
    {
        public readonly int Id = id;
        public readonly PointerEvent Event = new() { PointerId = id };
        /// <summary>
        /// The object under the pointer followed by its ancestors, deepest first, as of the last
        /// hover update.
        /// </summary>
        public readonly List<SceneObject> Hovered = new();
        /// <summary>
        /// Per button, the object that will get the up event; Click holds the object that may get
        /// the click. They differ when the down handler and the click handler sit on different
        /// ancestors.
        /// </summary>
        public readonly SceneObject?[] Press = new SceneObject?[3];
        public readonly SceneObject?[] Click = new SceneObject?[3];
        public readonly bool[] Down = new bool[3];
        /// <summary>
        /// Candidate found when the main button goes down; the drag has begun only once Dragging is
        /// true.
        /// </summary>
        public SceneObject? Drag;
        public bool Dragging, EligibleForClick, UseThreshold;
        public Vector2 Position, PressPosition;
        /// <summary>
        /// False until the first Move, which therefore reports no delta instead of a jump from the
        /// origin.
        /// </summary>
        public bool Known;
        public Visual? LastHit;
        /// <summary>
        /// The shared version starts at 0 and rises, so -1 forces a search the first time.
        /// </summary>
        public int LastHitVersion = -1;
        public Vector2 LastHitPosition;
    }

    readonly List<SceneObject> chain = new();

    void DispatchPointers()
    {
        // The mouse.
        var m = mouse;
        Vector2 pos = Input.MousePosition;
        bool anyDown = false;
        // The remembered state counts too, so the frame in which a button was let go is still
        // processed and sends its release.
        for (int b = 0; b < 3; b++) anyDown |= Input.GetMouseButton(b) || m.Down[b];
        bool moved = !m.Known || pos != m.Position;
        // A resting mouse is skipped unless the hit version changed; that case lets hover follow
        // an element that moves or vanishes under a still pointer.
        if (moved || anyDown || Input.MouseScrollDelta != Vector2.Zero || m.LastHitVersion != hitVersion)
        {
            var hit = HitFor(m, pos);
            // Must precede the button loop: Press copies the pointer's position as the start point
            // for the drag threshold.
            Move(m, pos, hit, hover: true);
            for (int b = 0; b < 3; b++)
            {
                bool now = Input.GetMouseButton(b);
                if (now && !m.Down[b]) Press(m, b, hit);
                else if (!now && m.Down[b]) Release(m, b, hit);
            }
            var scroll = Input.MouseScrollDelta;
            if (scroll != Vector2.Zero && hit != null)
            {
                var e = Prepare(m, hit, 0);
                e.ScrollDelta = scroll;
                Send<IScrollHandler>(hit.SceneObject, PointerEventKind.Scroll, e);
                // The event object is reused, so the scroll amount is cleared to keep it out of
                // later events.
                e.ScrollDelta = Vector2.Zero;
            }
        }

        // Touches: a finger that appears presses, moves drag, and lifting releases and leaves.
        var list = Input.Touches;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var p = touches[i];
            bool still = false;
            for (int k = 0; k < list.Count; k++) if (list[k].Id == p.Id) { still = true; break; }
            if (still) continue;
            // A lifted finger is no longer in the input list, so the release happens at its last
            // known position.
            var hit = HitFor(p, p.Position);
            Release(p, 0, hit);
            // A null hit empties the hover chain, so exit events follow the release before the
            // pointer is dropped.
            Move(p, p.Position, null, hover: true);
            touches.RemoveAt(i);
        }
        for (int k = 0; k < list.Count; k++)
        {
            var tp = list[k];
            Pointer? p = null;
            foreach (var q in touches) if (q.Id == tp.Id) { p = q; break; }
            // A new finger has no pointer yet. The mouse is passed merely to fill the parameter;
            // with fresh set, its remembered hit is neither read nor overwritten.
            var hit = HitFor(p ?? mouse, tp.Position, p == null);
            if (p == null)
            {
                p = new Pointer(tp.Id);
                touches.Add(p);
                Move(p, tp.Position, hit, hover: true);
                Press(p, 0, hit);
            }
            else Move(p, tp.Position, hit, hover: true);
        }
    }

    Visual? HitFor(Pointer p, Vector2 pos, bool fresh = false)
    {
        if (!fresh && p.LastHitVersion == hitVersion && p.LastHitPosition == pos && p.Known) return p.LastHit;
        var h = Hit(pos);
        if (!fresh)
        {
            p.LastHit = h;
            p.LastHitVersion = hitVersion;
            p.LastHitPosition = pos;
        }
        return h;
    }

    /// <summary>
    /// Fills the pointer's single event object, which is reused for later events, so a handler that
    /// keeps a reference will see it change. Delta, ScrollDelta and UseDragThreshold are not set
    /// here; callers manage those.
    /// </summary>
    PointerEvent Prepare(Pointer p, Visual? hit, int button)
    {
        var e = p.Event;
        e.Position = p.Position;
        e.PressPosition = p.PressPosition;
        e.Target = hit != null ? hit.SceneObject : null;
        e.PressTarget = p.Press[button];
        e.Button = button;
        e.Dragging = p.Dragging;
        e.Used = false;
        return e;
    }

    void Move(Pointer p, Vector2 pos, Visual? hit, bool hover)
    {
        var delta = p.Known ? pos - p.Position : Vector2.Zero;
        p.Position = pos;
        p.Known = true;
        var e = Prepare(p, hit, 0);
        e.Delta = delta;
        if (hover) UpdateHover(p, hit, e);
        // Dragging with the main button.
        if (p.Down[0] && p.Drag != null && delta != Vector2.Zero)
        {
            // With a threshold of 10, a press at (100, 100) becomes a drag at (106, 108), exactly
            // 10 pixels away. Without the threshold the first movement is enough. The drag event
            // follows in the same call, with this step's delta.
            if (!p.Dragging && (!p.UseThreshold || Vector2.Distance(pos, p.PressPosition) >= DragThreshold))
            {
                p.Dragging = true;
                e.Dragging = true;
                Send<IBeginDragHandler>(p.Drag, PointerEventKind.BeginDrag, e, exact: true);
                if (p.Press[0] != null && p.Press[0] != p.Drag)
                {
                    // The drag took over the press: the pressed control lets go without a click.
                    Send<IPointerUpHandler>(p.Press[0]!, PointerEventKind.Up, e, exact: true);
                    p.Press[0] = null;
                }
                // Rules out the click on release even when the dragged object is also the pressed
                // one and so keeps its press.
                p.EligibleForClick = false;
            }
            if (p.Dragging && p.Drag != null) Send<IDragHandler>(p.Drag, PointerEventKind.Drag, e, exact: true);
        }
        e.Delta = Vector2.Zero;
    }

    /// <summary>
    /// Compares the old and new ancestor chains. Going from a label in a button to the bare panel
    /// behind it exits the label, then the button; the panel is in both chains and hears nothing.
    /// </summary>
    void UpdateHover(Pointer p, Visual? hit, PointerEvent e)
    {
        chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);
        var old = p.Hovered;
        if (old.Count == chain.Count)
        {
            bool same = true;
            for (int i = 0; i < old.Count && same; i++) same = old[i] == chain[i];
            if (same) return;
        }
        // Leave what is no longer under the pointer (deepest first), then enter what is new (outermost first).
        for (int i = 0; i < old.Count; i++)
            if (!chain.Contains(old[i]) && SceneObject.IsAlive(old[i])) SendAll<IPointerExitHandler>(old[i], e);
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!old.Contains(chain[i])) SendAll<IPointerEnterHandler>(chain[i], e);
        old.Clear();
        old.AddRange(chain);
    }

    void Press(Pointer p, int b, Visual? hit)
    {
        p.Down[b] = true;
        p.PressPosition = p.Position;
        var e = Prepare(p, hit, b);
        e.UseDragThreshold = true;
        var target = hit?.SceneObject;
        // A press on empty space, or where no ancestor is an enabled Selectable, takes the focus
        // away.
        if (b == 0) SetFocus(target == null ? null : FindUp<Selectable>(target));
        if (target == null)
        {
            p.Press[b] = p.Click[b] = null;
            if (b == 0) p.Drag = null;
            return;
        }
        var down = Send<IPointerDownHandler>(target, PointerEventKind.Down, e);
        var click = FindHandler<IPointerClickHandler>(target, PointerEventKind.Click);
        // An object that handles clicks but not presses still becomes the press target, so
        // PressTarget is filled for it.
        p.Press[b] = down ?? click;
        p.Click[b] = click;
        if (b != 0) return;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.Drag = FindHandler<IDragHandler>(target, PointerEventKind.Drag);
        if (p.Drag != null)
        {
            e.PressTarget = p.Press[0];
            var comps = p.Drag.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IPotentialDragHandler pd || !comps[i].IsActiveAndEnabled) continue;
                try { pd.OnPotentialDrag(e); }
                catch (Exception ex) { Log.Exception(ex, comps[i].Name + " potential drag"); }
            }
        }
        // Read after the potential-drag handlers, which can turn the threshold off for this press;
        // it was set to true above so an earlier press has no influence.
        p.UseThreshold = e.UseDragThreshold;
    }

    void Release(Pointer p, int b, Visual? hit)
    {
        p.Down[b] = false;
        // Prepared before the drag state is cleared, so up, click and end-drag handlers can still
        // see that a drag was in progress.
        var e = Prepare(p, hit, b);
        var press = p.Press[b];
        if (press != null && SceneObject.IsAlive(press)) Send<IPointerUpHandler>(press, PointerEventKind.Up, e, exact: true);
        var click = p.Click[b];
        // A click needs the object now under the pointer to lead to the same click handler as at
        // the press. Sliding from a button onto its own label still clicks; letting go elsewhere
        // does not. Buttons other than the main one ignore the drag rule.
        if (click != null && (b != 0 || p.EligibleForClick) && hit != null && SceneObject.IsAlive(click) &&
            FindHandler<IPointerClickHandler>(hit.SceneObject, PointerEventKind.Click) == click)
            Send<IPointerClickHandler>(click, PointerEventKind.Click, e, exact: true);
        if (b == 0)
        {
            if (p.Dragging && p.Drag != null && SceneObject.IsAlive(p.Drag)) Send<IEndDragHandler>(p.Drag, PointerEventKind.EndDrag, e, exact: true);
            p.Dragging = false;
            p.Drag = null;
        }
        p.Press[b] = p.Click[b] = null;
    }

    // Finding and calling handlers.

    static T? FindUp<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            // A disabled component does not end the search; it goes on with the parent.
            if (c is Component comp && comp.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>The nearest object from o upwards with an enabled component handling T (a trigger counts only with listeners of that kind).</summary>
    static SceneObject? FindHandler<T>(SceneObject o, PointerEventKind kind) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (Handles<T>(t.SceneObject, kind)) return t.SceneObject;
        return null;
    }

    static bool Handles<T>(SceneObject o, PointerEventKind kind) where T : class
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T && c.IsActiveAndEnabled && (c is not PointerEventTrigger trig || trig.Has(kind))) return true;
        }
        return false;
    }

    /// <summary>Sends an event to the nearest handler from o upwards (or to o only when exact); returns the object that handled it.</summary>
    static SceneObject? Send<T>(SceneObject o, PointerEventKind kind, PointerEvent e, bool exact = false) where T : class
    {
        // The exact form serves events tied to an earlier press or drag, which must not slip to an
        // ancestor if that object has stopped handling them.
        var target = exact ? (Handles<T>(o, kind) ? o : null) : FindHandler<T>(o, kind);
        if (target == null) return null;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            // A handler that throws is logged and the remaining components still get the event.
            // The target is returned even then, so a press stays with its object.
            try { Call(h, kind, e); }
            catch (Exception ex) { Log.Exception(ex, c.Name + " (" + c.GetType().Name + ") pointer " + kind); }
        }
        return target;
    }

    /// <summary>
    /// Does not search upwards, because UpdateHover already calls it for each object of the chain
    /// that changed.
    /// </summary>
    static void SendAll<T>(SceneObject o, PointerEvent e) where T : class
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try
            {
                // The type test is needed for a component that implements both interfaces: without
                // it, an exit would be delivered as an enter.
                if (h is IPointerEnterHandler en && typeof(T) == typeof(IPointerEnterHandler)) en.OnPointerEnter(e);
                else if (h is IPointerExitHandler ex && typeof(T) == typeof(IPointerExitHandler)) ex.OnPointerExit(e);
            }
            catch (Exception ex) { Log.Exception(ex, c.Name + " (" + c.GetType().Name + ") pointer enter/exit"); }
        }
    }

    /// <summary>
    /// The casts rely on callers pairing the kind with the matching interface in Send. Enter and
    /// exit events go through SendAll instead.
    /// </summary>
    static void Call(object h, PointerEventKind kind, PointerEvent e)
    {
        switch (kind)
        {
            case PointerEventKind.Down: ((IPointerDownHandler)h).OnPointerDown(e); break;
            case PointerEventKind.Up: ((IPointerUpHandler)h).OnPointerUp(e); break;
            case PointerEventKind.Click: ((IPointerClickHandler)h).OnPointerClick(e); break;
            case PointerEventKind.BeginDrag: ((IBeginDragHandler)h).OnBeginDrag(e); break;
            case PointerEventKind.Drag: ((IDragHandler)h).OnDrag(e); break;
            case PointerEventKind.EndDrag: ((IEndDragHandler)h).OnEndDrag(e); break;
            case PointerEventKind.Scroll: ((IScrollHandler)h).OnScroll(e); break;
        }
    }

    // Bookkeeping from elements.

    internal static void ElementGone(LayoutRect r)
    {
        var ui = Current;
        if (ui == null) return;
        // Forces a new search, since a resting pointer could otherwise keep reporting the element
        // that has gone.
        ui.hitVersion++;
        if (ui.focused != null && ui.focused.SceneObject == r.SceneObject) SetFocus(null);
    }

    internal static void InteractabilityChanged(CanvasGroup g)
    {
        // Selectables below the group take their state from it, so those under its transform are
        // refreshed when it changes.
        foreach (var s in Selectable.All)
            if (s.Transform.IsChildOf(g.Transform)) s.RefreshState();
    }
}
