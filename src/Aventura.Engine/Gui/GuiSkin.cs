using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Engine.Gui;

/// <summary>The styles the GUI draws with unless a call names its own.</summary>
public sealed class GuiSkin
{
    public GuiStyle label = new()
    {
        fontSize = 18,
        textColor = Color.White,
        alignment = TextAnchor.UpperLeft,
        wordWrap = true,
    };

    public GuiStyle button = new()
    {
        fontSize = 18,
        textColor = Color.White,
        background = Color.Hex("#3A7BD5"),
        hoverBackground = Color.Hex("#5A93E0"),
        activeBackground = Color.Hex("#2C5FA8"),
        alignment = TextAnchor.MiddleCenter,
        bold = true,
        padding = 4f,
        cornerRadius = 6f,
    };

    public GuiStyle box = new()
    {
        fontSize = 18,
        textColor = Color.White,
        background = new Color(0.1f, 0.12f, 0.16f, 0.85f),
        alignment = TextAnchor.UpperCenter,
        padding = 4f,
        cornerRadius = 6f,
    };

    /// <summary>The title goes in the top 20 pixels; contents are placed from the window's top-left corner.</summary>
    public GuiStyle window = new()
    {
        fontSize = 16,
        textColor = Color.White,
        background = new Color(0.12f, 0.14f, 0.19f, 0.95f),
        alignment = TextAnchor.UpperCenter,
        bold = true,
        padding = 3f,
        cornerRadius = 8f,
    };
}
