using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>
/// Builds a screen in code so that its layout reads as a tree:
/// <code>
/// ScreenBuilder.Canvas("Settings").Panel("Box", p => p.Centered(800, 600).Vertical()
///     .Label("Title", "Settings", size: 56)
///     .Slider("Volume", 0, 1, 0.8f, v => volume = v)
///     .Button("Back", "Back", () => Close()));
/// </code>
/// Each method adds a child and returns the node it was called on, so siblings chain; the optional
/// lambda configures the new child (and adds its own children). Every element takes its colours,
/// font and spacing from one <see cref="Theme"/>.
/// </summary>
public static class ScreenBuilder
{
    /// <summary>A new canvas (scaled from 1920×1080, matching width and height halfway) as a root of the active scene.</summary>
    public static ScreenNode Canvas(string name, Theme? theme = null, int sortOrder = 0, float match = 0.5f)
    {
        var o = new SceneObject(name);
        return MakeCanvas(o, theme, sortOrder, match);
    }

    /// <summary>A new canvas as the root of a template (copied into scenes later).</summary>
    public static ScreenNode CanvasTemplate(string name, Theme? theme = null, int sortOrder = 0, float match = 0.5f) =>
        MakeCanvas(SceneObject.CreateTemplate(name), theme, sortOrder, match);

    static ScreenNode MakeCanvas(SceneObject o, Theme? theme, int sortOrder, float match)
    {
        o.AddComponent<LayoutRect>(); // before the canvas, which needs it (else it adds one with a warning)
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.MatchWidthOrHeight = match;
        return new ScreenNode(o, theme ?? Theme.Default);
    }

    /// <summary>A node for an element that exists (to add children to it with the builder).</summary>
    public static ScreenNode Wrap(SceneObject o, Theme? theme = null)
    {
        if (o.GetComponent<LayoutRect>() == null) o.AddComponent<LayoutRect>();
        return new ScreenNode(o, theme ?? Theme.Default);
    }
}

/// <summary>One element of a screen being built; see <see cref="ScreenBuilder"/>.</summary>
public sealed class ScreenNode
{
    internal ScreenNode(SceneObject o, Theme theme)
    {
        Object = o;
        Theme = theme;
        Rect = o.GetComponent<LayoutRect>() ?? o.AddComponent<LayoutRect>();
    }

    public SceneObject Object { get; }
    public LayoutRect Rect { get; }
    public Theme Theme { get; }

    /// <summary>A component of this element (throws when it has none).</summary>
    public T Get<T>() where T : class => Object.GetComponent<T>() ?? throw new InvalidOperationException(Object.Name + " has no " + typeof(T).Name);

    /// <summary>Runs code on a component of this element (for settings the builder has no method for).</summary>
    public ScreenNode With<T>(Action<T> configure) where T : class
    {
        configure(Get<T>());
        return this;
    }

    /// <summary>The child element of that name (direct child or a path "a/b").</summary>
    public ScreenNode this[string path] => new(Object.Transform.Find(path)?.SceneObject ?? throw new KeyNotFoundException(path), Theme);

    ScreenNode Child(string name, Action<ScreenNode>? configure, Func<ScreenNode, ScreenNode>? make = null)
    {
        var node = new ScreenNode(new SceneObject(name, Object.Transform), Theme);
        make?.Invoke(node);
        configure?.Invoke(node);
        return this;
    }

    static ScreenNode NewChild(ScreenNode parent, string name) => new(new SceneObject(name, parent.Object.Transform), parent.Theme);

    // Placement.

    /// <summary>Fixed size at the parent's centre (or at an anchor point, offset by x, y).</summary>
    public ScreenNode Centered(float width, float height, float x = 0, float y = 0) => At(new Vector2(0.5f, 0.5f), width, height, x, y);

