using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Aventura.Game.platform;
using Aventura.Game.state;
using Aventura.Server.Storage;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.net;

[Collection(SingletonCollection.Name)]
public class LevelRecordsTests
{
    private static List<Button>? buttons;

    private static void Menu(Scene s)
    {
        var records = s.CreateObject("niveles").AddComponent<IniciarNiveles>();
        records.botones = [.. Enumerable.Range(0, 4).Select(i => s.CreateObject("nivel" + i).AddComponent<Button>())];
        buttons = records.botones;
    }

    private static bool[] Usable() => [.. buttons!.Select(b => b.interactable)];

    [Theory]
    [InlineData(null, new[] { true, true, true, true })]
    [InlineData(1, new[] { true, false, false, false })]
    [InlineData(3, new[] { true, true, true, false })]
    public async Task A_new_student_gets_a_first_record_and_then_the_buttons_the_teacher_opened(int? open, bool[] usable)
    {
        await using var online = await OnlineFixture.StartAsync();
        var id = await online.Server.AddStudentAsync("ana", "secreto1");
        var panel = (IPanelStore)online.Server.Store;
        var cls = await panel.AddClassAsync(await panel.AddTeacherAsync("Lucía", "h", DateTime.UtcNow), "4.º A");
        await panel.AddClassStudentAsync(cls, id);
        await panel.SetClassLevelsAsync(cls, open);
        using var host = online.Game(_ => { }, more: ("menu", Menu));
        var http = host.Runtime.Http;
        var signIn = http.PostForm(online.Address + "/endpoint/login", [new("username", "ana"), new("pass", "secreto1")]);
        Assert.True(http.WaitForCompletion(signIn, TimeSpan.FromSeconds(5)));
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(id, "ana", "ok");

        host.Runtime.Scenes.LoadScene("menu");
        host.Run();
        Assert.True(host.RunUntilReal(() => buttons![0].interactable && host.Runtime.Log.Contains("EL Usuario es Nuevo")));
        Assert.Equal(usable, Usable());
        var stored = await online.Server.Store.ListLevelRecordsAsync(id);
        Assert.Single(stored);
    }

    public static TheoryData<string, bool[]> Answers =>
        new()
        {
            { """{"niveles":[]}""", [false, false, false, false] },
            { """{"niveles":[{"nivelId":9},{"nivelId":9},{"nivelId":1}]}""", [true, true, true, false] },
            { """{"niveles":[{},{},{},{},{},{}]}""", [true, true, true, true] },
            { "No-game", [false, false, false, false] },
            { " no-game", [false, false, false, false] },
            { "<html>", [false, false, false, false] },
        };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Buttons_follow_the_number_of_records(string body, bool[] usable)
    {
        using var server = new ScriptedServer((_, _, _) => (200, body));
        var device = new Device();
        using var host = StartAgainst(server.Address, device);
        Assert.True(host.RunUntilReal(() => server.Count("GET", "/v1/student_nivel/0") == 1 && !host.Runtime.Http.Busy()));
        host.Run(2);
        Assert.Equal(usable, Usable());
        Assert.Equal(0, server.Count("PUT", "/v1/student_nivel"));
    }

    [Fact]
    public void A_failed_query_leaves_the_buttons_as_the_scene_made_them()
    {
        using var server = new ScriptedServer((_, _, _) => (500, "{\"niveles\":[{}]}"));
        using var host = StartAgainst(server.Address, new Device());
        buttons![2].interactable = false;
        Assert.True(host.RunUntilReal(() => server.Count("GET", "/v1/student_nivel/0") == 1 && !host.Runtime.Http.Busy()));
        host.Run(2);
        Assert.Equal([true, true, false, true], Usable());
    }

    [Fact]
    public void A_service_that_keeps_answering_no_game_gets_a_new_first_record_after_each_ok()
    {
        using var server = new ScriptedServer((method, _, _) => (200, method == "GET" ? "no-game" : "ok"));
        using var host = StartAgainst(server.Address, new Device());
        Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/student_nivel") >= 3));
        Assert.All(Usable(), Assert.False);
        var put = server.Requests.First(r => r.Method == "PUT");
        Assert.Equal("""{"intents":0,"coins":0,"nivelId":1,"studentId":0}""", put.Body);
    }

    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    [InlineData(500)]
    public void An_http_error_to_the_first_record_ends_the_task_even_when_its_body_is_ok(int status)
    {
        using var server = new ScriptedServer((method, _, _) => method == "GET" ? (200, "no-game") : (status, "ok"));
        using var host = StartAgainst(server.Address, new Device());
        Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/student_nivel") == 1 && !host.Runtime.Http.Busy()));
        host.Run(30);
        Assert.False(host.RunUntilReal(() => server.Count("GET", "/v1/student_nivel/0") > 1, seconds: 0.5));
        Assert.Equal(1, server.Count("PUT", "/v1/student_nivel"));
        Assert.All(Usable(), Assert.False);
    }

    private static HeadlessHost StartAgainst(string address, Device device)
    {
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Progreso"] = address, ["Http:TimeoutSeconds"] = "10" })
            .Build();
        var list = new SceneList().Add(
            "menu",
            s =>
            {
                Device.WithSingletons(s);
                Menu(s);
            }
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = device.Preferences, Settings = settings });
        host.Boot();
        return host;
    }
}

internal static class HttpWaits
{
    public static bool Busy(this Aventura.Engine.Net.HttpService http) => http.InFlight > 0;
}
