/*
 * Carries out a teacher's actions through the panel's forms and checks the outcome in the store,
 * in the game's login and in the downloads. Every test starts with a new SQLite backend and
 * server, and most of it is done by a client signed in as Lucía through LuciaAsync. Ben is in both
 * Lucía's and Pedro's class while Ana is only in Lucía's, and the tests on deleting and on taken
 * names rest on that difference. Forms answer with a redirect, and the tests follow its address
 * themselves to read new passwords or cards.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>What a teacher does after reading the class page: passwords, many students, the class itself, downloads.</summary>
public sealed partial class PanelActionsTests : IAsyncLifetime
{
    Backend backend = null!;
    ServerHost server = null!;
    /// <summary>
    /// Ben is the shared student: he belongs to "mine" and to "theirs", Ana only to "mine".
    /// </summary>
    int ana, ben, lucia, pedro, mine, theirs;

    public async Task InitializeAsync()
    {
        backend = (await Backend.CreateAsync("sqlite"))!;
        server = await backend.StartServerAsync();
        ana = await server.AddStudentAsync("Ana", "secreto-1");
        ben = await server.AddStudentAsync("Ben", "secreto-2");
        lucia = await server.AddTeacherAsync("Lucía", "pizarra");
        pedro = await server.AddTeacherAsync("Pedro", "tiza");
        mine = await server.AddClassAsync(lucia, "4.º A", ana, ben);
        theirs = await server.AddClassAsync(pedro, "4.º B", ben);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        await backend.DisposeAsync();
    }

    /// <summary>
    /// The caller owns the returned client and has to dispose it.
    /// </summary>
    async Task<PanelClient> LuciaAsync()
    {
        var client = new PanelClient(server.BaseAddress);
        await client.SignInAsync("Lucía", "pizarra");
        return client;
    }

    /// <summary>
    /// Matches a password between guillemets: at least eight lower-case letters or digits, nothing
    /// else.
    /// </summary>
    [GeneratedRegex("«([a-z0-9]{8,})»")]
    private static partial Regex Password();

    [Fact]
    public async Task A_new_password_is_shown_on_the_student_page_and_only_it_opens_the_game()
    {
        using var client = await LuciaAsync();

        using var reset = await client.PostAsync($"/panel/clases/{mine}/alumnos/{ana}/clave", $"/panel/clases/{mine}/alumnos/{ana}");
        Assert.Equal(HttpStatusCode.Redirect, reset.StatusCode);
        // The new password is read from the page the redirect leads to; the last assert checks
        // that the plain student page does not show it.
        var html = await client.Http.GetStringAsync(reset.Headers.Location!.OriginalString);
        var password = Password().Match(html).Groups[1].Value;

        using var game = new GameClient(server.BaseAddress);
        Assert.Equal("Ana", (await game.LoginAsync("Ana", password)).GetProperty("name").GetString());
        using var old = new GameClient(server.BaseAddress);
        // A refused login still answers with JSON, only without a name, so the old password is
        // tested by the missing property.
        Assert.False((await old.LoginAsync("Ana", "secreto-1")).TryGetProperty("name", out _));
        Assert.DoesNotContain(password, await client.Http.GetStringAsync($"/panel/clases/{mine}/alumnos/{ana}"));
    }

    [Fact]
    public async Task A_list_of_names_becomes_accounts_and_sign_in_cards_and_a_taken_name_is_said_without_whose()
    {
        using var client = await LuciaAsync();

        // Mixed line ends, spaces around a name, a blank line, a name already taken and a repeated
        // one. Only Carla and Dario should become accounts.
        using var added = await client.PostAsync($"/panel/clases/{mine}/alumnos/lista", $"/panel/clases/{mine}",
            ("nombres", "Carla\r\n  Dario  \n\nBen\nCarla"));
        Assert.Equal(HttpStatusCode.Redirect, added.StatusCode);
        var cards = await client.Http.GetStringAsync(added.Headers.Location!.OriginalString);

        // Two cards: none for Ben, who has an account already, and just one for Carla.
        Assert.Equal(2, Regex.Matches(cards, "class=\"tarjeta-entrar\"").Count);
        Assert.Contains(server.BaseAddress.Authority, cards);
        Assert.Contains("Ben", cards);
        // Ben is reported as taken, but the page must not name Pedro's class, which he also
        // belongs to.
        Assert.DoesNotContain("4.º B", cards);
        // The passwords come in the order of the cards, which follows the list, so index 1 is
        // Dario's.
        var passwords = Regex.Matches(cards, "class=\"dato clave\">([a-z0-9]+)<").Select(m => m.Groups[1].Value).ToList();
        using var game = new GameClient(server.BaseAddress);
        Assert.Equal("Dario", (await game.LoginAsync("Dario", passwords[1])).GetProperty("name").GetString());
        // Sorted here, so the test does not depend on the store's order. Carla must appear once.
        Assert.Equal(["Ana", "Ben", "Carla", "Dario"], (await server.Panel().ListClassStudentsAsync(mine)).Select(m => m.Name).Order());
        // Pedro, given the same address, reads no cards.
        using var other = new PanelClient(server.BaseAddress);
        await other.SignInAsync("Pedro", "tiza");
        using var stolen = await other.Http.GetAsync(added.Headers.Location!.OriginalString);
        Assert.Equal(HttpStatusCode.Forbidden, stolen.StatusCode);
    }

    [Fact]
    public async Task Taking_a_student_out_keeps_the_account_and_renaming_and_deleting_a_class_keep_the_students()
    {
        using var client = await LuciaAsync();

        using (var removed = await client.PostAsync($"/panel/clases/{mine}/alumnos/{ana}/sacar", $"/panel/clases/{mine}/alumnos/{ana}"))
            Assert.Equal(HttpStatusCode.Redirect, removed.StatusCode);
        // Ana leaves the class, yet her account is still found in the next line.
        Assert.Equal(["Ben"], (await server.Panel().ListClassStudentsAsync(mine)).Select(m => m.Name));
        Assert.NotNull(await server.Store.FindStudentAsync("Ana"));

        using (var renamed = await client.PostAsync($"/panel/clases/{mine}/nombre", $"/panel/clases/{mine}", ("nombre", "4.º A tarde")))
            Assert.Equal(HttpStatusCode.Redirect, renamed.StatusCode);
        Assert.Equal("4.º A tarde", (await server.Panel().FindClassAsync(mine))!.Name);

        // The class was renamed just above, so its old name no longer confirms the deletion and
        // the class must survive this request.
        using (var wrong = await client.PostAsync($"/panel/clases/{mine}/borrar", $"/panel/clases/{mine}", ("confirmar", "4.º A")))
            Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
        using (var deleted = await client.PostAsync($"/panel/clases/{mine}/borrar", $"/panel/clases/{mine}", ("confirmar", "4.º A tarde")))
            Assert.Equal("/panel/?aviso=clase-borrada", deleted.Headers.Location!.OriginalString);
        Assert.Null(await server.Panel().FindClassAsync(mine));
        Assert.NotNull(await server.Store.FindStudentAsync("Ben"));
        // Ben's place in Pedro's class is untouched by the deletion of Lucía's.
        Assert.Equal(["Ben"], (await server.Panel().ListClassStudentsAsync(theirs)).Select(m => m.Name));
    }

    [Fact]
    public async Task Deleting_a_student_another_teacher_also_has_only_takes_them_out_of_this_teachers_classes()
    {
        using var client = await LuciaAsync();

        // The same request for both students, each confirmed with the right name; only the shared
        // membership makes the results differ.
        using var shared = await client.PostAsync($"/panel/clases/{mine}/alumnos/{ben}/borrar", $"/panel/clases/{mine}/alumnos/{ben}", ("confirmar", "Ben"));
        using var own = await client.PostAsync($"/panel/clases/{mine}/alumnos/{ana}/borrar", $"/panel/clases/{mine}/alumnos/{ana}", ("confirmar", "Ana"));

        // The notice in the address tells the two outcomes apart: Ben was only taken out, Ana was
        // deleted.
        Assert.EndsWith("aviso=fuera-compartido", shared.Headers.Location!.OriginalString);
        Assert.NotNull(await server.Store.FindStudentAsync("Ben"));
        Assert.Equal(["Ben"], (await server.Panel().ListClassStudentsAsync(theirs)).Select(m => m.Name));
        Assert.EndsWith("aviso=borrado", own.Headers.Location!.OriginalString);
        Assert.Null(await server.Store.FindStudentAsync("Ana"));
        // Either way the student is gone from Lucía's class.
        Assert.Empty(await server.Panel().ListClassStudentsAsync(mine));
    }

    [Fact]
    public async Task Downloads_are_named_by_class_and_date_offer_semicolons_and_the_whole_class_comes_as_one_workbook()
    {
        await server.Store.AddUploadAsync(new(ana, "pregunta", "{\"idQ\":1,\"Counter\":1}", DateTime.UtcNow));
        // The tag contains the separator asked for below and an equals sign right after it, where
        // a spreadsheet that split there would see a formula.
        await server.Panel().AddRespuestaAsync(new(ben, 1, "zz;=2*21;", DateTime.UtcNow));
        using var client = await LuciaAsync();

        using var csv = await client.Http.GetAsync($"/panel/clases/{mine}/errores?csv=errores&sep=pyc");
        // GetString keeps a leading byte order mark as one character, so it is cut off before the
        // header row is compared.
        var text = Encoding.UTF8.GetString(await csv.Content.ReadAsByteArrayAsync())[1..];
        using var book = await client.Http.GetAsync($"/panel/clases/{mine}/libro");
        using var zip = new ZipArchive(await book.Content.ReadAsStreamAsync());

        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The class name is reduced to characters fit for a file name: "4.º A" becomes "4-a".
        Assert.Equal($"4-a-errores-{today}.csv", csv.Content.Headers.ContentDisposition!.FileName);
        Assert.StartsWith("Error;Tipo;Alumnos;", text);
        // The tag is quoted because it holds semicolons, and an apostrophe goes before its equals
        // sign. One student of the two in the class gave it, hence "1 de 2".
        Assert.Contains("\"zz;'=2*21;\";Idea equivocada;1;1 de 2;", text);
        Assert.Equal($"4-a-{today}.xlsx", book.Content.Headers.ContentDisposition!.FileName);
        // An xlsx file is a zip archive, so the sheets can be counted as entries: four for this
        // class.
        Assert.Equal(4, zip.Entries.Count(e => e.FullName.StartsWith("xl/worksheets/", StringComparison.Ordinal)));
        using var sheet = new StreamReader(zip.GetEntry("xl/worksheets/sheet1.xml")!.Open());
        var xml = await sheet.ReadToEndAsync();
        Assert.Contains("<t xml:space=\"preserve\">Ana</t>", xml);
        // No cell may be written as a formula, not even the tag with the equals sign.
        Assert.DoesNotContain("<f>", xml);
    }
}
