/*
 * Runs the student administration command inside the test process, with strings for its input,
 * output and errors, and checks its exit codes and texts. The command works on the temporary
 * SQLite folder of a Backend created for each test. Several tests then start a server on the same
 * folder, so that what the command wrote is judged by a real sign-in, or so that there is game
 * data to remove or export.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Aventura.Server.Students;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public sealed class StudentsCommandTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method; each test has its own
    /// instance of the class and so its own database.
    /// </summary>
    Backend backend = null!;

    /// <summary>
    /// The null-forgiving mark holds because CreateAsync returns null only for the PostgreSQL kind.
    /// </summary>
    public async Task InitializeAsync() => backend = (await Backend.CreateAsync("sqlite"))!;

    public async Task DisposeAsync() => await backend.DisposeAsync();

    /// <summary>
    /// Appends the settings after the arguments under test, so every call reaches this test's
    /// database. Input is what the command would read from the keyboard or a pipe; an empty string
    /// means it ends at once.
    /// </summary>
    async Task<(int Code, string Out, string Error)> RunAsync(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] settings = [$"--Aventura:DataDir={backend.DataDir}", "--Aventura:PasswordIterations=1000"];
        var code = await StudentsCommand.RunAsync([.. args, .. settings],
            new StudentsCommand.Console(new StringReader(input), output, error));
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task A_teacher_adds_lists_and_resets_students_who_then_sign_in_with_the_current_password()
    {
        Assert.Equal(0, (await RunAsync("primera-clave\n", "add", "Ana", "--password-stdin")).Code);
        Assert.Equal(0, (await RunAsync("", "add", "Ben", "--password", "clave-ben")).Code);
        var duplicate = await RunAsync("", "add", "Ana");
        Assert.Equal(1, duplicate.Code);
        Assert.Contains("Ana", duplicate.Error);

        await using var server = await backend.StartServerAsync();
        using var game = new GameClient(server.BaseAddress);
        // LoginAsync throws on an HTTP error status, so a refused sign-in is a successful response
        // without "name". That property is what tells the two apart.
        Assert.True((await game.LoginAsync("Ana", "primera-clave")).TryGetProperty("name", out _));
        Assert.True((await game.LoginAsync("Ben", "clave-ben")).TryGetProperty("name", out _));

        // The server is already running here, so the new password has to take effect, and the old
        // one stop working, without a restart.
        Assert.Equal(0, (await RunAsync("segunda-clave\n", "reset-password", "Ana", "--password-stdin")).Code);
        Assert.False((await game.LoginAsync("Ana", "primera-clave")).TryGetProperty("name", out _));
        Assert.True((await game.LoginAsync("Ana", "segunda-clave")).TryGetProperty("name", out _));

        var list = await RunAsync("", "list");
        Assert.Equal(0, list.Code);
        var lines = list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("número\tnombre\talta (hora UTC)\tresultados recibidos\tjugó por última vez (hora UTC)", lines[0].TrimEnd('\r'));
        Assert.Equal(["Ana", "Ben"], lines.Skip(1).Select(l => l.Split('\t')[1]));
        // Nobody has played yet: the last column says so in words.
        Assert.All(lines.Skip(1), l => Assert.Equal("nunca", l.TrimEnd('\r').Split('\t')[4]));
        Assert.DoesNotContain("segunda-clave", list.Out);
    }

    /// <summary>
    /// Code 2 answers a command line that cannot be understood: no command, an unknown one, a
    /// missing name or one argument too many. Code 1 answers a well-formed command that is refused,
    /// such as a name with a leading space, an empty or seven-character password, or an unknown
    /// student.
    /// </summary>
    [Theory]
    [InlineData(2, "", new string[0])]
    [InlineData(2, "x\n", new[] { "add" })]
    [InlineData(2, "", new[] { "borrar", "Ana" })]
    [InlineData(2, "", new[] { "remove" })]
    [InlineData(2, "", new[] { "list", "Ana" })]
    [InlineData(1, "", new[] { "add", " Ana" })]
    [InlineData(1, "", new[] { "add", "Ana", "--password-stdin" })]
    [InlineData(1, "", new[] { "add", "Ana", "--password", "corta12" })]
    [InlineData(1, "corta12\n", new[] { "add", "Ana", "--password-stdin" })]
    [InlineData(1, "", new[] { "reset-password", "Nadie" })]
    [InlineData(1, "", new[] { "remove", "Nadie" })]
    [InlineData(1, "", new[] { "export", "Nadie" })]
    public async Task A_wrong_command_fails_with_a_message_and_changes_nothing(int code, string input, string[] args)
    {
        var result = await RunAsync(input, args);

        Assert.Equal(code, result.Code);
        Assert.NotEmpty(result.Error);
        // One line means the header alone: no student was added along the way.
        Assert.Single((await RunAsync("", "list")).Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public async Task Without_a_password_add_makes_one_a_child_can_type_shows_it_once_and_it_signs_in()
    {
        var added = await RunAsync("", "add", "Ana");
        var again = await RunAsync("", "add", "Ben");

        Assert.Equal(0, added.Code);
        // Single fails if the password is printed more than once, as well as when it is missing.
        var password = Assert.Single(Regex.Matches(added.Out, @"Clave: (\S+)")).Groups[1].Value;
        // Two runs of at least three plain letters and two digits give 3 + 3 + 2 = 8 characters at
        // the least, the length checked next.
        Assert.Matches("^[a-z]{3,}[a-z]{3,}[0-9]{2}$", password);
        Assert.True(password.Length >= 8);
        Assert.NotEqual(password, Regex.Match(again.Out, @"Clave: (\S+)").Groups[1].Value);
        Assert.DoesNotContain(password, (await RunAsync("", "list")).Out);

        await using var server = await backend.StartServerAsync();
        using var game = new GameClient(server.BaseAddress);
        Assert.True((await game.LoginAsync("Ana", password)).TryGetProperty("name", out _));
    }

    [Fact]
    public async Task Remove_deletes_every_row_of_the_student_and_leaves_the_others()
    {
        await RunAsync("", "add", "Ana", "--password", "clave-ana");
        await RunAsync("", "add", "Ben", "--password", "clave-ben");
        int ana, ben;
        // The block ends before the removal, so the server has been disposed when the command
        // runs.
        await using (var server = await backend.StartServerAsync())
        {
            ana = await StudentData.FillAsync(server, "Ana", "clave-ana");
            ben = await StudentData.FillAsync(server, "Ben", "clave-ben");
            using var stranger = new GameClient(server.BaseAddress);
            // Adds a failed sign-in under the name in lower case, so the removal also has traces
            // to deal with that did not come from Ana's own play.
            await stranger.PostFormAsync("/endpoint/login", ("username", "ana"), ("pass", "mal"));
        }

        var removed = await RunAsync("", "remove", "Ana");

        Assert.Equal(0, removed.Code);
        // Yields a row count per table, and the message names the table, so a table forgotten by
        // the removal shows up by name.
        var left = await StudentData.RowsNamingAsync(backend, ana, "Ana");
        Assert.All(left, t => Assert.True(t.Rows == 0, $"{t.Rows} rows of Ana left in {t.Table}"));
        // The same count must find Ben's uploads. This guards against a search that finds nothing
        // for anyone, which would let the check on Ana pass.
        Assert.Contains(await StudentData.RowsNamingAsync(backend, ben, "Ben"), t => t.Rows > 0 && t.Table == "uploads");
        Assert.Equal(["Ben"], (await RunAsync("", "list")).Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.Split('\t')[1]));
    }

    [Fact]
    public async Task Export_writes_all_of_a_students_data_as_json_with_spanish_text_as_text()
    {
        await RunAsync("", "add", "José Ñúñez", "--password", "clave-jose");
        await using (var server = await backend.StartServerAsync())
            await StudentData.FillAsync(server, "José Ñúñez", "clave-jose");

        var export = await RunAsync("", "export", "José Ñúñez");

        Assert.Equal(0, export.Code);
        Assert.Contains("José Ñúñez", export.Out);
        // System.Text.Json escapes letters such as "ñ" by default, so this fails if the export
        // falls back to the default encoder.
        Assert.DoesNotContain("\\u", export.Out);
        Assert.DoesNotContain("pbkdf2", export.Out);
        using var doc = JsonDocument.Parse(export.Out);
        Assert.Equal("José Ñúñez", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(1, Assert.Single(doc.RootElement.GetProperty("level_records").EnumerateArray()).GetProperty("nivelId").GetInt32());
        Assert.Equal(StudentData.Kinds, doc.RootElement.GetProperty("uploads").EnumerateArray().Select(u => u.GetProperty("kind").GetString()));
        // GetProperty works only on an object, so each upload's data must be nested JSON and not a
        // string holding JSON.
        Assert.Equal(7, doc.RootElement.GetProperty("uploads")[0].GetProperty("data").GetProperty("idQ").GetInt32());
    }
}
