namespace Aventura.Engine.UI;

/// <summary>
/// Breaks text into lines that fit a width, at spaces where it can and inside words where it must.
/// An expression stays whole: no break beside an operator (□ − 12 = 30) or inside brackets.
/// </summary>
public static class TextLayout
{
    private static readonly HashSet<string> Operators = new(StringComparer.Ordinal) { "=", "+", "−", "-", "×", "÷", "·", "<", ">", "≤", "≥", "≠", ":" };

    public static List<string> Wrap(string text, float maxWidth, Func<string, float> width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = "";
            foreach (var word in Pieces(paragraph))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (width(candidate) <= maxWidth || candidate.Length == 0)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0)
                    lines.Add(line);
                line = word;
                // A piece longer than the whole line is cut where it overflows: at one of its own spaces if it has any.
                while (line.Length > 1 && width(line) > maxWidth)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && width(line[..cut]) > maxWidth)
                        cut--;
                    var space = line.LastIndexOf(' ', cut - 1);
                    if (space > 0)
                        cut = space;
                    lines.Add(line[..cut]);
                    line = line[cut..].TrimStart(' ');
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// The words of a paragraph, with the words of an expression glued into one piece: a word beside
    /// a bare operator, and every word between an opening bracket and its closing one.
    /// </summary>
    public static List<string> Pieces(string paragraph)
    {
        var words = paragraph.Split(' ');
        var pieces = new List<string>();
        var depth = 0;
        for (var i = 0; i < words.Length; i++)
        {
            var word = words[i];
            var glue = i > 0 && (depth > 0 || Operators.Contains(word) || Operators.Contains(words[i - 1]));
            if (glue && pieces.Count > 0)
                pieces[^1] += " " + word;
            else
                pieces.Add(word);
            foreach (var c in word)
            {
                if (c == '(')
                    depth++;
                else if (c == ')' && depth > 0)
                    depth--;
            }
        }
        return pieces;
    }
}
