using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Engine.Gui;

/// <summary>
/// One thing the GUI pass asked to draw, in screen pixels (window contents already moved to
/// where their window is). <see cref="Clip"/>, when set, is the window the command must stay inside.
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    Rect Rect,
    string? Text,
    GuiStyle Style,
    Color Tint,
    Rect? Clip,
    Sprite? Sprite = null,
    int WindowId = -1,
    bool Hover = false,
    bool Active = false,
    bool Disabled = false
);
