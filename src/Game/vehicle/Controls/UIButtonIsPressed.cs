using Apexline.Engine.UI;

namespace Apexline.Game.Vehicle;

/// <summary>Whether a selectable is held: set by a pointer-down while it is interactable, cleared by pointer-up and pointer-exit.</summary>
public class UIButtonIsPressed : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    Selectable? _button;
    public bool pressed;

    protected override void OnCreated() => _button = GetComponent<Selectable>();

    public void OnPointerDown(PointerEvent e)
    {
        if (_button != null && _button.Interactable) pressed = true;
    }

    public void OnPointerUp(PointerEvent e) => pressed = false;

    public void OnPointerExit(PointerEvent e) => pressed = false;
}
