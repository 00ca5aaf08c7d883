/*
 * Checks the panel over HTTP, and its CSV writer directly, in situations that are easy to get
 * wrong: long tables, tags that contain separators or formula signs, form tokens used with another
 * session, and names that belong to another class. InitializeAsync gives each test a running
 * server with two teachers who have one class and one student each, so that a test can act as
 * Lucía and check that Pedro's side neither shows nor changes. RowsOf counts the rows of a table
 * in a page, while Split and Formula play the part of a spreadsheet reading an exported line.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Aventura.Server.Panel;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>Faults found by probing the panel: long lists, CSV read with ';', tokens of another teacher, names of other classes.</summary>
public sealed partial class PanelFaultTests : IAsyncLifetime
{
    Backend backend = null!;
    ServerHost server = null!;
    /// <summary>
    /// Database ids set by InitializeAsync: "mine" is Lucía's class, which holds Ana, and "theirs"
    /// is Pedro's, which holds the student u2.
    /// </summary>
    int ana, lucia, pedro, mine, theirs;

    public async Task InitializeAsync()
    {
        backend = (await Backend.CreateAsync("sqlite"))!;
        server = await backend.StartServerAsync();
        ana = await server.AddStudentAsync("Ana", "secreto");
        var ben = await server.AddStudentAsync("u2", "clave-u2");
        lucia = await server.AddTeacherAsync("Lucía", "pizarra");
        pedro = await server.AddTeacherAsync("Pedro", "tiza");
        mine = await server.AddClassAsync(lucia, "4.º A", ana);
        theirs = await server.AddClassAsync(pedro, "4.º B", ben);
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it is running on the backend's data.
        await server.DisposeAsync();
        await backend.DisposeAsync();
    }

    /// <summary>
    /// Matches a row tag without attributes. A row written with a class or an id would not be
    /// counted by RowsOf.
    /// </summary>
    [GeneratedRegex("<tr>")]
    private static partial Regex Row();

    /// <summary>
    /// Cuts the page from the table's id to the next closing tag, so rows of other tables do not
    /// count, and takes one off for the header row. A table with a header and 50 data rows gives
    /// 50.
    /// </summary>
    static int RowsOf(string html, string tableKey)
    {
        var start = html.IndexOf($"id=\"tabla-{tableKey}\"", StringComparison.Ordinal);
        Assert.True(start >= 0, $"no table {tableKey}");
        var end = html.IndexOf("</table>", start, StringComparison.Ordinal);
        return Row().Matches(html[start..end]).Count - 1;
    }

    [Fact]
    public async Task A_student_with_thousands_of_wrong_options_gets_a_page_of_them_at_a_time()
    {
        // The loop stores 2,000 answers one second apart, over questions 1 to 48 and 300 different
        // tags. The student's page lists them one by one and needs 40 pages, while the
        // misconceptions page groups them by tag and needs 6; both fit 50 rows to a page.
        var t = DateTime.UtcNow.AddDays(-1);
        for (var i = 0; i < 2_000; i++)
            await server.Panel().AddRespuestaAsync(new(ana, 1 + i % 48, $"error {i % 300}", t.AddSeconds(i)));
        using var client = new PanelClient(server.BaseAddress);
        await client.SignInAsync("Lucía", "pizarra");

        var first = await client.Http.GetStringAsync($"/panel/clases/{mine}/alumnos/{ana}");
        var last = await client.Http.GetStringAsync($"/panel/clases/{mine}/alumnos/{ana}?{Paging.Parameter("errores")}=40");
        var misconceptions = await client.Http.GetStringAsync($"/panel/clases/{mine}/errores");

        Assert.Equal(Paging.Rows, RowsOf(first, "errores"));
        Assert.Contains("Siguientes", first);
        Assert.Contains("Página 40 de 40", last);
        Assert.Equal(Paging.Rows, RowsOf(misconceptions, "errores"));
        Assert.Contains("Página 1 de 6", misconceptions);
        // The download is not paged: 2,000 data lines and the header make 2,001.
        using var csv = await client.Http.GetAsync($"/panel/clases/{mine}/alumnos/{ana}?csv=errores");
        Assert.Equal(2_001, Encoding.UTF8.GetString(await csv.Content.ReadAsByteArrayAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>Splits a CSV line as a spreadsheet does: on the separator, except inside quotes.</summary>
    static List<string> Split(string line, char separator)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            // Inside quotes a doubled quote stands for one quote character, and the extra step of
            // i skips its twin. So "a""b" in quotes reads as a"b. This test must come before the
            // plain quote case, which would end the quoted part instead.
            if (quoted && c == '"' && i + 1 < line.Length && line[i + 1] == '"')
            {
                field.Append('"');
                i++;
            }
            else if (c == '"')
                quoted = !quoted;
            else if (c == separator && !quoted)
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else
                field.Append(c);
        }
        // The last field has no separator after it, so it is added here. A line ending in a
        // separator therefore yields a final empty field, and an empty line yields one empty
        // field.
        fields.Add(field.ToString());
        return fields;
    }

    /// <summary>
    /// Tags with a formula sign at the very start or right after a semicolon, a comma or a line
    /// break, the places where a wrong split would begin a new cell.
    /// </summary>
    public static TheoryData<string> FormulaTags => new()
    {
        "zz;=2*21;", "zz,=2*21,", "a;+1;b", "x;@SUM(A1)", "uno\n=2+2", "a;-2+3", "=1+1",
    };

    /// <summary>What a spreadsheet would compute: a cell starting with =, +, - or @ that is not a plain number.</summary>
    static bool Formula(string cell) =>
        cell.Length > 0 && cell[0] is '=' or '+' or '-' or '@'
        && !double.TryParse(cell, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);

    [Theory, MemberData(nameof(FormulaTags))]
    public void A_tag_read_with_either_separator_stays_one_cell_and_never_a_formula(string tag)
    {
        var table = new Table("errores", "Errores", ["Error", "Veces"], [[tag, "3"]]);
        // Writes with one separator and reads with another in every pairing, because a spreadsheet
        // may expect a different separator from the one the file was written with.
        foreach (var fileSeparator in Csv.Separators)
        {
            // Skips the three bytes of the byte order mark and takes the line after the header.
            // Splitting on \r\n keeps a lone \n inside a tag such as "uno\n=2+2" within its line.
            var line = Encoding.UTF8.GetString(table.ToCsv(fileSeparator)[3..]).Split("\r\n")[1];
            foreach (var readSeparator in Csv.Separators)
            {
                var cells = Split(line, readSeparator);
                Assert.DoesNotContain(cells, Formula);
                // A stricter reading that breaks cells at line breaks and at both separators, even
                // where quotes would have protected them.
                Assert.DoesNotContain(cells.SelectMany(c => c.Split('\n', ';', ',')), Formula);
            }
            var own = Split(line, fileSeparator);
            Assert.Equal(2, own.Count);
            // The exported tag may carry added apostrophes, as in '=1+1, so these and line breaks
            // are taken out before comparing. The rest of the tag must come through unchanged.
            Assert.Equal(tag.Replace("\n", ""), own[0].Replace("'", "").Replace("\n", ""));
        }
    }

    [Fact]
    public async Task A_token_from_another_teachers_browser_does_not_work_with_this_teachers_session()
    {
        using var victim = new PanelClient(server.BaseAddress);
        await victim.SignInAsync("Lucía", "pizarra");
        using var attacker = new PanelClient(server.BaseAddress);
        await attacker.SignInAsync("Pedro", "tiza");
        var attackerToken = await attacker.TokenAsync("/panel/");
        var panelUri = new Uri(server.BaseAddress, "/panel/");
        var antiforgery = attacker.Cookies.GetCookies(panelUri)["aventura_panel_af"]!;
        var session = victim.Cookies.GetCookies(panelUri)["aventura_panel"]!;

        // This browser carries Lucía's session together with Pedro's antiforgery cookie and form
        // token. The cookie and the token belong together, so the request can only be refused
        // because they were issued for another user.
        using var forged = new PanelClient(server.BaseAddress);
        forged.Cookies.Add(panelUri, new Cookie(session.Name, session.Value, "/panel"));
        forged.Cookies.Add(panelUri, new Cookie(antiforgery.Name, antiforgery.Value, "/panel"));
        using var response = await forged.Http.PostAsync("/panel/clases", new FormUrlEncodedContent(
            [KeyValuePair.Create("nombre", "Clase falsa"), KeyValuePair.Create("__RequestVerificationToken", attackerToken)]));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Lucía still has just the class from the setup, so the refused post created nothing.
        Assert.Single(await server.Panel().ListClassesAsync(lucia));
        // The teacher's own forms still work, signing out included.
        using (var own = await victim.PostAsync("/panel/clases", "/panel/", ("nombre", "Taller")))
            Assert.Equal(HttpStatusCode.Redirect, own.StatusCode);
        using var signOut = await victim.PostAsync("/panel/salir", "/panel/");
        Assert.Equal("/panel/entrar", signOut.Headers.Location!.OriginalString);
    }

    [Fact]
    public async Task A_name_taken_in_another_teachers_class_is_refused_without_saying_whose_it_is()
    {
        using var client = new PanelClient(server.BaseAddress);
        await client.SignInAsync("Lucía", "pizarra");

        // The name u2 belongs to a student in Pedro's class and Ana to one in Lucía's own. The
        // first answer may not confirm that the name exists, while the second may say so, as Lucía
        // can see Ana anyway.
        using var other = await client.PostAsync($"/panel/clases/{mine}/alumnos", $"/panel/clases/{mine}", ("nombre", "u2"), ("clave", ""));
        using var own = await client.PostAsync($"/panel/clases/{mine}/alumnos", $"/panel/clases/{mine}", ("nombre", "Ana"), ("clave", ""));
        var otherHtml = await other.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, other.StatusCode);
        Assert.DoesNotContain("Ya existe", otherHtml);
        // As a word of its own: the page's random form tokens may hold the letters "u2" inside them.
        Assert.DoesNotMatch(@"(?<![A-Za-z0-9_-])u2(?![A-Za-z0-9_-])", otherHtml);
        Assert.DoesNotContain("alumno llamado", otherHtml);
        Assert.Contains("ya está en esta clase", await own.Content.ReadAsStringAsync());
        // The refused request must not have moved or added anyone in Pedro's class.
        Assert.Equal(["u2"], (await server.Panel().ListClassStudentsAsync(theirs)).Select(m => m.Name));
        _ = pedro;
    }
}
