using System.Diagnostics;
using System.Threading.Channels;
using Aventura.Server.Web;
using Npgsql;

namespace Aventura.Server.Storage;

/// <summary>
/// Uploads that are one row each, kept together: whatever is queued goes to PostgreSQL in one round trip and
/// one commit (one flush of its log for many uploads), and each upload is answered only after that commit.
/// Each upload is one statement that decides alone whether it is kept, so one transaction can hold many; a
/// batch that fails as a whole (a student deleted meanwhile) is tried again upload by upload, so one upload's
/// fault is never another's. A few batches run at once, so one's commit overlaps the next one's statements.
/// </summary>
sealed class PostgresUploadBatches : IAsyncDisposable
{
    const int Writers = 8;
    const int MaxBatch = 128;

    sealed record Item(UploadSlot Slot, UploadEntity Upload, TaskCompletionSource<KeepResult> Done);

    readonly Func<CancellationToken, Task<NpgsqlConnection>> connect;
    readonly Channel<Item> queue = Channel.CreateUnbounded<Item>();
    readonly Task[] writers;

    public PostgresUploadBatches(Func<CancellationToken, Task<NpgsqlConnection>> connect)
    {
        this.connect = connect;
        writers = [.. Enumerable.Range(0, Writers).Select(_ => Task.Run(WriteBatchesAsync))];
    }

