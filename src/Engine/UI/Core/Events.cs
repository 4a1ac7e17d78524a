using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>
/// One pointer event: where the pointer is, how it moved, which button, and what it pressed.
/// The same object is reused for each pointer (read it during the call; copy what you keep).
/// Positions are screen pixels from the bottom left.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>-1 for the mouse; the finger's id for a touch.</summary>
    public int PointerId { get; internal set; }
    public bool IsTouch => PointerId >= 0;

    /// <summary>0 left (or a touch), 1 right, 2 middle.</summary>
    public int Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement for a scroll event (y up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (the topmost element that takes the pointer).</summary>
    public SceneObject? Target { get; internal set; }

    /// <summary>The object that took the press (pointer-down), while the button is held.</summary>
    public SceneObject? PressTarget { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether a drag starts only after the pointer moved <see cref="UserInterface.DragThreshold"/> pixels; a potential-drag handler may switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>A press on the element may become a drag (before the threshold is passed).</summary>
public interface IPotentialDragHandler { void OnPotentialDrag(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>The kinds of pointer event an event trigger can answer.</summary>
public enum PointerEventKind { Enter, Exit, Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>
/// A list of listeners called in the order they were added. Copies of a template get their own
/// list (listeners that are methods of the template's components are moved to the copy's).
/// A listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public sealed class Listeners
{
    readonly List<Action> list = new();

    public void Add(Action a) => list.Add(a);
    public void Remove(Action a) => list.Remove(a);
    public void Clear() => list.Clear();
    public int Count => list.Count;

    public void Invoke()
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Exception(e, "Listener " + list[i].Method.Name); }
        }
    }
}

/// <summary>A list of listeners taking a value; see <see cref="Listeners"/>.</summary>
[Serializable]
public sealed class Listeners<T>
{
    readonly List<Action<T>> list = new();

    public void Add(Action<T> a) => list.Add(a);
    public void Remove(Action<T> a) => list.Remove(a);
    public void Clear() => list.Clear();
    public int Count => list.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Exception(e, "Listener " + list[i].Method.Name); }
        }
    }
}

/// <summary>
/// Answers pointer events on its object with listeners added at run time, per kind of event
/// (the on-screen driving buttons hold their pedals this way).
/// </summary>
public sealed class PointerEventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    readonly Listeners<PointerEvent>[] entries = new Listeners<PointerEvent>[9];

    /// <summary>The listeners of one kind of event (made on first use).</summary>
    public Listeners<PointerEvent> this[PointerEventKind kind] => entries[(int)kind] ??= new Listeners<PointerEvent>();

    public void Add(PointerEventKind kind, Action<PointerEvent> listener) => this[kind].Add(listener);

    /// <summary>Whether any listener waits for this kind (a trigger without drag listeners lets drags pass to a scroll view).</summary>
    public bool Has(PointerEventKind kind) => entries[(int)kind] is { Count: > 0 };

    void Fire(PointerEventKind k, PointerEvent e) => entries[(int)k]?.Invoke(e);

    public void OnPointerEnter(PointerEvent e) => Fire(PointerEventKind.Enter, e);
    public void OnPointerExit(PointerEvent e) => Fire(PointerEventKind.Exit, e);
    public void OnPointerDown(PointerEvent e) => Fire(PointerEventKind.Down, e);
    public void OnPointerUp(PointerEvent e) => Fire(PointerEventKind.Up, e);
    public void OnPointerClick(PointerEvent e) => Fire(PointerEventKind.Click, e);
    public void OnBeginDrag(PointerEvent e) => Fire(PointerEventKind.BeginDrag, e);
    public void OnDrag(PointerEvent e) => Fire(PointerEventKind.Drag, e);
    public void OnEndDrag(PointerEvent e) => Fire(PointerEventKind.EndDrag, e);
    public void OnScroll(PointerEvent e) => Fire(PointerEventKind.Scroll, e);
}
