using System.Data.Common;
using System.Diagnostics;
using Aventura.Server.Web;

namespace Aventura.Server.Storage;

/// <summary>
/// The most common upload, one row of its own, kept by the writer in three statements and no savepoint: its
/// key is taken (a key already there is a repeat), then the student's minute is counted only while it has room
/// (else the key is given back), then the row is written. They run inside the writer's transaction, one write
/// transaction at a time, so nothing comes between the three; a refused upload leaves nothing behind.
/// </summary>
public sealed partial class SqliteStore
{
    const string CountWithinRate =
        """
        INSERT INTO upload_rate (student_id, minute, used) VALUES (@student, @minute, 1)
        ON CONFLICT (student_id) DO UPDATE SET
            used = CASE WHEN upload_rate.minute = excluded.minute THEN upload_rate.used + 1 ELSE 1 END,
            minute = excluded.minute
        WHERE upload_rate.minute <> excluded.minute OR upload_rate.used < @limit
        RETURNING used
        """;

    const string GiveKeyBack = "DELETE FROM request_keys WHERE student_id = @student AND key = @key";

    public override Task<KeepResult> KeepUploadOnceAsync(UploadSlot slot, UploadEntity upload, CancellationToken ct = default) =>
        QueueAsync<KeepResult>(async (conn, tx) => await KeepPlainAsync(conn, tx, slot, upload), bare: true, CancellationToken.None);

    async Task<KeepResult> KeepPlainAsync(DbConnection conn, DbTransaction tx, UploadSlot slot, UploadEntity upload)
    {
        var step = Stopwatch.GetTimestamp();
        if (slot.Key is not null)
        {
            await using var key = Command(conn, tx, KeepKey, ("@student", slot.StudentId), ("@key", slot.Key), ("@at", TimeValue(slot.NowUtc)));
            if (await key.ExecuteNonQueryAsync() == 0)
                return KeepResult.Repeat;
        }
        await using (var count = Command(conn, tx, CountWithinRate,
                         ("@student", slot.StudentId), ("@minute", Minute(slot.NowUtc)), ("@limit", slot.PerMinute)))
        {
            if (await count.ExecuteScalarAsync() is null or DBNull)
            {
                if (slot.Key is not null)
                {
                    await using var back = Command(conn, tx, GiveKeyBack, ("@student", slot.StudentId), ("@key", slot.Key));
                    await back.ExecuteNonQueryAsync();
                }
                return KeepResult.TooFast;
            }
        }
        step = UploadTimings.Rate.Since(step);
        await InsertUploadAsync(conn, tx, upload, CancellationToken.None);
        UploadTimings.Rows.Since(step);
        return KeepResult.Kept;
    }
}
