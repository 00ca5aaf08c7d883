using System.Numerics;
using Aventura.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using TextLayout = Aventura.Engine.UI.TextLayout;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// The window's own modal message box (e.g. a scene that the list does not hold). While it shows,
/// the game gets no input; OK, Enter, space or Escape closes it.
/// </summary>
internal sealed class MessageBoxOverlay(FontSet fonts)
{
    private static readonly string[] CloseKeys = ["return", "enter", "space", "escape"];

    private readonly Queue<string> messages = new();
    private bool waitForRelease;
    private bool armed;
    private Rectangle okButton;

    public bool Visible => messages.Count > 0;
    public string? Current => messages.Count > 0 ? messages.Peek() : null;

    public void Show(string message)
    {
        if (messages.Count == 0)
            armed = false;
        messages.Enqueue(message);
    }

    /// <summary>
    /// Takes this frame's raw input when the box is up, or until the key that closed it is let go.
    /// A key already held when the box appeared (often the one that caused it) does not close it.
    /// </summary>
    public bool Consume(InputState input)
    {
        if (Visible)
        {
            var closeKey = CloseKeys.Any(input.GetKey);
            var onOk = input.GetMouseButton(0) && CheckCollisionPointRec(input.mousePosition, okButton);
            if (!closeKey && !input.GetMouseButton(0))
                armed = true;
            else if (armed && (closeKey || onOk))
            {
                messages.Dequeue();
                armed = false;
                waitForRelease = true;
            }
            return true;
        }
        if (waitForRelease && input.anyKey)
            return true;
        waitForRelease = false;
        return false;
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        if (Current is not { } message)
            return;
        var scale = Math.Clamp(MathF.Min(screenWidth / 1280f, screenHeight / 720f), 0.6f, 2f);
        var size = 24f * scale;
        var width = MathF.Min(620f * scale, screenWidth - 32f);
        var padding = 24f * scale;
        var lines = TextLayout.Wrap(message, width - 2 * padding, s => fonts.Measure(s, size).X);
        var buttonHeight = 48f * scale;
        var height = MathF.Min(padding * 3 + lines.Count * fonts.LineHeight(size) + buttonHeight, screenHeight - 16f);
        var box = new Rectangle((screenWidth - width) / 2f, (screenHeight - height) / 2f, width, height);

        DrawRectangle(0, 0, screenWidth, screenHeight, new Raylib_cs.Color(20, 24, 40, 150));
        DrawRectangleRounded(new Rectangle(box.X + 4, box.Y + 6, box.Width, box.Height), 0.08f, 8, new Raylib_cs.Color(0, 0, 0, 60));
        DrawRectangleRounded(box, 0.08f, 8, new Raylib_cs.Color(252, 248, 240, 255));
        DrawRectangleRoundedLinesEx(box, 0.08f, 8, 2f, new Raylib_cs.Color(214, 96, 72, 255));
        var y = box.Y + padding;
        foreach (var line in lines)
        {
            fonts.Draw(line, new Vector2(box.X + padding, y), size, new Raylib_cs.Color(45, 45, 60, 255));
            y += fonts.LineHeight(size);
        }
        var buttonWidth = 140f * scale;
        okButton = new Rectangle(box.X + (box.Width - buttonWidth) / 2f, box.Y + box.Height - padding - buttonHeight, buttonWidth, buttonHeight);
        var hover = CheckCollisionPointRec(GetMousePosition(), okButton);
        DrawRectangleRounded(okButton, 0.3f, 8, hover ? new Raylib_cs.Color(232, 120, 92, 255) : new Raylib_cs.Color(214, 96, 72, 255));
        var label = fonts.Measure("OK", size);
        fonts.Draw("OK", new Vector2(okButton.X + (buttonWidth - label.X) / 2f, okButton.Y + (buttonHeight - label.Y) / 2f), size, Raylib_cs.Color.White);
    }
}
