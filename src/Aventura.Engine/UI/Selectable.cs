using System.Numerics;

namespace Aventura.Engine.UI;

/// <summary>
/// A widget the player works with the pointer: a button, a text field, a slider, a joystick.
/// A hit on any widget inside it (its image, its label) reaches it.
/// </summary>
public abstract class Selectable : Widget
{
    /// <summary>False draws the control disabled and makes it ignore the pointer and clicks.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Interactable, enabled and on an active object: the player can use it now.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable)
                return SelectionState.Disabled;
            var ui = Runtime.Ui;
            if (ui.Pressed == this && ui.Hovered == this)
                return SelectionState.Pressed;
            return ui.Hovered == this ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    internal virtual void PointerDown(Vector2 position) { }

    internal virtual void PointerDrag(Vector2 position) { }

    internal virtual void PointerUp(Vector2 position, bool stillOver) { }

    /// <summary>The pointer let go of the control without an up over it (it vanished, or was disabled).</summary>
    internal virtual void PointerCancel() { }
}
