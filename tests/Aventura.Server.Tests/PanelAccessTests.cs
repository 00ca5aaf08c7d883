/*
 * Drives the panel over HTTP as a student, as a teacher and without signing in, and checks both
 * the response and what the store holds afterwards. InitializeAsync gives every test its own
 * SQLite backend and server with two teachers, each with one class of one student, and
 * DisposeAsync takes them down. Tests then open a PanelClient, usually sign in as Lucía, and
 * request pages or post forms. Where a request must be refused, the status alone is not enough:
 * names must not leak, and classes, students and open levels must be as they were set up.
 */
using System.Net;
using System.Text;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>Who may see which panel page, and what a bad or forged form gets: a clear 4xx, nothing stored.</summary>
public sealed class PanelAccessTests : IAsyncLifetime
{
    Backend backend = null!;
    ServerHost server = null!;
    /// <summary>
    /// Lucía's class "mine" holds Ana and Pedro's class "theirs" holds Ben, so each teacher has
    /// exactly one student the other may not see.
    /// </summary>
    int ana, ben, lucia, mine, theirs;

    /// <summary>
    /// Runs before every test on a new instance, so sign-in failures counted or students added by
    /// one test do not reach the next.
    /// </summary>
    public async Task InitializeAsync()
    {
        backend = (await Backend.CreateAsync("sqlite"))!;
        server = await backend.StartServerAsync();
        ana = await server.AddStudentAsync("Ana", "secreto");
        ben = await server.AddStudentAsync("Ben", "clave");
        lucia = await server.AddTeacherAsync("Lucía", "pizarra");
        var pedro = await server.AddTeacherAsync("Pedro", "tiza");
        mine = await server.AddClassAsync(lucia, "4.º A", ana);
        theirs = await server.AddClassAsync(pedro, "4.º B", ben);
    }

