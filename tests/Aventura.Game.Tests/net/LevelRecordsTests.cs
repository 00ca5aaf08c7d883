/*
 * Checks how the level menu turns the server's record of a student into usable buttons and opened
 * padlocks. Menu builds four buttons under an IniciarNiveles component, which asks the progress
 * service for the student's records once the scene runs. A "no-game" answer makes it store a first
 * record with a PUT and, after an "ok", ask again; a list of records decides the buttons. Most
 * cases use StartAgainst with a scripted server, and the first test uses the real one. The tests
 * wait for the exchange to finish, then read the buttons through the static field that Menu
 * filled.
 */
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
    /// <summary>
    /// Menu replaces this each time the scene is built, because a scene builder has no way to
    /// return what it made. It is null until then, so Usable may be called only after the menu
    /// scene has loaded.
    /// </summary>
    private static List<Button>? buttons;

    private static void Menu(Scene s)
    {
        var records = s.CreateObject("niveles").AddComponent<IniciarNiveles>();
        records.botones = [.. Enumerable.Range(0, 4).Select(i => s.CreateObject("nivel" + i).AddComponent<Button>())];
        buttons = records.botones;
    }

    private static bool[] Usable() => [.. buttons!.Select(b => b.interactable)];

    /// <summary>
    /// A null limit leaves all four buttons open, while 1 and 3 open the first one and the first
    /// three.
    /// </summary>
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
        await panel.SetClassLevelsAsync(cls, open is { } n ? Aventura.Server.Panel.LevelSet.First(n) : null);
        using var host = online.Game(_ => { }, more: ("menu", Menu));
        var http = host.Runtime.Http;
        // This signs in through the game's own HTTP service without the login scene, so user_data
        // has to be filled by hand. Both must be done before the menu loads, because its first
        // query is made for the signed-in student.
        var signIn = http.PostForm(online.Address + "/endpoint/login", [new("username", "ana"), new("pass", "secreto1")]);
        Assert.True(http.WaitForCompletion(signIn, TimeSpan.FromSeconds(5)));
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(id, "ana", "ok");

        host.Runtime.Scenes.LoadScene("menu");
        host.Run();
        // The buttons start out interactable, so the first condition could hold before any answer
        // arrives. The log entry keeps the wait going until the new-student path has been taken.
        Assert.True(host.RunUntilReal(() => buttons![0].interactable && host.Runtime.Log.Contains("EL Usuario es Nuevo")));
        Assert.Equal(usable, Usable());
        var stored = await online.Server.Store.ListLevelRecordsAsync(id);
        // One record is stored even in the cases that open three or four buttons, so those buttons
        // come from the class setting and not from a count of stored records.
        Assert.Single(stored);
    }

    /// <summary>
    /// Only the length of the list counts here. Three records open three buttons even though two
    /// share an id and the ids are out of order, and six records open no more than the four that
    /// exist. "No-game" and " no-game" differ from the exact text, so they close every button like
    /// the unreadable page and cause no PUT.
    /// </summary>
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
        // The server's count shows that the query was made, and an idle HTTP service that its
        // answer is in. The two frames that follow let the menu act on it.
        Assert.True(host.RunUntilReal(() => server.Count("GET", "/v1/student_nivel/0") == 1 && !host.Runtime.Http.Busy()));
        host.Run(2);
        Assert.Equal(usable, Usable());
        Assert.Equal(0, server.Count("PUT", "/v1/student_nivel"));
    }

    // The four test buttons stand for farm 1 to 3 and hospital 1 (scene positions 4 to 7).
    private static readonly string[] Keys = ["esenario_fundo_1", "esenario_fundo_2", "esenario_fundo_3", "esenario_hospital_1"];

    /// <summary>
    /// Columns: the answer, the saved state of each key before, the usable buttons, the state
    /// after, and the number of redraws. In the saved states 0 is locked, 1 completed and 2
    /// available. Only "porNivel":1 makes the ids matter: ids 4 and 2 then enable the fourth and
    /// second buttons and move their keys from 0 to 2. Both changes together cause a single redraw.
    /// </summary>
    public static TheoryData<string, int[], bool[], int[], int> ByLevel =>
        new()
        {
            // An older answer is counted whatever its levels: the first two buttons, and no padlock moves.
            { """{"niveles":[{"nivelId":2},{"nivelId":4}]}""", [0, 0, 0, 0], [true, true, false, false], [0, 0, 0, 0], 0 },
            { """{"niveles":[{"nivelId":2},{"nivelId":4}],"porNivel":2}""", [0, 0, 0, 0], [true, true, false, false], [0, 0, 0, 0], 0 },
            // Farm 2 without farm 1, hospital 1 without the analysis of events: both open at once.
            { """{"niveles":[{"nivelId":4},{"nivelId":2}],"porNivel":1}""", [0, 0, 0, 0], [false, true, false, true], [0, 2, 0, 2], 1 },
            // Farm 3 comes after farm 2, which is open too: it waits for farm 2 as the game always has.
            { """{"niveles":[{"nivelId":2},{"nivelId":3}],"porNivel":1}""", [0, 0, 0, 0], [false, true, true, false], [0, 2, 0, 0], 1 },
            // A completed level stays completed, an available one stays available: nothing to show again.
            { """{"niveles":[{"nivelId":2},{"nivelId":4}],"porNivel":1}""", [1, 1, 0, 2], [false, true, false, true], [1, 1, 0, 2], 0 },
            // Levels the menu does not have are left out; the first level of an area has no padlock to open.
            { """{"niveles":[{"nivelId":0},{"nivelId":5},{"nivelId":-1},{"nivelId":1}],"porNivel":1}""", [0, 0, 0, 0], [true, false, false, false], [0, 0, 0, 0], 0 },
            { """{"niveles":[],"porNivel":1}""", [0, 0, 0, 0], [false, false, false, false], [0, 0, 0, 0], 0 },
        };

    [Theory]
    [MemberData(nameof(ByLevel))]
    public void Records_that_name_their_levels_open_those_buttons_and_the_padlocks_no_playing_could_reach(
        string body, int[] before, bool[] usable, int[] after, int redraws)
    {
        using var server = new ScriptedServer((_, _, _) => (200, body));
        var device = new Device();
        // StartAgainst boots the scene at once, so the saved states must be in place before it is
        // called.
        for (var i = 0; i < Keys.Length; i++)
            device.Preferences.SetInt(Keys[i], before[i]);
        var shown = 0;
        using var host = StartAgainst(server.Address, device, records =>
        {
            // The positions tie the four buttons to the levels named in Keys; without them the
            // menu would not know it holds only this slice.
            records.posiciones = [4, 5, 6, 7];
            records.candadosAbiertos = () => shown++;
        });
        Assert.True(host.RunUntilReal(() => server.Count("GET", "/v1/student_nivel/0") == 1 && !host.Runtime.Http.Busy()));
        host.Run(2);

        Assert.Equal(usable, Usable());
        Assert.Equal(after, Keys.Select(k => device.Preferences.GetInt(k, 0)));
        Assert.Equal(redraws, shown);
    }

    [Fact]
    public void A_failed_query_leaves_the_buttons_as_the_scene_made_them()
    {
        // The body holds one valid record on purpose. Were it read despite the 500, only the first
        // button would stay usable.
        using var server = new ScriptedServer((_, _, _) => (500, "{\"niveles\":[{}]}"));
        using var host = StartAgainst(server.Address, new Device());
        // Switching one button off before any frame runs gives a mixed pattern. Its survival shows
        // that a failed query neither enables nor disables buttons.
        buttons![2].interactable = false;
        Assert.True(host.RunUntilReal(() => server.Count("GET", "/v1/student_nivel/0") == 1 && !host.Runtime.Http.Busy()));
        host.Run(2);
        Assert.Equal([true, true, false, true], Usable());
    }

    /// <summary>
    /// Each GET says "no-game" and each PUT "ok", so the menu goes round query and first record
    /// without a limit on the rounds; the wait stops at the third PUT. The buttons stay closed
    /// meanwhile.
    /// </summary>
    [Fact]
    public void A_service_that_keeps_answering_no_game_gets_a_new_first_record_after_each_ok()
    {
        using var server = new ScriptedServer((method, _, _) => (200, method == "GET" ? "no-game" : "ok"));
        using var host = StartAgainst(server.Address, new Device());
        Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/student_nivel") >= 3));
        Assert.All(Usable(), Assert.False);
        var put = server.Requests.First(r => r.Method == "PUT");
        // The comparison is on the raw text, so the order of the properties matters too. studentId
        // is 0 because nobody has signed in.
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
        // RunUntilReal returns false when its time runs out, so this passes only if no second
        // query appears within half a second.
        Assert.False(host.RunUntilReal(() => server.Count("GET", "/v1/student_nivel/0") > 1, seconds: 0.5));
        Assert.Equal(1, server.Count("PUT", "/v1/student_nivel"));
        Assert.All(Usable(), Assert.False);
    }

    /// <summary>
    /// Boots a menu scene whose progress service is the given address. The optional callback runs
    /// last, since it needs the component that Menu creates, and before any frame, so it can still
    /// change what the component starts with. The caller disposes the host.
    /// </summary>
    private static HeadlessHost StartAgainst(string address, Device device, Action<IniciarNiveles>? scene = null)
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
                scene?.Invoke(s.FindIncludingInactive("niveles")!.GetComponent<IniciarNiveles>()!);
            }
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = device.Preferences, Settings = settings });
        host.Boot();
        return host;
    }
}

internal static class HttpWaits
{
    /// <summary>
    /// This is also false before the first request has started, which is why the waits pair it with
    /// a count of requests the server has seen.
    /// </summary>
    public static bool Busy(this Aventura.Engine.Net.HttpService http) => http.InFlight > 0;
}
