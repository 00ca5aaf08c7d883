using System.Text.Json.Serialization;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

/// <summary>
/// A wrong option chosen in the game, named by its tag: a misconception, or a slip when "desliz" is true
/// (the member is left out for a misconception).
/// </summary>
public sealed class Respuesta : IUpload
{
    public const int Questions = 48;
    public const int MaxTagLength = 80;

    [JsonPropertyName("idP")] public required int IdP { get; init; }
    [JsonPropertyName("idQ")] public required int IdQ { get; init; }
    [JsonPropertyName("tag")] public required string Tag { get; init; }
    [JsonPropertyName("desliz")] public bool? Desliz { get; init; }

    string IUpload.Kind => "respuesta";
    int IUpload.Student => IdP;
    object IUpload.Kept => Desliz == true ? new { idQ = IdQ, tag = Tag, desliz = true } : new { idQ = IdQ, tag = Tag };

    /// <summary>Why the upload cannot be kept, or null when it can.</summary>
    public string? Fault() =>
        IdQ is < 1 or > Questions ? $"idQ debe ir de 1 a {Questions}"
        : Tag.Length is 0 or > MaxTagLength ? $"tag debe tener de 1 a {MaxTagLength} caracteres"
        : Tag.Trim().Length == 0 || Tag.Any(char.IsControl) ? "tag no puede estar en blanco ni tener caracteres de control"
        : null;
}

public static class RespuestasEndpoints
{
    public static IEndpointRouteBuilder MapRespuestas(this IEndpointRouteBuilder app)
    {
        app.MapPut("/v1/respuestas", PutAsync);
        return app;
    }

    // Kept in its own table, through the same checks, rate and idempotency key as every other upload.
    static Task<IResult> PutAsync(HttpContext context, Uploads uploads) =>
        uploads.JsonAsync<Respuesta>(context, async (respuesta, upload, writer) =>
        {
            await writer.AddRespuestaAsync(new RespuestaEntity(respuesta.IdP, respuesta.IdQ, respuesta.Tag, upload.ReceivedUtc, respuesta.Desliz == true));
            return null;
        });
}
