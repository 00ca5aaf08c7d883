using Microsoft.Data.Sqlite;

namespace Aventura.Server.Storage;

/// <summary>
/// Copies SQLite's write-ahead log back into the database file on a connection of its own, after the writer's
/// commits, so a commit does not wait for that copy and its flush of the database file.
/// <para>
/// The log can only start again from its beginning when a write begins with all of it copied back, which a
/// busy writer never gives a checkpoint on another connection: each pass ends with more commits behind it. So
/// once the log has grown past <see cref="RestartFrames"/> and a pass copied all it saw, a few more passes follow
/// at once (<see cref="Chase"/>), and then the writer is told (<see cref="TakeRestart"/>) and copies the little that
/// came after, between two batches: a short wait of the writer instead of the long one when SQLite's own limit
/// made it copy everything since the last pass.
/// </para>
/// </summary>
sealed class WalCheckpointer : IAsyncDisposable
{
    /// <summary>At most this often: each checkpoint flushes the database file.</summary>
    static readonly TimeSpan Gap = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The log's length, in pages, from which the writer lets it start again (256 MB of 4 KB pages). Each start
    /// holds the writer for two flushes to the disk, every batch waiting behind it, so rarer is better: at 200
    /// uploads at once the slowest hundredth of them took 31-34 ms with this, 34-40 ms with half of it.
    /// </summary>
    public const int RestartFrames = 65536;

    /// <summary>
    /// Passes run at once, one after another, once a pass copied a long log whole: each copies what came while the
    /// last one ran, a shorter stretch each time, so the writer's own copy is short too.
    /// </summary>
    const int Chase = 2;

    readonly string connectionString;
    readonly SemaphoreSlim due = new(0, 1);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    int restart;

    public WalCheckpointer(string connectionString)
    {
        this.connectionString = connectionString;
        loop = Task.Run(LoopAsync, CancellationToken.None);
    }

    /// <summary>Says the log has grown; the next checkpoint runs as soon as the last one is <see cref="Gap"/> old.</summary>
    public void Nudge()
    {
        if (due.CurrentCount > 0)
            return;
        try
        {
            due.Release();
        }
        catch (SemaphoreFullException)
        {
            // Nudged twice at once: one checkpoint covers both.
        }
    }

    /// <summary>The pages in the log and how many of them were copied back, at the last pass (-1 when the log was off).</summary>
    public sealed record Pass(long Log, long Copied);

    volatile Pass? lastPass;

    /// <summary>What the last pass found, or null before the first.</summary>
    public Pass? LastPass => lastPass;

    /// <summary>True once after a pass copied back a long log whole: the writer's own checkpoint now lets it start again.</summary>
    public bool TakeRestart() => Volatile.Read(ref restart) == 1 && Interlocked.Exchange(ref restart, 0) == 1;

    async Task LoopAsync()
    {
        try
        {
            await using var conn = new SqliteConnection(connectionString);
            await conn.OpenAsync(stop.Token);
            await using (var wait = conn.CreateCommand())
            {
                wait.CommandText = "PRAGMA busy_timeout = 10000;";
                await wait.ExecuteNonQueryAsync(stop.Token);
            }
            // A connection opened before the writer turned the log on still reads the database as it was: it
            // sees the log only at its next read, and until then a checkpoint on it does nothing at all.
            await using var look = conn.CreateCommand();
            look.CommandText = "SELECT COUNT(*) FROM sqlite_schema;";
            await using var checkpoint = conn.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            var chased = 0;
            while (!stop.IsCancellationRequested)
            {
                await due.WaitAsync(stop.Token);
                var again = false;
                try
                {
                    await look.ExecuteScalarAsync(stop.Token);
                    // One row: whether it was blocked, the pages in the log, and how many of them are copied back.
                    await using var row = await checkpoint.ExecuteReaderAsync(stop.Token);
                    if (await row.ReadAsync(stop.Token))
                    {
                        var pass = new Pass(row.GetInt64(1), row.GetInt64(2));
                        lastPass = pass;
                        if (row.GetInt64(0) == 0 && pass.Log >= RestartFrames && pass.Copied == pass.Log)
                        {
                            again = chased++ < Chase;
                            if (!again)
                            {
                                chased = 0;
                                Volatile.Write(ref restart, 1);
                            }
                        }
                    }
                }
                catch (SqliteException)
                {
                    // A checkpoint that cannot run now is tried again after the next commit; the writer's own
                    // checkpoint bounds the log meanwhile.
                }
                if (!again)
                    await Task.Delay(Gap, stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (SqliteException)
        {
            // No connection of its own: the writer's own checkpoints keep the log bounded.
        }
    }

    int disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;
        await stop.CancelAsync();
        await loop;
        stop.Dispose();
        due.Dispose();
    }
}
