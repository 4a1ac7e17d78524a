using System.Collections;
using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>A scroll view that scrolls (and masks) only while its content is wider than its viewport, checked a second after the content changes.</summary>
public sealed class UIScrollRectHelper : Component
{
    public ScrollView? scrl;
    public Mask? mask;
    public LayoutRect? content;
    public bool pendingUpdate;

    /// <summary>The content changed; requests within the second of waiting are merged into one check.</summary>
    public void NotifyUpdate()
    {
        if (!pendingUpdate) StartRoutine(UpdateLater());
    }

    IEnumerator UpdateLater()
    {
        pendingUpdate = true;
        yield return Wait.Seconds(1f);
        bool scrolls = scrl != null && content != null && content.Rect.Width > scrl.Viewport.Rect.Width;
        if (scrl != null) scrl.Enabled = scrolls;
        if (mask != null) mask.Enabled = scrolls;
        pendingUpdate = false;
    }
}

/// <summary>Fills a drop-down list from code.</summary>
public sealed class UIDropdownInit : Component
{
    public Dropdown? dropdown;

    protected override void OnCreated() => dropdown ??= GetComponent<Dropdown>();

    /// <summary>Replaces the options and selects one without raising the change.</summary>
    public void Init(List<string> options, int active)
    {
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(active);
    }

    /// <summary>The selected index.</summary>
    public int Current => dropdown?.Value ?? 0;
}

/// <summary>An entry of a drop-down list that runs its set-up listeners on its first frame.</summary>
public sealed class UIDropdownItem : Component
{
    public Text? txt;
    public Listeners onSetup = new();

    protected override void OnStart()
    {
        if (onSetup.Count > 0) onSetup.Invoke();
    }
}

/// <summary>Something that shows a highlighted and a normal state.</summary>
public abstract class UIHighlightComponent : Component
{
    public abstract void UpdateState(bool highlight);

    /// <summary>Sets every one of them, in order.</summary>
    public static void UpdateStates(UIHighlightComponent[] e, bool s)
    {
        foreach (var c in e) c.UpdateState(s);
    }
}

/// <summary>Highlights by swapping the sprite of its images (the first image's sprite is the normal one).</summary>
public sealed class UIHighlightComponentImage : UIHighlightComponent
{
    public Image[] imgHighlight = [];
    public Sprite? sprtHighlight, sprtDefault;

    protected override void OnCreated()
    {
        if (imgHighlight.Length > 0) sprtDefault = imgHighlight[0].Sprite;
    }

    public override void UpdateState(bool highlight)
    {
        foreach (var img in imgHighlight) img.Sprite = highlight ? sprtHighlight : sprtDefault;
    }
}

/// <summary>Shows an image's fill on a slider each frame (clamped, without notifying the slider's listeners).</summary>
public sealed class UICopyImageFillToSlider : Component
{
    public Image? img;
    public Slider? sldr;
    public float clampMin;
    public float clampMax = 1f;

    protected override void OnUpdate()
    {
        if (img != null && sldr != null) sldr.SetValueWithoutNotify(Math.Clamp(img.FillAmount, clampMin, clampMax));
    }
}

/// <summary>Makes a copy of a panel template in its place when created, and tells its listeners when it is switched off.</summary>
public sealed class UIPrefabProxPanel : Component
{
    /// <summary>The panel template, then its copy.</summary>
    public SceneObject? pnl;
    public Listeners onDisable = new();

    protected override void OnCreated()
    {
        if (pnl == null) return;
        var copy = SceneObject.Instantiate(pnl, Transform);
        copy.Transform.LocalScale = Vector3.One;
        if (copy.GetComponent<LayoutRect>() is { } r)
        {
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = Vector2.Zero;
        }
        pnl = copy;
    }

    protected override void OnDisabled() => onDisable.Invoke();
}
