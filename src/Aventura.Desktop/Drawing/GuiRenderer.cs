/*
 * Replays a list of recorded GUI commands on the screen, switching the scissor region as the clip
 * changes from one command to the next. The public Draw walks the list and hands each command to
 * the private one, which picks shapes and text by kind and mixes the command's tint into the
 * colours. Text goes through the painter, and Note passes the rectangle it returns to the overlap
 * audit when there is one. List order is paint order, so later commands cover earlier ones.
 */
using Aventura.Engine;
using Aventura.Engine.Gui;
using Aventura.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Aventura.Engine.Rendering.Color;

namespace Aventura.Desktop.Drawing;

/// <summary>Draws the commands of the last immediate-mode GUI pass, in order, clipped to their windows.</summary>
internal sealed class GuiRenderer(Painter painter, WidgetRenderer widgets)
{
    /// <summary>The height of a window's title bar, in pixels.</summary>
    private const float TitleHeight = 20f;

    public void Draw(GameRuntime runtime)
    {
        Rect? clipped = null;
        foreach (var command in runtime.Gui.Commands)
        {
            // Neighbours with an equal clip share one scissor region. Raylib keeps a single region
            // rather than a stack, so the old one ends before the next begins.
            if (command.Clip != clipped)
            {
                if (clipped != null)
                    EndScissorMode();
                clipped = command.Clip;
                // Scissors take whole pixels: the origin is truncated and the size rounded up, so
                // x 10.6 with width 20.2 becomes 10 and 21.
                if (clipped is { } c)
                    BeginScissorMode((int)c.x, (int)c.y, (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
            }
            Draw(command, runtime.Ui.TextScale);
        }
        // A region left open would clip whatever is drawn after the GUI.
        if (clipped != null)
            EndScissorMode();
    }

    private void Draw(in GuiCommand command, float textScale)
    {
        var style = command.Style;
        var size = style.fontSize * textScale;
        var tint = command.Tint;
        var r = command.Rect;
        var text = command.Text ?? "";
        switch (command.Kind)
        {
            case GuiCommandKind.Label:
                Note(command, painter.TextIn(r, text, size, Tinted(style.textColor, tint), style.alignment, style.wordWrap, style.bold, style.padding), null);
                break;
            case GuiCommandKind.Box:
                Painter.Rounded(r, style.cornerRadius, Tinted(style.background, tint));
                // A box wraps its text whatever style.wordWrap says.
                Note(command, painter.TextIn(r, text, size, Tinted(style.textColor, tint), style.alignment, true, style.bold, style.padding), r);
                break;
            case GuiCommandKind.Button:
                {
                    var background = style.BackgroundFor(command.Hover, command.Active);
                    // Halves the alpha of background and caption alike, before the tint: 0.8
                    // becomes 0.4.
                    var alpha = command.Disabled ? 0.5f : 1f;
                    Painter.Rounded(r, style.cornerRadius, Tinted(background with { a = background.a * alpha }, tint));
                    Note(command, painter.TextIn(r, text, size, Tinted(style.textColor with { a = style.textColor.a * alpha }, tint), style.alignment, style.wordWrap, style.bold, style.padding), r);
                    break;
                }
            case GuiCommandKind.Window:
                Painter.Rounded(r, style.cornerRadius, Tinted(style.background, tint));
                Note(command, painter.TextIn(r with { height = TitleHeight }, text, size, Tinted(style.textColor, tint), style.alignment, false, style.bold, style.padding), null);
                break;
            case GuiCommandKind.Texture:
                if (command.Sprite is { } sprite)
                    widgets.DrawSprite(sprite, r, Tinted(EngineColor.White, tint));
                break;
        }
    }

    // Texts of one GUI window belong together; a box or a button is the card of its caption.
    private void Note(in GuiCommand command, Rect glyphs, Rect? card)
    {
        // Without a card the glyph rectangle stands in for it, as for labels and window titles.
        if (painter.Overlaps is { } audit && !string.IsNullOrEmpty(command.Text))
            audit.Text(glyphs, card ?? glyphs, null, command.Clip, command.Text);
    }

    private static Raylib_cs.Color Tinted(EngineColor c, EngineColor tint) =>
        SceneRenderer.ToRay(new EngineColor(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));
}
