using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Engine.Gui;

/// <summary>
/// How a GUI element looks. A value: each command keeps a copy, so changing the skin between two
/// calls of one pass changes only the later one.
/// </summary>
public struct GuiStyle
{
    public int fontSize;
    public Color textColor;
    public Color background;
    public Color hoverBackground;
    public Color activeBackground;
    public TextAnchor alignment;
    public bool wordWrap;
    public bool bold;

    /// <summary>Space between the edge and the text, in pixels.</summary>
    public float padding;

    public float cornerRadius;

    /// <summary>The background for a control's state.</summary>
    public readonly Color BackgroundFor(bool hover, bool active) =>
        active ? activeBackground
        : hover ? hoverBackground
        : background;
}