    /// <summary>
    /// The server goes first because it was started from the backend and uses it.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        await backend.DisposeAsync();
    }

    /// <summary>
    /// The start page must stay first: it belongs to no class, and the test for another teacher's
    /// class skips it by position.
    /// </summary>
    string[] Pages(int cls, int student) =>
    [
        "/panel/", $"/panel/clases/{cls}", $"/panel/clases/{cls}?csv=clase", $"/panel/clases/{cls}/alumnos/{student}",
        $"/panel/clases/{cls}/preguntas/7", $"/panel/clases/{cls}/errores", $"/panel/clases/{cls}/errores?csv=errores",
    ];

    [Fact]
    public async Task A_student_session_opens_no_panel_page()
    {
        using var client = new PanelClient(server.BaseAddress);
        // Signs in through the game's own login with the panel client, so its cookies carry a real
        // student session. The "name" in the answer proves that the login worked; otherwise the
        // redirects below would prove nothing.
        using (var login = await client.Http.PostAsync("/endpoint/login",
            new FormUrlEncodedContent([KeyValuePair.Create("username", "Ana"), KeyValuePair.Create("pass", "secreto")])))
            Assert.Contains("\"name\"", await login.Content.ReadAsStringAsync());

        foreach (var page in Pages(mine, ana))
        {
            using var response = await client.Http.GetAsync(page);
            Assert.True(response.StatusCode == HttpStatusCode.Redirect, $"{page}: {response.StatusCode}");
            Assert.Equal("/panel/entrar", response.Headers.Location!.OriginalString);
        }
        // The sign-in page serves as the source of the form, since the class pages only redirect
        // this session.
        using var post = await client.PostAsync($"/panel/clases/{mine}/niveles", "/panel/entrar", ("niveles", "2"));
        Assert.Equal(HttpStatusCode.Redirect, post.StatusCode);
        // Null is the value the class was set up with; an accepted form would have left 2.
        Assert.Null((await server.Panel().FindClassAsync(mine))!.OpenLevels);
    }

    [Fact]
    public async Task A_teacher_sees_their_own_class_and_gets_403_for_another_teachers()
    {
        using var client = new PanelClient(server.BaseAddress);
        await client.SignInAsync("Lucía", "pizarra");

        foreach (var page in Pages(mine, ana))
        {
            using var response = await client.Http.GetAsync(page);
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{page}: {response.StatusCode}");
        }
        // Leaves out the start page, which a teacher may open whoever owns the class.
        foreach (var page in Pages(theirs, ben).Skip(1))
        {
            using var response = await client.Http.GetAsync(page);
            Assert.True(response.StatusCode == HttpStatusCode.Forbidden, $"{page}: {response.StatusCode}");
            // The refusal page itself must not name the student.
            Assert.DoesNotContain("Ben", await response.Content.ReadAsStringAsync());
        }
        // A student of another class, reached through the teacher's own class, is not found either.
        using var stranger = await client.Http.GetAsync($"/panel/clases/{mine}/alumnos/{ben}");
        // Here the class passes the ownership check and the student does not belong to it, hence
        // 404 rather than 403.
        Assert.Equal(HttpStatusCode.NotFound, stranger.StatusCode);
        // The form comes from a page Lucía may open, so the 403 is about the class and not about a
        // missing token.
        using var levels = await client.PostAsync($"/panel/clases/{theirs}/niveles", $"/panel/clases/{mine}", ("niveles", "2"));
        Assert.Equal(HttpStatusCode.Forbidden, levels.StatusCode);
        Assert.Null((await server.Panel().FindClassAsync(theirs))!.OpenLevels);
    }

    [Fact]
    public async Task The_teacher_cookie_is_http_only_strict_and_signing_out_ends_the_session()
    {
        using var client = new PanelClient(server.BaseAddress);
        var token = await client.TokenAsync();
        // Posted by hand instead of through SignInAsync, to have the response with its Set-Cookie
        // header at hand.
        using var response = await client.Http.PostAsync("/panel/entrar", new FormUrlEncodedContent(
        [
            KeyValuePair.Create("usuario", "Lucía"), KeyValuePair.Create("clave", "pizarra"), KeyValuePair.Create("__RequestVerificationToken", token),
        ]));
        // Single also fails when the cookie is missing or set twice.
        var cookie = response.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("aventura_panel=", StringComparison.Ordinal));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/panel", cookie, StringComparison.OrdinalIgnoreCase);
        // Copied before signing out. The address has to lie under /panel, or the container would
        // not return a cookie with that path.
        var stolen = client.Cookies.GetCookies(new Uri(server.BaseAddress, "/panel/"))["aventura_panel"]!.Value;

        using (var signOut = await client.PostAsync("/panel/salir", "/panel/"))
            Assert.Equal(HttpStatusCode.Redirect, signOut.StatusCode);

        // A second client that holds nothing but the old cookie. The redirect shows that the
        // session ended on the server, not merely that the first client's cookie was cleared.
        using var replay = new PanelClient(server.BaseAddress);
        replay.Cookies.Add(new Uri(server.BaseAddress, "/panel/"), new Cookie("aventura_panel", stolen, "/panel"));
        using var after = await replay.Http.GetAsync("/panel/");
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
    }

    /// <summary>
    /// A wrong password, an unknown name, a student's valid login and quotes meant for SQL must all
    /// get the same status and the same words.
    /// </summary>
    [Theory]
    [InlineData("Lucía", "otra")]
    [InlineData("Nadie", "pizarra")]
    [InlineData("Ana", "secreto")]
    [InlineData("Lucía' OR '1'='1", "' OR '1'='1")]
    public async Task A_refused_teacher_sign_in_says_so_and_opens_nothing(string name, string password)
    {
        using var client = new PanelClient(server.BaseAddress);
        using var response = await client.PostAsync("/panel/entrar", "/panel/entrar", ("usuario", name), ("clave", password));

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Contains("no son correctos", await response.Content.ReadAsStringAsync());
        // The start page still redirects, so the refused attempt left no usable session behind.
        using var home = await client.Http.GetAsync("/panel/");
        Assert.Equal(HttpStatusCode.Redirect, home.StatusCode);
    }

    [Fact]
    public async Task Repeated_wrong_passwords_are_throttled_like_the_students_sign_in()
    {
        using var client = new PanelClient(server.BaseAddress);
        var answers = new List<HttpStatusCode>();
        // The exact limit is left open: somewhere within eight attempts a 429 must appear, and
        // none may end in a 500.
        for (var i = 0; i < 8; i++)
        {
            // A different wrong password each time, mal0 to mal7, so the count cannot depend on
            // repeating the same one.
            using var response = await client.PostAsync("/panel/entrar", "/panel/entrar", ("usuario", "Lucía"), ("clave", $"mal{i}"));
            answers.Add(response.StatusCode);
        }
        Assert.Contains(HttpStatusCode.TooManyRequests, answers);
        Assert.DoesNotContain(HttpStatusCode.InternalServerError, answers);
    }

    /// <summary>
    /// Used in the rows below as a name and as a password that are too long.
    /// </summary>
    static readonly string Long = new('x', 300);

    /// <summary>Each row: the form's path (with {c} for the class and {s} for the student), its fields, and whether to send the token.</summary>
    public static TheoryData<string, string, string> BadForms => new()
    {
        { "/panel/clases", "", "token" },
        { "/panel/clases", "nombre=", "token" },
        { "/panel/clases", "nombre=%20%20", "token" },
        { "/panel/clases", $"nombre={Long}", "token" },
        { "/panel/clases", "nombre=a%0Ab", "token" },
        { "/panel/clases", "nombre=Nueva", "none" },
        { "/panel/clases", "nombre=Nueva", "forged" },
        { "/panel/clases/{c}/alumnos", "clave=gatoluna27", "token" },
        { "/panel/clases/{c}/alumnos", "nombre=Eva&clave=corta", "token" },
        { "/panel/clases/{c}/alumnos", $"nombre={Long}&clave=gatoluna27", "token" },
        { "/panel/clases/{c}/alumnos", $"nombre=Eva&clave={Long}", "token" },
        { "/panel/clases/{c}/alumnos", "nombre=Ana&clave=gatoluna27", "token" },
        { "/panel/clases/{c}/alumnos", "nombre=Eva&clave=gatoluna27", "forged" },
        { "/panel/clases/{c}/niveles", "niveles=14", "token" },
        { "/panel/clases/{c}/niveles", "niveles=-1", "token" },
        { "/panel/clases/{c}/niveles", "niveles=tres", "token" },
        { "/panel/clases/{c}/niveles", "niveles=2&niveles=3", "token" },
        { "/panel/clases/{c}/niveles", "", "token" },
        { "/panel/clases/{c}/niveles", "niveles=2", "none" },
        { "/panel/clases/{c}/alumnos/{s}/niveles", "niveles=99", "token" },
        { "/panel/clases/{c}/niveles", "elegidos=1&nivel=0", "token" },
        { "/panel/clases/{c}/niveles", "elegidos=1&nivel=14", "token" },
        { "/panel/clases/{c}/niveles", "elegidos=1&nivel=uno", "token" },
        { "/panel/clases/{c}/niveles", "elegidos=1&nivel=%2B2", "token" },
        { "/panel/clases/{c}/niveles", "elegidos=1&nivel=2&nivel=", "token" },
        { "/panel/clases/{c}/niveles", "elegidos=1" + string.Concat(Enumerable.Repeat("&nivel=1", 14)), "token" },
        { "/panel/clases/{c}/niveles", "elegidos=1&nivel=2", "none" },
        { "/panel/clases/{c}/alumnos/{s}/niveles", "elegidos=1&nivel=99", "token" },
        { "/panel/clases/{c}/alumnos/{s}/niveles", "niveles=clase&niveles=todos", "token" },
        { "/panel/clases/{c}/alumnos/{s}/borrar", "confirmar=ana", "token" },
        { "/panel/clases/{c}/alumnos/{s}/borrar", "", "token" },
        { "/panel/clases/{c}/alumnos/{s}/borrar", "confirmar=Ana", "forged" },
        { "/panel/entrar", "usuario=Lucía&clave=pizarra", "none" },
        { "/panel/entrar", "usuario=Lucía", "token" },
    };

    [Theory, MemberData(nameof(BadForms))]
    public async Task A_bad_form_gets_a_clear_4xx_page_and_changes_nothing(string path, string body, string token)
    {
        using var client = new PanelClient(server.BaseAddress);
        await client.SignInAsync("Lucía", "pizarra");
        // Read after signing in, so the token belongs to this teacher's session and the "token"
        // rows fail only because of their fields.
        var real = await client.TokenAsync($"/panel/clases/{mine}");
        // A forged token is the real one with its last four characters replaced, so it keeps its
        // length and general shape. Any other word, such as "none", sends no token field at all.
        var field = token switch
        {
            "token" => "&__RequestVerificationToken=" + Uri.EscapeDataString(real),
            "forged" => "&__RequestVerificationToken=" + Uri.EscapeDataString(real[..^4] + "AAAA"),
            _ => "",
        };
        // Sent as raw text so that repeated fields and escapes arrive as the row has them: %0A is
        // a line break inside a name, and %2B2 reaches the server as "+2", whereas a bare plus
        // would be read as a space.
        var content = new StringContent(body + field, Encoding.UTF8, "application/x-www-form-urlencoded");

        using var response = await client.Http.PostAsync(path.Replace("{c}", $"{mine}").Replace("{s}", $"{ana}"), content);
        var html = await response.Content.ReadAsStringAsync();

        // Any 4xx will do, because the rows fail for different reasons; the error notice shows
        // that a page was rendered and not a bare status.
        Assert.InRange((int)response.StatusCode, 400, 499);
        Assert.Contains("<p class=\"aviso error\"", html);
        // From here on the setup must be unchanged: one class for Lucía, only Ana in it, and no
        // levels set for the class or the student.
        Assert.Single(await server.Panel().ListClassesAsync(lucia));
        Assert.Equal(["Ana"], (await server.Panel().ListClassStudentsAsync(mine)).Select(m => m.Name));
        Assert.Null((await server.Panel().FindClassAsync(mine))!.OpenLevels);
        Assert.Null((await server.Panel().ListClassStudentsAsync(mine))[0].OpenLevels);
        // Counts the whole server, Ana and Ben. An account for Eva that was created but not placed
        // in the class would show up only here.
        Assert.Equal(2, (await server.Store.ListStudentsAsync()).Count);
    }

    [Fact]
    public async Task Script_in_a_display_name_shows_as_text_on_every_page_that_names_it()
    {
        using var client = new PanelClient(server.BaseAddress);
        await client.SignInAsync("Lucía", "pizarra");
        // Holds a tag, both kinds of quote and an ampersand, so it covers element text as well as
        // attribute values.
        const string name = "<script>alert('x')</script>\"&";

        using (var added = await client.PostAsync($"/panel/clases/{mine}/alumnos", $"/panel/clases/{mine}", ("nombre", name), ("clave", "gatoluna27")))
            Assert.Equal(HttpStatusCode.Redirect, added.StatusCode);
        // Found by the exact name, which shows that it is stored unescaped and that the escaping
        // has to happen when a page is written.
        var student = (await server.Panel().ListClassStudentsAsync(mine)).Single(m => m.Name == name).StudentId;
        // A second piece of markup enters as an answer tag, straight through the store. Its
        // question number, 3, is the one in the last page below.
        await server.Panel().AddRespuestaAsync(new(student, 3, "<img src=x onerror=alert(1)>", DateTime.UtcNow));

        foreach (var page in new[] { $"/panel/clases/{mine}", $"/panel/clases/{mine}/alumnos/{student}", $"/panel/clases/{mine}/errores", $"/panel/clases/{mine}/preguntas/3" })
        {
            var html = await client.Http.GetStringAsync(page);
            Assert.DoesNotContain("<script>alert", html);
            Assert.DoesNotContain("<img src=x", html);
            // The escaped form must be present, so a page that left the name out altogether would
            // not pass.
            Assert.Contains("&lt;script&gt;", html);
        }
    }

    [Fact]
    public async Task A_student_added_without_a_password_is_redirected_to_a_page_that_shows_it_and_it_opens_the_game()
    {
        using var client = new PanelClient(server.BaseAddress);
        await client.SignInAsync("Lucía", "pizarra");

        // An empty password is allowed, unlike the short "corta" among the bad forms: the server
        // then makes one up.
        using var added = await client.PostAsync($"/panel/clases/{mine}/alumnos", $"/panel/clases/{mine}", ("nombre", "Eva"), ("clave", ""));
        Assert.Equal(HttpStatusCode.Redirect, added.StatusCode);
        var shown = added.Headers.Location!.OriginalString;
        var html = await client.Http.GetStringAsync(shown);
        // Read twice on purpose: loading the page again must still show the password.
        var again = await client.Http.GetStringAsync(shown);

        // Without a match the group is empty, the length check fails and the page is printed as
        // the message.
        var password = System.Text.RegularExpressions.Regex.Match(html, "con la clave «([a-z0-9]+)»").Groups[1].Value;
        Assert.True(password.Length >= 8, html);
        Assert.Contains(password, again);
        using var game = new GameClient(server.BaseAddress);
        Assert.Equal("Eva", (await game.LoginAsync("Eva", password)).GetProperty("name").GetString());
        // The plain address of the class must not show it, only the address the redirect gave.
        Assert.DoesNotContain(password, await client.Http.GetStringAsync($"/panel/clases/{mine}"));
        // Another teacher given the same address sees nothing.
        using var other = new PanelClient(server.BaseAddress);
        await server.AddTeacherAsync("Marta", "borrador");
        await other.SignInAsync("Marta", "borrador");
        // Marta gets a class of her own so that the changed address passes the ownership check.
        // What is left to test is whether the rest of the address reveals the password to her.
        var martaClass = await server.AddClassAsync((await server.Panel().FindTeacherAsync("Marta"))!.Id, "5.º C");
        Assert.DoesNotContain(password, await other.Http.GetStringAsync(shown.Replace($"/clases/{mine}", $"/clases/{martaClass}")));
    }

    [Fact]
    public async Task Pages_forbid_scripts_and_framing()
    {
        using var client = new PanelClient(server.BaseAddress);
        // The sign-in page needs no session, so the headers are checked as anyone receives them.
        using var response = await client.Http.GetAsync("/panel/entrar");

        // The header may arrive as several values, so they are joined before searching.
        var policy = string.Join(";", response.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("default-src 'none'", policy);
        // Without a script-src, scripts fall back to default-src 'none'; adding one would loosen
        // that. Framing has no such fallback, so frame-ancestors has to be stated by itself.
        Assert.DoesNotContain("script-src", policy);
        Assert.Contains("frame-ancestors 'none'", policy);
    }
}