    /// <summary>Keeps the upload with the next batch; the answer comes once that batch is committed.</summary>
    public Task<KeepResult> KeepAsync(UploadSlot slot, UploadEntity upload)
    {
        var done = new TaskCompletionSource<KeepResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!queue.Writer.TryWrite(new Item(slot, upload, done)))
            throw new ObjectDisposedException(nameof(PostgresUploadBatches));
        return done.Task;
    }

    async Task WriteBatchesAsync()
    {
        var queued = new List<Item>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            queued.Clear();
            while (queued.Count < MaxBatch && queue.Reader.TryRead(out var item))
                queued.Add(item);
            if (queued.Count == 0)
                continue;
            // Every batch takes the students' rows in one order, so two batches (of this server or another) never
            // wait on each other in a circle; a student's own uploads keep the order they came in (the sort is
            // stable), and each of them takes the student's count row before any key, so keys cannot cross.
            var batch = queued.OrderBy(item => item.Slot.StudentId).ToList();
            try
            {
                await KeepAllAsync(batch);
            }
            catch (Exception e) when (batch.Count > 1 && e is not StoreBusyException)
            {
                foreach (var item in batch)
                {
                    try
                    {
                        await KeepAllAsync([item]);
                    }
                    catch (Exception alone)
                    {
                        item.Done.TrySetException(alone);
                    }
                }
            }
            catch (Exception e)
            {
                foreach (var item in batch)
                    item.Done.TrySetException(e);
            }
        }
    }

    async Task KeepAllAsync(IReadOnlyList<Item> items)
    {
        await using var conn = await connect(CancellationToken.None);
        var step = Stopwatch.GetTimestamp();
        // No transaction of its own: PostgreSQL runs a batch's statements as one implicit transaction, committed
        // before it says it is ready again, so the statements and the commit take one round trip.
        await using var batch = new NpgsqlBatch(conn);
        foreach (var item in items)
            batch.BatchCommands.Add(KeepCommand(item.Slot, item.Upload));
        var results = new KeepResult[items.Count];
        var reader = await batch.ExecuteReaderAsync();
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                if (i > 0)
                    await reader.NextResultAsync();
                await reader.ReadAsync();
                results[i] = Outcome(fresh: reader.GetBoolean(0), counted: reader.GetBoolean(1), kept: reader.GetBoolean(2));
            }
        }
        finally
        {
            // Read to its end: only then has the commit been made, or its failure thrown.
            await reader.DisposeAsync();
        }
        var committed = Stopwatch.GetTimestamp();
        for (var i = 0; i < items.Count; i++)
        {
            if (UploadTimings.Rate.Enabled)
                UploadTimings.Rate.Record(Stopwatch.GetElapsedTime(step, committed).TotalMilliseconds);
            items[i].Done.TrySetResult(results[i]);
        }
        UploadTimings.BatchWork.Since(step);
        if (UploadTimings.BatchSize.Enabled)
            UploadTimings.BatchSize.Record(items.Count);
    }

    /// <summary>
    /// The key not seen before (fresh), the student's minute with room for one more (counted), and the key then
    /// taken by this upload and not by a twin sent at the same moment (kept): only then is the row written.
    /// </summary>
    static KeepResult Outcome(bool fresh, bool counted, bool kept) =>
        !fresh ? KeepResult.Repeat
        : !counted ? KeepResult.TooFast
        : kept ? KeepResult.Kept
        // A twin with the same key took it first: that one is kept; this one only counted in the minute.
        : KeepResult.Repeat;

    /// <summary>
    /// One upload in one statement: the count goes up only while the minute has room (the row of the count is
    /// locked while it is read, so the limit holds between servers), the key is taken only when it was counted,
    /// and the row is written only when the key was taken. Nothing of a refused upload is written.
    /// </summary>
    const string KeepSql =
        """
        WITH fresh AS (
            SELECT 1 WHERE NOT EXISTS (SELECT 1 FROM request_keys WHERE student_id = @student AND key = @key)),
        counted AS (
            INSERT INTO upload_rate (student_id, minute, used) SELECT @student, @minute, 1 FROM fresh
            ON CONFLICT (student_id) DO UPDATE SET
                used = CASE WHEN upload_rate.minute = excluded.minute THEN upload_rate.used + 1 ELSE 1 END,
                minute = excluded.minute
            WHERE upload_rate.minute <> excluded.minute OR upload_rate.used < @limit
            RETURNING used),
        kept AS (
            INSERT INTO request_keys (student_id, key, received_utc) SELECT @student, @key, @at FROM counted WHERE @keyed
            ON CONFLICT DO NOTHING RETURNING 1),
        stored AS (
            INSERT INTO uploads (student_id, kind, data, received_utc)
            SELECT @student, @kind, @data, @made FROM counted WHERE NOT @keyed OR EXISTS (SELECT 1 FROM kept))
        SELECT EXISTS (SELECT 1 FROM fresh), EXISTS (SELECT 1 FROM counted), NOT @keyed OR EXISTS (SELECT 1 FROM kept)
        """;

    static NpgsqlBatchCommand KeepCommand(UploadSlot slot, UploadEntity upload)
    {
        var cmd = new NpgsqlBatchCommand(KeepSql);
        cmd.Parameters.Add(new NpgsqlParameter<int>("@student", slot.StudentId));
        cmd.Parameters.Add(new NpgsqlParameter<string>("@key", slot.Key ?? ""));
        cmd.Parameters.Add(new NpgsqlParameter<bool>("@keyed", slot.Key is not null));
        cmd.Parameters.Add(new NpgsqlParameter<long>("@minute", SqlStore.Minute(slot.NowUtc)));
        cmd.Parameters.Add(new NpgsqlParameter<int>("@limit", slot.PerMinute));
        cmd.Parameters.Add(new NpgsqlParameter<DateTime>("@at", DateTime.SpecifyKind(slot.NowUtc.ToUniversalTime(), DateTimeKind.Utc)));
        cmd.Parameters.Add(new NpgsqlParameter<string>("@kind", upload.Kind));
        cmd.Parameters.Add(new NpgsqlParameter<string>("@data", upload.Data));
        cmd.Parameters.Add(new NpgsqlParameter<DateTime>("@made", DateTime.SpecifyKind(upload.ReceivedUtc.ToUniversalTime(), DateTimeKind.Utc)));
        return cmd;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(writers);
    }
}
