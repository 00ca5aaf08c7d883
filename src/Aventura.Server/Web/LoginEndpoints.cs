/*
 * Signs students in and out over form posts under /endpoint. SignInAsync reads the form, asks the
 * throttle for a turn, checks the password, reports the outcome to that turn and only then starts
 * a session. The throttle comes before the database and the hash, so a delayed attempt costs
 * neither.
 */
using System.Globalization;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

public static class LoginEndpoints
{
    sealed class LoginLog;

    public static IEndpointRouteBuilder MapLogin(this IEndpointRouteBuilder app, ServerOptions options)
    {
        var group = app.MapGroup("/endpoint").LimitBodyTo(options.MaxRecordBytes);
        group.MapPost("/login", SignInAsync);
        group.MapPost("/logout", async (HttpContext context, SessionService sessions) =>
        {
            await sessions.EndAsync(context);
            return Uploads.Ok;
        });
        return app;
    }

    static async Task<IResult> SignInAsync(HttpContext context, IStore store, PasswordHasher hasher,
        LoginThrottle throttle, SessionService sessions, ServerOptions options, ILogger<LoginLog> log)
    {
        var (fields, error) = await Input.ReadFormAsync(context.Request, options.MaxFieldLength);
        // ReadFormAsync returns either fields or an error, so the error is present whenever fields
        // is null.
        if (fields is null)
            return error!;
        var name = fields.Text("username");
        var password = fields.Text("pass");
        if (fields.Error is not null)
            return fields.Error;

        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        var browser = LoginThrottle.BrowserOf(context, "/endpoint/login");
        var turn = await throttle.BeginAsync(LoginThrottle.Student(name), address, browser, context.RequestAborted);
        if (turn.Wait is { } wait)
        {
            log.LogWarning("Sign-in delayed for {Address}", address);
            // Rounded up so the client is not told to return too early: a wait of 1.2 s is
            // announced as 2.
            var seconds = (int)Math.Ceiling(wait.TotalSeconds);
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return Results.Text($"demasiados intentos, espera {seconds} s", statusCode: StatusCodes.Status429TooManyRequests);
        }

        var student = await store.FindStudentAsync(name, context.RequestAborted);
        var valid = false;
        // An unknown name is put through a decoy check; skipping it would let a quicker answer
        // reveal which names exist.
        if (student is null)
            hasher.VerifyDecoy(password);
        else
            valid = PasswordHasher.Verify(password, student.PasswordHash);

        // Both an unknown name and a wrong password end here with the same answer: status 200, id
        // 0 and "rechazado".
        if (!valid)
        {
            await turn.FailedAsync(context.RequestAborted);
            log.LogInformation("Sign-in refused from {Address}", address);
            return Results.Json(new LoginResponse(0, null, "rechazado"));
        }

        await turn.SucceededAsync(context.RequestAborted);
        // Valid can be true only when a student was found, which is why student is not null here.
        await sessions.StartAsync(context, student!.Id);
        log.LogInformation("Student {Student} signed in from {Address}", student.Id, address);
        return Results.Json(new LoginResponse(student.Id, student.Name, "ok"));
    }
}
