using System.Text.Json;
using System.Threading.RateLimiting;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

/// <summary>
/// The steps every upload goes through, in this order: read within the limits, the record's own checks,
/// the student against the session, the student's rate, then keep it with its time.
/// </summary>
public sealed class Uploads(IStore store, SessionService sessions, ServerOptions options, TimeProvider clock, ILogger<Uploads> log)
    : IDisposable
{
    public static readonly IResult Ok = Results.Text("ok", "text/plain; charset=utf-8");

    /// <summary>Stores a checked upload; answers a refusal of its own, or null when it was kept.</summary>
    public delegate Task<IResult?> Saver<in T>(T record, UploadEntity upload, CancellationToken ct);

    readonly PartitionedRateLimiter<int> rate = PartitionedRateLimiter.Create<int, int>(student =>
        RateLimitPartition.GetFixedWindowLimiter(student, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, options.UploadsPerMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    public int MaxFieldLength => options.MaxFieldLength;

    public DateTime Now => clock.GetUtcNow().UtcDateTime;

    public async Task<IResult> FormAsync<T>(HttpContext context, Func<Fields, T> read, Func<T, HttpContext, Task<T>>? complete = null)
        where T : IUpload
    {
        var (fields, error) = await Input.ReadFormAsync(context.Request, options.MaxFieldLength);
        if (fields is null)
            return error!;
        var record = read(fields);
        if (fields.Error is not null)
            return fields.Error;
        if (complete is not null)
            record = await complete(record, context);
        return await KeepAsync(context, record);
    }

    public async Task<IResult> JsonAsync<T>(HttpContext context, Saver<T>? save = null) where T : class, IUpload
    {
        var (record, error) = await Input.ReadJsonAsync<T>(context.Request);
        if (record is null)
            return error!;
        return await KeepAsync(context, record, save);
    }

    public async Task<IResult> KeepAsync<T>(HttpContext context, T record, Saver<T>? save = null) where T : IUpload
    {
        if (record.Fault() is { } fault)
            return Input.Bad(fault);
        var access = await sessions.CheckAsync(context, record.Student);
        if (access.Refusal is not null)
        {
            log.LogWarning("Refused {Kind} upload for student {Student} from {Address}", record.Kind, record.Student,
                context.Connection.RemoteIpAddress);
            return access.Refusal;
        }
        if (!access.Store)
            return Ok;
        if (!RequestKey(context, out var key))
            return Input.Bad("la clave del envío (Idempotency-Key) no es válida");
        // A result sent again because its answer was lost is answered as before and kept once.
        if (key is not null && await store.SeenRequestAsync(record.Student, key, context.RequestAborted))
            return Ok;
        using var lease = rate.AttemptAcquire(record.Student);
        if (!lease.IsAcquired)
            return Results.Text("demasiados envíos seguidos, espera un minuto", statusCode: StatusCodes.Status429TooManyRequests);
        var upload = new UploadEntity(record.Student, record.Kind, JsonSerializer.Serialize(record.Kept, Input.Kept), Now);
        if (save is null)
            await store.AddUploadAsync(upload, context.RequestAborted);
        else if (await save(record, upload, context.RequestAborted) is { } refusal)
            return refusal;
        // Remembered only once the upload is kept: a crash in between may keep a repeat, never lose one.
        if (key is not null)
            await store.RememberRequestAsync(record.Student, key, Now, context.RequestAborted);
        return Ok;
    }

    public const string KeyHeader = "Idempotency-Key";

    /// <summary>The upload's key, if it has one: 1 to 64 letters, digits, '-' or '_'; false for a malformed one.</summary>
    static bool RequestKey(HttpContext context, out string? key)
    {
        key = null;
        if (!context.Request.Headers.TryGetValue(KeyHeader, out var values))
            return true;
        if (values.Count != 1 || values[0] is not { Length: > 0 and <= 64 } value || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return false;
        key = value;
        return true;
    }

    public void Dispose() => rate.Dispose();
}
