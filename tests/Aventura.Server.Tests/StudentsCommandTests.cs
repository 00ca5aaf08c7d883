using Aventura.Server.Students;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public sealed class StudentsCommandTests : IAsyncLifetime
{
    Backend backend = null!;

    public async Task InitializeAsync() => backend = (await Backend.CreateAsync("sqlite"))!;

    public async Task DisposeAsync() => await backend.DisposeAsync();

    async Task<(int Code, string Out, string Error)> RunAsync(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] settings = [$"--Aventura:DataDir={backend.DataDir}", "--Aventura:PasswordIterations=1000"];
        var code = await StudentsCommand.RunAsync([.. args, .. settings],
            new StudentsCommand.Console(new StringReader(input), output, error, Interactive: false));
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task A_teacher_adds_lists_and_resets_students_who_then_sign_in_with_the_current_password()
    {
        Assert.Equal(0, (await RunAsync("primera\n", "add", "Ana")).Code);
        Assert.Equal(0, (await RunAsync("", "add", "Ben", "--password", "clave")).Code);
        var duplicate = await RunAsync("otra\n", "add", "Ana");
        Assert.Equal(1, duplicate.Code);
        Assert.Contains("Ana", duplicate.Error);

        await using var server = await backend.StartServerAsync();
        using var game = new GameClient(server.BaseAddress);
        Assert.True((await game.LoginAsync("Ana", "primera")).TryGetProperty("name", out _));
        Assert.True((await game.LoginAsync("Ben", "clave")).TryGetProperty("name", out _));

        Assert.Equal(0, (await RunAsync("segunda\n", "reset-password", "Ana")).Code);
        Assert.False((await game.LoginAsync("Ana", "primera")).TryGetProperty("name", out _));
        Assert.True((await game.LoginAsync("Ana", "segunda")).TryGetProperty("name", out _));

        var list = await RunAsync("", "list");
        Assert.Equal(0, list.Code);
        var rows = list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.Split('\t')[1]);
        Assert.Equal(["Ana", "Ben"], rows);
        Assert.DoesNotContain("segunda", list.Out);
    }

    [Theory]
    [InlineData(2, "", new string[0])]
    [InlineData(2, "x\n", new[] { "add" })]
    [InlineData(2, "", new[] { "remove", "Ana" })]
    [InlineData(2, "", new[] { "list", "Ana" })]
    [InlineData(1, "x\n", new[] { "add", " Ana" })]
    [InlineData(1, "", new[] { "add", "Ana" })]
    [InlineData(1, "x\n", new[] { "reset-password", "Nadie" })]
    public async Task A_wrong_command_fails_with_a_message_and_changes_nothing(int code, string input, string[] args)
    {
        var result = await RunAsync(input, args);

        Assert.Equal(code, result.Code);
        Assert.NotEmpty(result.Error);
        Assert.Single((await RunAsync("", "list")).Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
