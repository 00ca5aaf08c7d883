using Aventura.Server.Security;

namespace Aventura.Server.Web;

/// <summary>The statistics post with "Monedas" and "Intentos". It names no student, so the session decides whose it is.</summary>
public static class DataPostEndpoints
{
    public static IEndpointRouteBuilder MapDataPost(this IEndpointRouteBuilder app, string path)
    {
        app.MapPost(path, async (HttpContext context, Uploads uploads, SessionService sessions) =>
        {
            var (fields, error) = await Input.ReadFormAsync(context.Request, uploads.MaxFieldLength);
            if (fields is null)
                return error!;
            var data = new { Monedas = fields.Int("Monedas"), Intentos = fields.Int("Intentos") };
            if (fields.Error is not null)
                return fields.Error;
            var student = await sessions.StudentOfAsync(context) ?? 0;
            return await uploads.KeepAsync(context, "datos", student, System.Text.Json.JsonSerializer.Serialize(data));
        });
        return app;
    }
}
