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
    /// <summary>UTF-8 with a byte-order mark, so spreadsheets read the accents right; fields quoted as needed.</summary>
    public byte[] ToCsv()
    {
        var text = new StringBuilder();
        Line(text, Headers);
        foreach (var row in Rows)
            Line(text, row.Select(c => c.Text));
        return [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text.ToString())];
    }

    static void Line(StringBuilder text, IEnumerable<string> fields)
    {
        text.AppendJoin(',', fields.Select(Field));
        text.Append("\r\n");
    }

    static string Field(string value)
    {
        // A leading =, +, - or @ would run as a formula in a spreadsheet.
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r' && !double.TryParse(value, out _))
            value = "'" + value;
        return value.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }
}
