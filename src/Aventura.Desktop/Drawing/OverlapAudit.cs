using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// Counts the frames in which two texts on screen cover each other: the glyphs of one over the glyphs
/// of another, or under the card another is written on when that card is drawn later. Texts of one
/// card, or of a card inside another, belong together and are not compared; texts under a veil over
/// the whole screen (a pause, the settings over the menu) are behind it, not read, and only what is
/// drawn over the veil is compared. The window prints the count at the end of a run started with
/// --audit-overlap.
/// </summary>
internal sealed class OverlapAudit
{
    /// <summary>Less than this many pixels of overlap, either way, is a shared edge, not a cover.</summary>
    private const float Slack = 1.5f;

    private readonly List<Drawn> frame = [];
    private readonly Dictionary<string, int> pairs = new(StringComparer.Ordinal);

    /// <summary>A text drawn this frame: its glyphs, the room it takes (its card), and what it belongs with.</summary>
    private readonly record struct Drawn(Rect Glyphs, Rect Room, Transform? Card, object? Group, string Text);

    public int Frames { get; private set; }

    /// <summary>The pairs of texts that covered each other, with the frames they did, most frames first.</summary>
    public IEnumerable<string> Pairs => pairs.OrderByDescending(p => p.Value).Select(p => $"{p.Key} ({p.Value} fotogramas)");

    public void Text(Rect glyphs, Rect room, Transform? card, object? group, string text)
    {
        if (glyphs.width > 0f && glyphs.height > 0f)
            frame.Add(new Drawn(glyphs, room, card, group, text));
    }

    /// <summary>A veil over the whole screen was drawn: the texts under it are out of the comparison.</summary>
    public void Veil() => frame.Clear();

    /// <summary>Compares the texts of the frame just drawn and starts the next.</summary>
    public void EndFrame()
    {
        var any = false;
        for (var i = 0; i < frame.Count; i++)
        {
            for (var j = i + 1; j < frame.Count; j++)
            {
                var (a, b) = (frame[i], frame[j]);
                if (Together(a, b))
                    continue;
                // b is drawn after a: its card hides a's glyphs, and glyphs over glyphs clash either way.
                if (!Covers(b.Room, a.Glyphs) && !Covers(a.Glyphs, b.Glyphs))
                    continue;
                any = true;
                var key = $"«{TextAudit.Describe(a.Text)}» bajo «{TextAudit.Describe(b.Text)}»";
                pairs[key] = pairs.GetValueOrDefault(key) + 1;
            }
        }
        if (any)
            Frames++;
        frame.Clear();
    }

    private static bool Together(Drawn a, Drawn b)
    {
        if (a.Group != null && a.Group.Equals(b.Group))
            return true;
        if (a.Card == null || b.Card == null)
            return false;
        return Within(a.Card, b.Card) || Within(b.Card, a.Card);
    }

    private static bool Within(Transform inner, Transform outer)
    {
        for (var t = inner; t != null; t = t.parent)
            if (t == outer)
                return true;
        return false;
    }

    private static bool Covers(Rect a, Rect b)
    {
        var w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin);
        var h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
        return w > Slack && h > Slack;
    }
}
