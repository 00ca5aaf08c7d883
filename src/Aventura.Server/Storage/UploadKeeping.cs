using System.Data.Common;
using System.Diagnostics;
using Aventura.Server.Web;

namespace Aventura.Server.Storage;

/// <summary>How one upload ended.</summary>
public enum KeepResult
{
    /// <summary>Kept now.</summary>
    Kept,

    /// <summary>Its idempotency key was kept before, so the upload already is.</summary>
    Repeat,

    /// <summary>The student sent more than their uploads a minute; nothing was kept.</summary>
    TooFast,

    /// <summary>The write refused it by a rule of its own; nothing was kept.</summary>
    Refused,
}

/// <summary>Whose upload, with which key (if any), when, and how many a student may send in a minute.</summary>
public sealed record UploadSlot(int StudentId, string? Key, DateTime NowUtc, int PerMinute);

/// <summary>The writes an upload may make, all inside the transaction that keeps its key and counts its rate.</summary>
public interface IUploadWriter
{
    Task AddUploadAsync(UploadEntity upload);
    Task<IReadOnlyList<LevelRecordEntity>> ListLevelRecordsAsync(int studentId);
    Task SaveLevelRecordAsync(int studentId, int nivelId, int intents, int coins, UploadEntity upload);
    Task AddRespuestaAsync(RespuestaEntity respuesta);
}

/// <summary>
/// An upload is kept in one transaction: its key first (a key already there means the upload is already
/// kept), then the student's count for this minute, then the upload's own rows. A refusal rolls all of it
/// back, so a key is never kept without its upload. The count lives in the database, so every server
/// sharing it sees the same rate.
/// </summary>
public abstract partial class SqlStore
{
    sealed class Undo(KeepResult result) : Exception
    {
        public KeepResult Result { get; } = result;
    }

    public async Task<KeepResult> KeepOnceAsync(UploadSlot slot, Func<IUploadWriter, Task<bool>> write, CancellationToken ct = default)
    {
        try
        {
            return await WriteAsync(async (conn, tx) =>
            {
                var step = Stopwatch.GetTimestamp();
                if (await CountOnceAsync(conn, tx, slot, ct) is not { } used)
                    return KeepResult.Repeat;
                if (used > slot.PerMinute)
                    throw new Undo(KeepResult.TooFast);
                step = UploadTimings.Rate.Since(step);
                if (!await write(new Writer(this, conn, tx, ct)))
                    throw new Undo(KeepResult.Refused);
                UploadTimings.Rows.Since(step);
                return KeepResult.Kept;
            }, ct);
        }
        catch (Undo undo)
        {
            return undo.Result;
        }
    }

    public virtual Task<KeepResult> KeepUploadOnceAsync(UploadSlot slot, UploadEntity upload, CancellationToken ct = default) =>
        KeepOnceAsync(slot, async writer =>
        {
            await writer.AddUploadAsync(upload);
            return true;
        }, ct);

    /// <summary>
    /// Keeps the upload's key (when it has one) and counts it in the student's minute: the count so far, or
    /// null when the key was kept before and nothing was counted.
    /// </summary>
    protected virtual async Task<long?> CountOnceAsync(DbConnection conn, DbTransaction tx, UploadSlot slot, CancellationToken ct)
    {
        if (slot.Key is not null)
        {
            await using var key = Command(conn, tx, KeepKey, ("@student", slot.StudentId), ("@key", slot.Key), ("@at", TimeValue(slot.NowUtc)));
            if (await key.ExecuteNonQueryAsync(ct) == 0)
                return null;
        }
        await using var count = Command(conn, tx, $"INSERT INTO upload_rate (student_id, minute, used) VALUES (@student, @minute, 1) {CountRate}",
            ("@student", slot.StudentId), ("@minute", Minute(slot.NowUtc)));
        return Convert.ToInt64(await count.ExecuteScalarAsync(ct));
    }

    protected const string KeepKey =
        "INSERT INTO request_keys (student_id, key, received_utc) VALUES (@student, @key, @at) ON CONFLICT DO NOTHING";

    protected const string CountRate =
        """
        ON CONFLICT (student_id) DO UPDATE SET
            used = CASE WHEN upload_rate.minute = excluded.minute THEN upload_rate.used + 1 ELSE 1 END,
            minute = excluded.minute
        RETURNING used
        """;

    internal static long Minute(DateTime utc) => utc.Ticks / TimeSpan.TicksPerMinute;

    sealed class Writer(SqlStore store, DbConnection conn, DbTransaction tx, CancellationToken ct) : IUploadWriter
    {
        public Task AddUploadAsync(UploadEntity upload) => store.InsertUploadAsync(conn, tx, upload, ct);

        public Task<IReadOnlyList<LevelRecordEntity>> ListLevelRecordsAsync(int studentId) => store.ReadLevelRecordsAsync(conn, tx, studentId, ct);

        public Task SaveLevelRecordAsync(int studentId, int nivelId, int intents, int coins, UploadEntity upload) =>
            store.WriteLevelRecordAsync(conn, tx, studentId, nivelId, intents, coins, upload, ct);

        public Task AddRespuestaAsync(RespuestaEntity respuesta) => store.InsertRespuestaAsync(conn, tx, respuesta, ct);
    }
}
