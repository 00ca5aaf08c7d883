using System.Text.Json;
using Aventura.Server.Panel;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

/// <summary>The local progress service: level records and the checkpoint uploads.</summary>
public static class ProgressEndpoints
{
    public const string NoGame = "no-game";

    public static IEndpointRouteBuilder MapProgress(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1");
        group.MapGet("/student_nivel/{id}", GetLevelsAsync);
        group.MapPut("/student_nivel", PutLevelAsync);
        group.MapPut("/avance", PutAvanceAsync);
        group.MapPut("/intentos", (HttpContext context, Uploads uploads) => PutStudentObjectAsync(context, uploads, "intentos"));
        group.MapPut("/progreso", (HttpContext context, Uploads uploads) => PutStudentObjectAsync(context, uploads, "progreso"));
        return app;
    }

    /// <summary>
    /// One record per level button the student may use, in menu order: the stored record of that level where
    /// there is one, else a blank one. The menu counts records, so their number is the teacher's lever
    /// (all of them unless a teacher set fewer); play without an account keeps nothing and gets them all.
    /// </summary>
    static Niveles OpenLevels(int studentId, int open, IReadOnlyList<LevelRecordEntity> records) =>
        new([.. Enumerable.Range(1, open).Select(level =>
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
            return Results.Json(OpenLevels(0, MenuLevels.Count, []));
        var records = await store.ListLevelRecordsAsync(studentId, context.RequestAborted);
        if (records.Count == 0)
            return Results.Text(NoGame, "text/plain; charset=utf-8");
        var open = MenuLevels.OpenFor(await panel.ListMembershipsAsync(studentId, context.RequestAborted));
        return Results.Json(OpenLevels(studentId, open, records));
    }

    static async Task<IResult> PutLevelAsync(HttpContext context, IStore store, SessionService sessions, Uploads uploads)
    {
        var (nivel, error) = await Input.ReadJsonAsync<NivelNuevo>(context.Request);
        if (nivel is null)
            return error!;
        var access = await sessions.CheckAsync(context, nivel.StudentId);
        if (access.Refusal is not null)
            return access.Refusal;
        if (access.Store)
        {
            var upload = new UploadEntity(nivel.StudentId, "nivel", JsonSerializer.Serialize(nivel), uploads.Now);
            await store.SaveLevelRecordAsync(nivel.StudentId, nivel.NivelId, nivel.Intents, nivel.Coins, upload, context.RequestAborted);
        }
        return Uploads.Ok;
    }

    static async Task<IResult> PutAvanceAsync(HttpContext context, Uploads uploads)
    {
        var (avance, error) = await Input.ReadJsonAsync<Avance>(context.Request);
        if (avance is null)
            return error!;
        return await uploads.KeepAsync(context, "avance", avance.IdStudent, JsonSerializer.Serialize(avance));
    }

    /// <summary>Any JSON object that names its student in "id_student"; it is kept as sent (compacted).</summary>
    static async Task<IResult> PutStudentObjectAsync(HttpContext context, Uploads uploads, string kind)
    {
        var (body, error) = await Input.ReadJsonObjectAsync(context.Request);
        if (error is not null)
            return error;
        if (!body.TryGetProperty("id_student", out var idElement) || idElement.ValueKind != JsonValueKind.Number
            || !idElement.TryGetInt32(out var studentId))
            return Input.Bad("falta id_student o no es un número entero");
        return await uploads.KeepAsync(context, kind, studentId, JsonSerializer.Serialize(body));
    }
}
