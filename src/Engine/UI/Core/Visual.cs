namespace Apexline.Engine.UI;

/// <summary>
/// Base of every element that draws (images, texts): a colour, whether it takes the pointer, and
/// a tint that controls (buttons, toggles) put over it for their states. Changing what it shows
/// rebuilds its canvas's drawing once, not every frame.
/// </summary>
[Requires(typeof(LayoutRect))]
public abstract class Visual : Component
{
    Color color = Color.White;
    Color tint = Color.White;
    bool acceptsPointer = true;
    LayoutRect? rect;

    /// <summary>The element's layout rectangle.</summary>
    public LayoutRect Rect => rect ??= GetComponent<LayoutRect>()!;

    public Color Color { get => color; set { if (value != color) { color = value; SetVisualDirty(); } } }

    /// <summary>Whether the pointer can hit this element (when false, it passes to what lies behind).</summary>
    public bool AcceptsPointer { get => acceptsPointer; set { if (value != acceptsPointer) { acceptsPointer = value; SetVisualDirty(); } } }

    /// <summary>Colour laid over <see cref="Color"/> by a control's state.</summary>
    public Color Tint { get => tint; set { if (value != tint) { tint = value; SetVisualDirty(); } } }

    /// <summary>The colour it is drawn with: its own times the tint.</summary>
    protected Color DrawColor => color * tint;

    /// <summary>Something that changes the drawing (not the layout) changed.</summary>
    protected void SetVisualDirty() => Rect.MarkVisualDirty();

    /// <summary>Something that changes the preferred size changed.</summary>
    protected void SetLayoutDirty() => Rect.MarkLayoutDirty();

    /// <summary>Adds the element's drawing to its canvas's list.</summary>
    internal abstract void Draw(DrawList list, in DrawContext ctx);

    /// <summary>Minimum and preferred size along an axis (0 horizontal, 1 vertical); negative when it has none.</summary>
    internal virtual void GetPreferred(int axis, out float min, out float preferred)
    {
        min = -1f;
        preferred = -1f;
    }

    protected override void OnEnabled()
    {
        Rect.RefreshComponents();
        Rect.MarkVisualDirty();
    }

    protected override void OnDisabled()
    {
        Rect.RefreshComponents(this);
        Rect.MarkVisualDirty();
    }
}
