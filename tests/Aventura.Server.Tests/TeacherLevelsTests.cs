/*
 * Checks how class settings and a student's own settings combine into the levels the game opens.
 * The first theories call MenuLevels directly with memberships built in memory. The later tests
 * run a server, change settings through the panel's forms or the store, and read the level records
 * back as the signed-in student. The last one writes rows in an earlier schema and opens the store
 * on them. In the server tests the student must upload a level record first, since until then the
 * answer is "no-game".
 */
using System.Net;
using System.Text.Json;
using Aventura.Server.Panel;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>The teacher's lever on the level records: which records, and so level buttons, a student gets.</summary>
public sealed class TeacherLevelsTests
{
    /// <summary>
    /// Each pair is (class setting, student's own setting) as a number of first levels, null
    /// meaning nothing set; the last value is the number expected open. In [(3, 1), (2, null)] the
    /// own 1 replaces 3 in the first class, the second gives 2, and the larger wins. A class with
    /// nothing set opens all 13, as does having no class, and 40 is held to 13.
    /// </summary>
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
        // Null has to stay null here: First(0) is a setting that opens no level, whereas null
        // falls back to the class or, there too, to all levels.
        static LevelSet? First(int? n) => n is { } count ? LevelSet.First(count) : null;
        var open = MenuLevels.OpenFor([.. memberships.Select((m, i) => new Membership(i, First(m.Item1), First(m.Item2)))]);

