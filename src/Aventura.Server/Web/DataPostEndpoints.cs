using Aventura.Server.Security;

namespace Aventura.Server.Web;

/// <summary>The statistics post with "Monedas" and "Intentos". It names no student, so the session decides whose it is.</summary>
public static class DataPostEndpoints
{
    public static IEndpointRouteBuilder MapDataPost(this IEndpointRouteBuilder app, ServerOptions options)
    {
        app.MapPost(options.DataPostPath, (HttpContext context, Uploads uploads, SessionService sessions) =>
                uploads.FormAsync(context, DatosForm.Read,
                    async (datos, c) => datos with { Student = await sessions.StudentOfAsync(c) ?? 0 }))
            .LimitBodyTo(options.MaxRecordBytes);
        return app;
    }
}
