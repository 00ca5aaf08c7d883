using System.Net;
using Aventura.Server.Students;
using Aventura.Server.Teachers;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>The administrator's teachers and classes commands, checked through the panel they open.</summary>
public sealed class PanelCommandsTests : IAsyncLifetime
{
    Backend backend = null!;

    public async Task InitializeAsync() => backend = (await Backend.CreateAsync("sqlite"))!;

    public async Task DisposeAsync() => await backend.DisposeAsync();

    async Task<(int Code, string Out, string Error)> RunAsync(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] settings = [$"--Aventura:DataDir={backend.DataDir}", "--Aventura:PasswordIterations=1000"];
        var console = new StudentsCommand.Console(new StringReader(input), output, error);
        var code = args[0] == "students"
            ? await StudentsCommand.RunAsync([.. args[1..], .. settings], console)
            : await PanelCommands.RunAsync(args[0], [.. args[1..], .. settings], console);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task A_teacher_made_on_the_command_line_signs_in_and_sees_the_class_made_there()
    {
        Assert.Equal(0, (await RunAsync("pizarra1\n", "teachers", "add", "Lucía")).Code);
        Assert.Equal(0, (await RunAsync("", "students", "add", "Ana", "--password", "secreto1")).Code);
        Assert.Equal(0, (await RunAsync("", "classes", "add", "Lucía", "4.º A")).Code);
        Assert.Equal(0, (await RunAsync("", "classes", "add-student", "Lucía", "4.º A", "Ana")).Code);
        var again = await RunAsync("", "classes", "add-student", "Lucía", "4.º A", "Ana");
        Assert.Equal(0, again.Code);
        Assert.Contains("ya estaba", again.Out);

        var list = await RunAsync("", "classes", "list", "Lucía");
        Assert.Equal("4.º A\t1 alumnos\tAna", list.Out.Trim());
        Assert.Equal("Lucía\t4.º A", (await RunAsync("", "teachers", "list")).Out.Trim());

        await using var server = await backend.StartServerAsync();
        using var panel = new PanelClient(server.BaseAddress);
        await panel.SignInAsync("Lucía", "pizarra1");
        var home = await panel.Http.GetStringAsync("/panel/");
        Assert.Contains("4.º A", home);
        Assert.Contains("1 alumno ", home);
    }

    [Theory]
    [InlineData(2, "", new[] { "teachers" })]
    [InlineData(2, "", new[] { "teachers", "remove", "Lucía" })]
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
        Assert.Equal(0, (await RunAsync("pizarra1\n", "teachers", "add", "Lucía")).Code);
        Assert.Equal(0, (await RunAsync("", "students", "add", "Ana", "--password", "secreto1")).Code);
        Assert.Equal(0, (await RunAsync("", "classes", "add", "Lucía", "Historia")).Code);

        var result = await RunAsync(input, args);

        Assert.Equal(code, result.Code);
        Assert.NotEmpty(result.Error);
        Assert.Equal("Lucía\tHistoria", (await RunAsync("", "teachers", "list")).Out.Trim());
        Assert.Equal("Historia\t0 alumnos\t", (await RunAsync("", "classes", "list", "Lucía")).Out.TrimEnd('\n', '\r'));
    }
}
