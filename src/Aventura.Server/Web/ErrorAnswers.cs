using Aventura.Server.Storage;
using Microsoft.AspNetCore.Connections;

namespace Aventura.Server.Web;

/// <summary>
/// The last guard: a request the endpoints did not expect answers 400 when it is malformed, 503 with
/// Retry-After when the database has no connection free, and 500 without details otherwise; the log gets one
/// line, not a stack trace. A client that left gets nothing and logs nothing.
/// </summary>
public static class ErrorAnswers
{
    sealed class ErrorLog;

    /// <summary>What a busy server asks the client to wait, in seconds.</summary>
    public const string RetryAfterSeconds = "2";

    /// <summary>The client went away mid-request: nobody is left to answer.</summary>
    public static bool ClientLeft(HttpContext context, Exception e) =>
        e is ConnectionResetException
        || (e is OperationCanceledException or IOException && context.RequestAborted.IsCancellationRequested);

    public static IApplicationBuilder UseErrorAnswers(this IApplicationBuilder app)
    {
        var log = app.ApplicationServices.GetRequiredService<ILogger<ErrorLog>>();
        return app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception e) when (ClientLeft(context, e))
            {
                // The client went away (a reset mid-request included); nobody is left to answer, and it is no fault.
                // Closing the connection spares Kestrel draining a body that will never come.
                context.Abort();
            }
            catch (StoreBusyException) when (!context.Response.HasStarted)
            {
                log.LogWarning("{Method} {Path}: no database connection free, answered 503", context.Request.Method, context.Request.Path);
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                context.Response.Headers.RetryAfter = RetryAfterSeconds;
                await context.Response.WriteAsync("el servidor está muy ocupado, prueba otra vez en unos segundos");
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = e.StatusCode;
                await context.Response.WriteAsync(e.StatusCode == StatusCodes.Status413PayloadTooLarge
                    ? "cuerpo demasiado grande" : "petición mal formada");
            }
            catch (Exception e)
            {
                log.LogError("{Method} {Path} failed: {Type}: {Message}", context.Request.Method, context.Request.Path,
                    e.GetType().Name, e.Message);
                if (context.Response.HasStarted)
                {
                    context.Abort();
                    return;
                }
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await context.Response.WriteAsync("error del servidor");
            }
        });
    }
}
