using System.Text.Json.Serialization;

namespace Aventura.Server.Web;

// The records the game sends and reads, kept apart from the storage entities.

/// <summary>Sign-in answer; a refused sign-in has no name member at all.</summary>
public sealed record LoginResponse(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("name"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Name,
    [property: JsonPropertyName("state")] string State);

public sealed record Nivel(
    [property: JsonPropertyName("id_student_nivel")] int IdStudentNivel,
    [property: JsonPropertyName("intents")] int Intents,
    [property: JsonPropertyName("coins")] int Coins,
    [property: JsonPropertyName("nivelId")] int NivelId,
    [property: JsonPropertyName("studentId")] int StudentId);

/// <summary>
/// The level records: one per level the student may use. With <paramref name="PorNivel"/> 1 each record's
/// nivelId names its level (1 is the first of the menu); a game that reads only their number still opens as
/// many levels, from the first.
/// </summary>
public sealed record Niveles(
    [property: JsonPropertyName("niveles")] IReadOnlyList<Nivel> Items,
    [property: JsonPropertyName("porNivel")] int PorNivel = 1);
