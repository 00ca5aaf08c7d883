/*
 * Checks the figures that PanelReports works out from stored uploads, on each kind of database
 * that Backend.All offers. ClassAsync opens a store, fills it with three classmates and one
 * outsider whose uploads are fixed to the minute, and returns them with a PanelReports on a manual
 * clock and UTC. A test then asks for one report and compares it with values that follow by hand
 * from those uploads, so changing an upload there changes what several tests expect. The CSV cases
 * at the end build a Table directly and need no database.
 */
using System.Text;
using Aventura.Server.Panel;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>What the teacher's pages say about a small class whose uploads are known, on each database.</summary>
public sealed class PanelReportTests(ITestOutputHelper output)
{
    /// <summary>
    /// Upload times are minutes after this 09:00 UTC start. With the reports also in UTC, the shown
    /// times are predictable: Ana's last upload, at minute 8, appears as 09:08.
    /// </summary>
    static readonly DateTime T0 = new(2025, 3, 3, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Question 7 is the one entry, placed in farm level 2. Questions 8 and 9 are left out on
    /// purpose, so the tests can see how a question without a catalogue entry is shown.
    /// </summary>
    const string Catalogue = """
        - numero: 7
          area: fundo
          nivel: FundoFierro_Mapa_2
          enunciado: "¿Cuántas manzanas hay en 3 cajas de 4?"
          correcta: "12"
          habilidad: multiplicar
          opciones:
            - texto: "12"
            - texto: "7"
              tag: suma en lugar de multiplicar
        """;

    /// <summary>
    /// The caller owns the store and must dispose it. The tests do so with a variable declared
    /// after the backend, so the store is closed before the backend goes.
    /// </summary>
    sealed record Fixture(IStore Store, PanelReports Reports, ClassEntity Class, int Ana, int Ben, int Eva, ManualClock Clock);

    static async Task<Fixture> ClassAsync(Backend backend)
    {
        var store = await backend.OpenStoreAsync();
        var panel = (IPanelStore)store;
        var ana = await store.AddStudentAsync("Ana", "h", T0);
        var ben = await store.AddStudentAsync("Ben", "h", T0);
        var eva = await store.AddStudentAsync("Eva", "h", T0);
        // Otro joins no class. His uploads and wrong options overlap with those of the class, so a
        // report that forgot to filter by class would show higher counts.
        var other = await store.AddStudentAsync("Otro", "h", T0);
        var teacher = await panel.AddTeacherAsync("Lucía", "h", T0);
        var cls = await panel.AddClassAsync(teacher, "4.º A");
        foreach (var s in new[] { ana, ben, eva })
            await panel.AddClassStudentAsync(cls, s);

        async Task Up(int student, string kind, string data, int minutes) =>
            await store.AddUploadAsync(new UploadEntity(student, kind, data, T0.AddMinutes(minutes)));
        await Up(ana, "estrellas", "{\"estrellas\":\"1,0,0,0\"}", 1);
        // The second figure is the farm's, here and in the coins below: the class page test
        // expects 2 stars and 4 coins from these two uploads. They come after Ana's answer to
        // question 7 at minute 2, which ties them to farm level 2.
        await Up(ana, "estrellas", "{\"estrellas\":\"3,2,0,1\"}", 5);
        await Up(ana, "monedas", "{\"monedas\":\"10,4,0,2\"}", 5);
        // The three 1s among the twelve figures are the three levels that the class page counts as
        // completed.
        await Up(ana, "progreso", "{\"id_student\":1,\"niveles\":[1,1,2,2,0,1,2,0,0,2,0,0]}", 6);
        // Ana's two uploads for question 7 are told apart by time: the first has Counter 3 and the
        // last Counter 1. Her first-try figure is therefore 0 of 1, although the outcome shown for
        // the question is FirstTry, which follows the last one.
        await Up(ana, "pregunta", "{\"idQ\":7,\"Counter\":3}", 2);
        await Up(ana, "pregunta", "{\"idQ\":7,\"Counter\":1}", 7);
        // The list ends in a comma, and the reading must still give three purchases, not four.
        await Up(ana, "tienda", "{\"tienda\":\"0,1,0,\"}", 8);
        await Up(ben, "pregunta", "{\"idQ\":7,\"Counter\":2}", 3);
        // Ben sends no "progreso", so the 4 levels shown for him come from this upload's
        // num_puertas.
        await Up(ben, "avance", "{\"id_student\":2,\"num_puertas\":4}", 4);
        await Up(other, "pregunta", "{\"idQ\":7,\"Counter\":1}", 3);
        // The same wrong option is stored twice with the same time and must count twice. With
        // Ben's, the tag has 3 uses by 2 students.
        await panel.AddRespuestaAsync(new(ana, 7, "suma en lugar de multiplicar", T0.AddMinutes(2)));
        await panel.AddRespuestaAsync(new(ana, 7, "suma en lugar de multiplicar", T0.AddMinutes(2)));
        await panel.AddRespuestaAsync(new(ben, 7, "suma en lugar de multiplicar", T0.AddMinutes(3)));
        await panel.AddRespuestaAsync(new(ben, 9, "cuenta los bordes dos veces", T0.AddMinutes(3)));
        await panel.AddRespuestaAsync(new(other, 9, "cuenta los bordes dos veces", T0.AddMinutes(3)));
        await panel.AddRespuestaAsync(new(other, 9, "solo de otra clase", T0.AddMinutes(3)));
        // The manual clock stands three hours after the start, so whatever a report derives from
        // the current time does not depend on when the tests run.
        var clock = new ManualClock { Now = new DateTimeOffset(T0.AddHours(3)) };
        var reports = new PanelReports(panel, QuestionCatalogue.Parse(new StringReader(Catalogue)), TimeZoneInfo.Utc, clock);
        return new Fixture(store, reports, (await panel.FindClassAsync(cls))!, ana, ben, eva, clock);
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task The_class_page_reads_levels_stars_coins_and_first_tries_from_the_uploads_in_the_order_they_happened(string kind)
    {
        // CreateAsync can return null for a kind of database. The test then returns at once and
        // counts as passed.
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        var f = await ClassAsync(backend);
        await using var _ = f.Store;

        var report = await f.Reports.ClassAsync(f.Class, ClassOrder.Read("nombre", null), default);

        Assert.Equal(["Ana", "Ben", "Eva"], report.Rows.Select(s => s.Member.Name));
        var (ana, ben, eva) = (report.Rows[0].Reading, report.Rows[1].Reading, report.Rows[2].Reading);
        // Question 7 is in farm level 2: its star panel gave the farm's 2 stars, and the coin balance was 4.
        Assert.Equal(2, ana.Levels[1].Stars);
        Assert.Equal(2, ana.Stars);
        Assert.Equal(4, ana.Coins);
        Assert.Equal(4, ana.Levels[1].Coins);
        // Farm 1 and 2 and cathedral 1 were completed in the states sent.
        Assert.Equal(3, ana.Completed);
        // No first try was right among one question answered, which becomes the "0 %" in the table
        // row below.
        Assert.Equal((0, 1), (ana.RightFirstTime, ana.Answered));
        Assert.Equal(T0.AddMinutes(8), ana.LastActivity);
        Assert.Equal(4, ben.CompletedShown);
        Assert.Equal(T0.AddMinutes(4), ben.LastActivity);
        // Eva has uploaded nothing. Her stars read 0, but completed levels and last activity stay
        // null, which keeps "no data" apart from a real zero.
        Assert.Equal(0, eva.Stars);
        Assert.Null(eva.CompletedShown);
        Assert.Null(eva.LastActivity);
        // The star total is out of 39 because there are 13 levels with 3 stars each.
        Assert.Equal(["Ana", "No", "", "0 %", "1", "3 de 13", "2 de 39", "4", "0", "03/03/2025 09:08", "13"],
            report.Tables[0].Rows[0].Select(c => c.Text));
        // Eva's row is the one flagged, with not having played yet as the reason; Ana's has "No"
        // and an empty reason.
        Assert.Equal("Sí", report.Tables[0].Rows[2][1].Text);
        Assert.Equal("todavía no ha jugado", report.Tables[0].Rows[2][2].Text);
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task The_student_page_has_thirteen_levels_the_shop_by_name_the_question_grid_and_the_days(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        var f = await ClassAsync(backend);
        await using var _ = f.Store;
        // Takes the first member listed and relies on that being Ana, whose uploads the expected
        // values describe.
        var member = (await ((IPanelStore)f.Store).ListClassStudentsAsync(f.Class.Id))[0];

        var report = await f.Reports.StudentAsync(f.Class, member, default);

        Assert.Equal([false, true, false], report.Reading.Purchases);
        Assert.Equal(["Gafas redondas"], report.Tables.Single(t => t.Key == "tienda").Rows.Select(r => r[0].Text));
        // The list starts at zero, so question 7 is at index 6 and question 8 at index 7.
        var q7 = report.Questions[6];
        Assert.Equal((StudentProgress.Outcome.FirstTry, 3, 1, 2), (q7.Outcome, q7.Reading!.FirstCounter, q7.Reading.LastCounter, q7.Reading.Attempts));
        // With a catalogue entry the title includes the question's text; without one it is just
        // the number.
        Assert.Equal("Pregunta 7: ¿Cuántas manzanas hay en 3 cajas de 4?", q7.Title);
        Assert.Equal("Pregunta 8", report.Questions[7].Title);
        Assert.Equal(47, report.Questions.Count(q => q.Outcome == StudentProgress.Outcome.Unanswered));
        var levels = report.Tables.Single(t => t.Key == "niveles");
        Assert.Equal(13, levels.Rows.Count);
        // Level 1 was completed, but no question or panel was tied to it, so it shows dashes and
        // "0 de 0". Level 2 has question 7 and with it the stars and coins.
        Assert.Equal(["Fundo · Nivel 1: Comparación", "Completado", "—", "—", "0 de 0", "Abierto"], levels.Rows[0].Select(c => c.Text));
        Assert.Equal(["Fundo · Nivel 2: División en partes", "Completado", "2 de 3", "4", "1 de 1", "Abierto"], levels.Rows[1].Select(c => c.Text));
        Assert.Equal("Hospital · Análisis de sucesos", levels.Rows[3][0].Text);
        Assert.Equal(["Hospital · Nivel 1: Interpretación de gráficos", "Disponible"], levels.Rows[4].Take(2).Select(c => c.Text));
        // The two identical wrong options remain two rows here, whereas the question and
        // misconception reports add them up by tag.
        Assert.Equal(2, report.Tables.Single(t => t.Key == "errores").Rows.Count);
        // Two star uploads and one coin upload on one day: one point with the day's last figures.
        Assert.Equal(["03/03/2025", "2 de 39", "4"], report.Tables.Single(t => t.Key == "historial").Rows.Single().Select(c => c.Text));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Pages_read_after_new_uploads_say_what_a_reading_from_scratch_says(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        var f = await ClassAsync(backend);
        await using var _ = f.Store;
        var panel = (IPanelStore)f.Store;
        // The result is not used. This first page lets the reports object build up its readings,
        // so that the later pages have to update them instead of starting from nothing.
        await f.Reports.ClassAsync(f.Class, default);

        // In order, then one that arrives late with an earlier time, then a wrong option.
        await f.Store.AddUploadAsync(new UploadEntity(f.Ben, "pregunta", "{\"idQ\":7,\"Counter\":1}", T0.AddMinutes(20)));
        await f.Store.AddUploadAsync(new UploadEntity(f.Ben, "estrellas", "{\"estrellas\":\"0,3,0,0\"}", T0.AddMinutes(21)));
        var warm = await f.Reports.ClassAsync(f.Class, default);
        // Long enough that the students' rows have settled and are no longer counted on every page.
        f.Clock.Now += ReadingCache.Settling * 2;
        // Reading a page after the clock has moved lets the settled state take hold before more
        // uploads arrive.
        await f.Reports.ClassAsync(f.Class, default);
        // Eva's upload for minute 30 is stored before the one for minute 25. Sorted by time her
        // first Counter is 1 and her last 2; sorted by arrival they would be the other way round.
        await f.Store.AddUploadAsync(new UploadEntity(f.Eva, "pregunta", "{\"idQ\":7,\"Counter\":2}", T0.AddMinutes(30)));
        await f.Store.AddUploadAsync(new UploadEntity(f.Eva, "pregunta", "{\"idQ\":7,\"Counter\":1}", T0.AddMinutes(25)));
        await panel.AddRespuestaAsync(new(f.Eva, 7, "suma en lugar de multiplicar", T0.AddMinutes(30)));
        var later = await f.Reports.ClassAsync(f.Class, default);
        // A new reports object holds no earlier readings. It gets the same catalogue and a clock
        // at the same moment, so a difference in the tables can only come from what the first
        // object had kept.
        var scratch = await new PanelReports(panel, f.Reports.Catalogue, TimeZoneInfo.Utc, new ManualClock { Now = f.Clock.Now })
            .ClassAsync(f.Class, default);

        // The comparison with a fresh reading would also pass if both were wrong in the same way,
        // so Ben's stars here and Eva's counters below are checked against known values.
        Assert.Equal(3, warm.Rows.Single(r => r.Member.Name == "Ben").Reading.Stars);
        Assert.Equal(later.Tables.Select(Text), scratch.Tables.Select(Text));
        var eva = later.Rows.Single(r => r.Member.Name == "Eva").Reading.Questions[7];
        Assert.Equal((1, 2), (eva.FirstCounter, eva.LastCounter));
    }

    /// <summary>
    /// Flattens a table to the text of its cells, one line per row, so that two tables compare as
    /// strings and a failure shows where they differ.
    /// </summary>
    static string Text(Table table) => string.Join("\n", table.Rows.Select(r => string.Join("|", r.Select(c => c.Text))));

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task The_question_page_counts_outcomes_and_wrong_options_of_this_class_only(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        var f = await ClassAsync(backend);
        await using var _ = f.Store;

        var seven = await f.Reports.QuestionAsync(f.Class, 7, default);
        var nine = await f.Reports.QuestionAsync(f.Class, 9, default);

        // Eva did not answer; Ana's last try was right; Ben had one error.
        Assert.Equal([1, 1, 1, 0], seven.OutcomeCounts);
        var tag = Assert.Single(seven.Tags);
        Assert.Equal(new TagCount("suma en lugar de multiplicar", 3, 2, "7"), tag);
        Assert.Equal("12", seven.Question!.Correct);
        // A question missing from the catalogue has no Question, yet its wrong options are still
        // reported.
        Assert.Null(nine.Question);
        Assert.Equal(["cuenta los bordes dos veces"], nine.Tags.Select(t => t.Tag));
        // Otro chose this tag as well, but Ben is its one user in the class.
        Assert.Equal(1, nine.Tags[0].Students);
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Misconceptions_are_ranked_by_students_with_their_questions_and_students(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        var f = await ClassAsync(backend);
        await using var _ = f.Store;
        // A slip is no misconception: many of them do not move the ranking.
        for (var i = 0; i < 3; i++)
            await ((IPanelStore)f.Store).AddRespuestaAsync(new(f.Ana, 9, "se equivoca en la tabla del 9", T0.AddMinutes(5), Desliz: true));

        var report = await f.Reports.MisconceptionsAsync(f.Class, default);

        // Two students beat one, so the tag shared by Ana and Ben comes first. The slip was stored
        // three times and must not appear in this list.
        Assert.Equal(["suma en lugar de multiplicar", "cuenta los bordes dos veces"], report.Rows.Select(r => r.Tag));
        Assert.Equal(["Ana", "Ben"], report.Rows[0].Students.Select(s => s.Name));
        Assert.Equal([7], report.Rows[0].Questions);
        Assert.Equal(3, report.Rows[0].Times);
        Assert.Equal(["Ben"], report.Rows[1].Students.Select(s => s.Name));
        // "2 de 2" sets the two students who chose the tag against the two in the class who
        // reached its question; Eva did not reach it. The 3 counts uses, not students.
        Assert.Equal(["suma en lugar de multiplicar", "Idea equivocada", "2", "2 de 2", "3", "7", "Ana, Ben"], report.Table.Rows[0].Select(c => c.Text));
        // Ben and Ana (through her slips) reached question 9; the slips are listed apart.
        Assert.Equal(2, report.Rows[1].Reached);
        Assert.Equal(["se equivoca en la tabla del 9"], report.Slips.Select(r => r.Tag));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Deleting_a_student_leaves_no_row_that_names_them(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        var f = await ClassAsync(backend);
        await using var _ = f.Store;
        var panel = (IPanelStore)f.Store;
        // Adds a session, a level record and a second class membership, which the shared setup
        // does not create, so that the deletion also has to clear those.
        await f.Store.AddSessionAsync("token", f.Ana, T0.AddHours(1), T0, 5);
        await f.Store.SaveLevelRecordAsync(f.Ana, 1, 0, 0, new UploadEntity(f.Ana, "nivel", "{}", T0));
        var second = await panel.AddClassAsync((await panel.FindTeacherAsync("Lucía"))!.Id, "Taller");
        await panel.AddClassStudentAsync(second, f.Ana);
        // Makes the zero after the deletion meaningful by showing that the count does find Ana's
        // rows.
        Assert.True(await panel.CountRowsOfStudentAsync(f.Ana) > 10);

        Assert.True(await panel.DeleteStudentAsync(f.Ana));

        Assert.Equal(0, await panel.CountRowsOfStudentAsync(f.Ana));
        Assert.Null(await f.Store.FindStudentAsync("Ana"));
        // Ben's rows must survive, which a deletion that missed its student filter would not
        // allow.
        Assert.NotEqual(0, await panel.CountRowsOfStudentAsync(f.Ben));
        // Deleting a student who is already gone returns false and does not throw.
        Assert.False(await panel.DeleteStudentAsync(f.Ana));
    }

    /// <summary>
    /// Pairs a value with its cell in the file. Commas, quotes and line breaks lead to quoting,
    /// with inner quotes doubled. A leading = or @ gets an apostrophe in front so that it is read
    /// as text, but -3 is a plain number and stays as it is.
    /// </summary>
    public static TheoryData<string, string[]> CsvCases => new()
    {
        { "Ana", ["Ana"] },
        { "Muñoz, José", ["\"Muñoz, José\""] },
        { "dice \"hola\"", ["\"dice \"\"hola\"\"\""] },
        { "=HYPERLINK(\"x\")", ["\"'=HYPERLINK(\"\"x\"\")\""] },
        { "@SUM(A1)", ["'@SUM(A1)"] },
        { "-3", ["-3"] },
        { "dos\nlíneas", ["\"dos\nlíneas\""] },
    };

    [Theory, MemberData(nameof(CsvCases))]
    public void Csv_starts_with_a_byte_order_mark_and_quotes_or_defuses_what_needs_it(string value, string[] expected)
    {
        var table = new Table("t", "T", ["Alumno", "Área"], [[value, "Fundo"]]);

        var bytes = table.ToCsv();

        // The three-byte mark lets a spreadsheet recognise UTF-8, which the accents in "Área" and
        // "Muñoz" depend on.
        Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
        var text = Encoding.UTF8.GetString(bytes[3..]);
        // With no separator given, the file uses commas, and the last row ends in \r\n like the
        // others.
        Assert.Equal($"Alumno,Área\r\n{expected[0]},Fundo\r\n", text);
    }
}
