namespace Aventura.Server.Web;

/// <summary>The game web service's form posts: question errors, stars, coins and shop purchases.</summary>
public static class GameUploadEndpoints
{
    public static IEndpointRouteBuilder MapGameUploads(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/endpoint").AddEndpointFilter(RewardChecks.Filter);
        group.MapPost("", (HttpContext context, Uploads uploads) =>
            uploads.FormAsync(context, "pregunta", "idP", f => new { idQ = f.Int("idQ"), Counter = f.Int("Counter") }));
        group.MapPost("/estrellas", (HttpContext context, Uploads uploads) =>
            uploads.FormAsync(context, "estrellas", "userID", f => new { estrellas = f.Figures("estrellas") }));
        group.MapPost("/monedas", (HttpContext context, Uploads uploads) =>
            uploads.FormAsync(context, "monedas", "userID", f => new { monedas = f.Figures("monedas") }));
        group.MapPost("/tienda", (HttpContext context, Uploads uploads) =>
            uploads.FormAsync(context, "tienda", "userID", f => new { tienda = f.Figures("tienda") }));
        return app;
    }
}
