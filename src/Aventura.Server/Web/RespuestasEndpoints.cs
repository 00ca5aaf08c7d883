using System.Text.Json.Serialization;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

/// <summary>
/// A wrong option chosen in the game, named by its tag: a misconception, or a slip when "desliz" is true
/// (the member is left out for a misconception).
/// </summary>
public sealed class Respuesta
{
    public const int Questions = 48;
    public const int MaxTagLength = 80;

    [JsonPropertyName("idP")] public required int IdP { get; init; }
    [JsonPropertyName("idQ")] public required int IdQ { get; init; }
    [JsonPropertyName("tag")] public required string Tag { get; init; }
    [JsonPropertyName("desliz")] public bool? Desliz { get; init; }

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

    static async Task<IResult> PutAsync(HttpContext context, IPanelStore store, SessionService sessions, Uploads uploads)
    {
        var (respuesta, error) = await Input.ReadJsonAsync<Respuesta>(context.Request);
        if (respuesta is null)
            return error!;
        if (respuesta.Fault() is { } fault)
            return Input.Bad(fault);
        var access = await sessions.CheckAsync(context, respuesta.IdP);
        if (access.Refusal is not null)
            return access.Refusal;
        if (access.Store)
            await store.AddRespuestaAsync(new RespuestaEntity(respuesta.IdP, respuesta.IdQ, respuesta.Tag, uploads.Now, respuesta.Desliz == true), context.RequestAborted);
        return Uploads.Ok;
    }
}
