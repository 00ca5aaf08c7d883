using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Engine.UI;

/// <summary>
/// A push button. It clicks when the left button goes down and comes up again over it; the
/// image it targets (by default the one on its own object) takes the tint of its state.
/// </summary>
public sealed class Button : Selectable
{
    private Graphic? target;
    private bool targetResolved;

    public UiEvent onClick { get; } = new();

    /// <summary>Raised when the pointer goes down on the button while it is not interactable, so the screen can say why.</summary>
    public UiEvent onRefused { get; } = new();

    public Color normalColor { get; set; } = Color.White;
    public Color highlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the button's state; defaults to the image on the button's object.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!targetResolved)
            {
                targetResolved = true;
                Attach(GetComponent<Image>());
            }
            return target;
        }
        set
        {
            targetResolved = true;
            Attach(value);
        }
    }

    public Color CurrentTint =>
        currentState switch
        {
            SelectionState.Disabled => disabledColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Highlighted => highlightedColor,
            _ => normalColor,
        };

    /// <summary>Clicks the button as the player would: nothing happens unless it is interactable now.</summary>
    public bool Press()
    {
        if (!IsInteractable)
            return false;
        onClick.InvokeLogged(this);
        return true;
    }

    internal void Refuse() => onRefused.InvokeLogged(this);

    private protected override void OnWidgetAwake() => _ = targetGraphic;

    internal override void PointerUp(Vector2 position, bool stillOver)
    {
        if (stillOver)
            Press();
    }

    private void Attach(Graphic? graphic)
    {
        if (target != null && target.Tinter == this)
            target.Tinter = null;
        target = graphic;
        if (graphic != null)
            graphic.Tinter = this;
    }
}
