using Aventura.Server.Storage;
using static Aventura.Server.Panel.StudentProgress;

namespace Aventura.Server.Panel;

/// <summary>What one student did at one level, as far as the uploads tell.</summary>
public sealed class LevelReading
{
    public bool Completed { get; internal set; }

    /// <summary>The best stars its star panel gave; null before the panel was reached.</summary>
    public int? Stars { get; internal set; }

    /// <summary>Coins earned there: the balance's rise between star panels; null where a purchase or a gap hides it.</summary>
    public int? Coins { get; internal set; }

    /// <summary>Answers uploaded for its questions.</summary>
    public int Answers { get; internal set; }

    internal LevelReading Copy() => (LevelReading)MemberwiseClone();
}

/// <summary>One question as the student answered it: the first and the last counters (errors plus one) and how often.</summary>
public sealed record QuestionReading(int FirstCounter, int LastCounter, int Attempts, DateTime LastUtc)
{
    public bool RightFirstTime => FirstCounter == 1;
}

/// <summary>A point of a chart over time: the stars of all levels and the coin balance after an upload.</summary>
public sealed record ProgressPoint(DateTime Time, int Stars, int? Coins);

/// <summary>
/// Everything the teacher's pages say about one student, read from their uploads in the order they arrived
/// (<see cref="Apply(UploadEntity)"/>, <see cref="Apply(RespuestaEntity)"/>). Every figure of the class page,
/// the student page and the CSV comes from here, so they cannot disagree.
/// </summary>
public sealed class StudentReading(QuestionCatalogue catalogue)
{
    LevelReading[] levels = [.. MenuLevels.All.Select(_ => new LevelReading())];
    Dictionary<int, QuestionReading> questions = [];
    List<RespuestaEntity> misconceptions = [];
    List<ProgressPoint> history = [];
    int? currentLevel;
    int? starPanelLevel;
    int? balanceAtLastPanel;
    bool boughtSincePanel;

    public IReadOnlyList<LevelReading> Levels => levels;
    public IReadOnlyDictionary<int, QuestionReading> Questions => questions;
    public IReadOnlyList<RespuestaEntity> Misconceptions => misconceptions;
    public IReadOnlyList<ProgressPoint> History => history;

    /// <summary>The coin balance the game last reported; null before any coin upload.</summary>
    public int? Coins { get; private set; }

    /// <summary>The twelve level states of the last "progreso" upload, as the device holds them.</summary>
    public int[]? LevelStates { get; private set; }

    public bool[] Purchases { get; private set; } = [];

    public DateTime? LastActivity { get; private set; }

    /// <summary>The level of the last question answered: where the student is playing.</summary>
    public int? CurrentLevel => currentLevel;

    /// <summary>The doors a checkpoint counted, for students whose game never sent level states.</summary>
    public int? Doors { get; private set; }

    public int Completed => levels.Count(l => l.Completed);

    /// <summary>Levels completed, or the checkpoint's count when no level state ever came; null with neither.</summary>
    public int? CompletedShown => levels.Any(l => l.Completed) || LevelStates is not null ? Completed : Doors;

    public int Stars => levels.Sum(l => l.Stars ?? 0);

    public int Answered => questions.Count;

    public int RightFirstTime => questions.Values.Count(q => q.RightFirstTime);

    /// <summary>Share of the answered questions right at the first try, 0 to 1; null with none answered.</summary>
    public double? FirstTryRate => questions.Count == 0 ? null : RightFirstTime / (double)questions.Count;

    /// <summary>A reading of its own with the same figures, to go on reading without touching this one.</summary>
    public StudentReading Copy()
    {
        var copy = (StudentReading)MemberwiseClone();
        copy.levels = [.. levels.Select(l => l.Copy())];
        copy.questions = new(questions);
        copy.misconceptions = [.. misconceptions];
        copy.history = [.. history];
        return copy;
    }

