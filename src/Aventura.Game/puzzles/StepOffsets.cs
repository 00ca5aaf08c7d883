using System.Numerics;
using Aventura.Engine.Input;
using Aventura.Engine.UI;

namespace Aventura.Game.puzzles;

/// <summary>
/// Where one step key moves the next waypoint, by the camera heading of the section: each heading's
/// camera looks along its "w" direction, so "a" and "d" are its left and right.
/// </summary>
internal static class StepOffsets
{
    /// <summary>The command-sequence puzzle's three headings (2 and above share one).</summary>
    public static Vector3 Sequence(int heading, string key, float n) =>
        Math.Clamp(heading, 0, 2) switch
        {
            0 => Along(key, new Vector3(n, 0, 0), new Vector3(0, 0, n)),
            1 => Along(key, new Vector3(0, 0, -n), new Vector3(n, 0, 0)),
            _ => Along(key, new Vector3(0, 0, n), new Vector3(-n, 0, 0)),
        };

    /// <summary>The loop puzzle's four headings (3 and above share one).</summary>
    public static Vector3 Loop(int heading, string key, float n) =>
        Math.Clamp(heading, 0, 3) switch
        {
            0 => Along(key, new Vector3(n, 0, 0), new Vector3(0, 0, n)),
            1 => Along(key, new Vector3(-n, 0, 0), new Vector3(0, 0, -n)),
            2 => Along(key, new Vector3(0, 0, n), new Vector3(-n, 0, 0)),
            _ => Along(key, new Vector3(0, 0, -n), new Vector3(n, 0, 0)),
        };

    /// <summary>The step keys, in the order in which a frame reads them.</summary>
    public static readonly string[] Keys = ["w", "s", "a", "d"];

    /// <summary>The first step key pressed in this frame, or null.</summary>
    public static string? Pressed(InputState input)
    {
        foreach (var key in Keys)
            if (input.GetKeyDown(key))
                return key;
        return null;
    }

    /// <summary>A step key's slot picture: an arrow up for "w", down for "s", left for "a", right for "d".</summary>
    public static Sprite? Picture(string key, Sprite? up, Sprite? down, Sprite? left, Sprite? right) =>
        key switch
        {
            "w" => up,
            "s" => down,
            "a" => left,
            _ => right,
        };

    /// <summary>"w" goes forward, "s" back, "a" to the left and "d" to the right.</summary>
    private static Vector3 Along(string key, Vector3 forward, Vector3 left) =>
        key switch
        {
            "w" => forward,
            "s" => -forward,
            "a" => left,
            "d" => -left,
            _ => Vector3.Zero,
        };
}