    /// <summary>Fixed size, anchored and pivoted at a point of the parent (0..1), offset by x, y.</summary>
    public ScreenNode At(Vector2 anchor, float width, float height, float x = 0, float y = 0)
    {
        Rect.SetAnchor(anchor);
        Rect.SizeDelta = new Vector2(width, height);
        Rect.AnchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public ScreenNode Fill(float margin = 0) => Anchors(Vector2.Zero, Vector2.One, margin);

    /// <summary>Spans the anchors (fractions of the parent), less a margin on every side.</summary>
    public ScreenNode Anchors(Vector2 min, Vector2 max, float margin = 0)
    {
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
        Rect.Pivot = new Vector2(0.5f, 0.5f);
        Rect.OffsetMin = new Vector2(margin, margin);
        Rect.OffsetMax = new Vector2(-margin, -margin);
        return this;
    }

    public ScreenNode Size(float width, float height)
    {
        Rect.SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>What the element asks of a layout group above it (negative leaves a value alone).</summary>
    public ScreenNode Prefer(float width = -1, float height = -1, float flexWidth = -1, float flexHeight = -1)
    {
        var e = Object.GetComponent<LayoutElement>() ?? Object.AddComponent<LayoutElement>();
        e.PreferredWidth = width;
        e.PreferredHeight = height;
        e.FlexibleWidth = flexWidth;
        e.FlexibleHeight = flexHeight;
        return this;
    }

    // Layout groups.

    /// <summary>Children in a column, as wide as this element, each its preferred height.</summary>
    public ScreenNode Vertical(float spacing = -1, float padding = -1, Alignment align = Alignment.UpperCenter, bool fit = false)
    {
        var g = Object.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing < 0 ? Theme.Spacing : spacing;
        g.Padding = Padding.All(padding < 0 ? Theme.Padding : padding);
        g.ChildAlignment = align;
        g.ControlChildWidth = g.ControlChildHeight = true;
        g.ExpandChildWidth = true;
        if (fit) FitContent(vertical: true);
        return this;
    }

    /// <summary>Children in a row, each its preferred width, as tall as this element.</summary>
    public ScreenNode Horizontal(float spacing = -1, float padding = -1, Alignment align = Alignment.MiddleLeft, bool fit = false)
    {
        var g = Object.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing < 0 ? Theme.Spacing : spacing;
        g.Padding = Padding.All(padding < 0 ? Theme.Padding : padding);
        g.ChildAlignment = align;
        g.ControlChildWidth = g.ControlChildHeight = true;
        g.ExpandChildHeight = true;
        if (fit) FitContent(horizontal: true);
        return this;
    }

    /// <summary>Children in equal cells; a column count of 0 fits as many columns as the width allows.</summary>
    public ScreenNode Grid(Vector2 cell, float spacing = -1, int columns = 0, float padding = 0)
    {
        var g = Object.AddComponent<GridLayoutGroup>();
        g.CellSize = cell;
        float s = spacing < 0 ? Theme.Spacing : spacing;
        g.Spacing = new Vector2(s, s);
        g.Padding = Padding.All(padding);
        if (columns > 0)
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
        }
        return this;
    }

    /// <summary>Sizes this element to its content along the chosen axes.</summary>
    public ScreenNode FitContent(bool horizontal = false, bool vertical = false)
    {
        var f = Object.GetComponent<ContentFitter>() ?? Object.AddComponent<ContentFitter>();
        if (horizontal) f.HorizontalFit = FitMode.PreferredSize;
        if (vertical) f.VerticalFit = FitMode.PreferredSize;
        return this;
    }

    // Elements.

    /// <summary>An empty element (a group of others).</summary>
    public ScreenNode Group(string name, Action<ScreenNode>? build = null) => Child(name, build);

    /// <summary>A rounded panel in the theme's panel colour.</summary>
    public ScreenNode Panel(string name, Action<ScreenNode>? build = null, Color? color = null) =>
        Child(name, build, n => { n.AddRounded(color ?? Theme.Panel); return n; });

    Image AddRounded(Color c)
    {
        var img = Object.AddComponent<Image>();
        img.Sprite = Theme.RoundedSprite;
        img.Type = ImageType.Sliced;
        img.Color = c;
        return img;
    }

    /// <summary>An image: a sprite, or a plain colour when there is none.</summary>
    public ScreenNode Image(string name, Sprite? sprite = null, Color? color = null, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            var img = n.Object.AddComponent<Image>();
            img.Sprite = sprite;
            img.Color = color ?? Color.White;
            img.PreserveAspect = sprite != null;
            n.Rect.SizeDelta = sprite != null ? sprite.Rect.Size : new Vector2(100, 100);
            return n;
        });

