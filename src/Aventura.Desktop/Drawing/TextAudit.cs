using Aventura.Engine.UI;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// Notes every text drawn outside its room: lines that overflow their rectangle even at the smallest
/// size, a label whose glyphs leave the card or button it sits on, a dialogue that cannot fit the
/// screen. The window prints the list at the end of a run started with --audit-text.
/// </summary>
internal sealed class TextAudit
{
    private readonly HashSet<string> problems = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Problems => problems;

    public void Note(string problem) => problems.Add(problem);

    /// <summary>True when the box lies inside the room, within a pixel.</summary>
    public static bool Inside(Rect box, Rect room) =>
        box.x >= room.x - 1f && box.y >= room.y - 1f && box.x + box.width <= room.x + room.width + 1f && box.y + box.height <= room.y + room.height + 1f;

    public static string Describe(string text) => text.Length > 40 ? text[..40] + "…" : text;
}
