using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;
using Aventura.Server.Web;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

namespace Aventura.Server.Storage;

/// <summary>
/// SQLite in WAL mode: a write is answered only after its commit reached the disk. All writes of this process
/// go through one connection, which commits whatever is queued in one transaction (each item inside its own
/// savepoint, but for the plain uploads, which need none), so many uploads share one flush of the disk; the
/// flush runs behind the writer (<see cref="WalFlusher"/>), so the next batch is written meanwhile. Where the
/// log cannot be flushed that way, each commit flushes it itself (synchronous=FULL).
/// </summary>
public sealed partial class SqliteStore : SqlStore
{
    const int MaxBatch = 256;

    /// <summary>
    /// SQLite's own limit, at which the writer copies the whole log back itself; the checkpointer normally lets the
    /// log start again long before (<see cref="WalCheckpointer.RestartFrames"/>), so this only bounds it should
    /// that fail, say while a long read keeps the log in use.
    /// </summary>
    const int WriterCheckpointPages = 2 * WalCheckpointer.RestartFrames;

    /// <summary>
    /// A write of the queue. A bare one needs no savepoint: it either writes nothing or all it means to, unless
    /// it fails, and then the whole batch is undone and run again with every item in a savepoint of its own.
    /// </summary>
    sealed record WriteItem(Func<DbConnection, DbTransaction, Task<object?>> Work, TaskCompletionSource<object?> Done, bool Bare = false);

    readonly string connectionString;
    readonly Dictionary<string, KeptCommand> prepared = [];
    SqliteConnection? writerConnection;
    readonly Channel<WriteItem> queue = Channel.CreateUnbounded<WriteItem>(new UnboundedChannelOptions { SingleReader = true });
    Task? writer;
    WalCheckpointer? checkpointer;
    WalFlusher? flusher;
    readonly string path;

    readonly Action<SafeFileHandle>? flush;

    public SqliteStore(string path) : this(path, null)
    {
    }