        Assert.Equal(LevelSet.First(expected), open);
    }

    /// <summary>Levels by their place in the menu, 1 the first.</summary>
    static LevelSet Levels(params int[] levels) => LevelSet.Of(levels.Select(l => l - 1));

    /// <summary>
    /// The settings here are sets with gaps, so the answer is a union and not the larger number. In
    /// the third row the student's own {5} replaces {2, 8}, and {1} from the other class joins it
    /// to give {1, 5}. In the fourth, {9, 10} replaces {7} and the first class adds nothing.
    /// </summary>
    public static TheoryData<LevelSet?, LevelSet?, LevelSet?, LevelSet?, LevelSet> Choices => new()
    {
        // class, student's own in that class; the same in the other teacher's class; what the game opens
        { Levels(2, 8), null, null, null, LevelSet.All },
        { Levels(2, 8), null, Levels(8, 13), null, Levels(2, 8, 13) },
        { Levels(2, 8), Levels(5), Levels(1), null, Levels(1, 5) },
        { LevelSet.None, null, Levels(7), Levels(9, 10), Levels(9, 10) },
        { LevelSet.None, null, LevelSet.None, null, LevelSet.None },
        { LevelSet.First(3), null, Levels(12), null, Levels(1, 2, 3, 12) },
    };

    [Theory, MemberData(nameof(Choices))]
    public void A_student_in_two_classes_may_use_every_level_that_either_opens(LevelSet? classA, LevelSet? studentA, LevelSet? classB,
        LevelSet? studentB, LevelSet expected)
    {
        Assert.Equal(expected, MenuLevels.OpenFor([new Membership(1, classA, studentA), new Membership(2, classB, studentB)]));
    }

    /// <summary>
    /// Open levels on the left, and on the right the titles of those reported as opened ahead. [3,
    /// 4] reports only 3, because 4 has 3 open before it. [4, 5] reports nothing, but 5 alone is
    /// reported. In the sixth row 9 and 13 are reported because 8 and 12 are shut, while 7 is not,
    /// although 6 is shut.
    /// </summary>
    public static TheoryData<int[], string[]> Ahead => new()
    {
        { [1, 2, 3], [] },
        { [2], ["Fundo · Nivel 2: División en partes"] },
        { [3, 4], ["Fundo · Nivel 3: Equivalencia de unidades"] },
        // The analysis of events is the way into hospital level 1.
        { [4, 5], [] },
        { [5], ["Hospital · Nivel 1: Interpretación de gráficos"] },
        { [7, 9, 10, 13], ["Catedral · Nivel 3: Áreas", "Molino · Nivel 3: Ecuaciones de dos pasos"] },
        { [.. Enumerable.Range(1, 13)], [] },
    };

    [Theory, MemberData(nameof(Ahead))]
    public void A_level_opened_without_the_one_before_it_is_open_at_once(int[] levels, string[] ahead)
    {
        Assert.Equal(ahead, MenuLevels.OpenedAhead(Levels(levels)).Select(MenuLevels.Title));
    }

    /// <summary>
    /// The numbers are copied into an array before returning, because the elements cannot be read
    /// once the document is disposed. A "no-game" answer is not JSON and would make Parse throw.
    /// </summary>
    static async Task<(int[] Levels, int PorNivel)> LevelIdsAsync(GameClient game, int student)
    {
        var body = await game.Http.GetStringAsync($"/v1/student_nivel/{student}");
        using var doc = JsonDocument.Parse(body);
        var records = doc.RootElement.GetProperty("niveles").EnumerateArray().Select(r => r.GetProperty("nivelId").GetInt32()).ToArray();
        return (records, doc.RootElement.GetProperty("porNivel").GetInt32());
    }

    /// <summary>
    /// Counts the records after checking that their numbers run 1, 2, 3 without a gap, so that a
    /// count of 5 can only mean levels 1 to 5. No records at all passes the check and gives 0.
    /// </summary>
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
        // This upload gives Ana a game; without it the level records would answer "no-game" and
        // RecordsAsync could not parse them.
        using (var first = await game.PutJsonAsync("/v1/student_nivel", $"{{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":{ana}}}"))
            Assert.Equal("ok", await first.Content.ReadAsStringAsync());
        using var panel = new PanelClient(server.BaseAddress);
        await panel.SignInAsync("Lucía", "pizarra");
        var classPage = $"/panel/clases/{cls}";
        var studentPage = $"{classPage}/alumnos/{ana}";

        // Posts one setting to the page's form, with the token taken from that same page, then
        // asks as the game how many levels Ana has. The redirect check comes first so that a
        // refused form fails here and not as a wrong count.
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
        // Asking for number 0 instead of Ana's also answers with 13 records, not "no-game".
        Assert.Equal(13, await RecordsAsync(game, 0));
    }

    [Fact]
    public async Task A_new_student_still_gets_no_game_first_whatever_the_teacher_set()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var cls = await server.AddClassAsync(await server.AddTeacherAsync("Lucía", "pizarra"), "4.º A", ana);
        // Set before Ana's first upload, so that both answers below are given with the limit of 3
        // already in force.
        await server.Panel().SetClassLevelsAsync(cls, LevelSet.First(3));
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        Assert.Equal("no-game", await game.Http.GetStringAsync($"/v1/student_nivel/{ana}"));
        // The status is not checked here; if the record were not kept, the count below would fail
        // on "no-game".
        using (await game.PutJsonAsync("/v1/student_nivel", $"{{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":{ana}}}"))
        {
        }
        Assert.Equal(3, await RecordsAsync(game, ana));
    }

    [Fact]
    public async Task The_levels_ticked_on_the_pages_are_the_records_the_game_reads_by_level()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var teacher = await server.AddTeacherAsync("Lucía", "pizarra");
        var cls = await server.AddClassAsync(teacher, "4.º A", ana);
        var other = await server.AddClassAsync(await server.AddTeacherAsync("Pedro", "pizarra"), "Taller", ana);
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        using (await game.PutJsonAsync("/v1/student_nivel", $"{{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":{ana}}}"))
        {
        }
        using var panel = new PanelClient(server.BaseAddress);
        await panel.SignInAsync("Lucía", "pizarra");
        var classPage = $"/panel/clases/{cls}";
        var studentPage = $"{classPage}/alumnos/{ana}";
        // A class with nothing set opens every level, which would hide whatever Lucía ticks, so
        // the other class is closed first.
        await server.Panel().SetClassLevelsAsync(other, LevelSet.None);

        // Sends "elegidos" together with one "nivel" field per tick. With no ticks "elegidos"
        // still goes, which lets the server tell a choice of no levels from a form without a
        // choice. The answer must also carry porNivel 1.
        async Task<int[]> TickAsync(string path, params int[] levels)
        {
            using var response = await panel.PostAsync($"{path}/niveles", path,
                [("elegidos", "1"), .. levels.Select(l => ("nivel", l.ToString(System.Globalization.CultureInfo.InvariantCulture)))]);
            Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
            var (ids, porNivel) = await LevelIdsAsync(game, ana);
            Assert.Equal(1, porNivel);
            return ids;
        }

        // The ticks are sent out of order and the records still come back in ascending order.
        Assert.Equal(new int[] { 2, 5, 8, 11 }, await TickAsync(classPage, 11, 2, 8, 5));
        Assert.Equal(new int[] { 1, 13 }, await TickAsync(studentPage, 13, 1));
        // An empty choice is a setting of its own: Ana gets no level, and does not fall back to
        // the class's 2, 5, 8 and 11.
        Assert.Empty(await TickAsync(studentPage));
        // The other teacher opens one more: the student may use both teachers' levels.
        await server.Panel().SetClassLevelsAsync(other, Levels(9));
        Assert.Equal(new[] { 9 }, (await LevelIdsAsync(game, ana)).Levels);
        // Her own 1 and 3 replace the class's four, and the other teacher's 9 is added.
        Assert.Equal(new int[] { 1, 3, 9 }, await TickAsync(studentPage, 1, 3));

        // The page says what is set, what the game opens with the other class, and which level opens without the one before it.
        var page = System.Net.WebUtility.HtmlDecode(await panel.Http.GetStringAsync(studentPage));
        // The page was HTML-decoded first, so accents and dots compare as plain text. Here only
        // Ana's own two levels are listed; the next check expects three, with the other class's
        // level 9.
        Assert.Contains("con un ajuste propio: 2 niveles elegidos: Fundo · Nivel 1: Comparación; Fundo · Nivel 3: Equivalencia de unidades.", page);
        Assert.Contains("cualquiera de las dos clases: 3 niveles elegidos: Fundo · Nivel 1: Comparación; Fundo · Nivel 3: Equivalencia de unidades; "
            + "Catedral · Nivel 3: Áreas.", page);
        // Level 3 is marked because level 2 is shut; level 1 has no level before it and must not
        // be marked.
        Assert.Contains("Equivalencia de unidades (se abre ya)", page);
        Assert.DoesNotContain("Comparación (se abre ya)", page);
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_number_of_levels_kept_by_an_older_server_reads_as_those_first_levels_after_the_upgrade(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind);
        // Null means this backend is not available here; the test then ends without checking
        // anything.
        if (backend is null)
            return;
        // The rows must go in while the tables still have the earlier shape, before a store is
        // opened on them.
        await backend.BuildSchemaBeforeAsync("open_set");
        var stamp = kind == "sqlite" ? "'2026-03-02T10:00:00.0000000Z'" : "now()";
        // The inserts rely on a fresh database numbering rows from 1: the teacher is 1, the
        // classes are 1 and 2, and Ana, Ben and Eva are 1, 2 and 3. Changing their order would
        // attach the settings to other rows.
        await backend.RunSqlAsync($"""
            INSERT INTO teachers (name, password_hash, created_utc) VALUES ('Lucía', 'x', {stamp});
            INSERT INTO students (name, password_hash, created_utc) VALUES ('Ana', 'x', {stamp});
            INSERT INTO students (name, password_hash, created_utc) VALUES ('Ben', 'x', {stamp});
            INSERT INTO students (name, password_hash, created_utc) VALUES ('Eva', 'x', {stamp});
            INSERT INTO classes (teacher_id, name, open_levels) VALUES (1, '4.º A', 3);
            INSERT INTO classes (teacher_id, name, open_levels) VALUES (1, '4.º B', NULL);
            INSERT INTO class_students (class_id, student_id, open_levels) VALUES (1, 1, 0);
            INSERT INTO class_students (class_id, student_id, open_levels) VALUES (1, 2, 13);
            INSERT INTO class_students (class_id, student_id, open_levels) VALUES (1, 3, NULL);
            """);

        await using var upgraded = await backend.OpenStoreAsync();
        var panel = (IPanelStore)upgraded;
        Assert.Equal(LevelSet.First(3), (await panel.FindClassAsync(1))!.OpenLevels);
        Assert.Null((await panel.FindClassAsync(2))!.OpenLevels);
        // Ana's 0 becomes the empty set, Ben's 13 all levels, and Eva's NULL stays unset. The
        // comparison depends on the students being listed in that order.
        Assert.Equal<LevelSet?[]>([LevelSet.None, LevelSet.All, null], [.. (await panel.ListClassStudentsAsync(1)).Select(m => m.OpenLevels)]);
    }
}
