using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Web;

/// <summary>
/// The steps every upload goes through, in this order: read within the limits, the record's own checks,
/// the student against the session, then keep it once with its time, within the student's rate.
/// </summary>
public sealed class Uploads(IStore store, SessionService sessions, ServerOptions options, TimeProvider clock, ILogger<Uploads> log)
{
    public static readonly IResult Ok = Results.Text("ok", "text/plain; charset=utf-8");

    static readonly IResult TooFast = Results.Text("demasiados envíos seguidos, espera un minuto", statusCode: StatusCodes.Status429TooManyRequests);

    /// <summary>Writes a checked upload; answers a refusal of its own, or null when it was written.</summary>
    public delegate Task<IResult?> Saver<in T>(T record, UploadEntity upload, IUploadWriter writer);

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
        var step = Stopwatch.GetTimestamp();
        var access = await sessions.CheckAsync(context, record.Student);
        step = UploadTimings.Session.Since(step);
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
        var now = Now;
        if (!MadeAt(context, now, out var made))
            return Input.Bad($"la hora del resultado ({MadeHeader}) no es una fecha ISO 8601 en UTC");
        var upload = new UploadEntity(record.Student, record.Kind, JsonSerializer.Serialize(record.Kept, Input.Kept), made);
        IResult? refusal = null;
        // Not cancelled when the client leaves: once read, an upload is kept whole with its key, so the game's
        // next try finds the key, or not at all, so the next try keeps it.
        var slot = new UploadSlot(record.Student, key, now, Math.Max(1, options.UploadsPerMinute));
        var result = save is null
            ? await store.KeepUploadOnceAsync(slot, upload, CancellationToken.None)
            : await store.KeepOnceAsync(slot, async writer =>
            {
                refusal = await save(record, upload, writer);
                return refusal is null;
            }, CancellationToken.None);
        UploadTimings.Keep.Since(step);
        if (result == KeepResult.TooFast)
            // The count starts again with the next minute.
            context.Response.Headers.RetryAfter = (60 - now.Second).ToString(CultureInfo.InvariantCulture);
        return result switch
        {
            KeepResult.TooFast => TooFast,
            KeepResult.Refused => refusal!,
            _ => Ok,
        };
    }

    public const string KeyHeader = "Idempotency-Key";

    /// <summary>When the game made the result (UTC, ISO 8601); the student's results are ordered by it.</summary>
    public const string MadeHeader = "Made-At";

    /// <summary>How far ahead of the server's clock a device's may run before its times are not believed.</summary>
    public static readonly TimeSpan MadeSkew = TimeSpan.FromMinutes(5);

    /// <summary>How old a result may be: the outbox keeps results for a student who comes back after the holidays.</summary>
    public static readonly TimeSpan MadeOldest = TimeSpan.FromDays(366);

    /// <summary>
    /// The time the result was made: the header's when it is believable, else the arrival. False for a
    /// header that is not one UTC time in ISO 8601. A device clock far off is not the child's fault, so
    /// a time out of range keeps the result, at its arrival time.
    /// </summary>
    static bool MadeAt(HttpContext context, DateTime now, out DateTime made)
    {
        made = now;
        if (!context.Request.Headers.TryGetValue(MadeHeader, out var values))
            return true;
        if (values.Count != 1 || values[0] is not { Length: > 0 and <= 40 } value || !value.EndsWith('Z')
            || !DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            return false;
        if (at <= now + MadeSkew && at >= now - MadeOldest)
            made = at;
        return true;
    }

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
}
