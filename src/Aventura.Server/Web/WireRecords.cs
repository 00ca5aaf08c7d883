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

public sealed record Niveles([property: JsonPropertyName("niveles")] IReadOnlyList<Nivel> Items);

public sealed class NivelNuevo
{
    [JsonPropertyName("intents")] public required int Intents { get; init; }
    [JsonPropertyName("coins")] public required int Coins { get; init; }
    [JsonPropertyName("nivelId")] public required int NivelId { get; init; }
    [JsonPropertyName("studentId")] public required int StudentId { get; init; }
}

public sealed class Avance
{
    [JsonPropertyName("id_student")] public required int IdStudent { get; init; }
    [JsonPropertyName("num_puertas")] public required int NumPuertas { get; init; }
}
