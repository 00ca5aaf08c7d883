/*
 * Turns the readings of a class's students into the class, student, question and misconception
 * pages of the panel. The class, question and misconception pages start from ReadAsync, which
 * lists the members, reads them through the reading cache and keeps the last built reading of each
 * class. The student page asks the cache for its one student directly and joins in the settings of
 * the student's other classes. Each page ends as a record holding typed data beside the tables
 * made from it, with times shown in the zone given to the constructor. PanelReports shares its
 * cache and its kept class readings between calls.
 */
using System.Globalization;
using Aventura.Server.Storage;
using static Aventura.Server.Panel.StudentProgress;

namespace Aventura.Server.Panel;

/// <summary>How the class table is sorted: by a column of <see cref="ClassReport.Orders"/>, up or down.</summary>
public sealed record ClassOrder(string Column, bool Descending)
{
    /// <summary>
    /// Descending on "ayuda" puts the students with the most reasons for help on top and those with
    /// none at the bottom.
    /// </summary>
    public static readonly ClassOrder Default = new("ayuda", true);

    /// <summary>
    /// An unknown or missing column gives the whole default, so its direction is ignored too. With
    /// a known column only the exact text "desc" sorts down: "estrellas" with no direction sorts
    /// up.
    /// </summary>
    public static ClassOrder Read(string? column, string? direction) =>
        column is not null && ClassReport.Orders.ContainsKey(column) ? new(column, direction == "desc") : Default;
}

/// <summary>
/// Rows holds the students of Reading sorted by Order; Reading keeps its own order, because it may
/// be shared with other requests.
/// </summary>
public sealed record ClassReport(ClassReading Reading, IReadOnlyList<PupilSummary> Rows, ClassOrder Order, IReadOnlyList<Table> Tables)
{
    public ClassEntity Class => Reading.Class;

    /// <summary>The sortable columns: key, heading.</summary>
    public static readonly IReadOnlyDictionary<string, string> Orders = new Dictionary<string, string>
    {
        ["nombre"] = "Alumno",
        ["ayuda"] = "Necesita ayuda",
        ["acierto"] = "Bien a la primera",
        ["niveles"] = "Niveles completados",
        ["estrellas"] = "Estrellas",
        ["dias"] = "Días sin jugar",
    };
}

/// <summary>
/// One question on the student page. Reading is null when the student has no answer to it; the cell
/// exists all the same, so the page has a place for each question number.
/// </summary>
public sealed record QuestionCell(int Number, Outcome Outcome, QuestionReading? Reading, string Title);

/// <param name="InGame">The levels the game opens for the student: this class's setting joined with their other classes'.</param>
public sealed record StudentReport(ClassEntity Class, PupilSummary Student, IReadOnlyList<QuestionCell> Questions, IReadOnlyList<Table> Tables,
    LevelSet InGame)
{
    public StudentReading Reading => Student.Reading;
}

/// <summary>
/// Times counts each recorded choice of the tag, Students the different students who made it.
/// Option is null when the catalogue has no option with that tag for the question.
/// </summary>
public sealed record TagCount(string Tag, int Times, int Students, string? Option);

/// <summary>
/// OutcomeCounts is indexed by the numeric value of Outcome. Question is null when the catalogue
/// lacks the number, and the counts and tables are still filled from the uploads.
/// </summary>
public sealed record QuestionReport(
    ClassEntity Class,
    QuestionCatalogue.Question? Question,
    int Number,
    int[] OutcomeCounts,
    IReadOnlyList<TagCount> Tags,
    IReadOnlyList<Table> Tables);

/// <summary>The class's misconceptions, ranked; the slips, which are not misconceptions, apart; the table holds both.</summary>
public sealed record MisconceptionReport(ClassEntity Class, IReadOnlyList<SharedMisconception> Rows, IReadOnlyList<SharedMisconception> Slips, Table Table);

/// <summary>
/// Builds the teacher's pages from one reading of the class's uploads; every table here is also offered as CSV,
/// so what a teacher downloads is what the page shows.
/// </summary>
public sealed class PanelReports(IPanelStore store, QuestionCatalogue catalogue, TimeZoneInfo zone, TimeProvider? clock = null)
{
    /// <summary>
    /// Inside methods this field hides the nullable constructor parameter of the same name, so they
    /// read a clock that is never null.
    /// </summary>
    readonly TimeProvider clock = clock ?? TimeProvider.System;
    /// <summary>
    /// The fallback is repeated because a field initializer sees the constructor parameter, which
    /// may be null, and cannot read the field above.
    /// </summary>
    readonly ReadingCache cache = new(store, catalogue, clock ?? TimeProvider.System);

