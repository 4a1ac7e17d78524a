using System.Numerics;
using System.Text;

namespace Apexline.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with one minus sign at the start.</summary>
    IntegerNumber,

    /// <summary>Digits with one decimal point, and one minus sign at the start.</summary>
    DecimalNumber,

    /// <summary>Letters A–Z, a–z and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text entry. Clicking it gives it the keyboard focus and starts editing: typed text
/// goes in at the caret, Backspace and Delete remove, the arrows, Home and End move the caret (with
/// Shift they select), Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V use the clipboard. Return
/// submits and ends editing; Escape or a click elsewhere ends it. Whatever arrives, typed or pasted,
/// is filtered by <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/> characters
/// (code points, so a character is never split).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDragHandler, IPotentialDragHandler
{
    string text = "";
    int caret, anchor;
    int limit;
    ContentType contentType;
    Text? textComponent;
    Visual? placeholder;
    CaretVisual? caretVisual;
    float blink;
    float repeatTimer;
    KeyCode repeatKey;

    /// <summary>Raised when the text changes by editing or by <see cref="Text"/>.</summary>
    public Listeners<string> ValueChanged { get; } = new();

    /// <summary>Raised when the player presses Return.</summary>
    public Listeners<string> Submitted { get; } = new();

    /// <summary>Raised when editing ends (Return, Escape, focus lost).</summary>
    public Listeners<string> EditEnded { get; } = new();

    /// <summary>The text component showing the text.</summary>
    public Text? TextComponent { get => textComponent; set { textComponent = value; Show(); } }

    /// <summary>Shown while the text is empty (a hint).</summary>
    public Visual? Placeholder { get => placeholder; set { placeholder = value; Show(); } }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get => limit; set { limit = Math.Max(0, value); SetText(text, true); } }

    public ContentType ContentType { get => contentType; set { contentType = value; SetText(text, true); } }

    public string Text { get => text; set => SetText(value, true); }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/> (still filtered and cut).</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsEditing => IsFocused;
    public int CaretPosition { get => caret; set { caret = anchor = SnapIndex(Math.Clamp(value, 0, text.Length)); Show(); } }
    public int SelectionAnchor => anchor;

    /// <summary>The selected text (empty when nothing is selected).</summary>
    public string SelectedText => caret == anchor ? "" : text.Substring(Math.Min(caret, anchor), Math.Abs(caret - anchor));

    void SetText(string? value, bool notify)
    {
        string v = Filter(value ?? "", "", "", limit);
        caret = Math.Min(caret, v.Length);
        anchor = Math.Min(anchor, v.Length);
        if (v == text) { Show(); return; }
        text = v;
        caret = anchor = Math.Min(caret, text.Length);
        Show();
        if (notify) ValueChanged.Invoke(text);
    }

    int CodePoints(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++) if (!char.IsLowSurrogate(s[i]) || i == 0 || !char.IsHighSurrogate(s[i - 1])) n++;
        return n;
    }

    /// <summary>
    /// The part of <paramref name="insert"/> that may go between before and after: characters the
    /// content type refuses are dropped, and the insertion stops once the limit is reached.
    /// </summary>
    string Filter(string insert, string before, string after, int max)
    {
        int room = max <= 0 ? int.MaxValue : max - CodePoints(before) - CodePoints(after);
        if (room <= 0) return "";
        var sb = new StringBuilder(Math.Min(insert.Length, room == int.MaxValue ? insert.Length : room * 2));
        int placed = 0;
        bool hasPoint = before.Contains('.') || after.Contains('.');
        int i = 0;
        while (i < insert.Length && placed < room)
        {
            int cp = TextUtil.CodePointAt(insert, i, out int len);
            i += len;
            if (!Accepts(cp, before.Length + sb.Length, ref hasPoint, sb, before, after)) continue;
            sb.Append(char.ConvertFromUtf32(cp));
            placed++;
        }
        return sb.ToString();
    }

    bool Accepts(int cp, int at, ref bool hasPoint, StringBuilder sb, string before, string after)
    {
        if (cp < 32 || cp == 0x7F || cp is >= 0x80 and < 0xA0 || cp == '\n' || cp == '\r') return false;
        if (cp is 0x2028 or 0x2029 || cp is >= 0xFFF9 and <= 0xFFFB) return false; // line breaks and invisible anchors
        switch (contentType)
        {
            case ContentType.Alphanumeric:
                return cp is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            case ContentType.IntegerNumber:
            case ContentType.DecimalNumber:
                if (cp is >= '0' and <= '9') return !(at == 0 && after.StartsWith('-')); // nothing before the sign
                if (cp == '-') return at == 0 && !after.StartsWith('-') && !(sb.Length > 0 || before.Length > 0);
                if (cp == '.' && contentType == ContentType.DecimalNumber && !hasPoint)
                {
                    if (at == 0 && after.StartsWith('-')) return false;
                    hasPoint = true;
                    return true;
                }
                return false;
            default:
                return true;
        }
    }

    void Show()
    {
        if (textComponent != null) textComponent.SetContentRaw(text);
        if (placeholder != null && placeholder.Enabled != (text.Length == 0)) placeholder.Enabled = text.Length == 0;
        caretVisual?.Changed();
    }

    int SnapIndex(int i)
    {
        // Never between the two halves of a surrogate pair.
        if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i--;
        return i;
    }

    int Next(int i) => i >= text.Length ? text.Length : (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1);
    int Prev(int i) => i <= 0 ? 0 : (i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1);

    /// <summary>Puts text in at the caret (replacing the selection), filtered and cut like typing.</summary>
    public void Insert(string s)
    {
        int a = Math.Min(caret, anchor), b = Math.Max(caret, anchor);
        string before = text[..a], after = text[b..];
        string add = Filter(s ?? "", before, after, limit);
        if (add.Length == 0 && a == b) return;
        text = before + add + after;
        caret = anchor = a + add.Length;
        blink = 0f;
        Show();
        ValueChanged.Invoke(text);
    }

    void DeleteSelection()
    {
        int a = Math.Min(caret, anchor), b = Math.Max(caret, anchor);
        if (a == b) return;
        text = text[..a] + text[b..];
        caret = anchor = a;
        Show();
        ValueChanged.Invoke(text);
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Show();
    }

    protected override void OnFocusGained()
    {
        blink = 0f;
        caret = text.Length;
        anchor = caret;
        EnsureCaretVisual();
        Show();
    }

    protected override void OnFocusLost()
    {
        anchor = caret;
        Show();
        EditEnded.Invoke(text);
    }

    void EnsureCaretVisual()
    {
        if (caretVisual != null || textComponent == null) return;
        // Drawn over the text, in the text's rectangle.
        var o = new SceneObject("Caret", textComponent.Transform);
        var r = o.AddComponent<LayoutRect>();
        r.Stretch();
        caretVisual = o.AddComponent<CaretVisual>();
        caretVisual.Field = this;
        caretVisual.AcceptsPointer = false;
    }

    public void OnPointerClick(PointerEvent e) { }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.Button != 0 || textComponent == null || !IsInteractable()) return;
        if (textComponent.Rect.ScreenToLocal(e.Position, out var local))
        {
            caret = anchor = textComponent.IndexAt(local);
            blink = 0f;
            Show();
        }
    }

    public void OnPotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEvent e)
    {
        if (e.Button != 0 || textComponent == null || !IsFocused) return;
        if (textComponent.Rect.ScreenToLocal(e.Position, out var local))
        {
            caret = textComponent.IndexAt(local);
            Show();
        }
    }

    static bool Ctrl => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
    static bool Shift => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    /// <summary>Down this frame, or held long enough to repeat.</summary>
    bool Pressed(KeyCode k)
    {
        if (Input.GetKeyDown(k))
        {
            repeatKey = k;
            repeatTimer = 0.5f;
            return true;
        }
        if (repeatKey == k && Input.GetKey(k))
        {
            repeatTimer -= Time.UnscaledDeltaTime;
            if (repeatTimer <= 0f)
            {
                repeatTimer += 0.05f;
                return true;
            }
        }
        return false;
    }

    protected override void OnFocusedFrame()
    {
        blink += Time.UnscaledDeltaTime;
        if (Input.GetKeyDown(KeyCode.Return))
        {
            Submitted.Invoke(text);
            UserInterface.SetFocus(null);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            UserInterface.SetFocus(null);
            return;
        }
        if (Ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A)) SelectAll();
            if (Input.GetKeyDown(KeyCode.C) && caret != anchor) Application.Clipboard = SelectedText;
            if (Input.GetKeyDown(KeyCode.X) && caret != anchor) { Application.Clipboard = SelectedText; DeleteSelection(); }
            if (Input.GetKeyDown(KeyCode.V)) Insert(Application.Clipboard);
        }
        else if (Input.InputString.Length > 0) Insert(Input.InputString);
        if (Pressed(KeyCode.Backspace))
        {
            if (caret != anchor) DeleteSelection();
            else if (caret > 0) { anchor = Prev(caret); DeleteSelection(); }
        }
        if (Pressed(KeyCode.Delete))
        {
            if (caret != anchor) DeleteSelection();
            else if (caret < text.Length) { anchor = Next(caret); DeleteSelection(); }
        }
        if (Pressed(KeyCode.LeftArrow)) Move(caret != anchor && !Shift ? Math.Min(caret, anchor) : Prev(caret));
        if (Pressed(KeyCode.RightArrow)) Move(caret != anchor && !Shift ? Math.Max(caret, anchor) : Next(caret));
        if (Input.GetKeyDown(KeyCode.Home)) Move(0);
        if (Input.GetKeyDown(KeyCode.End)) Move(text.Length);
        if (caretVisual != null && caretVisual.Visible != CaretShown) caretVisual.Changed(); // blink
    }

    void Move(int to)
    {
        caret = to;
        if (!Shift) anchor = caret;
        blink = 0f;
        Show();
    }

    internal bool CaretShown => IsFocused && (blink % 1f) < 0.5f;

    /// <summary>Draws the caret and the selection of its field over the text.</summary>
    internal sealed class CaretVisual : Visual
    {
        internal InputField? Field;
        internal bool Visible;

        internal void Changed() => SetVisualDirty();

        internal override void Draw(DrawList list, in DrawContext ctx)
        {
            var f = Field;
            Visible = f != null && f.CaretShown;
            if (f == null || f.textComponent == null || !f.IsFocused) return;
            var t = f.textComponent;
            // The caret's rectangle is the text's (stretched over it), so the text's positions apply.
            if (f.caret != f.anchor)
            {
                int a = Math.Min(f.caret, f.anchor), b = Math.Max(f.caret, f.anchor);
                var pa = t.CaretPosition(a);
                var pb = t.CaretPosition(b);
                float top = pa.Y + t.ResolvedFont.Ascent(t.FontSize), bottom = pa.Y - t.ResolvedFont.Descent(t.FontSize);
                if (MathF.Abs(pa.Y - pb.Y) < 0.5f)
                    list.AddQuad(null, ctx.ToScreen(new Rect(pa.X, bottom, pb.X - pa.X, top - bottom)), Quad.Unit, f.SelectionColor);
            }
            if (Visible)
            {
                var p = t.CaretPosition(f.caret);
                float top = p.Y + t.ResolvedFont.Ascent(t.FontSize), bottom = p.Y - t.ResolvedFont.Descent(t.FontSize);
                float w = MathF.Max(1f, 2f / MathF.Max(0.01f, ctx.PixelScale));
                list.AddQuad(null, ctx.ToScreen(new Rect(p.X, bottom, w, top - bottom)), Quad.Unit, f.CaretColor);
            }
        }
    }
}
