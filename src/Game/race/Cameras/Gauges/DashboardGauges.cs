using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>
/// Builds one authored gauge as elements of a dashboard's canvas: a needle over its dial face, a
/// filling bar over its track, or a text read-out, each with its caption. Rectangles are canvas
/// units from the panel's bottom left. Main thread.
/// </summary>
public static class DashboardGauges
{
    static readonly Color Track = new(0.12f, 0.13f, 0.14f), Caption = new(0.6f, 0.63f, 0.67f), Dial = new(0.05f, 0.055f, 0.06f);

    /// <summary>The gauge of an authored record (checked by <see cref="DashboardData.Refusal"/>) under the canvas root.</summary>
    public static UIGauge Build(LayoutRect root, GaugeData g)
    {
        var r = g.rect;
        var e = Element(root, g.slot.ToString(), new Vector2(r.x, r.y), new Vector2(MathF.Max(0f, r.width), MathF.Max(0f, r.height)), Vector2.Zero);
        var color = Color.FromHex(g.color) ?? Color.White;
        UIGauge gauge = g.kind switch
        {
            GaugeKind.ImageFill => Bar(e, g, color),
            GaugeKind.Rotate or GaugeKind.RotateAndScale => Needle(e, g, color),
            _ => Readout(e, g, color),
        };
        if (g.label.Length > 0) Label(e, g);
        return gauge;
    }

    /// <summary>An element anchored at its parent's bottom left, placed by its pivot.</summary>
    static LayoutRect Element(LayoutRect parent, string name, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = new SceneObject(name, parent.Transform);
        var e = o.AddComponent<LayoutRect>();
        e.AnchorMin = e.AnchorMax = Vector2.Zero;
        e.Pivot = pivot;
        e.AnchoredPosition = position;
        e.SizeDelta = size;
        return e;
    }

    static Image Picture(LayoutRect e, Color color, Sprite? sprite = null)
    {
        var img = e.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.AcceptsPointer = false;
        return img;
    }

    static UIGauge Bar(LayoutRect e, GaugeData g, Color color)
    {
        Picture(e, Track);
        var fill = Element(e, "Fill", Vector2.Zero, e.SizeDelta, Vector2.Zero);
        var img = Picture(fill, color);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0f;
        var gauge = e.SceneObject.AddComponent<UIGaugeImageFill>();
        (gauge.imgFill, gauge.valueMax, gauge.lerpSpeed) = (img, g.valueMax, g.lerpSpeed);
        return gauge;
    }

    static UIGauge Needle(LayoutRect e, GaugeData g, Color color)
    {
        var face = g.face.Length > 0 ? Resources.Load<Texture>(g.face) : null;
        Picture(e, face != null ? Color.White : Dial, face != null ? Sprite.Whole(face) : Theme.Default.CircleSprite);
        float radius = MathF.Min(e.SizeDelta.X, e.SizeDelta.Y) * 0.5f;
        // The needle's pivot is its hub, a little up from its tail.
        var needle = Element(e, "Needle", e.SizeDelta * 0.5f, new Vector2(MathF.Max(3f, radius * 0.05f), radius * 0.92f), new Vector2(0.5f, 0.12f));
        Picture(needle, color);
        needle.Transform.LocalRotation = Rotations.Euler(0f, 0f, g.angleMin);
        var hub = Element(e, "Hub", e.SizeDelta * 0.5f, new Vector2(radius * 0.16f, radius * 0.16f), new Vector2(0.5f, 0.5f));
        Picture(hub, new Color(0.2f, 0.21f, 0.22f), Theme.Default.CircleSprite);
        UIGaugeRotate gauge;
        if (g.kind == GaugeKind.RotateAndScale)
        {
            var scaled = e.SceneObject.AddComponent<UIGaugeRotateAndScale>();
            scaled.lengthScale = g.lengthScale;
            gauge = scaled;
        }
        else gauge = e.SceneObject.AddComponent<UIGaugeRotate>();
        (gauge.imgNeedle, gauge.angleMin, gauge.angleMax, gauge.valueMax) = (needle, g.angleMin, g.angleMax, g.valueMax);
        return gauge;
    }

    static UIGauge Readout(LayoutRect e, GaugeData g, Color color)
    {
        var txt = e.SceneObject.AddComponent<Text>();
        txt.FontSize = MathF.Max(1f, g.fontSize);
        txt.Alignment = Alignment.MiddleCenter;
        txt.Color = color;
        txt.AcceptsPointer = false;
        var gauge = e.SceneObject.AddComponent<UIgaugeText>();
        (gauge.txt, gauge.delay, gauge.decimals) = (txt, g.delay, g.decimals);
        return gauge;
    }

    /// <summary>The caption: inside a dial below its hub, under a read-out, over a bar's left end.</summary>
    static void Label(LayoutRect e, GaugeData g)
    {
        var size = e.SizeDelta;
        var (pos, pivot) = g.kind switch
        {
            GaugeKind.Rotate or GaugeKind.RotateAndScale => (new Vector2(size.X * 0.5f, size.Y * 0.3f), new Vector2(0.5f, 0.5f)),
            GaugeKind.ImageFill => (new Vector2(6f, size.Y * 0.5f), new Vector2(0f, 0.5f)),
            _ => (new Vector2(size.X * 0.5f, 0f), new Vector2(0.5f, 0.5f)),
        };
        var l = Element(e, "Label", pos, new Vector2(MathF.Max(size.X, 40f), 16f), pivot);
        var txt = l.SceneObject.AddComponent<Text>();
        txt.FontSize = 14f;
        txt.Alignment = g.kind == GaugeKind.ImageFill ? Alignment.MiddleLeft : Alignment.MiddleCenter;
        txt.Color = g.kind == GaugeKind.ImageFill ? Color.Black : Caption;
        txt.Content = g.label;
        txt.AcceptsPointer = false;
    }
}
