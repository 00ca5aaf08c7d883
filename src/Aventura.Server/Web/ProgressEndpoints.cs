using Aventura.Server.Panel;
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

    /// <summary>
    /// One record per level the student may use, in menu order, each naming its level: the stored record of
    /// that level where there is one, else a blank one. These are the teacher's lever (every level unless a
    /// teacher chose fewer); play without an account keeps nothing and gets them all.
    /// </summary>
    static Niveles OpenLevels(int studentId, LevelSet open, IReadOnlyList<LevelRecordEntity> records) =>
        new([.. open.Indices.Select(i => i + 1).Select(level =>
            records.FirstOrDefault(r => r.NivelId == level) is { } r
                ? new Nivel(r.Id, r.Intents, r.Coins, r.NivelId, r.StudentId)
                : new Nivel(0, 0, 0, level, studentId))]);

    static async Task<IResult> GetLevelsAsync(string id, HttpContext context, IStore store, IPanelStore panel, SessionService sessions)
    {
        if (!Input.TryParseInt(id, out var studentId))
            return Input.Bad("el número de estudiante no es un número entero");
        var access = await sessions.CheckAsync(context, studentId);
        if (access.Refusal is not null)
            return access.Refusal;
        if (!access.Store)
            return Results.Json(OpenLevels(0, LevelSet.All, []));
        var records = await store.ListLevelRecordsAsync(studentId, context.RequestAborted);
        if (records.Count == 0)
            return Results.Text(NoGame, "text/plain; charset=utf-8");
        var open = MenuLevels.OpenFor(await panel.ListMembershipsAsync(studentId, context.RequestAborted));
        return Results.Json(OpenLevels(studentId, open, records));
    }

    static Task<IResult> PutLevelAsync(HttpContext context, Uploads uploads, LevelRecordRule rule) =>
        uploads.JsonAsync<NivelNuevo>(context, async (nivel, upload, writer) =>
        {
            var records = await writer.ListLevelRecordsAsync(nivel.StudentId);
            if (!rule.Allows(records, nivel.NivelId))
                return Input.Bad("solo se guarda un nivel ya jugado o el siguiente al último");
            await writer.SaveLevelRecordAsync(nivel.StudentId, nivel.NivelId, nivel.Intents, nivel.Coins, upload);
            return null;
        });
}
