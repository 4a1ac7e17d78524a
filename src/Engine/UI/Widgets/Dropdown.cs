namespace Apexline.Engine.UI;

/// <summary>One choice of a drop-down list: a text and an optional picture.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>
/// A button showing the chosen option; clicking it opens the list of options over everything on its
/// canvas, one entry per option, and choosing one closes it and raises <see cref="ValueChanged"/>.
/// The list is copied from <see cref="ListTemplate"/> (an inactive child): its entry template is the
/// first toggle under it, and entries are made as its following siblings (the first option sits at
/// sibling position 1). A click outside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    readonly List<DropdownOption> options = new();
    int value;
    SceneObject? openList, blocker;

    public Listeners<int> ValueChanged { get; } = new();

    /// <summary>The text showing the chosen option.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>The image showing the chosen option's picture (hidden when it has none).</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>The list's template, an inactive child: the first toggle under it is the entry template, with a text (and an image) under that.</summary>
    public SceneObject? ListTemplate { get; set; }

    public IReadOnlyList<DropdownOption> Options => options;
    public bool IsOpen => openList != null;

    /// <summary>The chosen index; set outside the options it is clamped (an empty list holds 0).</summary>
    public int Value { get => value; set => Set(value, true); }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) ValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t ?? ""));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> list)
    {
        options.AddRange(list);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        var o = value < options.Count ? options[value] : null;
        if (CaptionText != null) CaptionText.Content = o?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = o?.Image;
            CaptionImage.Enabled = o?.Image != null;
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        if (IsOpen) Hide();
        else Show();
    }

    protected override void OnFocusedFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Hide();
        else if (!IsOpen && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))) Show();
    }

    /// <summary>Opens the list (nothing happens without a template or a canvas).</summary>
    public void Show()
    {
        if (IsOpen || ListTemplate == null || !IsInteractable()) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var root = canvas.Transform;
        // A clear screen-wide blocker under the list closes it when the player clicks elsewhere.
        blocker = new SceneObject("Dropdown Blocker", root);
        var br = blocker.AddComponent<LayoutRect>();
        br.Stretch();
        var bi = blocker.AddComponent<Image>();
        bi.Color = Color.Clear;
        blocker.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Click, _ => Hide());

        var list = SceneObject.Instantiate(ListTemplate, root);
        list.Name = "Dropdown List";
        list.SetActive(true);
        openList = list;
        // Place the list under the caption, as wide as it, in canvas space.
        var lr = list.GetComponent<LayoutRect>();
        var me = GetComponent<LayoutRect>()!;
        if (lr != null)
        {
            var q = me.WorldQuad();
            var rootRect = root.SceneObject.GetComponent<LayoutRect>()!;
            rootRect.ScreenToLocal(q.A, out var lowLeft);
            rootRect.ScreenToLocal(q.C, out var upRight);
            var rr = rootRect.Rect;
            lr.AnchorMin = lr.AnchorMax = Vector2Zero;
            lr.Pivot = new System.Numerics.Vector2(0f, 1f);
            lr.AnchoredPosition = new System.Numerics.Vector2(lowLeft.X - rr.X, lowLeft.Y - rr.Y);
            lr.SizeDelta = new System.Numerics.Vector2(upRight.X - lowLeft.X, lr.SizeDelta.Y);
        }
        var item = list.GetComponentInChildren<Toggle>(true);
        if (item == null) return;
        var itemObj = item.SceneObject;
        itemObj.SetActive(false);
        for (int i = 0; i < options.Count; i++)
        {
            var copy = SceneObject.Instantiate(itemObj, itemObj.Transform.Parent);
            copy.Name = "Item " + i + ": " + options[i].Text;
            var label = copy.GetComponentInChildren<Text>(true);
            if (label != null) label.Content = options[i].Text;
            var img = FindImage(copy);
            if (img != null)
            {
                img.Sprite = options[i].Image;
                img.Enabled = options[i].Image != null;
            }
            var t = copy.GetComponent<Toggle>()!;
            t.SetIsOnWithoutNotify(i == value);
            int index = i;
            t.ValueChanged.Add(_ => { Value = index; Hide(); });
            copy.SetActive(true);
        }
    }

    static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;

    static Image? FindImage(SceneObject entry)
    {
        // The entry's own image is its background; the option's picture is a child image named "Image".
        foreach (var c in entry.Transform.Children)
            if (c.SceneObject.Name == "Image") return c.SceneObject.GetComponent<Image>();
        return null;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (openList != null) SceneObject.Destroy(openList);
        if (blocker != null) SceneObject.Destroy(blocker);
        openList = blocker = null;
    }

    /// <summary>The list while open (tests and screens that style it).</summary>
    public SceneObject? OpenList => openList;

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }
}
