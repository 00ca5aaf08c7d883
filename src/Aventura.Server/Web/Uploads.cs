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
        using var lease = rate.AttemptAcquire(record.Student);
        if (!lease.IsAcquired)
            return Results.Text("demasiados envíos seguidos, espera un minuto", statusCode: StatusCodes.Status429TooManyRequests);
        var upload = new UploadEntity(record.Student, record.Kind, JsonSerializer.Serialize(record.Kept, Input.Kept), Now);
        if (save is null)
            await store.AddUploadAsync(upload, context.RequestAborted);
        else if (await save(record, upload, context.RequestAborted) is { } refusal)
            return refusal;
        return Ok;
    }

    public void Dispose() => rate.Dispose();
}
