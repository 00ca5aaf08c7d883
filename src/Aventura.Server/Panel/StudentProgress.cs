using System.Globalization;
using System.Text.Json;
using Aventura.Server.Storage;

namespace Aventura.Server.Panel;

/// <summary>How the game's uploads read on the teacher's pages: figures per area, question counters, level states.</summary>
public static class StudentProgress
{
    /// <summary>How many figures a star or coin upload carries (plaza, fundo, molino, hospital).</summary>
    public const int FigureCount = 4;

    public const int Questions = 48;

    /// <summary>The uploads the teacher's pages read.</summary>
    public static readonly string[] ReadKinds = ["pregunta", "estrellas", "monedas", "tienda", "progreso", "avance"];

    /// <summary>How a question went, from its last uploaded counter (the errors plus one).</summary>
    public enum Outcome
    {
        Unanswered,
        FirstTry,
        OneError,
        MoreErrors,
    }

    public static readonly IReadOnlyList<string> OutcomeNames = ["Sin responder", "Bien a la primera", "Con un error", "Con más errores"];

    public static Outcome OutcomeOf(int? counter) => counter switch
    {
        null => Outcome.Unanswered,
        1 => Outcome.FirstTry,
        2 => Outcome.OneError,
        _ => Outcome.MoreErrors,
    };

    public sealed record Answer(int StudentId, int Question, int Counter, DateTime ReceivedUtc);

    static JsonElement? Parse(string data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The four figures of a star or coin upload; missing or unreadable ones are 0.</summary>
    public static int[] Figures(UploadEntity upload)
    {
        var figures = new int[FigureCount];
        if (Parse(upload.Data) is { } body && body.TryGetProperty(upload.Kind, out var text) && text.ValueKind == JsonValueKind.String)
        {
            var parts = text.GetString()!.Split(',');
            for (var i = 0; i < figures.Length && i < parts.Length; i++)
                figures[i] = int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }
        return figures;
    }

    /// <summary>The shop's bought flags, item by item, from a "tienda" upload.</summary>
    public static bool[] Purchases(UploadEntity upload)
    {
        if (Parse(upload.Data) is not { } body || !body.TryGetProperty("tienda", out var text) || text.ValueKind != JsonValueKind.String)
            return [];
        var parts = text.GetString()!.Split(',');
        var count = parts[^1].Length == 0 ? parts.Length - 1 : parts.Length;
        return [.. parts.Take(count).Select(p => p == "1")];
    }

    public static Answer? AnswerOf(UploadEntity upload) =>
        Parse(upload.Data) is { } body
        && body.TryGetProperty("idQ", out var q) && q.TryGetInt32(out var question) && question is >= 1 and <= Questions
        && body.TryGetProperty("Counter", out var c) && c.TryGetInt32(out var counter)
            ? new Answer(upload.StudentId, question, counter, upload.ReceivedUtc)
            : null;

    /// <summary>The twelve padlocked levels' states (0 locked, 1 completed, 2 available) from a "progreso" upload.</summary>
    public static int[]? LevelStates(UploadEntity upload)
    {
        if (Parse(upload.Data) is not { } body || !body.TryGetProperty("niveles", out var list) || list.ValueKind != JsonValueKind.Array)
            return null;
        var states = list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : 0).ToArray();
        return states.Length == MenuLevels.Padlocked.Count ? states : null;
    }

    /// <summary>The count of doors of an "avance" upload.</summary>
    public static int? DoorsOf(UploadEntity upload) =>
        Parse(upload.Data) is { } body && body.TryGetProperty("num_puertas", out var n) && n.TryGetInt32(out var doors) ? doors : null;

    public static string StateName(int state) => state switch
    {
        1 => "Completado",
        2 => "Disponible",
        _ => "Con candado",
    };
}
