using System.Numerics;
using Aventura.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Platform;

/// <summary>Copies the keyboard, the mouse, the wheel and typed characters into the engine's input.</summary>
internal static class PlayerInput
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public static void Read(InputState input)
    {
        foreach (var (name, keys) in KeyMap.Entries)
        {
            var down = false;
            foreach (var key in keys)
                down |= IsKeyDown(key);
            input.SetKey(name, down);
        }
        if (IsCursorOnScreen())
            input.SetMousePosition(GetMousePosition());
        else
            input.LosePointer();
        for (var b = 0; b < Buttons.Length; b++)
            input.SetMouseButton(b, IsMouseButtonDown(Buttons[b]));
        var wheel = GetMouseWheelMove();
        if (wheel != 0f)
            input.AddScroll(wheel);
        var typed = TypedText();
        if (typed.Length > 0)
            input.Type(typed);
    }

    /// <summary>The characters typed since the last frame; control characters reach the game as keys.</summary>
    public static string TypedText()
    {
        var text = new System.Text.StringBuilder();
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 32 && c != 127)
                text.Append(char.ConvertFromUtf32(c));
        return text.ToString();
    }

    /// <summary>Forgets everything the player holds, so that a modal box does not leave keys stuck.</summary>
    public static void Clear(InputState input, Vector2 mouse)
    {
        foreach (var (name, _) in KeyMap.Entries)
            input.SetKey(name, false);
        for (var b = 0; b < 3; b++)
            input.SetMouseButton(b, false);
        input.SetMousePosition(mouse);
    }
}