    /// <summary>Forgets what was read of a student who was deleted.</summary>
    public void Forget(int studentId) => cache.Forget(studentId);

    public QuestionCatalogue Catalogue => catalogue;

    public DateTime Now => clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// SpecifyKind relabels the value as UTC without moving it; ConvertTimeFromUtc would throw on a
    /// value marked as local time.
    /// </summary>
    public DateTime Local(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);

    /// <summary>
    /// The invariant culture keeps "/" and ":" as written, since in a format they stand for the
    /// culture's own separators. In a zone five hours behind UTC, 03:30 UTC on 2 May shows as 01/05
    /// 22:30.
    /// </summary>
    public string Time(DateTime utc) => Local(utc).ToString("dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// The day is that of the panel's zone, so it can differ from the UTC date near midnight.
    /// </summary>
    public string Day(DateTime utc) => Local(utc).ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The other page paths are built on this one, so a change here moves the links in the tables
    /// with it.
    /// </summary>
    public static string ClassPath(int classId) => $"/panel/clases/{classId}";
    public static string StudentPath(int classId, int studentId) => $"{ClassPath(classId)}/alumnos/{studentId}";
    public static string QuestionPath(int classId, int number) => $"{ClassPath(classId)}/preguntas/{number}";
    public static string MisconceptionsPath(int classId) => $"{ClassPath(classId)}/errores";

    /// <summary>
    /// The last reading built for each class id, replaced whole when it no longer matches. It is
    /// concurrent because requests can overlap; two of them may both build, and the later write
    /// stays.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<int, ClassReading> classes = new();

    /// <summary>
    /// The class read from its students' readings; while no upload, member or setting changed within the same
    /// minute, the last reading is given again.
    /// </summary>
    public async Task<ClassReading> ReadAsync(ClassEntity cls, CancellationToken ct)
    {
        // Names are put in order before the comparison and the build below, so both work on the
        // same sequence of members.
        var members = (await store.ListClassStudentsAsync(cls.Id, ct)).OrderBy(m => m.Name, SpanishOrder.Instance).ToList();
        var readings = await cache.ReadAsync(members, ct);
        var now = Now;
        // Cuts the time down to its minute: 10:15:42 becomes 10:15:00. Requests within one minute
        // thus compare equal, where the exact time would make each call build again.
        var minute = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerMinute, DateTimeKind.Utc);
        // Members and readings are fetched before this check so that it can notice changes; a
        // match saves only the building of the class reading.
        if (classes.TryGetValue(cls.Id, out var known) && known.SameAs(cls, members, readings, minute))
            return known;
        var reading = ClassReading.Build(cls, members, readings, minute, catalogue);
        classes[cls.Id] = reading;
        return reading;
    }

    public static string Of(int done, int all) => $"{done} de {all}";

    /// <summary>
    /// A missing share shows as a dash, so that having no data is not mistaken for 0 %.
    /// </summary>
    public static string Share(double? share) => share is { } s ? ClassReading.Percent(s) : "—";

    public static string Days(int? days) => days switch
    {
        null => "Nunca ha jugado",
        0 => "Hoy",
        1 => "1 día",
        var d => $"{d} días",
    };

    /// <summary>
    /// Returns the rows by the chosen column, with equal rows in name order.
    /// </summary>
    static IOrderedEnumerable<PupilSummary> Sort(IEnumerable<PupilSummary> rows, ClassOrder order)
    {
        // Generic because the keys differ in type (whole numbers and rates); it applies the
        // direction in one place.
        IOrderedEnumerable<PupilSummary> By<T>(Func<PupilSummary, T> key) =>
            order.Descending ? rows.OrderByDescending(key) : rows.OrderBy(key);
        // Missing values get keys at the ends: no first-try rate is -1, below a real 0, and never
        // having played is int.MaxValue, longer than any absence. The key for "ayuda" counts
        // reasons by their semicolons: null is 0, "a" is 1, "a; b" is 2. Names need the Spanish
        // comparer, which By does not take, so they have their own branch.
        var sorted = order.Column switch
        {
            "ayuda" => By(s => s.Help is null ? 0 : 1 + s.Help.Count(c => c == ';')),
            "acierto" => By(s => s.Reading.FirstTryRate ?? -1),
            "niveles" => By(s => s.Reading.Completed),
            "estrellas" => By(s => s.Reading.Stars),
            "dias" => By(s => s.DaysAway ?? int.MaxValue),
            _ => order.Descending ? rows.OrderByDescending(s => s.Member.Name, SpanishOrder.Instance) : rows.OrderBy(s => s.Member.Name, SpanishOrder.Instance),
        };
        // Ties go by name upwards even when the column sorts down.
        return sorted.ThenBy(s => s.Member.Name, SpanishOrder.Instance);
    }

