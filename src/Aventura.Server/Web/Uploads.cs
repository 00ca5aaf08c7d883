using System.Text.Json;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

/// <summary>The steps every upload shares: check the student against the session, then keep it with its time.</summary>
public sealed class Uploads(IStore store, SessionService sessions, ServerOptions options, TimeProvider clock, ILogger<Uploads> log)
{
    public static readonly IResult Ok = Results.Text("ok", "text/plain; charset=utf-8");

    public int MaxFieldLength => options.MaxFieldLength;

    public DateTime Now => clock.GetUtcNow().UtcDateTime;

    /// <summary>A form post whose student number is in <paramref name="studentField"/>; <paramref name="data"/> reads the rest.</summary>
    public async Task<IResult> FormAsync(HttpContext context, string kind, string studentField, Func<Fields, object> data)
    {
        var (fields, error) = await Input.ReadFormAsync(context.Request, options.MaxFieldLength);
        if (fields is null)
            return error!;
        var studentId = fields.Int(studentField);
        var payload = data(fields);
        if (fields.Error is not null)
            return fields.Error;
        return await KeepAsync(context, kind, studentId, JsonSerializer.Serialize(payload));
    }

    /// <summary>Checks the session and stores the upload; student 0 is answered and dropped.</summary>
    public async Task<IResult> KeepAsync(HttpContext context, string kind, int studentId, string data)
    {
        var access = await sessions.CheckAsync(context, studentId);
        if (access.Refusal is not null)
        {
            log.LogWarning("Refused {Kind} upload for student {Student} from {Address}", kind, studentId, context.Connection.RemoteIpAddress);
            return access.Refusal;
        }
        if (access.Store)
            await store.AddUploadAsync(new UploadEntity(studentId, kind, data, Now), context.RequestAborted);
        return Ok;
    }
}
