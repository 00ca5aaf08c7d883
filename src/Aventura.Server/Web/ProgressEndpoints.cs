using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

/// <summary>The local progress service: level records and the checkpoint uploads.</summary>
public static class ProgressEndpoints
{
    public const string NoGame = "no-game";

    public static IEndpointRouteBuilder MapProgress(this IEndpointRouteBuilder app, ServerOptions options)
    {
        var group = app.MapGroup("/v1").LimitBodyTo(options.MaxRecordBytes);
        group.MapGet("/student_nivel/{id}", GetLevelsAsync);
        group.MapPut("/student_nivel", PutLevelAsync);
        group.MapPut("/avance", (HttpContext context, Uploads uploads) => uploads.JsonAsync<Avance>(context));
        group.MapPut("/intentos", (HttpContext context, Uploads uploads) => uploads.JsonAsync<Intento>(context));
        group.MapPut("/progreso", (HttpContext context, Uploads uploads) => uploads.JsonAsync<Progreso>(context));
        return app;
    }

    // Play without an account keeps nothing, yet its menu must open: it gets the first level as if recorded,
    // because "no-game" would make the menu send a first record, ask again and get "no-game" forever.
    static readonly Niveles GuestLevels = new([new Nivel(0, 0, 0, 1, 0)]);

    static async Task<IResult> GetLevelsAsync(string id, HttpContext context, IStore store, SessionService sessions)
    {
        if (!Input.TryParseInt(id, out var studentId))
            return Input.Bad("el número de estudiante no es un número entero");
        var access = await sessions.CheckAsync(context, studentId);
        if (access.Refusal is not null)
            return access.Refusal;
        if (!access.Store)
            return Results.Json(GuestLevels);
        var records = await store.ListLevelRecordsAsync(studentId, context.RequestAborted);
        if (records.Count == 0)
            return Results.Text(NoGame, "text/plain; charset=utf-8");
        return Results.Json(new Niveles([.. records.Select(r => new Nivel(r.Id, r.Intents, r.Coins, r.NivelId, r.StudentId))]));
    }

    static Task<IResult> PutLevelAsync(HttpContext context, IStore store, Uploads uploads, LevelRecordRule rule) =>
        uploads.JsonAsync<NivelNuevo>(context, async (nivel, upload, ct) =>
        {
            var records = await store.ListLevelRecordsAsync(nivel.StudentId, ct);
            if (!rule.Allows(records, nivel.NivelId))
                return Input.Bad("solo se guarda un nivel ya jugado o el siguiente al último");
            await store.SaveLevelRecordAsync(nivel.StudentId, nivel.NivelId, nivel.Intents, nivel.Coins, upload, ct);
            return null;
        });
}
