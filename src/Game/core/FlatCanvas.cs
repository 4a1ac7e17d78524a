namespace Apexline.Game.Core;

// A small screen-space image layer drawn through the engine's flat painter. It carries the loading
// screen until the engine's user-interface toolkit is in; then these three components give way to
// the toolkit's canvas, image and sprite.

/// <summary>A texture shown as an image: the whole texture, its pivot at the centre.</summary>
public sealed class FlatSprite(Texture texture, float pixelsPerUnit = 100f)
{
    public Texture Texture { get; } = texture;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public Vector2 Pivot => new(0.5f, 0.5f);
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}

/// <summary>
/// An image in screen space: a rectangle anchored to fractions of the canvas (from the bottom left),
/// grown by <see cref="sizeDelta"/> canvas units about its centre, drawn with its sprite (or plain
/// colour) and filled from the left by <see cref="fillAmount"/>.
/// </summary>
public sealed class FlatImage : Component
{
    public FlatSprite? sprite;
    public Color color = Color.White;
    public Vector2 anchorMin = Vector2.Zero, anchorMax = Vector2.One;
    /// <summary>Offset of the centre from the anchored rectangle's centre, canvas units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size beyond the anchored rectangle, canvas units.</summary>
    public Vector2 sizeDelta;
    /// <summary>Horizontal fill from the left, 0..1.</summary>
    public float fillAmount = 1f;

    /// <summary>The drawn rectangle in pixels for a canvas of the given pixel size and scale (pixels per canvas unit).</summary>
    public Rect ScreenRect(float width, float height, float scale)
    {
        float x0 = anchorMin.X * width, y0 = anchorMin.Y * height;
        float w = (anchorMax.X - anchorMin.X) * width + sizeDelta.X * scale;
        float h = (anchorMax.Y - anchorMin.Y) * height + sizeDelta.Y * scale;
        float cx = x0 + (anchorMax.X - anchorMin.X) * width * 0.5f + anchoredPosition.X * scale;
        float cy = y0 + (anchorMax.Y - anchorMin.Y) * height * 0.5f + anchoredPosition.Y * scale;
        return new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }

    internal void Draw(IPainter p, float width, float height, float scale)
    {
        float fill = Mathx.Clamp01(fillAmount);
        if (fill <= 0f) return;
        var r = ScreenRect(width, height, scale);
        var target = r with { Width = r.Width * fill };
        if (sprite == null)
        {
            p.FillRect(target, color);
            return;
        }
        // Half a texel in from the edges, so filtering never blends in the opposite edge.
        var source = new Rect(0.5f, 0.5f, MathF.Max(0f, sprite.Width * fill - 1f), sprite.Height - 1f);
        p.DrawTexture(sprite.Texture, source, target, color);
    }
}

/// <summary>A line of text in screen space, centred on an anchor point (fractions of the canvas from the bottom left).</summary>
public sealed class FlatText : Component
{
    public string text = "";
    public float size = 24f;
    public Color color = Color.White;
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>Offset from the anchor, canvas units.</summary>
    public Vector2 offset;

    internal void Draw(IPainter p, float width, float height, float scale)
    {
        float px = size * scale;
        var extent = p.MeasureText(text, px);
        var centre = new Vector2(anchor.X * width, anchor.Y * height) + offset * scale;
        p.DrawText(text, centre - extent * 0.5f, px, color);
    }
}

/// <summary>
/// Draws the active images and texts below its object, in hierarchy order, over the cameras' picture
/// while it is enabled. Canvas units are pixels divided by the object's world scale.
/// </summary>
public sealed class FlatCanvas : Component, IOverlay
{
    public int order = 100;

    readonly List<Component> scratch = new();

    public int Order => order;

    /// <summary>Pixels per canvas unit: the x component of the object's world scale.</summary>
    public float Scale => Transform.LossyScale.X;

    protected override void OnEnabled() => Overlays.Add(this);
    protected override void OnDisabled() => Overlays.Remove(this);

    public void Draw(IPainter painter)
    {
        if (!IsActiveAndEnabled) return;
        float w = Screen.Width, h = Screen.Height, k = Scale;
        scratch.Clear();
        Collect(SceneObject, scratch);
        foreach (var c in scratch)
        {
            if (c is FlatImage img && img.Enabled) img.Draw(painter, w, h, k);
            else if (c is FlatText t && t.Enabled) t.Draw(painter, w, h, k);
        }
    }

    static void Collect(SceneObject o, List<Component> into)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is FlatImage or FlatText) into.Add(c);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
    }
}
