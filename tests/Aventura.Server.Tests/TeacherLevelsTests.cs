using System.Net;
using System.Text.Json;
using Aventura.Server.Panel;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>The teacher's lever on the level records: how many records, and so level buttons, a student gets.</summary>
public sealed class TeacherLevelsTests
{
    public static TheoryData<(int?, int?)[], int> Settings => new()
    {
        { [], 13 },
        { [(null, null)], 13 },
        { [(3, null)], 3 },
        { [(3, 5)], 5 },
        { [(8, 2)], 2 },
        { [(0, null)], 0 },
        { [(null, 4)], 4 },
        { [(3, null), (6, null)], 6 },
        { [(3, null), (null, null)], 13 },
        { [(3, 1), (2, null)], 2 },
        { [(40, null)], 13 },
    };

    [Theory, MemberData(nameof(Settings))]
    public void A_students_own_setting_wins_over_the_class_and_the_most_open_class_wins((int?, int?)[] memberships, int expected)
    {
        var open = MenuLevels.OpenFor([.. memberships.Select((m, i) => new Membership(i, m.Item1, m.Item2))]);

        Assert.Equal(expected, open);
    }

    static async Task<int> RecordsAsync(GameClient game, int student)
    {
        var body = await game.Http.GetStringAsync($"/v1/student_nivel/{student}");
        using var doc = JsonDocument.Parse(body);
        var records = doc.RootElement.GetProperty("niveles").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(1, records.Count), records.Select(r => r.GetProperty("nivelId").GetInt32()));
        return records.Count;
    }

    [Fact]
    public async Task What_the_teacher_sets_on_the_pages_is_what_the_level_records_answer_holds()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var teacher = await server.AddTeacherAsync("Lucía", "pizarra");
        var cls = await server.AddClassAsync(teacher, "4.º A", ana);
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        using (var first = await game.PutJsonAsync("/v1/student_nivel", $"{{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":{ana}}}"))
            Assert.Equal("ok", await first.Content.ReadAsStringAsync());
        using var panel = new PanelClient(server.BaseAddress);
        await panel.SignInAsync("Lucía", "pizarra");
        var classPage = $"/panel/clases/{cls}";
        var studentPage = $"{classPage}/alumnos/{ana}";

        async Task<int> AfterAsync(string path, string value)
        {
            using var response = await panel.PostAsync($"{path}/niveles", path, ("niveles", value));
            Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
            return await RecordsAsync(game, ana);
        }

        Assert.Equal(13, await RecordsAsync(game, ana));
        Assert.Equal(3, await AfterAsync(classPage, "3"));
        Assert.Equal(5, await AfterAsync(studentPage, "5"));
        Assert.Equal(13, await AfterAsync(studentPage, "todos"));
        Assert.Equal(3, await AfterAsync(studentPage, "clase"));
        Assert.Equal(0, await AfterAsync(classPage, "0"));
        Assert.Equal(13, await AfterAsync(classPage, "todos"));
        Assert.Equal(13, await RecordsAsync(game, 0));
    }

    [Fact]
    public async Task A_new_student_still_gets_no_game_first_whatever_the_teacher_set()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var cls = await server.AddClassAsync(await server.AddTeacherAsync("Lucía", "pizarra"), "4.º A", ana);
        await server.Panel().SetClassLevelsAsync(cls, 3);
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        Assert.Equal("no-game", await game.Http.GetStringAsync($"/v1/student_nivel/{ana}"));
        using (await game.PutJsonAsync("/v1/student_nivel", $"{{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":{ana}}}"))
        {
        }
        Assert.Equal(3, await RecordsAsync(game, ana));
    }
}
