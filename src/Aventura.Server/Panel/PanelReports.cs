using System.Globalization;
using Aventura.Server.Storage;
using static Aventura.Server.Panel.StudentProgress;

namespace Aventura.Server.Panel;

public sealed record StudentRow(
    ClassMember Member, int[] Stars, int[] Coins, int? Completed, DateTime? LastActivity, int OpenLevels);

public sealed record ClassReport(ClassEntity Class, IReadOnlyList<StudentRow> Students, Table Table);

public sealed record FigurePoint(DateTime Time, int[] Values);

public sealed record QuestionCell(int Number, Outcome Outcome, int? Counter, int Attempts, string Title);

public sealed record StudentReport(
    ClassEntity Class,
    ClassMember Student,
    int OpenLevels,
    int[]? LevelStates,
    IReadOnlyList<FigurePoint> Stars,
    IReadOnlyList<FigurePoint> Coins,
    bool[] Purchases,
    IReadOnlyList<QuestionCell> Questions,
    IReadOnlyList<Table> Tables);

public sealed record TagCount(string Tag, int Times, int Students, string? Option);

public sealed record QuestionReport(
    ClassEntity Class,
    QuestionCatalogue.Question? Question,
    int Number,
    int[] OutcomeCounts,
    IReadOnlyList<TagCount> Tags,
    IReadOnlyList<Table> Tables);

public sealed record MisconceptionRow(string Tag, IReadOnlyList<ClassMember> Students, IReadOnlyList<int> Questions, int Times);

public sealed record MisconceptionReport(ClassEntity Class, IReadOnlyList<MisconceptionRow> Rows, Table Table);

/// <summary>Builds the teacher's pages from what the game uploaded; every table here is also offered as CSV.</summary>
public sealed class PanelReports(IPanelStore store, QuestionCatalogue catalogue, TimeZoneInfo zone)
{
    public QuestionCatalogue Catalogue => catalogue;

