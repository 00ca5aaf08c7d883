namespace Aventura.Engine.Gui;

public enum GuiCommandKind
{
    Label,
    Box,
    Button,

    /// <summary>A window's frame and title; its contents follow as their own commands.</summary>
    Window,
    Texture,
}
