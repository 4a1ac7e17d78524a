namespace Apexline.Engine.UI;

/// <summary>The look a control takes: at rest, under the pointer, held, focused, or switched off.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints of a control's states, multiplied into its target visual, and how long a change fades.</summary>
public record struct StateColors(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float FadeDuration = 0.1f)
{
    public static StateColors Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls the player works (buttons, toggles, sliders, drop-downs, input fields, scroll
/// bars): it follows the pointer and the keyboard focus and tints its target visual for its state.
/// A control is inert while it or a canvas group above it is not interactable.
/// </summary>
[Requires(typeof(LayoutRect))]
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    internal static readonly List<Selectable> All = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(All.Clear);

    bool interactable = true;
    bool hovered, pressed;
    StateColors colors = StateColors.Default;
    Visual? target;
    bool targetSet;
    Color fadeFrom = Color.White, fadeTo = Color.White;
    float fadeTime, fadeLength;

    public bool Interactable { get => interactable; set { if (value != interactable) { interactable = value; if (!value) pressed = false; RefreshState(); } } }

    public StateColors Colors { get => colors; set { colors = value; RefreshState(true); } }

    /// <summary>The visual tinted by the state (the image on the same object unless set).</summary>
    public Visual? TargetVisual
    {
        get => targetSet ? target : GetComponent<Visual>();
        set { if (target != null && target != value) target.Tint = Color.White; target = value; targetSet = true; RefreshState(true); }
    }

    public bool IsHovered => hovered;
    public bool IsPressed => pressed;
    public bool IsFocused => UserInterface.Focused == this;

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressed) return SelectionState.Pressed;
            if (hovered) return SelectionState.Highlighted;
            if (IsFocused) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>Applies the tint of the present state (fading unless instant).</summary>
    internal void RefreshState(bool instant = false)
    {
        var v = TargetVisual;
        if (v == null) return;
        var want = colors.For(State);
        if (want == fadeTo && !instant) return;
        if (instant || colors.FadeDuration <= 0f || !IsActiveAndEnabled)
        {
            fadeFrom = fadeTo = want;
            fadeLength = 0f;
            v.Tint = want;
            return;
        }
        fadeFrom = v.Tint;
        fadeTo = want;
        fadeTime = 0f;
        fadeLength = colors.FadeDuration;
        UserInterface.StartFade(this);
    }

    /// <summary>Advances a tint fade; false once it is done.</summary>
    internal bool AdvanceFade(float dt)
    {
        var v = TargetVisual;
        if (v == null || fadeLength <= 0f) return false;
        fadeTime += dt;
        float k = Mathx.Clamp01(fadeTime / fadeLength);
        v.Tint = Color.Lerp(fadeFrom, fadeTo, k);
        return k < 1f;
    }

    public virtual void OnPointerEnter(PointerEvent e) { hovered = true; RefreshState(); }
    public virtual void OnPointerExit(PointerEvent e) { hovered = false; RefreshState(); }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        pressed = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != 0) return;
        pressed = false;
        RefreshState();
    }

    internal void FocusChanged(bool gained)
    {
        RefreshState();
        if (gained) OnFocusGained();
        else OnFocusLost();
    }

    /// <summary>The control got the keyboard focus.</summary>
    protected virtual void OnFocusGained() { }

    /// <summary>The control lost the keyboard focus.</summary>
    protected virtual void OnFocusLost() { }

    /// <summary>Each frame while the control has the keyboard focus, before the frame update.</summary>
    internal void FocusedUpdate()
    {
        if (IsInteractable()) OnFocusedFrame();
    }

    protected virtual void OnFocusedFrame() { }

    protected override void OnEnabled()
    {
        All.Add(this);
        RefreshState(true);
    }

    protected override void OnDisabled()
    {
        All.Remove(this);
        hovered = pressed = false;
        if (IsFocused) UserInterface.SetFocus(null);
        RefreshState(true);
    }
}

/// <summary>A control that answers a click (or Return and Space while it has the focus).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click.</summary>
    public Listeners Clicked { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        Clicked.Invoke();
    }

    protected override void OnFocusedFrame()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) Clicked.Invoke();
    }
}

/// <summary>
/// An on/off switch; its mark is shown while on. Toggles of one group are exclusive: turning one on
/// turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;
    Visual? mark;

    public Listeners<bool> ValueChanged { get; } = new();

    /// <summary>The visual shown while on (a check mark).</summary>
    public Visual? Mark { get => mark; set { mark = value; ShowMark(); } }

    public bool IsOn { get => isOn; set => Set(value, true); }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (showing stored settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Add(this);
        }
    }

    void Set(bool value, bool notify)
    {
        if (group != null && group.IsActiveAndEnabled && isOn && !value && !group.AllowSwitchOff && group.IsOnlyOn(this) && notify) return;
        if (isOn == value) return;
        isOn = value;
        if (value && group != null) group.TurnedOn(this);
        ShowMark();
        if (notify) ValueChanged.Invoke(value);
    }

    void ShowMark()
    {
        if (mark != null && mark.SceneObject.ActiveSelf != isOn) mark.SceneObject.SetActive(isOn);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected override void OnFocusedFrame()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) IsOn = !isOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        group?.Add(this);
        ShowMark();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        group?.Remove(this);
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Add(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
        if (t.IsOn) TurnedOn(t);
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles)
            if (o != t && o.IsOn) return false;
        return true;
    }

    internal void TurnedOn(Toggle t)
    {
        foreach (var o in toggles.ToArray())
            if (o != t && o.IsOn) o.IsOn = false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }
}
