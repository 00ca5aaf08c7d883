/*
 * Maps four form posts under /endpoint, each passing its request to Uploads.FormAsync with the
 * reader for its own kind of form.
 */
namespace Aventura.Server.Web;

/// <summary>The game web service's form posts: question errors, stars, coins and shop purchases.</summary>
public static class GameUploadEndpoints
{
    public static IEndpointRouteBuilder MapGameUploads(this IEndpointRouteBuilder app, ServerOptions options)
    {
        // The body limit is set on the group, so a route added to it gets the limit too.
        var group = app.MapGroup("/endpoint").LimitBodyTo(options.MaxRecordBytes);
        // The empty pattern answers at /endpoint itself.
        group.MapPost("", (HttpContext context, Uploads uploads) => uploads.FormAsync(context, PreguntaForm.Read));
        group.MapPost("/estrellas", (HttpContext context, Uploads uploads) => uploads.FormAsync(context, EstrellasForm.Read));
        group.MapPost("/monedas", (HttpContext context, Uploads uploads) => uploads.FormAsync(context, MonedasForm.Read));
        group.MapPost("/tienda", (HttpContext context, Uploads uploads) => uploads.FormAsync(context, TiendaForm.Read));
        return app;
    }
}