    /// <summary>
    /// Sorts into a new list, leaving the kept reading untouched, and gives that same list to the
    /// three tables with a row per student so that they agree with the page.
    /// </summary>
    public async Task<ClassReport> ClassAsync(ClassEntity cls, ClassOrder order, CancellationToken ct)
    {
        var reading = await ReadAsync(cls, ct);
        var rows = Sort(reading.Students, order).ToList();
        return new ClassReport(reading, rows, order, [StudentsTable(cls, rows), LevelsTable(cls, rows), SkillsTable(reading, rows), MisconceptionsTable(reading)]);
    }

    public Task<ClassReport> ClassAsync(ClassEntity cls, CancellationToken ct) => ClassAsync(cls, ClassOrder.Default, ct);

    /// <summary>
    /// The cells must follow the headings in number and order. A dash marks a value that is not
    /// known, while a known zero shows as "0".
    /// </summary>
    Table StudentsTable(ClassEntity cls, IReadOnlyList<PupilSummary> rows) =>
        new("clase", "Alumnado",
            ["Alumno", "Necesita ayuda", "Por qué", "Bien a la primera", "Preguntas respondidas", "Niveles completados", "Estrellas",
                "Monedas", "Días sin jugar", "Última vez", "Niveles que puede usar"],
            [.. rows.Select(r => (IReadOnlyList<Cell>)
            [
                new Cell(r.Member.Name, StudentPath(cls.Id, r.Member.StudentId)),
                r.Help is null ? "No" : "Sí",
                r.Help ?? "",
                Share(r.Reading.FirstTryRate),
                N(r.Reading.Answered),
                r.Reading.CompletedShown is { } done ? Of(done, MenuLevels.Count) : "—",
                Of(r.Reading.Stars, MenuLevels.MaxStars),
                r.Reading.Coins is { } coins ? N(coins) : "—",
                r.DaysAway is { } d ? N(d) : "—",
                r.Reading.LastActivity is { } at ? Time(at) : "Nunca",
                N(r.OpenLevels.Count),
            ])]);

    /// <summary>Stars of every level for every student, for the class's workbook.</summary>
    static Table LevelsTable(ClassEntity cls, IReadOnlyList<PupilSummary> rows) =>
        new("estrellas", "Estrellas por nivel", ["Alumno", .. MenuLevels.All.Select(MenuLevels.Title), "Total"],
            [.. rows.Select(r => (IReadOnlyList<Cell>)
            [
                new Cell(r.Member.Name, StudentPath(cls.Id, r.Member.StudentId)),
                .. r.Reading.Levels.Select(l => (Cell)(l.Stars is { } s ? N(s) : "—")),
                Of(r.Reading.Stars, MenuLevels.MaxStars),
            ])]);

    /// <summary>The class map: a student's first-try results in each skill, "right of answered".</summary>
    static Table SkillsTable(ClassReading reading, IReadOnlyList<PupilSummary> rows) =>
        new("habilidades", "Mapa de la clase por habilidades", ["Alumno", .. reading.Skills.Select(s => $"{s.Area}: {s.Name}")],
            [.. rows.Select(r => (IReadOnlyList<Cell>)
            [
                new Cell(r.Member.Name, StudentPath(reading.Class.Id, r.Member.StudentId)),
                .. reading.Skills.Select(s => r.Reading.Skill(s.Questions) is var (right, answered) && answered > 0 ? (Cell)$"{right}/{answered}" : "—"),
            ])]);

    /// <summary>
    /// Serves both the class page and the misconceptions page. "De los que llegaron" sets the
    /// students with the error against Reached, so 3 students with 12 reached reads "3 de 12".
    /// </summary>
    Table MisconceptionsTable(ClassReading reading) =>
        new("errores", "Errores de la clase", ["Error", "Tipo", "Alumnos", "De los que llegaron", "Veces", "Preguntas", "Quiénes"],
            [.. reading.Misconceptions.Select(m => (IReadOnlyList<Cell>)
            [
                m.Tag, m.Slip ? "Despiste" : "Idea equivocada", N(m.Students.Count), Of(m.Students.Count, m.Reached), N(m.Times),
                string.Join(", ", m.Questions.Select(N)), string.Join(", ", m.Students.Select(s => s.Name)),
            ])]);

