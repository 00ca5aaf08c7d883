/*
 * Drives the teacher's panel with Playwright against a real server, and in places acts as the game
 * through HttpClient to see what a student receives. xUnit builds a new instance of the class for
 * each test, so InitializeAsync gives each one its own server, data folder and seeded classes,
 * while the browser is shared through the collection fixture. The seeded figures reappear as
 * expected texts and counts in the tests, so a change to the seed has to be carried into those
 * checks.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Aventura.Server;
using Aventura.Server.Storage;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Aventura.Panel.Tests;

/// <summary>A teacher's visit to the panel in a real browser against the real server on a loopback port.</summary>
[Collection(BrowserCollection.Name)]
public sealed class PanelBrowserTests(Browser browser, ITestOutputHelper output) : IAsyncLifetime
{
    ServerHost server = null!;
    string dataDir = "";
    /// <summary>
    /// Ids given out by the store during InitializeAsync; the tests build page addresses from them.
    /// </summary>
    int mine, theirs, ana, ben;

    /// <summary>
    /// The cast requires the server's store to implement IPanelStore as well; otherwise the first
    /// use throws.
    /// </summary>
    IPanelStore Panel => (IPanelStore)server.Store;

    public async Task InitializeAsync()
    {
        dataDir = Directory.CreateTempSubdirectory("aventura-panel-").FullName;
        server = await ServerHost.StartAsync(dataDir, new Dictionary<string, string?> { ["Aventura:Panel:TimeZone"] = "America/Lima" });
        var lucia = await Panel.AddTeacherAsync("Lucía Quispe", Hash("pizarra-azul"), DateTime.UtcNow);
        var pedro = await Panel.AddTeacherAsync("Pedro", Hash("tiza-blanca"), DateTime.UtcNow);
        ana = await server.AddStudentAsync("Ana", "gatoluna27");
        ben = await server.AddStudentAsync("Benjamín", "solmar11");
        var eva = await server.AddStudentAsync("Eva", "pato44luz");
        var otro = await server.AddStudentAsync("Tomás", "rana12sol");
        mine = await Panel.AddClassAsync(lucia, "4.º A");
        theirs = await Panel.AddClassAsync(pedro, "4.º B");
        foreach (var s in new[] { ana, ben, eva })
            await Panel.AddClassStudentAsync(mine, s);
        // Tomás belongs only to Pedro's class, so his name on a page seen by Lucía would reveal
        // another teacher's data.
        await Panel.AddClassStudentAsync(theirs, otro);
        await SeedAsync(ana, ben, eva);
    }

    /// <summary>
    /// Teachers are added with a hash, while the sign-in form is filled with the plain password.
    /// </summary>
    static string Hash(string password) => new Aventura.Server.Security.PasswordHasher(1000).Hash(password);

    /// <summary>A morning of play: figures, answers and wrong options of three students.</summary>
    async Task SeedAsync(int a, int b, int e)
    {
        // The latest offset used below is 75 minutes, so starting three hours back keeps all the
        // seeded play in the past.
        var t = DateTime.UtcNow.AddHours(-3);
        async Task Up(int s, string kind, string data, int minutes) =>
            await server.Store.AddUploadAsync(new UploadEntity(s, kind, data, t.AddMinutes(minutes)));
        string[] stars = ["1,1,0,0", "2,2,0,1", "3,2,1,1", "3,3,2,2"];
        string[] coins = ["3,5,0,0", "8,10,0,2", "12,18,4,6", "15,24,9,11"];
        // Ana gets four snapshots of growing totals, at minutes 0, 20, 40 and 60, with the coins
        // one minute after the stars.
        for (var i = 0; i < stars.Length; i++)
        {
            await Up(a, "estrellas", $"{{\"estrellas\":\"{stars[i]}\"}}", 20 * i);
            await Up(a, "monedas", $"{{\"monedas\":\"{coins[i]}\"}}", 20 * i + 1);
        }
        await Up(b, "estrellas", "{\"estrellas\":\"1,2,0,0\"}", 30);
        await Up(b, "monedas", "{\"monedas\":\"4,9,0,0\"}", 31);
        // Five of the twelve states are 1, which the class page must show as "5 de 13".
        await Up(a, "progreso", $"{{\"id_student\":{a},\"niveles\":[1,1,2,1,2,1,1,2,0,2,0,0]}}", 70);
        await Up(b, "avance", $"{{\"id_student\":{b},\"num_puertas\":2}}", 40);
        await Up(a, "tienda", "{\"tienda\":\"1,0,0,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,\"}", 75);
        for (var q = 1; q <= 18; q++)
        {
            // The counter cycles through 2, 3, 1 as q grows, over 18 questions. Benjamín's runs 3,
            // 4, 1, 2 and stops after question 9, so the two students differ in both reach and
            // results.
            await Up(a, "pregunta", $"{{\"idQ\":{q},\"Counter\":{1 + q % 3}}}", 50 + q);
            if (q <= 9)
                await Up(b, "pregunta", $"{{\"idQ\":{q},\"Counter\":{1 + (q + 1) % 4}}}", 50 + q);
        }
        string[] tags =
        [
            "se fija en la cifra de las unidades, no en la de mayor valor", "cree que más cifras decimales hacen un número mayor",
            "compara solo la cantidad de cifras",
        ];
        // All three students give tags[0] on question 1, while the other two tags occur once each.
        // That makes it the first row of the errors table, with 3 students, 3 times and 1
        // question.
        await Panel.AddRespuestaAsync(new(a, 1, tags[0], t.AddMinutes(51)));
        await Panel.AddRespuestaAsync(new(b, 1, tags[0], t.AddMinutes(51)));
        await Panel.AddRespuestaAsync(new(b, 2, tags[1], t.AddMinutes(52)));
        await Panel.AddRespuestaAsync(new(a, 1, tags[2], t.AddMinutes(53)));
        await Panel.AddRespuestaAsync(new(e, 1, tags[0], t.AddMinutes(54)));
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before its folder is deleted, so that it no longer holds files
        // there. An IOException from the deletion is swallowed, so a leftover folder does not fail
        // the test.
        await server.DisposeAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A path with a leading slash replaces the path of the base address and keeps its host and
    /// port.
    /// </summary>
    string Url(string path) => new Uri(server.BaseAddress, path).ToString();

    /// <summary>
    /// File names are fixed, so a later run into the same folder replaces the earlier pictures. The
    /// path goes to the test output.
    /// </summary>
    async Task ShotAsync(IPage page, string name)
    {
        var path = Path.Combine(browser.Screenshots, name + ".png");
        await page.ScreenshotAsync(new() { Path = path, FullPage = true });
        output.WriteLine(path);
    }

    async Task<IPage> SignedInAsync(IBrowserContext context)
    {
        var page = await context.NewPageAsync();
        await page.GotoAsync(Url("/panel/"));
        // A context without a session is sent from the panel to the sign-in page, so this also
        // confirms that the visit starts signed out.
        Assert.EndsWith("/panel/entrar", page.Url);
        await page.GetByLabel("Usuario").FillAsync("Lucía Quispe");
        await page.GetByLabel("Clave").FillAsync("pizarra-azul");
        await page.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        // The pattern does not match /panel/entrar, so a refused sign-in ends here as a timeout.
        await page.WaitForURLAsync("**/panel/");
        return page;
    }

    [Fact]
    public async Task A_teacher_signs_in_reads_every_page_sets_three_levels_downloads_a_table_and_signs_out()
    {
        await using var context = await browser.NewContextAsync(new() { ViewportSize = new() { Width = 1280, Height = 800 }, AcceptDownloads = true });
        var page = await context.NewPageAsync();
        await page.GotoAsync(Url("/panel/"));
        await ShotAsync(page, "01-entrar");
        await page.GetByLabel("Usuario").FillAsync("Lucía Quispe");
        await page.GetByLabel("Clave").FillAsync("otra");
        await page.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        await Assertions.Expect(page.Locator(".aviso.error")).ToContainTextAsync("no son correctos");
        await ShotAsync(page, "02-entrar-clave-equivocada");
        // Only the password is typed again, so the form has to keep the user name after a failed
        // attempt.
        await page.GetByLabel("Clave").FillAsync("pizarra-azul");
        await page.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        await page.WaitForURLAsync("**/panel/");
        await ShotAsync(page, "03-clases");

        await page.GetByRole(AriaRole.Link, new() { Name = "4.º A" }).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("4.º A");
        // The class's mean, then one row per student.
        await Assertions.Expect(page.Locator("#tabla-clase tbody tr")).ToHaveCountAsync(4);
        await Assertions.Expect(page.Locator("#tabla-clase tbody tr", new() { HasText = "Ana" }).Locator("td[data-etiqueta='Niveles completados']")).ToHaveTextAsync("5 de 13");
        await ShotAsync(page, "04-clase");

        await page.GetByLabel("Todos, o los primeros en el orden del menú").SelectOptionAsync("3");
        await page.GetByRole(AriaRole.Button, new() { Name = "Guardar esta elección" }).ClickAsync();
        await Assertions.Expect(page.Locator(".aviso")).ToContainTextAsync("Niveles guardados");
        // The choice is checked from the game's side too: the student's own level records must
        // list exactly these ids.
        Assert.Equal(new[] { 1, 2, 3 }, await LevelRecordsAsync("Ana", "gatoluna27", ana));

        // One by one: the first three stay ticked; farm 1 off, cathedral 3 on.
        var levels = page.Locator(".niveles-elegidos");
        await Assertions.Expect(levels.GetByRole(AriaRole.Checkbox, new() { Checked = true })).ToHaveCountAsync(3);
        await levels.GetByLabel("Nivel 1: Comparación").UncheckAsync();
        // The label is searched inside the cathedral's fieldset because level numbers start again
        // in each area.
        await levels.Locator("fieldset", new() { HasText = "Catedral" }).GetByLabel("Nivel 3: Áreas").CheckAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "Guardar los niveles marcados" }).ClickAsync();
        await Assertions.Expect(page.Locator(".aviso")).ToContainTextAsync("Niveles guardados");
        await Assertions.Expect(page.Locator("main")).ToContainTextAsync("Nivel 2: División en partes (se abre ya)");
        // From 1, 2, 3, unticking the first and adding cathedral 3, whose id is 9, leaves 2, 3, 9.
        Assert.Equal(new[] { 2, 3, 9 }, await LevelRecordsAsync("Ana", "gatoluna27", ana));
        await page.Locator("#niveles").Locator("xpath=following-sibling::div[1]")
            .ScreenshotAsync(new() { Path = Path.Combine(browser.Screenshots, "04b-niveles-elegidos.png") });

        // Exact keeps longer link names containing "Ana" from matching; a click on a locator with
        // several matches throws.
        await page.Locator("#tabla-clase").GetByRole(AriaRole.Link, new() { Name = "Ana", Exact = true }).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Ana");
        await Assertions.Expect(page.Locator("svg.grafico")).ToHaveCountAsync(2);
        // The page draws a cell for all 48 questions, although Ana answered only 18.
        await Assertions.Expect(page.Locator(".celda")).ToHaveCountAsync(48);
        await page.Locator(".celda").Nth(0).HoverAsync();
        await Assertions.Expect(page.Locator(".celda").Nth(0).Locator(".globo")).ToContainTextAsync("gallinero");
        await ShotAsync(page, "05-alumno");

        await page.Locator(".celda").Nth(0).GetByRole(AriaRole.Link).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Pregunta 1");
        await Assertions.Expect(page.Locator("main")).ToContainTextAsync("En el gallinero del norte hay 1087 huevos");
        await ShotAsync(page, "06-pregunta");

        await page.GetByRole(AriaRole.Link, new() { Name = "Errores de la clase" }).ClickAsync();
        var first = page.Locator("tbody tr").First;
        await Assertions.Expect(first.Locator("th")).ToHaveTextAsync("se fija en la cifra de las unidades, no en la de mayor valor");
        await Assertions.Expect(first.Locator("td.num").First).ToHaveTextAsync("3");
        await ShotAsync(page, "07-errores");

        // The wait is set up before the click runs, so a quick download cannot be missed.
        var download = await page.RunAndWaitForDownloadAsync(() =>
            page.GetByRole(AriaRole.Link, new() { Name = "Descargar «Errores de la clase» (CSV)" }).ClickAsync());
        var bytes = await File.ReadAllBytesAsync((await download.PathAsync())!);
        // The file must open with the three-byte UTF-8 mark. It is cut off before decoding, or the
        // first header would not compare equal.
        Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
        var lines = Encoding.UTF8.GetString(bytes[3..]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Error,Tipo,Alumnos,De los que llegaron,Veces,Preguntas,Quiénes", lines[0]);
        // Fields containing commas are quoted, here the error text and the list of names. The
        // figures between them come from the seed: 3 students, 3 of the 3 who got there, 3 times,
        // in 1 question.
        Assert.Equal("\"se fija en la cifra de las unidades, no en la de mayor valor\",Idea equivocada,3,3 de 3,3,1,\"Ana, Benjamín, Eva\"", lines[1]);
        Assert.EndsWith(".csv", download.SuggestedFilename);

        var foreign = await page.GotoAsync(Url($"/panel/clases/{theirs}"));
        // Another teacher's class answers 403 rather than sending her to sign in, since her
        // session is still valid.
        Assert.Equal((int)HttpStatusCode.Forbidden, foreign!.Status);
        await Assertions.Expect(page.Locator("main")).Not.ToContainTextAsync("Tomás");
        await ShotAsync(page, "08-clase-ajena");

        await page.GetByRole(AriaRole.Button, new() { Name = "Salir" }).ClickAsync();
        await page.WaitForURLAsync("**/panel/entrar");
        // After signing out, even the address of her own class leads back to the sign-in page.
        await page.GotoAsync(Url($"/panel/clases/{mine}"));
        Assert.EndsWith("/panel/entrar", page.Url);
    }

    /// <summary>The level records the game gets for a signed-in student.</summary>
    async Task<int[]> LevelRecordsAsync(string name, string password, int id)
    {
        // The client has its own cookie container, so the student's login carries over to the next
        // two calls without touching the teacher's session in the browser.
        using var game = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = server.BaseAddress };
        using (var login = await game.PostAsync("/endpoint/login", new FormUrlEncodedContent([new("username", name), new("pass", password)])))
            login.EnsureSuccessStatusCode();
        using (await game.PutAsync("/v1/student_nivel", new StringContent($"{{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":{id}}}", Encoding.UTF8, "application/json")))
        {
        }
        using var doc = JsonDocument.Parse(await game.GetStringAsync($"/v1/student_nivel/{id}"));
        // Ids keep the order in which the server sends them, and the callers compare that order as
        // well.
        return [.. doc.RootElement.GetProperty("niveles").EnumerateArray().Select(r => r.GetProperty("nivelId").GetInt32())];
    }

    [Fact]
    public async Task A_students_cookie_opens_no_panel_page()
    {
        using var game = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = server.BaseAddress };
        using var login = await game.PostAsync("/endpoint/login", new FormUrlEncodedContent([new("username", "Ana"), new("pass", "gatoluna27")]));
        // Takes the "name=value" part before the first semicolon. The limit of 2 splits at the
        // first equals sign only, so a value that itself contains one stays whole: "n=ab=" gives
        // "n" and "ab=".
        var cookie = login.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(Aventura.Server.Security.SessionService.CookieName + "=", StringComparison.Ordinal)).Split(';')[0].Split('=', 2);
        await using var context = await browser.NewContextAsync();
        await context.AddCookiesAsync([new Microsoft.Playwright.Cookie { Name = cookie[0], Value = cookie[1], Url = Url("/") }]);
        var page = await context.NewPageAsync();

        // Covers each kind of panel page and the CSV address, all for a class the student really
        // belongs to, so membership alone must not open them.
        foreach (var path in new[] { "/panel/", $"/panel/clases/{mine}", $"/panel/clases/{mine}/alumnos/{ana}", $"/panel/clases/{mine}/preguntas/1", $"/panel/clases/{mine}/errores", $"/panel/clases/{mine}/errores?csv=errores" })
        {
            await page.GotoAsync(Url(path));
            Assert.EndsWith("/panel/entrar", page.Url);
            await Assertions.Expect(page.Locator("main")).Not.ToContainTextAsync("Benjamín");
        }
    }

    [Fact]
    public async Task On_a_tablet_the_pages_fit_the_screen_and_a_question_opens_with_a_tap()
    {
        // HasTouch is required by TapAsync below, which throws in a context without touch.
        await using var context = await browser.NewContextAsync(new()
        {
            ViewportSize = new() { Width = 768, Height = 1024 },
            HasTouch = true,
            IsMobile = true,
        });
        var page = await SignedInAsync(context);
        await page.GotoAsync(Url($"/panel/clases/{mine}"));
        await ShotAsync(page, "09-clase-tableta");
        // scrollWidth grows past the viewport when content overflows sideways, so a value above
        // 768 means the page would scroll horizontally.
        var width = await page.EvaluateAsync<int>("document.documentElement.scrollWidth");
        Assert.True(width <= 768, $"the class page is {width} px wide");

        await page.GotoAsync(Url($"/panel/clases/{mine}/alumnos/{ben}"));
        // Nth counts from zero, so this taps the second cell. A tap has to show the bubble that
        // hovering shows on a desktop.
        await page.Locator(".celda").Nth(1).TapAsync();
        await Assertions.Expect(page.Locator(".celda").Nth(1).Locator(".globo")).ToBeVisibleAsync();
        await ShotAsync(page, "10-alumno-tableta");
    }
}
