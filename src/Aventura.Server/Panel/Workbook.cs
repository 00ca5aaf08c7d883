/*
 * Builds a zip archive in memory holding the XML parts of a spreadsheet and returns its bytes.
 * Write puts in the package parts first, then one worksheet per table, each through Entry.
 * SheetNames turns the titles into the names of the tabs, while Sheet and Row turn headers and
 * cells into XML. The parts refer to each other by position: table i is sheet{i+1}.xml, sheetId
 * i+1 and rId{i+1} wherever it appears, so a change to that numbering must be made in every part.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security;
using System.Text;

namespace Aventura.Server.Panel;

/// <summary>
/// Tables as one spreadsheet file (Office Open XML), a sheet per table, with whole numbers as numbers and
/// every other cell as text, so nothing in it is ever read as a formula.
/// </summary>
public static class Workbook
{
    public const string ContentType = "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet";

    public static byte[] Write(IReadOnlyList<Table> tables)
    {
        using var stream = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so the bytes are taken only
        // after this block; leaveOpen keeps the stream open past it.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            Entry(zip, "[Content_Types].xml", $"""
                <?xml version="1.0" encoding="UTF-8" standalone="yes"?>
                <Types xmlns="http://schemas.openxmlformats.org/package/2006/content-types"><Default Extension="rels" ContentType="application/vnd.openxmlformats-package.relationships+xml"/><Default Extension="xml" ContentType="application/xml"/><Override PartName="/xl/workbook.xml" ContentType="application/vnd.openxmlformats-officedocument.spreadsheetml.sheet.main+xml"/>{string.Concat(tables.Select((_, i) => $"<Override PartName=\"/xl/worksheets/sheet{i + 1}.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.worksheet+xml\"/>"))}</Types>
                """);
            Entry(zip, "_rels/.rels", """
                <?xml version="1.0" encoding="UTF-8" standalone="yes"?>
                <Relationships xmlns="http://schemas.openxmlformats.org/package/2006/relationships"><Relationship Id="rId1" Type="http://schemas.openxmlformats.org/officeDocument/2006/relationships/officeDocument" Target="xl/workbook.xml"/></Relationships>
                """);
            var names = SheetNames(tables);
            Entry(zip, "xl/workbook.xml", $"""
                <?xml version="1.0" encoding="UTF-8" standalone="yes"?>
                <workbook xmlns="http://schemas.openxmlformats.org/spreadsheetml/2006/main" xmlns:r="http://schemas.openxmlformats.org/officeDocument/2006/relationships"><sheets>{string.Concat(names.Select((n, i) => $"<sheet name=\"{SecurityElement.Escape(n)}\" sheetId=\"{i + 1}\" r:id=\"rId{i + 1}\"/>"))}</sheets></workbook>
                """);
            // Each rId here must match the r:id of the same position in workbook.xml, since that
            // is how a tab finds its worksheet.
            Entry(zip, "xl/_rels/workbook.xml.rels", $"""
                <?xml version="1.0" encoding="UTF-8" standalone="yes"?>
                <Relationships xmlns="http://schemas.openxmlformats.org/package/2006/relationships">{string.Concat(tables.Select((_, i) => $"<Relationship Id=\"rId{i + 1}\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/worksheet\" Target=\"worksheets/sheet{i + 1}.xml\"/>"))}</Relationships>
                """);
            for (var i = 0; i < tables.Count; i++)
                Entry(zip, $"xl/worksheets/sheet{i + 1}.xml", Sheet(tables[i]));
        }
        return stream.ToArray();
    }

    static void Entry(ZipArchive zip, string name, string text)
    {
        // The writer closes at the end of the method, which an archive being created needs before
        // its next entry opens. The encoding writes no byte-order mark.
        using var writer = new StreamWriter(zip.CreateEntry(name, CompressionLevel.Fastest).Open(), new UTF8Encoding(false));
        // An XML declaration must be the very first thing in its part, so outer whitespace goes;
        // cell text sits inside tags and keeps its spaces.
        writer.Write(text.Trim());
    }

    /// <summary>Sheet names as spreadsheets accept them: at most 31 characters, none of []:*?/\, each once.</summary>
    static List<string> SheetNames(IReadOnlyList<Table> tables)
    {
        var names = new List<string>();
        foreach (var t in tables)
        {
            var name = new string([.. t.Title.Where(c => c is not ('[' or ']' or ':' or '*' or '?' or '/' or '\\'))]);
            // A title left with no characters becomes "Hoja".
            name = name.Length > 31 ? name[..31] : name.Length == 0 ? "Hoja" : name;
            var unique = name;
            // Repeats are numbered from 2: three tables titled "Notas" give "Notas", "Notas 2" and
            // "Notas 3". Cutting to 28 leaves room for a space and two digits within 31.
            for (var n = 2; names.Contains(unique); n++)
                unique = $"{name[..Math.Min(name.Length, 28)]} {n}";
            names.Add(unique);
        }
        return names;
    }

    static string Sheet(Table table)
    {
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\" standalone=\"yes\"?><worksheet xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\"><sheetData>");
        Row(xml, 1, table.Headers);
        // Sheet rows count from 1 and the headers take the first, so table row 0 is written as row
        // 2.
        for (var r = 0; r < table.Rows.Count; r++)
            Row(xml, r + 2, table.Rows[r].Select(c => c.Text).ToList());
        return xml.Append("</sheetData></worksheet>").ToString();
    }

    static void Row(StringBuilder xml, int number, IReadOnlyList<string> cells)
    {
        xml.Append(CultureInfo.InvariantCulture, $"<row r=\"{number}\">");
        // Cells carry no reference, so their order alone sets the column; an empty text still
        // writes a cell and holds its place.
        foreach (var text in cells)
        {
            // "-3" becomes a number and "007" becomes 7, while "3.5", "—" or a value beyond int
            // stays text. Headers follow the same rule.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                xml.Append(CultureInfo.InvariantCulture, $"<c><v>{n}</v></c>");
            else
                xml.Append("<c t=\"inlineStr\"><is><t xml:space=\"preserve\">").Append(SecurityElement.Escape(Clean(text))).Append("</t></is></c>");
        }
        xml.Append("</row>");
    }

    /// <summary>XML cannot hold most control characters; a tab or line break stays.</summary>
    static string Clean(string text) => new([.. text.Where(c => !char.IsControl(c) || c is '\t' or '\n' or '\r')]);
}