    public void Apply(UploadEntity upload)
    {
        if (LastActivity is null || upload.ReceivedUtc > LastActivity)
            LastActivity = upload.ReceivedUtc;
        switch (upload.Kind)
        {
            case "pregunta" when AnswerOf(upload) is { } answer:
                Answer(answer);
                break;
            case "estrellas":
                StarPanel(Figures(upload), upload.ReceivedUtc);
                break;
            case "monedas":
                CoinFigures(Figures(upload), upload.ReceivedUtc);
                break;
            case "tienda":
                Purchases = StudentProgress.Purchases(upload);
                boughtSincePanel = true;
                break;
            case "progreso" when StudentProgress.LevelStates(upload) is { } states:
                States(states);
                break;
            case "avance" when DoorsOf(upload) is { } doors:
                Doors = doors;
                break;
        }
    }

    public void Apply(RespuestaEntity respuesta)
    {
        if (LastActivity is null || respuesta.ReceivedUtc > LastActivity)
            LastActivity = respuesta.ReceivedUtc;
        misconceptions.Add(respuesta);
    }

    void Answer(Answer answer)
    {
        questions[answer.Question] = questions.TryGetValue(answer.Question, out var known)
            ? known with { LastCounter = answer.Counter, Attempts = known.Attempts + 1, LastUtc = answer.ReceivedUtc }
            : new QuestionReading(answer.Counter, answer.Counter, 1, answer.ReceivedUtc);
        if (catalogue.Find(answer.Question) is { } q && MenuLevels.OfScene(q.Level) is { } level)
        {
            if (currentLevel != level.Index)
                starPanelLevel = null;
            currentLevel = level.Index;
            levels[level.Index].Answers++;
        }
    }

    /// <summary>
    /// A star panel sends the figures of the four areas; the one of the level being played is that level's
    /// stars, and the level is the one whose questions came last.
    /// </summary>
    void StarPanel(int[] figures, DateTime at)
    {
        if (currentLevel is { } i)
        {
            var stars = Math.Clamp(figures[MenuLevels.All[i].FigureArea], 0, MenuLevels.StarsPerLevel);
            levels[i].Stars = Math.Max(levels[i].Stars ?? 0, stars);
            starPanelLevel = i;
        }
        history.Add(new ProgressPoint(at, Stars, Coins));
    }

    /// <summary>
    /// The coin figures carry the whole balance in the area of the level being played. What the balance rose
    /// by since the last panel is what this level earned, unless a purchase came in between.
    /// </summary>
    void CoinFigures(int[] figures, DateTime at)
    {
        int? balance = currentLevel is { } i ? figures[MenuLevels.All[i].FigureArea] : null;
        if (balance is null)
            return;
        if (balanceAtLastPanel is { } before && !boughtSincePanel && balance >= before && currentLevel is { } level)
            levels[level].Coins = (levels[level].Coins ?? 0) + (balance.Value - before);
        else if (balanceAtLastPanel is null && !boughtSincePanel && currentLevel is { } firstLevel)
            levels[firstLevel].Coins = (levels[firstLevel].Coins ?? 0) + balance.Value;
        balanceAtLastPanel = balance;
        boughtSincePanel = false;
        Coins = balance;
        if (history.Count > 0 && history[^1].Time == at)
            history[^1] = history[^1] with { Coins = balance };
        else
            history.Add(new ProgressPoint(at, Stars, balance));
    }

    /// <summary>
    /// A completed state is kept for good, so a later reset of the device does not take the level away. The
    /// analysis of events has no state: it counts as completed when states come after its star panel, which
    /// is what its exit door sends.
    /// </summary>
    void States(int[] states)
    {
        LevelStates = states;
        foreach (var level in MenuLevels.Padlocked)
            if (states[level.Padlock!.Value] == 1)
                levels[level.Index].Completed = true;
        if (starPanelLevel is { } panel && MenuLevels.All[panel].Padlock is null)
            levels[panel].Completed = true;
    }

    /// <summary>First-try results of the questions of one skill: right at the first try, and answered.</summary>
    public (int Right, int Answered) Skill(IEnumerable<int> questionNumbers)
    {
        var (right, answered) = (0, 0);
        foreach (var n in questionNumbers)
        {
            if (!questions.TryGetValue(n, out var q))
                continue;
            answered++;
            if (q.RightFirstTime)
                right++;
        }
        return (right, answered);
    }
}
