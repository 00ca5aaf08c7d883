/*
 * Supplies the PostgreSQL side of the shared SQL store: opening connections, running writes in a
 * transaction, the schema steps, and the small differences in SQL, times and errors. Reads, writes
 * and upload batches all get their connections from one pooled source through ConnectAsync, so a
 * busy database surfaces as the same StoreBusyException on each path. General writes go through
 * WriteAsync, one transaction per call. Single-row uploads instead join a queue whose background
 * writers commit many at once. That queue is made on first use and must be shut down before the
 * pool it draws from.
 */
using System.Data.Common;
using System.Diagnostics;
using Aventura.Server.Web;
using Npgsql;

namespace Aventura.Server.Storage;

/// <summary>
/// PostgreSQL through Npgsql's pooled data source; each write is its own transaction. When no connection is
/// to be had (the pool stays exhausted, or PostgreSQL is at its connection limit) the store says it is busy,
/// and the request is answered 503 for the client to try again.
/// </summary>
public sealed class PostgresStore(string connectionString, int poolSize = PostgresStore.DefaultMaxPoolSize) : SqlStore
{
    /// <summary>
    /// Npgsql's own default pool (100) is as large as PostgreSQL's default connection limit, so a busy server
    /// would be refused connections; requests wait for a pooled connection instead.
    /// </summary>
    public const int DefaultMaxPoolSize = 32;

    /// <summary>How long a request waits for a connection before it is answered 503, unless the connection string says.</summary>
    public const int DefaultPoolWaitSeconds = 5;

    /// <summary>
    /// Creating the source reads the settings but opens no connection; the first ConnectAsync does
    /// that. This store owns it and disposes it last.
    /// </summary>
    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(WithPoolLimit(connectionString, poolSize));

    /// <summary>
    /// Null until the first upload, then set once by the compare-and-exchange in Batches and not
    /// replaced. DisposeAsync takes null to mean there are no writers to wait for.
    /// </summary>
    PostgresUploadBatches? batchesMade;

    /// <summary>Made with the first upload, so a store opened for a command starts no writers.</summary>
    PostgresUploadBatches Batches()
    {
        if (Volatile.Read(ref batchesMade) is { } made)
            return made;
        // The constructor starts its writer tasks at once, so two first uploads arriving together
        // can each start a set; only one set may stay.
        var mine = new PostgresUploadBatches(ConnectAsync);
        if (Interlocked.CompareExchange(ref batchesMade, mine, null) is { } other)
        {
            // This caller lost the race. Its queue was never handed out and is empty, so disposing
            // it only lets its idle writers end, and nobody needs to wait for that.
            _ = mine.DisposeAsync();
            return other;
        }
        return mine;
    }

