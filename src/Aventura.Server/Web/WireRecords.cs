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
