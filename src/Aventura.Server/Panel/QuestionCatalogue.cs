using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Aventura.Server.Panel;

/// <summary>
/// The game's question catalogue: each question number's statement, skill and options with the tag of each
/// wrong one: its misconception ("tag"), or its slip ("desliz"). A missing or unreadable file gives an empty catalogue, and the pages show numbers only.
/// </summary>
public sealed class QuestionCatalogue
{
    /// <summary>An option; a wrong one carries its tag, a misconception or, when <paramref name="Slip"/> is true, a slip.</summary>
    public sealed record Option(string Text, string? Tag, bool Slip = false);

    public sealed record Question(int Number, string Area, string Level, string Statement, string Correct, string Skill, IReadOnlyList<Option> Options);

    readonly Dictionary<int, Question> questions;
    readonly Dictionary<string, IReadOnlyList<int>> byLevel;

    QuestionCatalogue(Dictionary<int, Question> questions, string? problem)
    {
        this.questions = questions;
        byLevel = questions.Values.GroupBy(q => q.Level).ToDictionary(g => g.Key, g => (IReadOnlyList<int>)[.. g.Select(q => q.Number).Order()]);
        Problem = problem;
    }

    public static readonly QuestionCatalogue Empty = new([], null);

    /// <summary>Why the file could not be read, for the log; null when it was read or is simply absent.</summary>
    public string? Problem { get; }

    public int Count => questions.Count;

    public Question? Find(int number) => questions.GetValueOrDefault(number);

    /// <summary>Every question, by number.</summary>
    public IEnumerable<Question> All => questions.Values.OrderBy(q => q.Number);

    /// <summary>The numbers of the questions asked in the level of this scene.</summary>
    public IReadOnlyList<int> InLevel(string scene) =>
        byLevel.TryGetValue(scene, out var numbers) ? numbers : [];

    /// <summary>Whether this tag of this question marks a slip rather than a misconception.</summary>
    /// <summary>
    /// Whether a wrong answer's tag is a slip. A typed value the question did not expect ("otra respuesta")
    /// names no thinking either: it is listed with the slips, never ranked as a misconception.
    /// </summary>
    public bool IsSlip(int number, string tag) =>
        tag == OtherAnswer || (Find(number)?.Options.Any(o => o.Slip && o.Tag == tag) ?? false);

    /// <summary>The tag the game sends for a typed value none of the question's expected wrong values matches.</summary>
    public const string OtherAnswer = "otra respuesta";

    /// <summary>"Pregunta 7" followed by the statement when the catalogue has it.</summary>
    public string Title(int number) => Find(number) is { } q ? $"Pregunta {number}: {q.Statement}" : $"Pregunta {number}";

    public static QuestionCatalogue Load(string path)
    {
        if (!File.Exists(path))
            return Empty;
        try
        {
            using var reader = new StreamReader(path);
            return Parse(reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new QuestionCatalogue([], $"{path}: {e.Message}");
        }
    }

    public static QuestionCatalogue Parse(TextReader reader)
    {
        var yaml = new YamlStream();
        try
        {
            yaml.Load(reader);
        }
        // The parser throws more than its own exception on some broken files.
        catch (Exception e) when (e is YamlException or InvalidOperationException)
        {
            return new QuestionCatalogue([], e.Message);
        }
        var found = new Dictionary<int, Question>();
        var root = yaml.Documents.Count == 0 ? null : yaml.Documents[0].RootNode;
        var entries = root switch
        {
            YamlSequenceNode list => list,
            YamlMappingNode map when Child(map, "preguntas") is YamlSequenceNode list => list,
            _ => null,
        };
        if (entries is null)
            return new QuestionCatalogue(found, root is null ? null : "se esperaba una lista de preguntas");
        foreach (var entry in entries.OfType<YamlMappingNode>())
        {
            if (!int.TryParse(Text(entry, "numero"), out var number) || number is < 1 or > 48)
                continue;
            var options = Child(entry, "opciones") is YamlSequenceNode list ? list.Select(ReadOption).OfType<Option>().ToList() : [];
            found[number] = new Question(number, Text(entry, "area"), Text(entry, "nivel"), Text(entry, "enunciado"),
                Text(entry, "correcta"), Text(entry, "habilidad"), options);
        }
        return new QuestionCatalogue(found, null);
    }

    static Option? ReadOption(YamlNode node) => node switch
    {
        YamlScalarNode scalar => new Option(scalar.Value ?? "", null),
        YamlMappingNode map => new Option(
            Text(map, "texto") is { Length: > 0 } text ? text
                : map.Children.Where(c => (c.Key as YamlScalarNode)?.Value is not ("tag" or "desliz")).Select(c => (c.Value as YamlScalarNode)?.Value).FirstOrDefault(v => v is not null) ?? "",
            Text(map, "tag") is { Length: > 0 } tag ? tag : Text(map, "desliz") is { Length: > 0 } slip ? slip : null,
            Text(map, "tag").Length == 0 && Text(map, "desliz").Length > 0),
        _ => null,
    };

    static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    static string Text(YamlMappingNode map, string key) => (Child(map, key) as YamlScalarNode)?.Value?.Trim() ?? "";
}
