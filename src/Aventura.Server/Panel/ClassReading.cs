using Aventura.Server.Storage;

namespace Aventura.Server.Panel;

/// <summary>One student of a class with their reading and whether the teacher should look at them first.</summary>
public sealed record PupilSummary(ClassMember Member, StudentReading Reading, LevelSet OpenLevels, int? DaysAway, string? Help);

/// <summary>A skill of the catalogue with its questions, in the area it belongs to.</summary>
public sealed record Skill(string Area, string Name, IReadOnlyList<int> Questions);

/// <summary>
/// A misconception of the class: the students who showed it out of those who answered its questions.
/// <paramref name="Slip"/> marks a careless slip rather than a misconception.
/// </summary>
public sealed record SharedMisconception(
    string Tag, bool Slip, IReadOnlyList<ClassMember> Students, int Reached, IReadOnlyList<int> Questions, int Times);

/// <summary>The whole class read once: every student's reading, the skills, the class's means and misconceptions.</summary>
public sealed class ClassReading
{
    /// <summary>Below this share right at the first try, over at least <see cref="FewAnswers"/> questions, a student needs help.</summary>
    public const double LowFirstTry = 0.5;
    public const int FewAnswers = 4;
    public const int AwayDays = 7;

    public required ClassEntity Class { get; init; }
    public required IReadOnlyList<PupilSummary> Students { get; init; }
    public required IReadOnlyList<Skill> Skills { get; init; }
    public required IReadOnlyList<SharedMisconception> Misconceptions { get; init; }

    public double? MeanFirstTry => Mean(Students.Select(s => s.Reading.FirstTryRate));
    public double? MeanCompleted => Mean(Students.Select(s => (double?)s.Reading.Completed));
    public double? MeanStars => Mean(Students.Select(s => (double?)s.Reading.Stars));
    public double? MeanDaysAway => Mean(Students.Select(s => (double?)s.DaysAway));

    static double? Mean(IEnumerable<double?> values)
    {
        var known = values.OfType<double>().ToList();
        return known.Count == 0 ? null : known.Average();
    }

    /// <summary>The class read from its students' readings; the same inputs give the same figures.</summary>
    public static ClassReading Build(ClassEntity cls, IReadOnlyList<ClassMember> members, IReadOnlyDictionary<int, StudentReading> readings,
        DateTime now, QuestionCatalogue catalogue)
    {
        var students = members.Select(m =>
        {
            var reading = readings[m.StudentId];
            int? days = reading.LastActivity is { } at ? Math.Max(0, (int)(now - at).TotalDays) : null;
            var open = MenuLevels.OpenIn(cls.OpenLevels, m.OpenLevels);
            return new PupilSummary(m, reading, open, days, HelpFor(reading, days, catalogue));
        }).ToList();
        return new ClassReading
        {
            Class = cls,
            Students = students,
            Skills = SkillsOf(catalogue),
            Misconceptions = Shared(students, catalogue),
            Inputs = (members, readings, now),
        };
    }

    /// <summary>What it was built from, so that a page can tell whether it would come out the same.</summary>
    public (IReadOnlyList<ClassMember> Members, IReadOnlyDictionary<int, StudentReading> Readings, DateTime Now) Inputs { get; private init; }

    /// <summary>Whether building from these inputs would give this reading again: same class, members, readings and minute.</summary>
    public bool SameAs(ClassEntity cls, IReadOnlyList<ClassMember> members, IReadOnlyDictionary<int, StudentReading> readings, DateTime now) =>
        Class == cls && Inputs.Now == now && Inputs.Members.SequenceEqual(members)
        && members.All(m => readings.TryGetValue(m.StudentId, out var r) && Inputs.Readings.TryGetValue(m.StudentId, out var known) && ReferenceEquals(r, known));

