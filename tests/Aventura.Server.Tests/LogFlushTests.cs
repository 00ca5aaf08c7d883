/*
 * Checks that SqliteStore answers a write only after the flush of its log, and that
 * WalCheckpointer copies that log back into the database. The first two tests hand the store a
 * callback that it runs when it flushes, so a test can hold a flush open or make it throw while
 * writes are pending. The third reopens the database after the first store is disposed, and the
 * fourth drives the checkpointer directly with its own connections. The tests share only the
 * helpers and a temporary directory, which is new for each test because xUnit builds a new
 * instance of the class every time.
 */
using Aventura.Server.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

namespace Aventura.Server.Tests;

/// <summary>
/// SQLite's writer commits without waiting for the disk and the log is flushed behind it: a write must still be
/// answered only once its log reached the disk, and never as done after a flush failed.
/// </summary>
public sealed class LogFlushTests : IAsyncDisposable
{
    static readonly DateTime T0 = new(2025, 3, 1, 8, 0, 30, DateTimeKind.Utc);

    readonly string dir = Directory.CreateTempSubdirectory("aventura-flush-").FullName;

    string DatabasePath => PrivateFiles.Database(dir, "aventura.db");

    /// <summary>
    /// With the doubled dollar sign only double braces interpolate and single ones stay literal, so
    /// question 1 gives {"idQ":1,"Counter":1}.
    /// </summary>
    static UploadEntity Pregunta(int student, int question) => new(student, "pregunta", $$"""{"idQ":{{question}},"Counter":1}""", T0);

    [Fact]
    public async Task A_write_is_answered_only_once_the_log_it_went_to_was_flushed()
    {
        var flushed = new List<string>();
        // Starts open, because the migration and the new student below are writes too and would
        // hang on a closed gate. It is declared before the store so that it is disposed after it.
        using var gate = new ManualResetEventSlim(true);
        await using var store = new SqliteStore(DatabasePath, _ =>
        {
            gate.Wait();
            // The callback may run on another thread than the test, so the list is locked here and
            // where it is read.
            lock (flushed)
                flushed.Add(new FileInfo(DatabasePath + "-wal").Exists ? "log" : "no log");
        });
        await store.MigrateAsync();
        var ana = await store.AddStudentAsync("Ana", "h", T0);

        // From here on a flush blocks, so both writes below can commit but must stay unanswered.
        gate.Reset();
        Task<KeepResult> upload;
        Task session;
        try
        {
            upload = store.KeepUploadOnceAsync(new UploadSlot(ana, "k1", T0, 10), Pregunta(ana, 1));
            session = store.AddSessionAsync("token", ana, T0.AddHours(1), T0, 5);
            // Gives an answer that comes too early time to show itself; without the wait the
            // asserts could pass merely because nothing had run yet.
            await Task.Delay(300);
            Assert.False(upload.IsCompleted, "an upload was answered before its log was flushed");
            Assert.False(session.IsCompleted, "a session was answered before its log was flushed");
            // Committed meanwhile, and seen by the next write: the key is taken.
            Assert.True(await store.SeenRequestAsync(ana, "k1"));
        }
        finally
        {
            // Opened even when an assert fails, or a flush would still be waiting on the gate
            // while the store is disposed.
            gate.Set();
        }
        Assert.Equal(KeepResult.Kept, await upload);
        await session;
        lock (flushed)
            Assert.All(flushed, f => Assert.Equal("log", f));
    }

