using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

public static class LoginEndpoints
{
    sealed class LoginLog;

    public static IEndpointRouteBuilder MapLogin(this IEndpointRouteBuilder app)
    {
        app.MapGroup("/endpoint").MapPost("/login", SignInAsync);
        return app;
    }

    static async Task<IResult> SignInAsync(HttpContext context, IStore store, PasswordHasher hasher,
        LoginThrottle throttle, SessionService sessions, ServerOptions options, ILogger<LoginLog> log)
    {
        var (fields, error) = await Input.ReadFormAsync(context.Request, options.MaxFieldLength);
        if (fields is null)
            return error!;
        var name = fields.Text("username");
        var password = fields.Text("pass");
        if (fields.Error is not null)
            return fields.Error;

        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        if (!throttle.TryBegin(name, address))
        {
            log.LogWarning("Sign-in throttled for {Address}", address);
            return Results.Text("demasiados intentos, espera un minuto", statusCode: StatusCodes.Status429TooManyRequests);
        }

        var student = await store.FindStudentAsync(name, context.RequestAborted);
        var valid = false;
        if (student is null)
            hasher.VerifyDecoy(password);
        else
            valid = PasswordHasher.Verify(password, student.PasswordHash);

        if (!valid)
        {
            throttle.Failed(address);
            log.LogInformation("Sign-in refused from {Address}", address);
            return Results.Json(new LoginResponse(0, null, "rechazado"));
        }

        throttle.Succeeded(name);
        await sessions.StartAsync(context, student!.Id);
        log.LogInformation("Student {Student} signed in from {Address}", student.Id, address);
        return Results.Json(new LoginResponse(student.Id, student.Name, "ok"));
    }
}
