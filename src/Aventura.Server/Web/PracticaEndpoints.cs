using System.Text.Json.Serialization;

namespace Aventura.Server.Web;

/// <summary>
/// A practice question the child chose to answer after getting a question wrong: the same question with
/// other numbers, and the wrong answers it took. It is practice: it never changes the question's result.
/// </summary>
public sealed class Practica : IUpload
{
    [JsonPropertyName("idP")] public required int IdP { get; init; }
    [JsonPropertyName("idQ")] public required int IdQ { get; init; }
    [JsonPropertyName("errores")] public required int Errores { get; init; }

    public const string Kind = "practica";

    string IUpload.Kind => Kind;
    int IUpload.Student => IdP;
    object IUpload.Kept => new { idQ = IdQ, errores = Errores };

    public string? Fault() => Ranges.Within(IdQ, 1, Ranges.Questions, "idQ") ?? Ranges.Within(Errores, 0, Ranges.MaxCount, "errores");
}

public static class PracticaEndpoints
{
    /// <summary>Kept with the other uploads, through the same checks, rate and idempotency key.</summary>
    public static IEndpointRouteBuilder MapPracticas(this IEndpointRouteBuilder app)
    {
        app.MapPut("/v1/practicas", (HttpContext context, Uploads uploads) => uploads.JsonAsync<Practica>(context));
        return app;
    }
}
