using Microsoft.Data.Sqlite;

namespace Aventura.Server.Storage;

/// <summary>
/// Copies SQLite's write-ahead log back into the database file on a connection of its own, after the writer's
/// commits, so a commit does not wait for that copy and its flush of the database file. The writer still
/// checkpoints by itself when the log grows past its own limit (the copy is then mostly done already), which
/// keeps the log bounded and lets it start again from its beginning.
/// </summary>
sealed class WalCheckpointer : IAsyncDisposable
{
    /// <summary>At most this often: each checkpoint flushes the database file.</summary>
    static readonly TimeSpan Gap = TimeSpan.FromMilliseconds(100);

    readonly string connectionString;
    readonly SemaphoreSlim due = new(0, 1);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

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

    async Task LoopAsync()
    {
        try
        {
            await using var conn = new SqliteConnection(connectionString);
            await conn.OpenAsync(stop.Token);
            await using var checkpoint = conn.CreateCommand();
            checkpoint.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA wal_checkpoint(PASSIVE);";
            while (!stop.IsCancellationRequested)
            {
                await due.WaitAsync(stop.Token);
                try
                {
                    await checkpoint.ExecuteNonQueryAsync(stop.Token);
                }
                catch (SqliteException)
                {
                    // A checkpoint that cannot run now is tried again after the next commit; the writer's own
                    // checkpoint bounds the log meanwhile.
                }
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
