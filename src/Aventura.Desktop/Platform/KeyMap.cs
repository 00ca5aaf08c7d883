/*
 * Pairs lower-case key names with raylib key codes in one table, built a single time when the type
 * is first initialised and then shared by its readers. Letters, digits and function keys come from
 * loops over consecutive codes, and the remaining keys are listed by hand. No name and no physical
 * key appears twice, so the table can be read in either direction without ambiguity.
 */
using Raylib_cs;

namespace Aventura.Desktop.Platform;

/// <summary>The physical keys behind each of the engine's key names.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Every reader gets the same list and the same key arrays, so writing to an array would change
    /// the mapping for all of them.
    /// </summary>
    public static IReadOnlyList<(string Name, KeyboardKey[] Keys)> Entries { get; } = Build();

    private static List<(string, KeyboardKey[])> Build()
    {
        var map = new List<(string, KeyboardKey[])>();
        // Relies on raylib numbering A to Z without gaps: for 'c' the offset is 2, and A + 2 is C.
        for (var c = 'a'; c <= 'z'; c++)
            map.Add((c.ToString(), [KeyboardKey.A + (c - 'a')]));
        // Either key counts for the digit: "7" holds Zero + 7 from the main row and Kp0 + 7 from
        // the keypad.
        for (var d = 0; d <= 9; d++)
            map.Add((d.ToString(), [KeyboardKey.Zero + d, KeyboardKey.Kp0 + d]));
        // Names start at 1 but offsets at 0, hence f - 1: "f12" is F1 + 11.
        for (var f = 1; f <= 12; f++)
            map.Add(($"f{f}", [KeyboardKey.F1 + (f - 1)]));
        // The two Enter keys keep separate names, "return" for the main one and "enter" for the
        // keypad's, while keypad minus, point and slash share the name of their main-keyboard
        // twin.
        map.AddRange(
            [
                ("space", [KeyboardKey.Space]),
                ("return", [KeyboardKey.Enter]),
                ("enter", [KeyboardKey.KpEnter]),
                ("escape", [KeyboardKey.Escape]),
                ("backspace", [KeyboardKey.Backspace]),
                ("tab", [KeyboardKey.Tab]),
                ("delete", [KeyboardKey.Delete]),
                ("insert", [KeyboardKey.Insert]),
                ("home", [KeyboardKey.Home]),
                ("end", [KeyboardKey.End]),
                ("page up", [KeyboardKey.PageUp]),
                ("page down", [KeyboardKey.PageDown]),
                ("up", [KeyboardKey.Up]),
                ("down", [KeyboardKey.Down]),
                ("left", [KeyboardKey.Left]),
                ("right", [KeyboardKey.Right]),
                ("left shift", [KeyboardKey.LeftShift]),
                ("right shift", [KeyboardKey.RightShift]),
                ("left ctrl", [KeyboardKey.LeftControl]),
                ("right ctrl", [KeyboardKey.RightControl]),
                ("left alt", [KeyboardKey.LeftAlt]),
                ("right alt", [KeyboardKey.RightAlt]),
                ("-", [KeyboardKey.Minus, KeyboardKey.KpSubtract]),
                ("=", [KeyboardKey.Equal]),
                (",", [KeyboardKey.Comma]),
                (".", [KeyboardKey.Period, KeyboardKey.KpDecimal]),
                ("/", [KeyboardKey.Slash, KeyboardKey.KpDivide]),
                (";", [KeyboardKey.Semicolon]),
                ("'", [KeyboardKey.Apostrophe]),
                ("[", [KeyboardKey.LeftBracket]),
                ("]", [KeyboardKey.RightBracket]),
                ("\\", [KeyboardKey.Backslash]),
                ("`", [KeyboardKey.Grave]),
            ]
        );
        return map;
    }
}