    /// <summary>A store whose flushes of the log to the disk are <paramref name="flush"/>'s, for tests.</summary>
    internal SqliteStore(string path, Action<SafeFileHandle>? flush)
    {
        this.path = path;
        this.flush = flush;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE students (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_utc TEXT NOT NULL);
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            student_id INTEGER NOT NULL REFERENCES students (id),
            expires_utc TEXT NOT NULL);
        CREATE INDEX sessions_student ON sessions (student_id);
        CREATE TABLE uploads (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            student_id INTEGER NOT NULL REFERENCES students (id),
            kind TEXT NOT NULL,
            data TEXT NOT NULL,
            received_utc TEXT NOT NULL);
        CREATE INDEX uploads_student ON uploads (student_id, id);
        CREATE TABLE level_records (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            student_id INTEGER NOT NULL REFERENCES students (id),
            nivel_id INTEGER NOT NULL,
            intents INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            updated_utc TEXT NOT NULL,
            UNIQUE (student_id, nivel_id));
        """,
        """
        CREATE TABLE respuestas (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            student_id INTEGER NOT NULL REFERENCES students (id),
            question INTEGER NOT NULL,
            tag TEXT NOT NULL,
            received_utc TEXT NOT NULL);
        CREATE INDEX respuestas_student ON respuestas (student_id, question);
        CREATE INDEX uploads_student_kind ON uploads (student_id, kind, id);
        CREATE TABLE teachers (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_utc TEXT NOT NULL);
        CREATE TABLE teacher_sessions (
            token_hash TEXT PRIMARY KEY,
            teacher_id INTEGER NOT NULL REFERENCES teachers (id),
            expires_utc TEXT NOT NULL);
        CREATE INDEX teacher_sessions_teacher ON teacher_sessions (teacher_id);
        CREATE TABLE classes (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            teacher_id INTEGER NOT NULL REFERENCES teachers (id),
            name TEXT NOT NULL,
            open_levels INTEGER NULL,
            UNIQUE (teacher_id, name));
        CREATE TABLE class_students (
            class_id INTEGER NOT NULL REFERENCES classes (id),
            student_id INTEGER NOT NULL REFERENCES students (id),
            open_levels INTEGER NULL,
            PRIMARY KEY (class_id, student_id));
        CREATE INDEX class_students_student ON class_students (student_id);
        """,
        """
        CREATE TABLE login_failures (
            name_key TEXT NOT NULL,
            address TEXT NOT NULL,
            failed_utc TEXT NOT NULL);
        CREATE INDEX login_failures_name ON login_failures (name_key, failed_utc);
        CREATE INDEX login_failures_time ON login_failures (failed_utc);
        """,
        """
        CREATE TABLE request_keys (
            student_id INTEGER NOT NULL REFERENCES students(id),
            key TEXT NOT NULL,
            received_utc TEXT NOT NULL,
            PRIMARY KEY (student_id, key)
        );
        CREATE INDEX request_keys_time ON request_keys (received_utc);
        """,
        """
        CREATE INDEX uploads_question ON uploads (CAST(json_extract(data, '$.idQ') AS INTEGER), student_id) WHERE kind = 'pregunta';
        """,
        """
        CREATE TABLE upload_rate (
            student_id INTEGER PRIMARY KEY REFERENCES students (id),
            minute INTEGER NOT NULL,
            used INTEGER NOT NULL);
        """,
        """
        ALTER TABLE respuestas ADD COLUMN desliz INTEGER NOT NULL DEFAULT 0;
        """,
        """
        ALTER TABLE sessions ADD COLUMN created_utc TEXT NOT NULL DEFAULT '1970-01-01T00:00:00.0000000Z';
        ALTER TABLE login_failures ADD COLUMN browser TEXT NOT NULL DEFAULT '';
        ALTER TABLE login_failures ADD COLUMN cookieless INTEGER NOT NULL DEFAULT 1;
        CREATE TABLE login_successes (
            name_key TEXT NOT NULL,
            address TEXT NOT NULL,
            signed_utc TEXT NOT NULL,
            PRIMARY KEY (name_key, address));
        CREATE INDEX login_successes_time ON login_successes (signed_utc);
        """,
        """
        CREATE INDEX uploads_student_kind_made ON uploads (student_id, kind, received_utc, id);
        CREATE INDEX respuestas_student_made ON respuestas (student_id, received_utc, id);
        """,
        """
        ALTER TABLE classes RENAME COLUMN open_levels TO open_set;
        UPDATE classes SET open_set = (1 << MIN(MAX(open_set, 0), 13)) - 1 WHERE open_set IS NOT NULL;
        ALTER TABLE class_students RENAME COLUMN open_levels TO open_set;
        UPDATE class_students SET open_set = (1 << MIN(MAX(open_set, 0), 13)) - 1 WHERE open_set IS NOT NULL;
        """,
        """
        DROP INDEX IF EXISTS uploads_student_kind;
        """,
    ];

    SqliteConnection OpenWriter()
    {
        var conn = new SqliteConnection(connectionString);
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 10000;";
        cmd.ExecuteNonQuery();
        cmd.CommandText = "PRAGMA journal_mode = WAL;";
        var logged = cmd.ExecuteScalar() is string mode && mode.Equals("wal", StringComparison.OrdinalIgnoreCase);
        cmd.CommandText = "PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON; "
            // The pages an upload touches in each index stay in memory between batches (64 MB).
            + "PRAGMA cache_size = -65536; "
            // The log is copied back by the checkpointer after each commit, and the writer copies the rest when
            // the checkpointer says the log is long enough to start again from its beginning.
            + $"PRAGMA wal_autocheckpoint = {WriterCheckpointPages}; "
            // A first read makes SQLite open (or create) the log file, which the flusher then opens too.
            + "SELECT COUNT(*) FROM schema_version;";
        cmd.ExecuteNonQuery();
        // Commits wait for the disk themselves unless the database really is in WAL mode and its log can be
        // flushed behind the writer.
        flusher = logged ? WalFlusher.Open(path, flush) : null;
        if (flusher is not null)
        {
            cmd.CommandText = "PRAGMA synchronous = NORMAL;";
            cmd.ExecuteNonQuery();
        }
        return conn;
    }

    public override async Task MigrateAsync(CancellationToken ct = default)
    {
        await base.MigrateAsync(ct);
        checkpointer ??= new WalCheckpointer(connectionString);
        // A thread of its own: the writer never waits behind the requests' work for a thread of the pool.
        writer ??= Task.Factory.StartNew(WriterLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(connectionString);
        await conn.OpenAsync(ct);
        return conn;
    }

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) =>
        QueueAsync<T>(async (c, t) => await work(c, t), bare: false, ct);

    async Task<T> QueueAsync<T>(Func<DbConnection, DbTransaction, Task<object?>> work, bool bare, CancellationToken ct)
    {
        if (writer is null)
            throw new InvalidOperationException("MigrateAsync must run before the first write.");
        var done = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!queue.Writer.TryWrite(new WriteItem(work, done, bare)))
            throw new ObjectDisposedException(nameof(SqliteStore));
        // The write is not cancelled once queued: it either commits or fails as a whole.
        return (T)(await done.Task.WaitAsync(ct))!;
    }

    /// <summary>
    /// A command of the writer's connection kept with its prepared statement, since the same few statements
    /// run for every upload; disposing it (as every caller does) leaves it ready for the next.
    /// </summary>
    sealed class KeptCommand : SqliteCommand
    {
        protected override void Dispose(bool disposing)
        {
        }

        public void Release() => base.Dispose(true);
    }

    // Only the writer's loop uses its connection, so its commands are kept without locking.
    protected override DbCommand NewCommand(DbConnection conn, string sql)
    {
        if (!ReferenceEquals(conn, writerConnection))
            return base.NewCommand(conn, sql);
        if (prepared.TryGetValue(sql, out var kept))
            return kept;
        kept = new KeptCommand { Connection = writerConnection, CommandText = sql };
        if (prepared.Count < 256)
            prepared[sql] = kept;
        return kept;
    }

    void Run(DbConnection conn, DbTransaction tx, string sql)
    {
        using var cmd = Command(conn, tx, sql);
        cmd.ExecuteNonQuery();
    }

    void WriterLoop()
    {
        using var conn = OpenWriter();
        writerConnection = conn;
        try
        {
            WriteBatches(conn);
        }
        finally
        {
            // Every answer still waiting for the disk is given before the connection closes.
            flusher?.Dispose();
            foreach (var kept in prepared.Values)
                kept.Release();
            prepared.Clear();
        }
    }

    void WriteBatches(SqliteConnection conn)
    {
        var batch = new List<WriteItem>(MaxBatch);
        var results = new object?[MaxBatch];
        var errors = new Exception?[MaxBatch];
        while (queue.Reader.TryPeek(out _) || queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item))
                batch.Add(item);
            try
            {
                if (!CommitBatch(conn, batch, results, errors, bare: true))
                    CommitBatch(conn, batch, results, errors, bare: false);
                checkpointer?.Nudge();
            }
            catch (Exception e)
            {
                foreach (var item in batch)
                    item.Done.TrySetException(e);
                continue;
            }
            var answers = new (TaskCompletionSource<object?> Done, object? Result, Exception? Error)[batch.Count];
            for (var i = 0; i < batch.Count; i++)
                answers[i] = (batch[i].Done, results[i], errors[i]);
            if (flusher is null)
                Answer(answers, null);
            else
                flusher.After(failure => Answer(answers, failure));
            if (checkpointer?.TakeRestart() == true)
                CopyRestOfLog(conn);
        }
    }

    /// <summary>
    /// Copies back what the log gained since the checkpointer's last pass, so the next batch starts the log again
    /// from its beginning. It waits for no reader and no other checkpoint: if it cannot copy all, the log simply
    /// goes on growing until the next try.
    /// </summary>
    void CopyRestOfLog(SqliteConnection conn)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Tried again after a later pass; SQLite's own limit bounds the log meanwhile.
        }
        UploadTimings.Restart.Since(start);
    }

    // The writes are SQLite calls on this connection, which finish before they return.
    static object? Finish(Task<object?> work) => work.GetAwaiter().GetResult();

    static void Answer((TaskCompletionSource<object?> Done, object? Result, Exception? Error)[] answers, Exception? notDurable)
    {
        foreach (var (done, result, error) in answers)
        {
            if ((notDurable ?? error) is { } failure)
                done.TrySetException(failure);
            else
                done.TrySetResult(result);
        }
    }

    /// <summary>
    /// The batch in one transaction, each item in a savepoint of its own unless it is bare and
    /// <paramref name="bare"/> lets it run so; false, with nothing committed, when a bare item failed.
    /// </summary>
    bool CommitBatch(SqliteConnection conn, List<WriteItem> batch, object?[] results, Exception?[] errors, bool bare)
    {
        var step = Stopwatch.GetTimestamp();
        using var tx = conn.BeginTransaction();
        for (var i = 0; i < batch.Count; i++)
        {
            errors[i] = null;
            if (bare && batch[i].Bare)
            {
                try
                {
                    results[i] = Finish(batch[i].Work(conn, tx));
                }
                catch (Exception)
                {
                    tx.Rollback();
                    return false;
                }
                continue;
            }
            Run(conn, tx, "SAVEPOINT item");
            try
            {
                results[i] = Finish(batch[i].Work(conn, tx));
                Run(conn, tx, "RELEASE item");
            }
            catch (Exception e)
            {
                Run(conn, tx, "ROLLBACK TO item");
                Run(conn, tx, "RELEASE item");
                errors[i] = e;
            }
        }
        step = UploadTimings.BatchWork.Since(step);
        tx.Commit();
        UploadTimings.Commit.Since(step);
        if (UploadTimings.BatchSize.Enabled)
            UploadTimings.BatchSize.Record(batch.Count);
        return true;
    }

    // One write transaction at a time, numbering its rows as it goes: a row is never committed below a number
    // that another already showed.
    public override bool RowsAppearInOrder => true;

    protected override object TimeValue(DateTime utc) =>
        utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    protected override DateTime ReadTime(DbDataReader reader, int ordinal) =>
        DateTime.Parse(reader.GetString(ordinal), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    protected override bool IsUniqueViolation(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19 };

    public override async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        if (writer is not null)
            await writer;
        if (checkpointer is not null)
            await checkpointer.DisposeAsync();
    }
}
