namespace Aventura.Engine.UI;

/// <summary>What the pointer is doing to a control, for its tint.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
