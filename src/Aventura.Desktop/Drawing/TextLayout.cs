namespace Aventura.Desktop.Drawing;

/// <summary>Breaks text into lines that fit a width, at spaces where it can and inside words where it must.</summary>
internal static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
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
                // A word longer than the whole line is cut where it overflows.
                while (line.Length > 1 && width(line) > maxWidth)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && width(line[..cut]) > maxWidth)
                        cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
