/*
 * Runs the administrator's students, teachers and classes commands in process and checks their
 * exit code, their output and what a panel server on the same data then does. RunAsync hands a
 * command its standard input as text and points it at the data directory of the backend that
 * InitializeAsync creates, which is how command and server come to share data. Tests about ending
 * access start the server and sign a browser in before running the command, since the change has
 * to reach a server that is already up. SignedInAsync then probes an open session, and
 * SignsInAsync a fresh sign-in.
 */
using System.Net;
using Aventura.Server.Students;
using Aventura.Server.Teachers;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>The administrator's teachers and classes commands, checked through the panel they open.</summary>
public sealed class PanelCommandsTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and awaits InitializeAsync first, so
    /// this is set by the time a test body runs, with a backend created for that test.
    /// </summary>
    Backend backend = null!;

    public async Task InitializeAsync() => backend = (await Backend.CreateAsync("sqlite"))!;

    public async Task DisposeAsync() => await backend.DisposeAsync();

    /// <summary>
    /// The first argument picks the command group and must be present. "students" goes to
    /// StudentsCommand with the remaining arguments; other groups go to PanelCommands, which is
    /// also given the group name. The input text stands for what an administrator would type or
    /// pipe in, so an empty string means that no password is supplied there.
    /// </summary>
    async Task<(int Code, string Out, string Error)> RunAsync(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Added after the command's own arguments. Without the data directory the command would
        // not work on this test's backend; the low iteration count keeps password hashing quick.
        string[] settings = [$"--Aventura:DataDir={backend.DataDir}", "--Aventura:PasswordIterations=1000"];
        var console = new StudentsCommand.Console(new StringReader(input), output, error);
        var code = args[0] == "students"
            ? await StudentsCommand.RunAsync([.. args[1..], .. settings], console)
            : await PanelCommands.RunAsync(args[0], [.. args[1..], .. settings], console);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Goes through the whole chain with the server started last, so what the panel shows can only
    /// have come from what the commands stored.
    /// </summary>
    [Fact]
    public async Task A_teacher_made_on_the_command_line_signs_in_and_sees_the_class_made_there()
    {
        Assert.Equal(0, (await RunAsync("pizarra1\n", "teachers", "add", "Lucía")).Code);
        Assert.Equal(0, (await RunAsync("", "students", "add", "Ana", "--password", "secreto1")).Code);
        Assert.Equal(0, (await RunAsync("", "classes", "add", "Lucía", "4.º A")).Code);
        Assert.Equal(0, (await RunAsync("", "classes", "add-student", "Lucía", "4.º A", "Ana")).Code);
        // Adding the same student twice is a success that says so, not an error. The listing below
        // must still count 1 alumno, which shows that no second membership was made.
        var again = await RunAsync("", "classes", "add-student", "Lucía", "4.º A", "Ana");
        Assert.Equal(0, again.Code);
        Assert.Contains("ya estaba", again.Out);

        var list = await RunAsync("", "classes", "list", "Lucía");
        Assert.Equal("4.º A\t1 alumno\tAna", list.Out.Trim());
        Assert.Equal("Lucía\t4.º A", (await RunAsync("", "teachers", "list")).Out.Trim());

        await using var server = await backend.StartServerAsync();
        using var panel = new PanelClient(server.BaseAddress);
        await panel.SignInAsync("Lucía", "pizarra1");
        var home = await panel.Http.GetStringAsync("/panel/");
        Assert.Contains("4.º A", home);
        // The trailing space matters: it lets "1 alumno " match but not the plural "1 alumnos".
        Assert.Contains("1 alumno ", home);
    }

    /// <summary>Whether the teacher's browser still gets the panel's home page (a signed-out one is sent to sign in).</summary>
    static async Task<bool> SignedInAsync(PanelClient panel)
    {
        // Only a 200 counts as signed in. This relies on the client reporting the redirect to the
        // sign-in page as it is, because following it would end in a 200 as well.
        using var home = await panel.Http.GetAsync("/panel/");
        return home.StatusCode == HttpStatusCode.OK;
    }

    static async Task<bool> SignsInAsync(ServerHost server, string name, string password)
    {
        // A new client starts without the cookies of the test's other browsers, so the result
        // depends on the name and password alone.
        using var panel = new PanelClient(server.BaseAddress);
        try
        {
            // SignInAsync throws InvalidOperationException when the sign-in does not succeed,
            // which is turned into false. Other exceptions, such as a failed connection, still
            // fail the test.
            await panel.SignInAsync(name, password);
            return await SignedInAsync(panel);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Pedro and Ana are there as controls: removing Lucía must leave the other teacher listed and
    /// her student able to log in to the game.
    /// </summary>
    [Fact]
    public async Task Removing_a_teacher_ends_their_sessions_and_classes_and_keeps_their_students()
    {
        Assert.Equal(0, (await RunAsync("pizarra1\n", "teachers", "add", "Lucía")).Code);
        Assert.Equal(0, (await RunAsync("pizarra2\n", "teachers", "add", "Pedro")).Code);
        Assert.Equal(0, (await RunAsync("", "students", "add", "Ana", "--password", "secreto1")).Code);
        Assert.Equal(0, (await RunAsync("", "classes", "add", "Lucía", "4.º A")).Code);
        Assert.Equal(0, (await RunAsync("", "classes", "add-student", "Lucía", "4.º A", "Ana")).Code);
        await using var server = await backend.StartServerAsync();
        using var panel = new PanelClient(server.BaseAddress);
        await panel.SignInAsync("Lucía", "pizarra1");
        Assert.True(await SignedInAsync(panel));

        var removed = await RunAsync("", "teachers", "remove", "Lucía");

        Assert.Equal(0, removed.Code);
        Assert.Contains("1 clase", removed.Out);
        // This browser still holds the cookie from its earlier sign-in, so a false here means that
        // the running server no longer accepts the session.
        Assert.False(await SignedInAsync(panel));
        Assert.False(await SignsInAsync(server, "Lucía", "pizarra1"));
        Assert.Equal("Pedro\tsin clases", (await RunAsync("", "teachers", "list")).Out.TrimEnd('\n', '\r'));
        Assert.NotNull(await server.Store.FindStudentAsync("Ana"));
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto1");
        // The name is free again.
        Assert.Equal(0, (await RunAsync("pizarra3\n", "teachers", "add", "Lucía")).Code);
        // The new Lucía must start with no classes. If the old class had been left behind under
        // her name, it would be listed here.
        Assert.Equal("", (await RunAsync("", "classes", "list", "Lucía")).Out);
    }

    [Fact]
    public async Task Resetting_a_teachers_password_from_stdin_signs_them_out_and_only_the_new_one_opens_the_panel()
    {
        Assert.Equal(0, (await RunAsync("pizarra1\n", "teachers", "add", "Lucía")).Code);
        await using var server = await backend.StartServerAsync();
        using var panel = new PanelClient(server.BaseAddress);
        await panel.SignInAsync("Lucía", "pizarra1");

        var reset = await RunAsync("tiza-nueva-9\n", "teachers", "reset-password", "Lucía", "--password-stdin");

        Assert.Equal(0, reset.Code);
        // The new password came from standard input, so the administrator already knows it and the
        // output must not repeat it.
        Assert.DoesNotContain("tiza-nueva-9", reset.Out);
        Assert.False(await SignedInAsync(panel));
        Assert.False(await SignsInAsync(server, "Lucía", "pizarra1"));
        Assert.True(await SignsInAsync(server, "Lucía", "tiza-nueva-9"));
    }

    [Fact]
    public async Task A_made_up_password_is_shown_once_and_opens_the_panel()
    {
        Assert.Equal(0, (await RunAsync("pizarra1\n", "teachers", "add", "Lucía")).Code);
        await using var server = await backend.StartServerAsync();

        var reset = await RunAsync("", "teachers", "reset-password", "Lucía");

        Assert.Equal(0, reset.Code);
        // Takes the run of non-space characters after "Clave: ". When nothing matches, the group's
        // value is an empty string and the length check of 16 fails, so a changed output format
        // cannot slip through.
        var shown = System.Text.RegularExpressions.Regex.Match(reset.Out, "Clave: (\\S+)").Groups[1].Value;
        Assert.Equal(16, shown.Length);
        Assert.True(await SignsInAsync(server, "Lucía", shown));
        Assert.False(await SignsInAsync(server, "Lucía", "pizarra1"));
        // A second reset has to give a different password, which rules out a fixed one or one
        // derived from the name.
        var again = await RunAsync("", "teachers", "reset-password", "Lucía");
        Assert.NotEqual(shown, System.Text.RegularExpressions.Regex.Match(again.Out, "Clave: (\\S+)").Groups[1].Value);
    }

    /// <summary>
    /// Two browsers for Lucía and one for Pedro give three sessions. The command must report 2 and
    /// leave Pedro's alone, and unlike a password reset it must let the old password sign in again.
    /// </summary>
    [Fact]
    public async Task Ending_a_teachers_sessions_signs_out_every_browser_and_keeps_the_password()
    {
        Assert.Equal(0, (await RunAsync("pizarra1\n", "teachers", "add", "Lucía")).Code);
        Assert.Equal(0, (await RunAsync("pizarra2\n", "teachers", "add", "Pedro")).Code);
        await using var server = await backend.StartServerAsync();
        using var school = new PanelClient(server.BaseAddress);
        using var home = new PanelClient(server.BaseAddress);
        using var other = new PanelClient(server.BaseAddress);
        await school.SignInAsync("Lucía", "pizarra1");
        await home.SignInAsync("Lucía", "pizarra1");
        await other.SignInAsync("Pedro", "pizarra2");

        var ended = await RunAsync("", "teachers", "end-sessions", "Lucía");

        Assert.Equal(0, ended.Code);
        Assert.Contains("2 sesiones", ended.Out);
        Assert.False(await SignedInAsync(school));
        Assert.False(await SignedInAsync(home));
        Assert.True(await SignedInAsync(other));
        Assert.True(await SignsInAsync(server, "Lucía", "pizarra1"));
    }

    /// <summary>
    /// Exit code 2 is for a command that cannot be understood: a missing argument or an unknown
    /// verb such as "retire". Exit code 1 is for a well-formed command that is refused, for example
    /// for an unknown name, a name already taken, a leading space or a password like "corta". Where
    /// a case tests the name, the password given is a long one, so that the name is the reason for
    /// the refusal.
    /// </summary>
    [Theory]
    [InlineData(2, "", new[] { "teachers" })]
    [InlineData(2, "", new[] { "teachers", "remove" })]
    [InlineData(2, "", new[] { "teachers", "retire", "Lucía" })]
    [InlineData(1, "", new[] { "teachers", "remove", "Nadie" })]
    [InlineData(1, "", new[] { "teachers", "end-sessions", "Nadie" })]
    [InlineData(1, "bastante larga\n", new[] { "teachers", "reset-password", "Nadie", "--password-stdin" })]
    [InlineData(1, "corta\n", new[] { "teachers", "reset-password", "Lucía", "--password-stdin" })]
    [InlineData(1, "", new[] { "teachers", "reset-password", "Lucía", "--password", "corta" })]
    [InlineData(2, "", new[] { "classes", "add", "Lucía" })]
    [InlineData(1, "bastante larga\n", new[] { "teachers", "add", " Lucía" })]
    [InlineData(1, "", new[] { "teachers", "add", "Pedro" })]
    [InlineData(1, "corta\n", new[] { "teachers", "add", "Pedro" })]
    [InlineData(1, "", new[] { "teachers", "add", "Pedro", "--password", "corta" })]
    [InlineData(1, "bastante larga\n", new[] { "teachers", "add", "Lucía" })]
    [InlineData(1, "", new[] { "classes", "add", "Nadie", "4.º A" })]
    [InlineData(1, "", new[] { "classes", "add", "Lucía", "Historia" })]
    [InlineData(1, "", new[] { "classes", "add-student", "Lucía", "Otra", "Ana" })]
    [InlineData(1, "", new[] { "classes", "add-student", "Lucía", "Historia", "Nadie" })]
    public async Task A_wrong_command_fails_with_a_message_and_changes_nothing(int code, string input, string[] args)
    {
        // The starting state is one teacher, one student and one empty class. The cases are
        // written against these names, and the two listings at the end compare with exactly this
        // state.
        Assert.Equal(0, (await RunAsync("pizarra1\n", "teachers", "add", "Lucía")).Code);
        Assert.Equal(0, (await RunAsync("", "students", "add", "Ana", "--password", "secreto1")).Code);
        Assert.Equal(0, (await RunAsync("", "classes", "add", "Lucía", "Historia")).Code);

        var result = await RunAsync(input, args);

        Assert.Equal(code, result.Code);
        Assert.NotEmpty(result.Error);
        Assert.Equal("Lucía\tHistoria", (await RunAsync("", "teachers", "list")).Out.Trim());
        // Trims line ends only, because an empty class ends in a tab with no names after it and a
        // plain Trim would remove that tab.
        Assert.Equal("Historia\t0 alumnos\t", (await RunAsync("", "classes", "list", "Lucía")).Out.TrimEnd('\n', '\r'));
    }
}
