/*
 * Drives the teacher's panel in a browser against a server started for the test, and checks its
 * figures, contrast, widths and printed sheets. InitializeAsync starts the server on a temporary
 * folder, adds a teacher and a class, and plays uploads for each name; the fact then signs in
 * through the form and walks the pages. The ids and the record of uploads that it leaves in fields
 * are what the fact builds addresses and expected figures from. One browser page serves most of
 * the laptop and paper steps, so its media and viewport carry over from one step to the next.
 * Pictures and PDFs land in the browser fixture's folder, and their paths go to the test output.
 */
using System.Text.RegularExpressions;
using Aventura.Server;
using Aventura.Server.Panel;
using Aventura.Server.Storage;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Aventura.Panel.Tests;

/// <summary>
/// A class of 25 after two weeks of play, read in the browser at a laptop's and a tablet's width and on paper:
/// the figures agree with the uploads, the key columns stay in view, the text is readable, the report is one page.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed partial class PanelPagesTests(Browser browser, ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// These fields are empty until InitializeAsync has run; xUnit awaits it before the test body.
    /// </summary>
    ServerHost server = null!;
    string dataDir = "";
    ClassPlay play = null!;
    /// <summary>
    /// Two students are singled out: angela finishes all levels, so her totals can be worked out,
    /// and bruno answers badly enough to be flagged for help.
    /// </summary>
    int cls, angela, bruno;

    /// <summary>
    /// The order is deliberately not alphabetical, and the accents matter: by character code
    /// "Ángela" would come after "Zoe". Moving a name also changes the random draws of those after
    /// it, and so their play.
    /// </summary>
    static readonly string[] Names =
    [
        "Vicente", "Bruno", "Ángela", "Zoe", "Íñigo", "Carla", "Ñuflo", "Nuria", "Óscar", "Elena", "Lucas", "Martina", "Hugo",
        "Sofía", "Mateo", "Valeria", "Julián", "Alba", "Gael", "Irene", "Tomás", "Paula", "Dylan", "Noa", "Emma",
    ];

    /// <summary>
    /// The cast holds only while the server's store implements the panel's interface as well.
    /// </summary>
    IPanelStore Panel => (IPanelStore)server.Store;

    public async Task InitializeAsync()
    {
        dataDir = Directory.CreateTempSubdirectory("aventura-panel-pages-").FullName;
        server = await ServerHost.StartAsync(dataDir, new Dictionary<string, string?> { ["Aventura:Panel:TimeZone"] = "America/Lima" });
        // An empty configuration makes PanelOptions fall back on its defaults, so this loads the
        // catalogue from the default path.
        var catalogue = QuestionCatalogue.Load(PanelOptions.Read(new Microsoft.Extensions.Configuration.ConfigurationBuilder().Build()).CataloguePath());
        // The fact later clicks a text that says 48, so a catalogue of another size stops here
        // with a clearer failure.
        Assert.Equal(48, catalogue.Count);
        // Name and password must stay equal to what SignedInAsync types into the form.
        var teacher = await Panel.AddTeacherAsync("Lucía Quispe", new Aventura.Server.Security.PasswordHasher(1000).Hash("pizarra-azul"), DateTime.UtcNow);
        cls = await Panel.AddClassAsync(teacher, "4.º A");
        play = new ClassPlay(server, catalogue, 26);
        // A fixed seed gives each name the same levels, skill and starting hour in each run; only
        // the dates move with the clock.
        var random = new Random(7);
        var start = DateTime.UtcNow.AddDays(-14);
        foreach (var name in Names)
        {
            var id = await server.AddStudentAsync(name, "clave-" + name.Length);
            await Panel.AddClassStudentAsync(cls, id);
            // Next leaves out its upper bound, so with 13 levels the other students finish 1 to
            // 12. Ángela alone has them all and Zoe has none, which covers both ends.
            var levels = name switch { "Ángela" => MenuLevels.Count, "Zoe" => 0, _ => random.Next(1, MenuLevels.Count) };
            // Bruno's 0.2 is well under the rest, who fall between 0.45 and 0.95.
            var skill = name == "Bruno" ? 0.2 : 0.45 + random.NextDouble() * 0.5;
            await play.PlayAsync(id, levels, start.AddHours(random.Next(48)), skill);
            if (name == "Ángela")
                angela = id;
            if (name == "Bruno")
                bruno = id;
        }
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since files it still holds open could keep the folder from being
        // deleted. A folder that cannot be removed for an IOException is left behind without
        // failing the test.
        await server.DisposeAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    string Url(string path) => new Uri(server.BaseAddress, path).ToString();

    /// <summary>
    /// Cookies belong to a browser context, so each new context has to sign in once. Waiting for
    /// the panel's address makes a refused sign-in fail here by timeout instead of on a later page.
    /// </summary>
    async Task<IPage> SignedInAsync(IBrowserContext context)
    {
        var page = await context.NewPageAsync();
        await page.GotoAsync(Url("/panel/entrar"));
        await page.GetByLabel("Usuario").FillAsync("Lucía Quispe");
        await page.GetByLabel("Clave").FillAsync("pizarra-azul");
        await page.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        await page.WaitForURLAsync("**/panel/");
        return page;
    }

    async Task ShotAsync(IPage page, string name)
    {
        var path = Path.Combine(browser.Screenshots, name + ".png");
        await page.ScreenshotAsync(new() { Path = path, FullPage = true });
        output.WriteLine(path);
    }

    /// <summary>
    /// Matches "/Type /Page", one for each sheet, but not "/Type /Pages", the node that groups
    /// them; without the lookahead a one-sheet PDF would count as two or more.
    /// </summary>
    [GeneratedRegex(@"/Type\s*/Page(?!s)")]
    private static partial Regex PdfPage();

    async Task<int> PrintAsync(IPage page, string name)
    {
        var path = Path.Combine(browser.Screenshots, name + ".pdf");
        var pdf = await page.PdfAsync(new() { Path = path, Format = "A4", PrintBackground = true });
        output.WriteLine(path);
        // Latin-1 turns each byte into one character, so the compressed parts of the PDF cannot
        // break the decoding. The count relies on the page objects themselves being written as
        // plain text.
        return PdfPage().Matches(System.Text.Encoding.Latin1.GetString(pdf)).Count;
    }

    /// <summary>Text whose contrast with what is behind it is under 4.5:1, as "text (ratio)".</summary>
    const string LowContrast = """
        () => {
          const rgb = s => { const m = s.match(/[\d.]+/g); return m ? m.map(Number) : [0,0,0,0]; };
          const lum = ([r,g,b]) => { const f = c => { c /= 255; return c <= 0.03928 ? c / 12.92 : Math.pow((c + 0.055) / 1.055, 2.4); };
                                     return 0.2126 * f(r) + 0.7152 * f(g) + 0.0722 * f(b); };
          const back = el => { for (; el; el = el.parentElement) { const c = rgb(getComputedStyle(el).backgroundColor);
                                 if ((c.length < 4 || c[3] > 0.5)) return c; } return [255,255,255]; };
          const low = [];
          for (const el of document.querySelectorAll('body *')) {
            const own = [...el.childNodes].some(n => n.nodeType === 3 && n.textContent.trim().length > 0);
            if (!own || el.closest('svg') || el.offsetParent === null) continue;
            const a = lum(rgb(getComputedStyle(el).color)), b = lum(back(el));
            const ratio = (Math.max(a, b) + 0.05) / (Math.min(a, b) + 0.05);
            if (ratio < 4.5) low.push(el.textContent.trim().slice(0, 40) + ' (' + ratio.toFixed(2) + ')');
          }
          return low;
        }
        """;

    [Fact]
    public async Task The_class_page_reads_true_figures_in_name_order_and_every_page_reads_well_on_a_laptop_a_tablet_and_paper()
    {
        // The width here is the one the overflow checks below compare with; change them together.
        await using var laptop = await browser.NewContextAsync(new() { ViewportSize = new() { Width = 1366, Height = 900 } });
        var page = await SignedInAsync(laptop);

        await page.GotoAsync(Url($"/panel/clases/{cls}?orden=nombre"));
        // The row of class "media" is left out because the headings must match Names one for one.
        var names = await page.Locator("#tabla-clase tbody tr:not(.media) th[scope=row]").AllTextContentsAsync();
        Assert.Equal(Names.OrderBy(n => n, SpanishOrder.Instance), names.Select(n => n.Trim()));
        // SpanishOrder supplies the expected order above, so this pins three names by hand: a
        // fault in that comparer would otherwise go unseen if the page used it too.
        Assert.Equal(["Alba", "Ángela", "Bruno"], names.Take(3).Select(n => n.Trim()));

        // Three figures of the page against the uploads that made them.
        var row = page.Locator("#tabla-clase tbody tr", new() { HasText = "Ángela" });
        var sent = play.Sent[angela];
        await Assertions.Expect(row.Locator("td[data-etiqueta='Niveles completados']")).ToHaveTextAsync("13 de 13");
        // Each level reads its own upload: Skip(l.Index) passes over the earlier star uploads, so
        // Index 2 reads the third, and Figure takes the number at the level's place. First throws
        // if there are too few. The 39 is 3 stars for each of 13 levels.
        var stars = MenuLevels.All.Sum(l => sent.Where(u => u.Kind == "estrellas").Skip(l.Index).Select(u => Figure(u, l.FigureArea)).First());
        await Assertions.Expect(row.Locator("td[data-etiqueta='Estrellas']")).ToHaveTextAsync($"{stars} de 39");
        // Coins are not summed: the last coin upload, read at the last level's place, holds the
        // expected figure.
        var coins = Figure(sent.Last(u => u.Kind == "monedas"), MenuLevels.All[^1].FigureArea);
        await Assertions.Expect(row.Locator("td[data-etiqueta='Monedas']")).ToHaveTextAsync($"{coins}");
        output.WriteLine($"Ángela: 13 de 13 levels, {stars} de 39 stars, {coins} coins, from {sent.Count} uploads");
        var brunoRow = page.Locator("#tabla-clase tbody tr", new() { HasText = "Bruno" });
        await Assertions.Expect(brunoRow.Locator("td[data-etiqueta='Necesita ayuda']")).ToContainTextAsync("acierta a la primera solo");

        // The tablet loop below walks this same list, so a page added here is checked at both
        // widths.
        var pages = new (string Name, string Path)[]
        {
            ("clases", "/panel/"),
            ("clase", $"/panel/clases/{cls}"),
            ("alumno", $"/panel/clases/{cls}/alumnos/{angela}"),
            ("alumno-ayuda", $"/panel/clases/{cls}/alumnos/{bruno}"),
            ("informe", $"/panel/clases/{cls}/alumnos/{angela}/informe"),
            ("pregunta", $"/panel/clases/{cls}/preguntas/2"),
            ("errores", $"/panel/clases/{cls}/errores"),
        };
        foreach (var (name, path) in pages)
        {
            await page.GotoAsync(Url(path));
            // The picture is taken before the checks, so a failing page can still be looked at.
            await ShotAsync(page, $"1366-{name}");
            // The script looks at elements with text of their own, outside drawings and not
            // hidden, and takes the nearest ancestor background more than half opaque, or white.
            // Black on white gives 1.05 / 0.05 = 21; #777777 on white gives about 4.48 and is
            // reported.
            Assert.Empty(await page.EvaluateAsync<string[]>(LowContrast));
            Assert.True(await page.EvaluateAsync<int>("document.documentElement.scrollWidth") <= 1366, $"{name} is wider than 1366 px");
        }
        await page.GotoAsync(Url($"/panel/clases/{cls}/alumnos/{angela}"));
        // The table sits inside a details element, which has to be open before its width means
        // anything.
        await page.Locator("details.plegable >> text=Ver las 48 preguntas").ClickAsync();
        var questions = page.Locator("#tabla-preguntas");
        // A box that scrolls within itself does not widen the document, so the page-width check
        // above would miss it.
        Assert.True(await questions.EvaluateAsync<bool>("e => e.scrollWidth <= e.clientWidth"), "the 48-question table needs a scroll bar at 1366 px");
        await page.GotoAsync(Url($"/panel/clases/{cls}/errores"));
        Assert.True(await page.Locator("#tabla-errores").EvaluateAsync<bool>("e => e.scrollWidth <= e.clientWidth"),
            "the class's misconceptions need a scroll bar at 1366 px");
        // The class page's list of shared misconceptions reads as words: "Preguntas: 4 14 · Quiénes: Alba, …".
        await page.GotoAsync(Url($"/panel/clases/{cls}"));
        var detail = await page.Locator("ol.errores li .detalle").First.InnerTextAsync();
        // Numbers must be parted by single spaces, and the first name may start with an accented
        // letter, as Ángela does.
        Assert.Matches(@"^Preguntas: \d+( \d+)* · Quiénes: \p{L}", detail.Trim());

        await page.GotoAsync(Url($"/panel/clases/{cls}"));
        // The class may run over several sheets; only the family report is held to one.
        Assert.True(await PrintAsync(page, "clase") >= 1);
        await page.GotoAsync(Url($"/panel/clases/{cls}/alumnos/{angela}/informe"));
        var sheets = await PrintAsync(page, "informe-familia");
        // What the paper shows, as a picture: the page in print media at A4's width.
        await page.EmulateMediaAsync(new() { Media = Media.Print });
        // A4 less the print margins, at 96 dots an inch.
        await page.SetViewportSizeAsync(703, 1032);
        await ShotAsync(page, "papel-informe-familia");
        // Checked after the picture is saved, so a report that spills onto a second sheet can be
        // seen.
        Assert.Equal(1, sheets);
        await page.GotoAsync(Url($"/panel/clases/{cls}"));
        await ShotAsync(page, "papel-clase");
        // Print media and the paper's width are still in force here, hence 703.
        Assert.True(await page.EvaluateAsync<int>("document.documentElement.scrollWidth") <= 703, "the printed class page is wider than A4");
        // Back to the screen as the browser shows it: a PDF made after this is printed as the browser prints.
        await page.EmulateMediaAsync(new() { Media = Media.Null });

        // A list of names becomes accounts, and their sign-in cards print on A4.
        await page.GotoAsync(Url($"/panel/clases/{cls}#gestion"));
        // One name to a line: six names, so six cards below. They join the class only now, after
        // its names were compared with Names, and the tablet pages show the longer list.
        await page.GetByLabel("Nombres").FillAsync("Renata\nSimón\nTeo\nÚrsula\nVioleta\nWilma");
        await page.GetByRole(AriaRole.Button, new() { Name = "Añadir y preparar las tarjetas" }).ClickAsync();
        await page.WaitForURLAsync("**/tarjetas?**");
        await Assertions.Expect(page.Locator(".tarjeta-entrar")).ToHaveCountAsync(6);
        await ShotAsync(page, "1366-tarjetas");
        Assert.Equal(1, await PrintAsync(page, "tarjetas"));

        // A fresh context shares no cookies with the laptop's, so the teacher signs in again.
        await using var tablet = await browser.NewContextAsync(new() { ViewportSize = new() { Width = 768, Height = 1024 }, HasTouch = true, IsMobile = true });
        var small = await SignedInAsync(tablet);
        foreach (var (name, path) in pages)
        {
            await small.GotoAsync(Url(path));
            await ShotAsync(small, $"768-{name}");
            Assert.True(await small.EvaluateAsync<int>("document.documentElement.scrollWidth") <= 768, $"{name} is wider than 768 px");
        }
        await small.GotoAsync(Url($"/panel/clases/{cls}/alumnos/{angela}"));
        Assert.True(await small.Locator("#tabla-niveles").EvaluateAsync<bool>("e => e.scrollWidth <= e.clientWidth"), "the levels table needs a scroll bar at 768 px");
        await small.GotoAsync(Url($"/panel/clases/{cls}"));
        foreach (var key in new[] { "Necesita ayuda", "Bien a la primera", "Niveles completados", "Días sin jugar" })
        {
            // The box is measured from the viewport's left edge and is null for a cell that is not
            // shown. A cell at 700 that is 80 wide ends at 780 and fails, even if the table could
            // be scrolled to it.
            var box = await small.Locator($"#tabla-clase tbody tr:not(.media) td[data-etiqueta='{key}']").First.BoundingBoxAsync();
            Assert.True(box is not null && box.X >= 0 && box.X + box.Width <= 768, $"{key} is out of view at 768 px");
        }
    }

    /// <summary>
    /// An upload's data is JSON with a property named after its kind, holding numbers joined by
    /// commas: for {"estrellas":"3,2,0,1"} and area 1 the result is 2. A missing property or place
    /// throws, which fails the test.
    /// </summary>
    static int Figure(UploadEntity upload, int area) =>
        int.Parse(System.Text.Json.JsonDocument.Parse(upload.Data).RootElement.GetProperty(upload.Kind).GetString()!.Split(',')[area],
            System.Globalization.CultureInfo.InvariantCulture);
}