    public string Time(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone).ToString("dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture);

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ClassPath(int classId) => $"/panel/clases/{classId}";
    public static string StudentPath(int classId, int studentId) => $"{ClassPath(classId)}/alumnos/{studentId}";
    public static string QuestionPath(int classId, int number) => $"{ClassPath(classId)}/preguntas/{number}";
    public static string MisconceptionsPath(int classId) => $"{ClassPath(classId)}/errores";

    public async Task<ClassReport> ClassAsync(ClassEntity cls, CancellationToken ct)
    {
        var members = await store.ListClassStudentsAsync(cls.Id, ct);
        var ids = members.Select(m => m.StudentId).ToArray();
        var latest = (await store.LatestUploadsAsync(ids, SummaryKinds, ct)).ToLookup(u => (u.StudentId, u.Kind));
        var activity = await store.LastActivityAsync(ids, ct);
        var rows = members.Select(m =>
        {
            var stars = latest[(m.StudentId, "estrellas")].FirstOrDefault() is { } s ? Figures(s) : new int[FigureAreas.Count];
            var coins = latest[(m.StudentId, "monedas")].FirstOrDefault() is { } c ? Figures(c) : new int[FigureAreas.Count];
            var completed = Completed(latest[(m.StudentId, "progreso")].FirstOrDefault(), latest[(m.StudentId, "avance")].FirstOrDefault());
            var open = Math.Clamp(m.OpenLevels ?? cls.OpenLevels ?? MenuLevels.Count, 0, MenuLevels.Count);
            return new StudentRow(m, stars, coins, completed, activity.TryGetValue(m.StudentId, out var t) ? t : null, open);
        }).ToList();

        var table = new Table("clase", "Alumnos de la clase",
            [
                "Alumno", .. FigureAreas.Select(a => $"Estrellas {a}"), .. FigureAreas.Select(a => $"Monedas {a}"),
                "Niveles completados", "Niveles abiertos", "Última actividad",
            ],
            [.. rows.Select(r => (IReadOnlyList<Cell>)
            [
                new Cell(r.Member.Name, StudentPath(cls.Id, r.Member.StudentId)),
                .. r.Stars.Select(v => (Cell)N(v)), .. r.Coins.Select(v => (Cell)N(v)),
                r.Completed is { } done ? N(done) : "—",
                N(r.OpenLevels),
                r.LastActivity is { } at ? Time(at) : "Nunca",
            ])]);
        return new ClassReport(cls, rows, table);
    }

    public async Task<StudentReport> StudentAsync(ClassEntity cls, ClassMember student, CancellationToken ct)
    {
        int[] ids = [student.StudentId];
        var uploads = await store.ListUploadsAsync(ids, ["estrellas", "monedas", "tienda", "pregunta", "progreso"], ct);
        var respuestas = await store.ListRespuestasAsync(ids, ct);
        var open = Math.Clamp(student.OpenLevels ?? cls.OpenLevels ?? MenuLevels.Count, 0, MenuLevels.Count);

        var states = uploads.LastOrDefault(u => u.Kind == "progreso") is { } p ? LevelStates(p) : null;
        var stars = uploads.Where(u => u.Kind == "estrellas").Select(u => new FigurePoint(u.ReceivedUtc, Figures(u))).ToList();
        var coins = uploads.Where(u => u.Kind == "monedas").Select(u => new FigurePoint(u.ReceivedUtc, Figures(u))).ToList();
        var purchases = uploads.LastOrDefault(u => u.Kind == "tienda") is { } shop ? Purchases(shop) : [];
        var answers = LastAnswers(uploads.Where(u => u.Kind == "pregunta").Select(AnswerOf).OfType<Answer>());
        var cells = Enumerable.Range(1, Questions).Select(n => answers.TryGetValue(n, out var a)
            ? new QuestionCell(n, OutcomeOf(a.Last.Counter), a.Last.Counter, a.Attempts, catalogue.Title(n))
            : new QuestionCell(n, Outcome.Unanswered, null, 0, catalogue.Title(n))).ToList();

        var levelMenuIndex = MenuLevels.Padlocked.Select(l => MenuLevels.All.ToList().IndexOf(l)).ToArray();
        var tables = new List<Table>
        {
            new("niveles", "Niveles", ["Nivel", "Estado en el juego", "Abierto en el menú"],
                [.. MenuLevels.Padlocked.Select((l, i) => (IReadOnlyList<Cell>)
                [
                    MenuLevels.Title(l),
                    states is null ? "Sin datos todavía" : StateName(states[i]),
                    levelMenuIndex[i] < open ? "Sí" : "No",
                ])]),
            FigureTable("estrellas", "Estrellas por área", stars),
            FigureTable("monedas", "Monedas por área", coins),
            new("tienda", "Artículos comprados", ["Artículo de la tienda"],
                [.. purchases.Select((bought, i) => (bought, i)).Where(p => p.bought).Select(p => (IReadOnlyList<Cell>)[$"Artículo {p.i + 1}"])]),
            new("preguntas", "Preguntas", ["Pregunta", "Resultado", "Contador", "Intentos enviados"],
                [.. cells.Select(c => (IReadOnlyList<Cell>)
                [
                    new Cell(c.Title, QuestionPath(cls.Id, c.Number)),
                    OutcomeNames[(int)c.Outcome],
                    c.Counter is { } k ? N(k) : "—",
                    N(c.Attempts),
                ])]),
            new("errores", "Errores elegidos", ["Error", "Pregunta", "Cuándo"],
                [.. respuestas.Select(r => (IReadOnlyList<Cell>)
                [
                    r.Tag, new Cell(catalogue.Title(r.Question), QuestionPath(cls.Id, r.Question)), Time(r.ReceivedUtc),
                ])]),
        };
        return new StudentReport(cls, student, open, states, stars, coins, purchases, cells, tables);
    }

    Table FigureTable(string key, string title, IReadOnlyList<FigurePoint> points) =>
        new(key, title, ["Cuándo", .. FigureAreas],
            [.. points.Select(p => (IReadOnlyList<Cell>)[Time(p.Time), .. p.Values.Select(v => (Cell)N(v))])]);

    public async Task<QuestionReport> QuestionAsync(ClassEntity cls, int number, CancellationToken ct)
    {
        var members = await store.ListClassStudentsAsync(cls.Id, ct);
        var ids = members.Select(m => m.StudentId).ToArray();
        var answers = (await store.ListAnswersAsync(ids, number, ct)).Select(AnswerOf).OfType<Answer>()
            .Where(a => a.Question == number).ToLookup(a => a.StudentId);
        var respuestas = (await store.ListRespuestasAsync(ids, ct)).Where(r => r.Question == number).ToList();
        var tagsOf = respuestas.ToLookup(r => r.StudentId, r => r.Tag);
        var question = catalogue.Find(number);

        var counts = new int[OutcomeNames.Count];
        var studentRows = new List<IReadOnlyList<Cell>>();
        foreach (var m in members)
        {
            var mine = answers[m.StudentId].ToList();
            var last = mine.MaxBy(a => a.ReceivedUtc);
            var outcome = OutcomeOf(last?.Counter);
            counts[(int)outcome]++;
            studentRows.Add(
            [
                new Cell(m.Name, StudentPath(cls.Id, m.StudentId)), OutcomeNames[(int)outcome],
                last is null ? "—" : N(last.Counter), N(mine.Count),
                string.Join("; ", tagsOf[m.StudentId].Distinct()),
            ]);
        }
        var tags = respuestas.GroupBy(r => r.Tag)
            .Select(g => new TagCount(g.Key, g.Count(), g.Select(r => r.StudentId).Distinct().Count(),
                question?.Options.FirstOrDefault(o => o.Tag == g.Key)?.Text))
            .OrderByDescending(t => t.Times).ThenBy(t => t.Tag, StringComparer.Ordinal).ToList();

        var tables = new List<Table>
        {
            new("resultados", "Cómo la respondió la clase", ["Resultado", "Alumnos"],
                [.. OutcomeNames.Select((name, i) => (IReadOnlyList<Cell>)[name, N(counts[i])])]),
            new("opciones", "Opciones equivocadas elegidas", ["Error", "Opción", "Veces", "Alumnos"],
                [.. tags.Select(t => (IReadOnlyList<Cell>)[t.Tag, t.Option ?? "—", N(t.Times), N(t.Students)])]),
            new("alumnos", "Cada alumno", ["Alumno", "Resultado", "Contador", "Intentos enviados", "Errores elegidos"], studentRows),
        };
        return new QuestionReport(cls, question, number, counts, tags, tables);
    }

    public async Task<MisconceptionReport> MisconceptionsAsync(ClassEntity cls, CancellationToken ct)
    {
        var members = await store.ListClassStudentsAsync(cls.Id, ct);
        var byId = members.ToDictionary(m => m.StudentId);
        // Slips are not misconceptions: the ranking counts the thinking behind wrong answers only.
        var respuestas = (await store.ListRespuestasAsync([.. byId.Keys], ct)).Where(r => !r.Desliz);
        var rows = respuestas.GroupBy(r => r.Tag)
            .Select(g => new MisconceptionRow(g.Key,
                [.. g.Select(r => r.StudentId).Distinct().Select(id => byId[id]).OrderBy(m => m.Name, StringComparer.Ordinal)],
                [.. g.Select(r => r.Question).Distinct().Order()], g.Count()))
            .OrderByDescending(r => r.Students.Count).ThenByDescending(r => r.Times).ThenBy(r => r.Tag, StringComparer.Ordinal)
            .ToList();
        var table = new Table("errores", "Errores de la clase", ["Error", "Alumnos", "Veces", "Preguntas", "Quiénes"],
            [.. rows.Select(r => (IReadOnlyList<Cell>)
            [
                r.Tag, N(r.Students.Count), N(r.Times),
                string.Join(", ", r.Questions.Select(N)), string.Join(", ", r.Students.Select(s => s.Name)),
            ])]);
        return new MisconceptionReport(cls, rows, table);
    }
}