    /// <summary>
    /// Reads only this student through the cache, without building or using the reading of the
    /// whole class.
    /// </summary>
    public async Task<StudentReport> StudentAsync(ClassEntity cls, ClassMember student, CancellationToken ct)
    {
        var readings = await cache.ReadAsync([student], ct);
        var reading = readings[student.StudentId];
        // Whole periods of 24 hours: 47 hours give 1. An activity later than the clock would give
        // a negative number and is raised to 0; no activity stays null.
        int? days = reading.LastActivity is { } at ? Math.Max(0, (int)(Now - at).TotalDays) : null;
        var open = MenuLevels.OpenIn(cls.OpenLevels, student.OpenLevels);
        // The level setting above is this class's alone, whereas the game opens the union over the
        // student's classes. If this class opens the first 3 levels and another the first 6, the
        // summary holds 3 and the menu column shows 6 open.
        var inGame = MenuLevels.OpenFor(await store.ListMembershipsAsync(student.StudentId, ct));
        var summary = new PupilSummary(student, reading, open, days, ClassReading.HelpFor(reading, days, catalogue));
        // Goes through the question numbers from 1 instead of the answers, so unanswered questions
        // appear too and the cells stay in number order.
        var cells = Enumerable.Range(1, Questions).Select(n => reading.Questions.TryGetValue(n, out var q)
            ? new QuestionCell(n, OutcomeOf(q.LastCounter), q, catalogue.Title(n))
            : new QuestionCell(n, Outcome.Unanswered, null, catalogue.Title(n))).ToList();

        // Level rows use the menu index to look into reading.Levels, which must therefore follow
        // menu order. Errors are the last counter minus one, so a counter of 3 shows 2. Purchases
        // are paired with their position before the filter, because that position picks the
        // accessory's name.
        var tables = new List<Table>
        {
            new("niveles", "Niveles", ["Nivel", "Estado", "Estrellas", "Monedas ganadas", "Preguntas respondidas", "En el menú"],
                [.. MenuLevels.All.Select(l => (IReadOnlyList<Cell>)
                [
                    MenuLevels.Title(l),
                    LevelState(reading, l),
                    reading.Levels[l.Index].Stars is { } s ? Of(s, MenuLevels.StarsPerLevel) : "—",
                    reading.Levels[l.Index].Coins is { } c ? N(c) : "—",
                    Of(catalogue.InLevel(l.Scene).Count(reading.Questions.ContainsKey), catalogue.InLevel(l.Scene).Count),
                    inGame.Contains(l.Index) ? "Abierto" : "Cerrado",
                ])]),
            new("preguntas", "Preguntas", ["Pregunta", "Último resultado", "A la primera", "Errores la última vez", "Veces respondida"],
                [.. cells.Select(c => (IReadOnlyList<Cell>)
                [
                    new Cell(c.Title, QuestionPath(cls.Id, c.Number)),
                    OutcomeNames[(int)c.Outcome],
                    c.Reading is null ? "—" : c.Reading.RightFirstTime ? "Sí" : "No",
                    c.Reading is { } r ? N(r.LastCounter - 1) : "—",
                    N(c.Reading?.Attempts ?? 0),
                ])]),
            new("errores", "Errores elegidos", ["Error", "Tipo", "Pregunta", "Cuándo"],
                [.. reading.Misconceptions.Select(r => (IReadOnlyList<Cell>)
                [
                    r.Tag, r.Desliz || catalogue.IsSlip(r.Question, r.Tag) ? "Despiste" : "Idea equivocada",
                    new Cell(catalogue.Title(r.Question), QuestionPath(cls.Id, r.Question)), Time(r.ReceivedUtc),
                ])]),
            new("tienda", "Accesorios comprados", ["Accesorio"],
                [.. reading.Purchases.Select((bought, i) => (bought, i)).Where(p => p.bought).Select(p => (IReadOnlyList<Cell>)[ShopItems.Name(p.i)])]),
            new("historial", "Estrellas y monedas por día", ["Día", "Estrellas", "Monedas"],
                [.. Daily(reading.History).Select(p => (IReadOnlyList<Cell>)[Day(p.Time), Of(p.Stars, MenuLevels.MaxStars), p.Coins is { } c ? N(c) : "—"])]),
        };
        return new StudentReport(cls, summary, cells, tables, inGame);
    }

    /// <summary>The last point of each day, in the teacher's time zone: what the charts and the history show.</summary>
    public IReadOnlyList<ProgressPoint> Daily(IReadOnlyList<ProgressPoint> history) =>
        [.. history.GroupBy(p => Local(p.Time).Date).Select(g => g.Last())];