    /// <summary>
    /// Fills in defaults only for settings the connection string leaves out, so an operator's
    /// explicit value wins. With a pool size of 32 and "Maximum Pool Size=10" in the string the
    /// pool holds 10; without that key it holds 32, and a pool size of 0 or less becomes 1.
    /// </summary>
    static string WithPoolLimit(string connectionString, int poolSize)
    {
        // The general builder lists just the keys written in the string, so a value given
        // explicitly counts even when it equals Npgsql's default. Dropping spaces and case makes
        // "Max Auto Prepare" and "maxautoprepare" the same key.
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Select(k => k.Replace(" ", "").ToLowerInvariant()).ToHashSet();
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!given.Contains("maximumpoolsize") && !given.Contains("maxpoolsize"))
            builder.MaxPoolSize = Math.Max(1, poolSize);
        if (!given.Contains("timeout"))
            builder.Timeout = DefaultPoolWaitSeconds;
        // The few statements of every upload are prepared once per connection instead of parsed each time.
        if (!given.Contains("maxautoprepare"))
            builder.MaxAutoPrepare = 32;
        return builder.ConnectionString;
    }

    /// <summary>
    /// Only lack of capacity becomes StoreBusyException: a timed-out wait, too many connections, or
    /// a server not yet accepting them. Other failures, such as a wrong password, and cancellation
    /// pass through unchanged. The batch writers rely on the distinction: a busy batch fails as a
    /// whole instead of being retried upload by upload. The caller owns the connection and must
    /// dispose it, which returns it to the pool.
    /// </summary>
    async Task<NpgsqlConnection> ConnectAsync(CancellationToken ct)
    {
        try
        {
            return await source.OpenConnectionAsync(ct);
        }
        catch (NpgsqlException e) when (e.InnerException is TimeoutException
                                        || e is PostgresException { SqlState: PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.CannotConnectNow })
        {
            throw new StoreBusyException(e);
        }
    }

    /// <summary>
    /// Order matters, since later steps alter what earlier ones made. The step that renames
    /// open_levels to open_set also turns a count into a bit mask: 3 becomes (1 &lt;&lt; 3) - 1 =
    /// 7, 0 stays 0, 20 is capped at 13 and gives 8191, and NULL stays NULL. The uploads_question
    /// index is built on the expression JsonInt writes for idQ, so changing one without the other
    /// would keep queries from using it; it also makes inserting a 'pregunta' row fail when its
    /// data is not valid JSON.
    /// </summary>
    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE students (
            id INTEGER GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_utc TIMESTAMPTZ NOT NULL);
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            student_id INTEGER NOT NULL REFERENCES students (id),
            expires_utc TIMESTAMPTZ NOT NULL);
        CREATE INDEX sessions_student ON sessions (student_id);
        CREATE TABLE uploads (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            student_id INTEGER NOT NULL REFERENCES students (id),
            kind TEXT NOT NULL,
            data TEXT NOT NULL,
            received_utc TIMESTAMPTZ NOT NULL);
        CREATE INDEX uploads_student ON uploads (student_id, id);
        CREATE TABLE level_records (
            id INTEGER GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            student_id INTEGER NOT NULL REFERENCES students (id),
            nivel_id INTEGER NOT NULL,
            intents INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            updated_utc TIMESTAMPTZ NOT NULL,
            UNIQUE (student_id, nivel_id));
        """,
        """
        CREATE TABLE respuestas (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            student_id INTEGER NOT NULL REFERENCES students (id),
            question INTEGER NOT NULL,
            tag TEXT NOT NULL,
            received_utc TIMESTAMPTZ NOT NULL);
        CREATE INDEX respuestas_student ON respuestas (student_id, question);
        CREATE INDEX uploads_student_kind ON uploads (student_id, kind, id);
        CREATE TABLE teachers (
            id INTEGER GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_utc TIMESTAMPTZ NOT NULL);
        CREATE TABLE teacher_sessions (
            token_hash TEXT PRIMARY KEY,
            teacher_id INTEGER NOT NULL REFERENCES teachers (id),
            expires_utc TIMESTAMPTZ NOT NULL);
        CREATE INDEX teacher_sessions_teacher ON teacher_sessions (teacher_id);
        CREATE TABLE classes (
            id INTEGER GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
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
            failed_utc TIMESTAMPTZ NOT NULL);
        CREATE INDEX login_failures_name ON login_failures (name_key, failed_utc);
        CREATE INDEX login_failures_time ON login_failures (failed_utc);
        """,
        """
        CREATE TABLE request_keys (
            student_id INTEGER NOT NULL REFERENCES students(id),
            key TEXT NOT NULL,
            received_utc TIMESTAMPTZ NOT NULL,
            PRIMARY KEY (student_id, key)
        );
        CREATE INDEX request_keys_time ON request_keys (received_utc);
        """,
        """
        CREATE INDEX uploads_question ON uploads (((data::jsonb->>'idQ')::int), student_id) WHERE kind = 'pregunta';
        """,
        """
        CREATE TABLE upload_rate (
            student_id INTEGER PRIMARY KEY REFERENCES students (id),
            minute BIGINT NOT NULL,
            used INTEGER NOT NULL);
        """,
        """
        ALTER TABLE respuestas ADD COLUMN desliz BOOLEAN NOT NULL DEFAULT FALSE;
        """,
        """
        ALTER TABLE sessions ADD COLUMN created_utc TIMESTAMPTZ NOT NULL DEFAULT '1970-01-01T00:00:00Z';
        ALTER TABLE login_failures ADD COLUMN browser TEXT NOT NULL DEFAULT '';
        ALTER TABLE login_failures ADD COLUMN cookieless INTEGER NOT NULL DEFAULT 1;
        CREATE TABLE login_successes (
            name_key TEXT NOT NULL,
            address TEXT NOT NULL,
            signed_utc TIMESTAMPTZ NOT NULL,
            PRIMARY KEY (name_key, address));
        CREATE INDEX login_successes_time ON login_successes (signed_utc);
        """,
        """
        CREATE INDEX uploads_student_kind_made ON uploads (student_id, kind, received_utc, id);
        CREATE INDEX respuestas_student_made ON respuestas (student_id, received_utc, id);
        """,
        """
        ALTER TABLE classes RENAME COLUMN open_levels TO open_set;
        UPDATE classes SET open_set = (1 << LEAST(GREATEST(open_set, 0), 13)) - 1 WHERE open_set IS NOT NULL;
        ALTER TABLE class_students RENAME COLUMN open_levels TO open_set;
        UPDATE class_students SET open_set = (1 << LEAST(GREATEST(open_set, 0), 13)) - 1 WHERE open_set IS NOT NULL;
        """,
        """
        DROP INDEX IF EXISTS uploads_student_kind;
        """,
    ];

    // Any fixed number; it only has to be the same for every server sharing the database.
    protected override string? MigrationLockSql => "SELECT pg_advisory_xact_lock(727364001)";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await ConnectAsync(ct);

    /// <summary>
    /// The result is handed back only after the commit succeeds. If the work or the commit throws,
    /// the transaction is disposed uncommitted, which rolls it back, and then the connection
    /// returns to the pool. The work must use the connection and transaction it is given, or its
    /// statements fall outside this commit.
    /// </summary>
    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        await using var conn = await ConnectAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        var result = await work(conn, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    // The key and the count in one statement: the count runs only when the key is new.
    static string CountOnceSql(bool keyed) => keyed
        ? $"""
          WITH kept AS ({KeepKey} RETURNING 1)
          INSERT INTO upload_rate (student_id, minute, used) SELECT @student, @minute, 1 WHERE EXISTS (SELECT 1 FROM kept)
          {CountRate}
          """
        : $"INSERT INTO upload_rate (student_id, minute, used) VALUES (@student, @minute, 1) {CountRate}";

    (string, object?)[] CountArgs(UploadSlot slot) =>
        [("@student", slot.StudentId), ("@key", slot.Key ?? ""), ("@at", TimeValue(slot.NowUtc)), ("@minute", Minute(slot.NowUtc))];

    /// <summary>
    /// Runs inside the caller's transaction, so a rollback undoes the key and the count together.
    /// With a key already kept, the first part of the statement yields no row, nothing is counted,
    /// and the empty result comes back as null.
    /// </summary>
    protected override async Task<long?> CountOnceAsync(DbConnection conn, DbTransaction tx, UploadSlot slot, CancellationToken ct)
    {
        await using var count = Command(conn, tx, CountOnceSql(slot.Key is not null), CountArgs(slot));
        return await count.ExecuteScalarAsync(ct) is { } used and not DBNull ? Convert.ToInt64(used) : null;
    }

    /// <summary>The most common upload, one row of its own, is kept together with the others queued at the time.</summary>
    public override Task<KeepResult> KeepUploadOnceAsync(UploadSlot slot, UploadEntity upload, CancellationToken ct = default) =>
        Batches().KeepAsync(slot, upload);

    /// <summary>
    /// Both arguments become part of the SQL text, not parameters, so they must be names fixed in
    /// code. A missing member gives NULL; a value that is not an integer makes the query fail.
    /// </summary>
    protected override string JsonInt(string column, string member) => $"(({column})::jsonb->>'{member}')::int";

    /// <summary>
    /// Npgsql accepts only a DateTime of kind Utc for TIMESTAMPTZ. A value of unspecified kind is
    /// taken as local time and shifted by the conversion.
    /// </summary>
    protected override object TimeValue(DateTime utc) => DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc);

    protected override DateTime ReadTime(DbDataReader reader, int ordinal) =>
        DateTime.SpecifyKind(reader.GetDateTime(ordinal), DateTimeKind.Utc);

    /// <summary>
    /// Matches the SQLSTATE and not the message, which varies with the server's language.
    /// </summary>
    protected override bool IsUniqueViolation(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override async ValueTask DisposeAsync()
    {
        // The writers finish what is queued first, and they need connections from the source to do
        // it; disposing the source earlier would fail those uploads.
        if (batchesMade is not null)
            await batchesMade.DisposeAsync();
        await source.DisposeAsync();
    }
}