    /// <summary>Why the student needs the teacher, the most pressing reason first; null when nothing shows.</summary>
    public static string? HelpFor(StudentReading reading, int? daysAway, QuestionCatalogue catalogue)
    {
        var reasons = new List<string>();
        if (daysAway is null)
            reasons.Add("todavía no ha jugado");
        else if (daysAway >= AwayDays)
            reasons.Add($"no juega desde hace {daysAway} días");
        if (reading.FirstTryRate is { } rate && reading.Answered >= FewAnswers && rate < LowFirstTry)
            reasons.Add($"acierta a la primera solo {Percent(rate)} de las preguntas");
        if (reading.CurrentLevel is { } current && !reading.Levels[current].Completed)
        {
            var level = MenuLevels.All[current];
            var asked = catalogue.InLevel(level.Scene).Count;
            if (asked > 0 && reading.Levels[current].Answers >= 2 * asked)
                reasons.Add($"repite «{MenuLevels.Title(level)}» sin terminarlo");
        }
        return reasons.Count == 0 ? null : string.Join("; ", reasons);
    }

    public static string Percent(double share) => $"{Math.Round(share * 100):0} %";

    /// <summary>The catalogue's skills grouped by area in the menu's order, each with its questions.</summary>
    public static IReadOnlyList<Skill> SkillsOf(QuestionCatalogue catalogue) =>
        [.. catalogue.All
            .GroupBy(q => (Area: AreaName(q), q.Skill))
            .Select(g => new Skill(g.Key.Area, g.Key.Skill, [.. g.Select(q => q.Number).Order()]))
            .OrderBy(s => AreaOrder(s.Area)).ThenBy(s => LevelOrder(catalogue, s.Questions[0])).ThenBy(s => s.Questions[0])];

    static int LevelOrder(QuestionCatalogue catalogue, int question) =>
        catalogue.Find(question) is { } q && MenuLevels.OfScene(q.Level) is { } level ? level.Index : MenuLevels.Count;

    static string AreaName(QuestionCatalogue.Question q) =>
        MenuLevels.OfScene(q.Level)?.Area
        ?? (MenuLevels.AreaKeys.ToList().IndexOf(q.Area.ToLowerInvariant()) is var i and >= 0 ? MenuLevels.Areas[i] : q.Area);

    static int AreaOrder(string area) => MenuLevels.Areas.ToList().IndexOf(area) is var i and >= 0 ? i : MenuLevels.Areas.Count;

    /// <summary>
    /// Misconceptions ranked by the students who showed them, then by their share of those who reached the questions, slips after them all:
    /// a student reached a question when they answered it or chose one of its options.
    /// </summary>
    static IReadOnlyList<SharedMisconception> Shared(IReadOnlyList<PupilSummary> students, QuestionCatalogue catalogue)
    {
        var reached = new Dictionary<int, HashSet<int>>();
        foreach (var s in students)
        {
            foreach (var n in s.Reading.Questions.Keys)
                Reach(n, s.Member.StudentId);
            foreach (var r in s.Reading.Misconceptions)
                Reach(r.Question, s.Member.StudentId);
        }
        void Reach(int question, int student)
        {
            if (!reached.TryGetValue(question, out var set))
                reached[question] = set = [];
            set.Add(student);
        }
        var byId = students.ToDictionary(s => s.Member.StudentId, s => s.Member);
        return [.. students.SelectMany(s => s.Reading.Misconceptions)
            .GroupBy(r => (r.Tag, Slip: r.Desliz || catalogue.IsSlip(r.Question, r.Tag)))
            .Select(g =>
            {
                var questions = g.Select(r => r.Question).Distinct().Order().ToList();
                var who = g.Select(r => r.StudentId).Distinct().Select(id => byId[id]).OrderBy(m => m.Name, SpanishOrder.Instance).ToList();
                var reachedCount = questions.SelectMany(q => reached[q]).Distinct().Count();
                return new SharedMisconception(g.Key.Tag, g.Key.Slip, who, reachedCount, questions, g.Count());
            })
            .OrderBy(m => m.Slip)
            .ThenByDescending(m => m.Students.Count)
            .ThenByDescending(m => m.Students.Count / (double)Math.Max(1, m.Reached))
            .ThenByDescending(m => m.Times)
            .ThenBy(m => m.Tag, StringComparer.Ordinal)];
    }
}