    /// <summary>A raw image showing a texture or a render texture.</summary>
    public ScreenNode RawImage(string name, Texture? texture = null, RenderTexture? renderTexture = null, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            var img = n.Object.AddComponent<RawImage>();
            if (texture != null) img.Texture = texture;
            if (renderTexture != null) img.RenderTexture = renderTexture;
            return n;
        });

    /// <summary>A text label in the theme's font.</summary>
    public ScreenNode Label(string name, string text, float size = -1, Alignment align = Alignment.MiddleLeft, Color? color = null, Action<ScreenNode>? build = null) =>
        Child(name, build, n => { n.AddText(text, size, align, color); return n; });

    Text AddText(string text, float size, Alignment align, Color? color)
    {
        var t = Object.AddComponent<Text>();
        t.Font = Theme.Font;
        t.FontSize = size < 0 ? Theme.FontSize : size;
        t.Alignment = align;
        t.Color = color ?? Theme.Text;
        t.Content = text;
        t.AcceptsPointer = false;
        Rect.SizeDelta = new Vector2(MathF.Max(10, t.PreferredWidth), Theme.ResolvedFont.LineHeight(t.FontSize));
        return t;
    }

    static ScreenNode TextChild(ScreenNode parent, string name, string text, float size, Alignment align, Color color, float margin)
    {
        var n = NewChild(parent, name);
        n.Fill();
        n.Rect.OffsetMin = new Vector2(margin, 0);
        n.Rect.OffsetMax = new Vector2(-margin, 0);
        n.AddText(text, size, align, color);
        n.Rect.Stretch();
        n.Rect.OffsetMin = new Vector2(margin, 0);
        n.Rect.OffsetMax = new Vector2(-margin, 0);
        return n;
    }

    /// <summary>A button with a text; the listener runs on each click.</summary>
    public ScreenNode Button(string name, string text, Action? onClick = null, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            n.AddRounded(Theme.Control);
            var b = n.Object.AddComponent<Button>();
            b.Colors = Theme.States;
            if (onClick != null) b.Clicked.Add(onClick);
            n.Rect.SizeDelta = new Vector2(320, Theme.ControlHeight);
            var label = TextChild(n, "Text", text, Theme.FontSize, Alignment.MiddleCenter, Theme.Text, 12);
            n.Prefer(width: label.Get<Text>().PreferredWidth + 48, height: Theme.ControlHeight);
            return n;
        });

    /// <summary>A square button showing a sprite (or a colour swatch).</summary>
    public ScreenNode IconButton(string name, Sprite? icon, Action? onClick = null, Color? color = null, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            n.AddRounded(Theme.Control);
            var b = n.Object.AddComponent<Button>();
            b.Colors = Theme.States;
            if (onClick != null) b.Clicked.Add(onClick);
            n.Rect.SizeDelta = new Vector2(Theme.ControlHeight * 1.5f, Theme.ControlHeight * 1.5f);
            var i = NewChild(n, "Icon");
            i.Fill(10);
            var img = i.Object.AddComponent<Image>();
            img.Sprite = icon;
            img.Color = color ?? Color.White;
            img.PreserveAspect = true;
            img.AcceptsPointer = false;
            return n;
        });

    /// <summary>A check box with a label.</summary>
    public ScreenNode Toggle(string name, string text, bool isOn = false, Action<bool>? onChanged = null, ToggleGroup? group = null, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            n.Rect.SizeDelta = new Vector2(400, Theme.ControlHeight);
            n.Prefer(height: Theme.ControlHeight);
            var hit = n.Object.AddComponent<Image>();
            hit.Color = Color.Clear; // the whole row takes the click
            var box = NewChild(n, "Box");
            box.At(new Vector2(0, 0.5f), Theme.ControlHeight * 0.75f, Theme.ControlHeight * 0.75f);
            var boxImg = box.AddRounded(Theme.Field);
            boxImg.AcceptsPointer = false;
            var mark = NewChild(box, "Checkmark");
            mark.Fill(4);
            var markImg = mark.Object.AddComponent<Image>();
            markImg.Sprite = Theme.CheckSprite;
            markImg.Color = Theme.Accent;
            markImg.AcceptsPointer = false;
            var label = NewChild(n, "Label");
            label.Anchors(Vector2.Zero, Vector2.One);
            label.Rect.OffsetMin = new Vector2(Theme.ControlHeight, 0);
            label.AddText(text, Theme.FontSize, Alignment.MiddleLeft, Theme.Text);
            label.Rect.AnchorMin = Vector2.Zero; label.Rect.AnchorMax = Vector2.One;
            label.Rect.OffsetMin = new Vector2(Theme.ControlHeight, 0); label.Rect.OffsetMax = Vector2.Zero;
            var t = n.Object.AddComponent<Toggle>();
            t.Colors = Theme.States;
            t.TargetVisual = boxImg;
            t.Mark = markImg;
            t.Group = group;
            t.SetIsOnWithoutNotify(isOn);
            if (onChanged != null) t.ValueChanged.Add(onChanged);
            return n;
        });

    /// <summary>A horizontal slider with a fill and a round handle.</summary>
    public ScreenNode Slider(string name, float min, float max, float value, Action<float>? onChanged = null, bool wholeNumbers = false, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            n.Rect.SizeDelta = new Vector2(400, Theme.ControlHeight * 0.6f);
            n.Prefer(height: Theme.ControlHeight * 0.6f);
            var hit = n.Object.AddComponent<Image>();
            hit.Color = Color.Clear;
            var track = NewChild(n, "Track");
            track.Anchors(new Vector2(0, 0.35f), new Vector2(1, 0.65f));
            track.AddRounded(Theme.Track).AcceptsPointer = false;
            var fillArea = NewChild(n, "Fill Area");
            fillArea.Anchors(new Vector2(0, 0.35f), new Vector2(1, 0.65f));
            var fill = NewChild(fillArea, "Fill");
            fill.Rect.SizeDelta = Vector2.Zero;
            fill.AddRounded(Theme.Accent).AcceptsPointer = false;
            var handleArea = NewChild(n, "Handle Slide Area");
            handleArea.Fill();
            var handle = NewChild(handleArea, "Handle");
            handle.Rect.SizeDelta = new Vector2(Theme.ControlHeight * 0.6f, 0);
            var hImg = handle.Object.AddComponent<Image>();
            hImg.Sprite = Theme.CircleSprite;
            hImg.Color = Theme.Field;
            hImg.AcceptsPointer = false;
            var s = n.Object.AddComponent<Slider>();
            s.Colors = Theme.States;
            s.TargetVisual = hImg;
            s.FillRect = fill.Rect;
            s.HandleRect = handle.Rect;
            s.Track = handleArea.Rect;
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = wholeNumbers;
            s.SetValueWithoutNotify(value);
            if (onChanged != null) s.ValueChanged.Add(onChanged);
            return n;
        });

    /// <summary>A progress bar (a horizontally filled image over a track).</summary>
    public ScreenNode Progress(string name, float value, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            n.Rect.SizeDelta = new Vector2(400, Theme.ControlHeight * 0.4f);
            n.Prefer(height: Theme.ControlHeight * 0.4f);
            n.AddRounded(Theme.Track);
            var fill = NewChild(n, "Fill");
            fill.Fill(3);
            var img = fill.Object.AddComponent<Image>();
            img.Color = Theme.Accent;
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Horizontal;
            var p = n.Object.AddComponent<ProgressBar>();
            p.Fill = img;
            p.Value = value;
            return n;
        });

    /// <summary>A one-line text entry with a hint.</summary>
    public ScreenNode InputField(string name, string text = "", string hint = "", int characterLimit = 0, ContentType type = ContentType.Standard,
        Action<string>? onSubmit = null, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            n.Rect.SizeDelta = new Vector2(400, Theme.ControlHeight);
            n.Prefer(height: Theme.ControlHeight);
            var bg = n.AddRounded(Theme.Field);
            var ph = TextChild(n, "Placeholder", hint, Theme.FontSize, Alignment.MiddleLeft, Theme.TextDim, 16);
            var tx = TextChild(n, "Text", "", Theme.FontSize, Alignment.MiddleLeft, Theme.TextOnLight, 16);
            tx.Get<Text>().Wrap = false;
            var f = n.Object.AddComponent<InputField>();
            f.Colors = Theme.States;
            f.TargetVisual = bg;
            f.TextComponent = tx.Get<Text>();
            f.Placeholder = ph.Get<Text>();
            f.CharacterLimit = characterLimit;
            f.ContentType = type;
            f.CaretColor = Theme.TextOnLight;
            f.SetTextWithoutNotify(text);
            if (onSubmit != null) f.Submitted.Add(onSubmit);
            return n;
        });

    /// <summary>A drop-down list of text options.</summary>
    public ScreenNode Dropdown(string name, IEnumerable<string> options, int value = 0, Action<int>? onChanged = null, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            n.Rect.SizeDelta = new Vector2(400, Theme.ControlHeight);
            n.Prefer(height: Theme.ControlHeight);
            n.AddRounded(Theme.Control);
            var caption = TextChild(n, "Label", "", Theme.FontSize, Alignment.MiddleLeft, Theme.Text, 16);
            caption.Rect.OffsetMax = new Vector2(-Theme.ControlHeight, 0);
            var arrow = NewChild(n, "Arrow");
            arrow.At(new Vector2(1, 0.5f), Theme.ControlHeight * 0.5f, Theme.ControlHeight * 0.5f, -16);
            var aImg = arrow.Object.AddComponent<Image>();
            aImg.Sprite = Theme.ArrowSprite;
            aImg.Color = Theme.Text;
            aImg.AcceptsPointer = false;
            var d = n.Object.AddComponent<Dropdown>();
            d.Colors = Theme.States;
            d.CaptionText = caption.Get<Text>();
            d.ListTemplate = BuildDropdownList(n);
            d.AddOptions(options);
            d.SetValueWithoutNotify(value);
            if (onChanged != null) d.ValueChanged.Add(onChanged);
            return n;
        });

    SceneObject BuildDropdownList(ScreenNode owner)
    {
        var list = NewChild(owner, "Template");
        list.Rect.SizeDelta = new Vector2(400, Theme.ControlHeight * 5);
        list.AddRounded(Theme.Panel);
        list.Object.AddComponent<Mask>();
        var content = NewChild(list, "Content");
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        content.Vertical(4, 6, fit: true);
        var sv = list.Object.AddComponent<ScrollView>();
        sv.Content = content.Rect;
        sv.Horizontal = false;
        var item = NewChild(content, "Item");
        item.Prefer(height: Theme.ControlHeight * 0.9f);
        var bg = item.AddRounded(Theme.Control);
        var t = item.Object.AddComponent<Toggle>();
        t.Colors = Theme.States;
        t.TargetVisual = bg;
        var mark = NewChild(item, "Checkmark");
        mark.At(new Vector2(0, 0.5f), Theme.ControlHeight * 0.5f, Theme.ControlHeight * 0.5f, 12);
        var mImg = mark.Object.AddComponent<Image>();
        mImg.Sprite = Theme.CheckSprite;
        mImg.Color = Theme.Accent;
        mImg.AcceptsPointer = false;
        t.Mark = mImg;
        var label = TextChild(item, "Label", "", Theme.FontSize, Alignment.MiddleLeft, Theme.Text, 0);
        label.Rect.OffsetMin = new Vector2(Theme.ControlHeight * 0.7f, 0);
        list.Object.SetActive(false);
        return list.Object;
    }

    /// <summary>
    /// A scroll view with a masked viewport and a vertical scroll bar; the content grows with its
    /// children (build them in <paramref name="content"/>, which is given the content node).
    /// </summary>
    public ScreenNode ScrollView(string name, Action<ScreenNode> content, bool horizontal = false, bool vertical = true, Action<ScreenNode>? build = null) =>
        Child(name, build, n =>
        {
            n.Rect.SizeDelta = new Vector2(600, 400);
            n.AddRounded(Theme.Track);
            var sv = n.Object.AddComponent<ScrollView>();
            sv.Horizontal = horizontal;
            sv.Vertical = vertical;
            var viewport = NewChild(n, "Viewport");
            viewport.Fill(8);
            viewport.Rect.OffsetMax = new Vector2(vertical ? -36 : -8, -8);
            var vImg = viewport.Object.AddComponent<Image>();
            vImg.Color = Color.Clear; // catches drags on the gaps between items
            viewport.Object.AddComponent<Mask>();
            var c = NewChild(viewport, "Content");
            c.Rect.AnchorMin = new Vector2(0, 1);
            c.Rect.AnchorMax = new Vector2(horizontal ? 0 : 1, 1);
            c.Rect.Pivot = new Vector2(0, 1);
            c.Rect.SizeDelta = Vector2.Zero;
            content(c);
            if (c.Object.GetComponent<ContentFitter>() == null) c.FitContent(horizontal, vertical);
            sv.Content = c.Rect;
            sv.Viewport = viewport.Rect;
            if (vertical)
            {
                var bar = NewChild(n, "Scrollbar Vertical");
                bar.Rect.AnchorMin = new Vector2(1, 0);
                bar.Rect.AnchorMax = new Vector2(1, 1);
                bar.Rect.Pivot = new Vector2(1, 0.5f);
                bar.Rect.SizeDelta = new Vector2(20, -16);
                bar.Rect.AnchoredPosition = new Vector2(-8, 0);
                bar.AddRounded(Theme.Panel);
                var area = NewChild(bar, "Sliding Area");
                area.Fill(2);
                var handle = NewChild(area, "Handle");
                handle.Rect.SizeDelta = Vector2.Zero;
                var hImg = handle.AddRounded(Theme.Control);
                hImg.AcceptsPointer = false;
                var sb = bar.Object.AddComponent<ScrollBar>();
                sb.Colors = Theme.States;
                sb.TargetVisual = hImg;
                sb.HandleRect = handle.Rect;
                sb.Direction = SliderDirection.BottomToTop;
                sv.VerticalScrollBar = sb;
                sb.SetValueWithoutNotify(1f);
            }
            return n;
        });
}