    [Fact]
    public async Task After_a_failed_flush_no_write_is_answered_as_done_even_when_later_flushes_work()
    {
        var failNext = false;
        // Fails one flush only: the flag is cleared before the throw, so later flushes succeed.
        await using var store = new SqliteStore(DatabasePath, _ =>
        {
            if (failNext)
            {
                failNext = false;
                throw new IOException("disco lleno");
            }
        });
        await store.MigrateAsync();
        var ana = await store.AddStudentAsync("Ana", "h", T0);

        failNext = true;
        await Assert.ThrowsAsync<IOException>(() => store.KeepUploadOnceAsync(new UploadSlot(ana, "k1", T0, 10), Pregunta(ana, 1)));
        // The cleared flag shows that the exception came out of the callback. The writes below
        // therefore fail because of the earlier failure, not a new one.
        Assert.False(failNext);
        // A fresh key, so the refusal cannot be mistaken for a repeat of k1.
        await Assert.ThrowsAsync<IOException>(() => store.KeepUploadOnceAsync(new UploadSlot(ana, "k2", T0, 10), Pregunta(ana, 2)));
        await Assert.ThrowsAsync<IOException>(() => store.AddStudentAsync("Ben", "h", T0));
    }

    [Fact]
    public async Task What_was_answered_is_there_when_the_database_is_opened_again()
    {
        int ana;
        // The block disposes the first store before the second one opens the same file.
        await using (var store = new SqliteStore(DatabasePath))
        {
            await store.MigrateAsync();
            ana = await store.AddStudentAsync("Ana", "h", T0);
            // Forty uploads with distinct keys k1 to k40 run at once, so their commits and flushes
            // can overlap.
            var kept = await Task.WhenAll(Enumerable.Range(1, 40)
                .Select(i => store.KeepUploadOnceAsync(new UploadSlot(ana, $"k{i}", T0, 100), Pregunta(ana, i))));
            Assert.All(kept, r => Assert.Equal(KeepResult.Kept, r));
        }
        await using var again = new SqliteStore(DatabasePath);
        await again.MigrateAsync();
        Assert.Equal(40, (await again.ListUploadsAsync(ana)).Count);
        // The request keys must outlast the reopening as well: k7 was kept by the first store, so
        // here it is a repeat.
        Assert.Equal(KeepResult.Repeat, await again.KeepUploadOnceAsync(new UploadSlot(ana, "k7", T0, 100), Pregunta(ana, 7)));
    }

    [Fact]
    public async Task The_checkpointer_copies_the_log_back_even_when_it_first_read_the_database_before_the_log_was_on()
    {
        // Without pooling, disposing a connection really closes its handle on the file.
        var connection = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString();
        await using (var create = new SqliteConnection(connection))
        {
            await create.OpenAsync();
            await using var cmd = create.CreateCommand();
            cmd.CommandText = "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT NOT NULL);";
            await cmd.ExecuteNonQueryAsync();
        }
        await using var checkpointer = new WalCheckpointer(connection);
        checkpointer.Nudge();
        // Waits for a finished pass, so that the checkpointer has met the database before WAL mode
        // is switched on below.
        await WaitForAsync(() => checkpointer.LastPass is not null, checkpointer);

        await using var writer = new SqliteConnection(connection);
        await writer.OpenAsync();
        await using (var cmd = writer.CreateCommand())
        {
            // Both rows go to the log. The writer stays open until the test ends, since SQLite
            // itself copies back and removes the log when the last connection closes.
            cmd.CommandText = "PRAGMA journal_mode = WAL; INSERT INTO notes (text) VALUES ('uno'), ('dos');";
            await cmd.ExecuteNonQueryAsync();
        }
        checkpointer.Nudge();
        // A pass over an empty log (0 of 0) does not count; the log must hold something and be
        // copied in full.
        await WaitForAsync(() => checkpointer.LastPass is { Log: > 0 } pass && pass.Copied == pass.Log, checkpointer);
    }

    /// <summary>
    /// Polls every 20 ms and fails after 20 seconds, reporting the last pass, so a stuck
    /// checkpointer cannot hang the run.
    /// </summary>
    static async Task WaitForAsync(Func<bool> done, WalCheckpointer checkpointer)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, $"no pass copied the log back: the last one found {checkpointer.LastPass}");
            await Task.Delay(20);
        }
    }

    public ValueTask DisposeAsync()
    {
        // Pooled connections keep the database file open, and Windows refuses to delete a
        // directory that holds an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
        return ValueTask.CompletedTask;
    }
}
