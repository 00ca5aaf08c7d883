using System.Text;

namespace Aventura.Server.Panel;

/// <summary>A cell: its text, and where it leads when the page draws it as a link.</summary>
public sealed record Cell(string Text, string? Link = null)
{
    public static implicit operator Cell(string text) => new(text);
}

/// <summary>
/// One table of a page. The page draws it and offers it as CSV under its <see cref="Key"/>, so what a teacher
/// downloads is exactly what the page shows.
/// </summary>
public sealed record Table(string Key, string Title, IReadOnlyList<string> Headers, IReadOnlyList<IReadOnlyList<Cell>> Rows)
{
    /// <summary>
    /// How each column is drawn, found in one pass over the rows: "num" when every cell is a whole number or
    /// "—", "texto" when some cell is long enough to wrap, else null.
    /// </summary>
    public string?[] ColumnKinds()
    {
        var numeric = new bool[Headers.Count];
        var wide = new bool[Headers.Count];
        Array.Fill(numeric, Rows.Count > 0);
        foreach (var row in Rows)
        {
            for (var i = 0; i < Headers.Count; i++)
            {
                if (i >= row.Count)
                {
                    numeric[i] = false;
                    continue;
                }
                var text = row[i].Text;
                if (numeric[i] && text != "—" && !int.TryParse(text, out _))
                    numeric[i] = false;
                if (text.Length > 40)
                    wide[i] = true;
            }
        }
        return [.. Enumerable.Range(0, Headers.Count).Select(i => numeric[i] ? "num" : wide[i] ? "texto" : null)];
    }

    /// <summary>
    /// UTF-8 with a byte-order mark, so spreadsheets read the accents right. <paramref name="separator"/> is ','
    /// or ';' (what spreadsheets in Spanish expect); a field holding either, a quote or a line break is quoted.
    /// </summary>
    public byte[] ToCsv(char separator = ',')
    {
        var text = new StringBuilder();
        Csv.Line(text, Headers, separator);
        foreach (var row in Rows)
            Csv.Line(text, row.Select(c => c.Text), separator);
        return [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text.ToString())];
    }
}

/// <summary>CSV fields that a spreadsheet reads as text, whichever separator it splits on.</summary>
public static class Csv
{
    public static readonly char[] Separators = [',', ';'];

    public static void Line(StringBuilder text, IEnumerable<string> fields, char separator)
    {
        text.AppendJoin(separator, fields.Select(Field));
        text.Append("\r\n");
    }

    static bool FormulaStart(char c) => c is '=' or '+' or '-' or '@' or '\t' or '\r';

    static bool Breaks(char c) => c is ',' or ';' or '\t' or '\n' or '\r';

    /// <summary>
    /// A leading =, +, - or @ would run as a formula, so it gets a "'" in front; so does one right after a
    /// separator or line break inside the field, in case a spreadsheet splits the field on another separator
    /// than the file's. Plain numbers such as -3 stay as they are.
    /// </summary>
    public static string Field(string value)
    {
        var safe = new StringBuilder(value.Length + 2);
        for (var i = 0; i < value.Length; i++)
        {
            var atStart = i == 0 || Breaks(value[i - 1]);
            if (atStart && FormulaStart(value[i]) && !IsNumber(value, i))
                safe.Append('\'');
            safe.Append(value[i]);
        }
        var text = safe.ToString();
        return text.IndexOfAny([',', ';', '"', '\r', '\n', '\t']) >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
    }

    /// <summary>Whether the piece from <paramref name="start"/> to the next break is a plain number.</summary>
    static bool IsNumber(string value, int start)
    {
        var end = start;
        while (end < value.Length && !Breaks(value[end]))
            end++;
        return double.TryParse(value.AsSpan(start, end - start), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);
    }
}