    /// <summary>
    /// The first rule that applies wins: completed, then the padlock state the game reported, then
    /// whether there are answers.
    /// </summary>
    static string LevelState(StudentReading reading, MenuLevels.Level level)
    {
        if (reading.Levels[level.Index].Completed)
            return "Completado";
        // The states are indexed by padlock place, not menu index: the first cathedral level has
        // index 6 but reads states[5]. The level without a padlock, or a student with no reported
        // states, falls through to the answers.
        if (level.Padlock is { } i && reading.LevelStates is { } states)
            return states[i] == 2 ? "Disponible" : "Con candado";
        return reading.Levels[level.Index].Answers > 0 ? "Empezado" : "Sin datos todavía";
    }

    /// <summary>
    /// Passes once over the class's students to gather the outcome counts, the tags chosen and each
    /// student's row together.
    /// </summary>
    public async Task<QuestionReport> QuestionAsync(ClassEntity cls, int number, CancellationToken ct)
    {
        var reading = await ReadAsync(cls, ct);
        var question = catalogue.Find(number);
        // One counter for each outcome name; the names must stand in the order of the Outcome
        // values, as the same number indexes both.
        var counts = new int[OutcomeNames.Count];
        var studentRows = new List<IReadOnlyList<Cell>>();
        var tags = new Dictionary<string, (int Times, HashSet<int> Students)>();
        foreach (var s in reading.Students)
        {
            // Null when the student has not answered; that still gives an outcome, so the counts
            // add up to the number of students in the class.
            var answer = s.Reading.Questions.GetValueOrDefault(number);
            var outcome = OutcomeOf(answer?.LastCounter);
            counts[(int)outcome]++;
            var chosen = s.Reading.Misconceptions.Where(r => r.Question == number).ToList();
            foreach (var r in chosen)
            {
                // The pair is a copy, so the new count has to be stored back, while the set inside
                // is shared and grows in place. One student choosing a tag twice and another once
                // gives 3 times and 2 students.
                var t = tags.TryGetValue(r.Tag, out var known) ? known : (0, []);
                t.Students.Add(s.Member.StudentId);
                tags[r.Tag] = (t.Times + 1, t.Students);
            }
            // Without an answer the errors cell is a dash, as "0" would read as right at the first
            // try. A tag chosen repeatedly is listed once here, though each choice counts in the
            // totals.
            studentRows.Add(
            [
                new Cell(s.Member.Name, StudentPath(cls.Id, s.Member.StudentId)), OutcomeNames[(int)outcome],
                answer is null ? "—" : answer.RightFirstTime ? "Sí" : "No",
                answer is null ? "—" : N(answer.LastCounter - 1), N(answer?.Attempts ?? 0),
                string.Join("; ", chosen.Select(r => r.Tag).Distinct()),
            ]);
        }
        // Looks up the text of the first option with the tag. Equal counts are ordered by tag,
        // since a dictionary promises no order of its own.
        var tagCounts = tags
            .Select(t => new TagCount(t.Key, t.Value.Times, t.Value.Students.Count, question?.Options.FirstOrDefault(o => o.Tag == t.Key)?.Text))
            .OrderByDescending(t => t.Times).ThenBy(t => t.Tag, StringComparer.Ordinal).ToList();

        var tables = new List<Table>
        {
            new("resultados", "Cómo la respondió la clase", ["Resultado", "Alumnos"],
                [.. OutcomeNames.Select((name, i) => (IReadOnlyList<Cell>)[name, N(counts[i])])]),
            new("opciones", "Opciones equivocadas elegidas", ["Error", "Opción", "Veces", "Alumnos"],
                [.. tagCounts.Select(t => (IReadOnlyList<Cell>)[t.Tag, t.Option ?? "—", N(t.Times), N(t.Students)])]),
            new("alumnos", "Cada alumno", ["Alumno", "Último resultado", "A la primera", "Errores la última vez", "Veces respondida", "Errores elegidos"], studentRows),
        };
        return new QuestionReport(cls, question, number, counts, tagCounts, tables);
    }

    /// <summary>
    /// Splits one reading into misconceptions and slips, each keeping the order it had there, so a
    /// rank among the misconceptions is not taken up by a slip.
    /// </summary>
    public async Task<MisconceptionReport> MisconceptionsAsync(ClassEntity cls, CancellationToken ct)
    {
        var reading = await ReadAsync(cls, ct);
        return new MisconceptionReport(cls, [.. reading.Misconceptions.Where(m => !m.Slip)], [.. reading.Misconceptions.Where(m => m.Slip)],
            MisconceptionsTable(reading));
    }
}
