using System.Globalization;
using System.Text.Json;
using Aventura.Server.Storage;

namespace Aventura.Server.Panel;

/// <summary>
/// The practice a student did after a wrong answer (the same question with other numbers), read from
/// its uploads. It is shown apart from the questions' results, which it never changes.
/// </summary>
public static class PracticeReport
{
    public const string Kind = "practica";

    public sealed record Row(int Question, int Errors, DateTime ReceivedUtc);

    /// <summary>The practice uploads that read as one, oldest first; anything else is left out.</summary>
    public static IReadOnlyList<Row> Read(IEnumerable<UploadEntity> uploads)
    {
        var rows = new List<Row>();
        foreach (var u in uploads.Where(u => u.Kind == Kind).OrderBy(u => u.ReceivedUtc))
        {
            try
            {
                using var doc = JsonDocument.Parse(u.Data);
                var body = doc.RootElement;
                if (body.ValueKind == JsonValueKind.Object
                    && body.TryGetProperty("idQ", out var q) && q.TryGetInt32(out var question) && question is >= 1 and <= StudentProgress.Questions
                    && body.TryGetProperty("errores", out var e) && e.TryGetInt32(out var errors) && errors >= 0)
                    rows.Add(new Row(question, errors, u.ReceivedUtc));
            }
            catch (JsonException)
            {
            }
        }
        return rows;
    }

    public static string Outcome(int errors) => errors switch
    {
        0 => "Bien a la primera",
        1 => "Con un error",
        _ => $"Con {errors.ToString(CultureInfo.InvariantCulture)} errores",
    };

    /// <summary>The table of the student page, newest first, which is also its CSV.</summary>
    public static Table Table(IReadOnlyList<Row> rows, QuestionCatalogue catalogue, Func<DateTime, string> time) =>
        new("practica", "Práctica con otros números", ["Fecha", "Pregunta", "Resultado"],
            [.. rows.Reverse().Select(r => (IReadOnlyList<Cell>)[time(r.ReceivedUtc), catalogue.Title(r.Question), Outcome(r.Errors)])]);
}
