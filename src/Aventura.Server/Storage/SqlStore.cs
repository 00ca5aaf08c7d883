/*
 * Keeps students, their sessions, sign-in failures and successes, uploads and level records in a
 * relational database, with SQL that subclasses run on their own connections. Reads such as
 * FindStudentAsync open a connection through OpenAsync and need no transaction, while changes such
 * as SaveLevelRecordAsync hand WriteAsync a delegate that gets its connection and transaction from
 * there. Both build their statements with Command, which can refill a command kept from an earlier
 * use. Session lookups ask the in-memory cache in sessions before the table, so methods that
 * delete session rows also tell the cache. MigrateAsync has to finish before the first write:
 * SqliteStore starts its writer there and refuses writes until then.
 */
using System.Data.Common;

namespace Aventura.Server.Storage;

/// <summary>
/// The queries shared by both databases. Subclasses say how connections are opened, how writes run,
/// how times are stored and which schema steps exist.
/// </summary>
public abstract partial class SqlStore : IStore
{
    /// <summary>Schema steps; step n moves the schema from version n to n + 1 and is never edited once shipped.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>The schema steps, for tests that build a database as an older server left it.</summary>
    internal IReadOnlyList<string> SchemaSteps => Migrations;

    /// <summary>Run first inside the migration transaction, so two servers starting at once do not race.</summary>
    protected virtual string? MigrationLockSql => null;

    /// <summary>
    /// The connection comes back already open and belongs to the caller, who disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);
    /// <summary>
    /// The delegate must use only the connection and transaction it is given, and must not wait for
    /// another WriteAsync: SqliteStore runs the delegates one after another on its single writer,
    /// so an inner write would wait for the very writer that is waiting for it. SqliteStore may
    /// also undo a batch and run its delegates again, so effects outside the transaction have to
    /// bear repeating. Cancelling stops the caller's wait, yet a write already queued may still
    /// commit.
    /// </summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct);
    /// <summary>
    /// The stored form must sort in time order, because the queries compare and order these columns
    /// in SQL. SqliteStore gets this from UTC text of fixed width, where 09:59 sorts before 10:00
    /// as plain text.
    /// </summary>
    protected abstract object TimeValue(DateTime utc);
    /// <summary>
    /// The inverse of TimeValue: a change to the stored form has to be made in both, and values
    /// already stored must stay readable.
    /// </summary>
    protected abstract DateTime ReadTime(DbDataReader reader, int ordinal);
    protected abstract bool IsUniqueViolation(Exception e);

    /// <summary>
    /// Once SqliteStore is migrated, this closes its queue and waits until the writes already
    /// queued are done and answered; a write offered afterwards gets an ObjectDisposedException.
    /// </summary>
    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Parameters are filled by position, so args must come in one fixed order for a given SQL text
    /// if a kept command is to be reused without rebuilding its parameters.
    /// </summary>
    protected DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        // On SqliteStore's writer connection the same text can return the same object, so two
        // commands with equal SQL must not be in use there at once: the second call would
        // overwrite the first one's values.
        var cmd = NewCommand(conn, sql);
        // Set on every call, since a kept command still refers to the transaction of its last use,
        // which may be over.
        cmd.Transaction = tx;
        var parameters = cmd.Parameters;
        if (!SameNames(parameters, args))
        {
            // Leftovers must go first, or the new parameters would be added behind the old ones
            // and the loop below would fill the wrong positions.
            parameters.Clear();
            foreach (var (name, _) in args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                parameters.Add(p);
            }
        }
        // A C# null has to become DBNull, the value by which ADO.NET passes SQL NULL.
        for (var i = 0; i < args.Length; i++)
            parameters[i].Value = args[i].Value ?? DBNull.Value;
        return cmd;
    }

    static bool SameNames(DbParameterCollection parameters, (string Name, object? Value)[] args)
    {
        if (parameters.Count != args.Length)
            return false;
        for (var i = 0; i < args.Length; i++)
            if (parameters[i].ParameterName != args[i].Name)
                return false;
        return true;
    }

    /// <summary>
    /// A command with this text; the caller disposes it. A command kept for reuse may still hold the
    /// parameters of its last use, which <see cref="Command"/> then fills again.
    /// </summary>
    protected virtual DbCommand NewCommand(DbConnection conn, string sql)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// Runs the missing steps in one transaction, so a failing step leaves both schema and version
    /// as they were. With 11 steps and a database at version 3, it runs Migrations[3] to
    /// Migrations[10] and records versions 4 to 11; at version 11 the loop does nothing.
    /// </summary>
    public virtual async Task MigrateAsync(CancellationToken ct = default)
    {
        // Opens its own connection instead of using WriteAsync, which in SqliteStore throws until
        // this method has run.
        await using var conn = await OpenAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        if (MigrationLockSql is { } lockSql)
        {
            await using var lockCmd = Command(conn, tx, lockSql);
            await lockCmd.ExecuteNonQueryAsync(ct);
        }
        await using (var create = Command(conn, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)"))
            await create.ExecuteNonQueryAsync(ct);
        int current;
        // Each step adds a row rather than changing one, so the highest is the current version; a
        // new, empty table gives 0 and every step runs.
        await using (var read = Command(conn, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version"))
            current = Convert.ToInt32(await read.ExecuteScalarAsync(ct));
        // Refuses before any step runs; the transaction is then disposed without a commit, so
        // nothing of this attempt stays.
        if (current > Migrations.Count)
            throw new InvalidOperationException($"The database schema is version {current}, newer than this server ({Migrations.Count}).");
        for (var v = current; v < Migrations.Count; v++)
        {
            await using (var step = Command(conn, tx, Migrations[v]))
                await step.ExecuteNonQueryAsync(ct);
            // Recorded in the same transaction as the step, so a version is never stored without
            // its step. Index v leads to version v + 1.
            await using var mark = Command(conn, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", v + 1));
            await mark.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Doesn't look for the name first: the unique constraint decides, so of two simultaneous calls
    /// with one name only one can succeed. The new id comes back from the INSERT itself through
    /// RETURNING.
    /// </summary>
    public Task<int> AddStudentAsync(string name, string passwordHash, DateTime nowUtc, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx,
                "INSERT INTO students (name, password_hash, created_utc) VALUES (@name, @hash, @now) RETURNING id",
                ("@name", name), ("@hash", passwordHash), ("@now", TimeValue(nowUtc)));
            try
            {
                return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
            }
            catch (Exception e) when (IsUniqueViolation(e))
            {
                // Thrown from inside the delegate, so the write counts as failed and the caller of
                // AddStudentAsync receives this exception instead of the provider's own.
                throw new DuplicateStudentException(name);
            }
        }, ct);

    /// <summary>
    /// Gives null when no student has the name. It doesn't pass through WriteAsync, so it sees
    /// committed rows only.
    /// </summary>
    public async Task<StudentEntity?> FindStudentAsync(string name, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            "SELECT id, name, password_hash, created_utc FROM students WHERE name = @name", ("@name", name));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct)
            ? new StudentEntity(r.GetInt32(0), r.GetString(1), r.GetString(2), ReadTime(r, 3))
            : null;
    }

    /// <summary>
    /// The LEFT JOIN keeps students without uploads: COUNT(u.id) skips the NULL of their joined row
    /// and gives 0, and MAX gives NULL, which becomes a null last-upload time.
    /// </summary>
    public async Task<IReadOnlyList<StudentSummary>> ListStudentsAsync(CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            """
            SELECT s.id, s.name, s.created_utc, COUNT(u.id), MAX(u.received_utc)
            FROM students s LEFT JOIN uploads u ON u.student_id = s.id
            GROUP BY s.id, s.name, s.created_utc
            ORDER BY s.name
            """);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StudentSummary>();
        while (await r.ReadAsync(ct))
        {
            list.Add(new StudentSummary(r.GetInt32(0), r.GetString(1), ReadTime(r, 2),
                Convert.ToInt32(r.GetValue(3)), r.IsDBNull(4) ? null : ReadTime(r, 4)));
        }
        return list;
    }

    /// <summary>
    /// Changes the hash and deletes the student's session rows in one write, so sessions begun
    /// under the old password don't outlast it in the table. An unknown name returns false and
    /// changes nothing.
    /// </summary>
    public Task<bool> SetPasswordAsync(string name, string passwordHash, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var find = Command(conn, tx, "SELECT id FROM students WHERE name = @name", ("@name", name));
            // ExecuteScalarAsync gives null when no row matched, and DBNull for a NULL column;
            // both count as not found.
            if (await find.ExecuteScalarAsync(ct) is not { } found || found is DBNull)
                return false;
            var id = Convert.ToInt32(found);
            await using var update = Command(conn, tx, "UPDATE students SET password_hash = @hash WHERE id = @id",
                ("@hash", passwordHash), ("@id", id));
            await update.ExecuteNonQueryAsync(ct);
            await using var end = Command(conn, tx, "DELETE FROM sessions WHERE student_id = @id", ("@id", id));
            await end.ExecuteNonQueryAsync(ct);
            sessions.ForgetStudent(id);
            return true;
        }, ct);

    /// <summary>
    /// Inserts first and trims afterwards in the same write, so the new session counts towards the
    /// limit: with maxPerStudent 3 and three sessions stored, the new one is the fourth and the one
    /// begun earliest is deleted.
    /// </summary>
    public Task AddSessionAsync(string tokenHash, int studentId, DateTime expiresUtc, DateTime nowUtc, int maxPerStudent,
        CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx,
                "INSERT INTO sessions (token_hash, student_id, expires_utc, created_utc) VALUES (@token, @student, @expires, @now)",
                ("@token", tokenHash), ("@student", studentId), ("@expires", TimeValue(expiresUtc)), ("@now", TimeValue(nowUtc)));
            await cmd.ExecuteNonQueryAsync(ct);
            // By when they began, not when they end: sessions begun under a longer SessionHours end later.
            await using var cap = Command(conn, tx,
                """
                DELETE FROM sessions WHERE student_id = @student AND token_hash NOT IN (
                    SELECT token_hash FROM sessions WHERE student_id = @student
                    ORDER BY created_utc DESC, expires_utc DESC, token_hash LIMIT @keep)
                """,
                ("@student", studentId), ("@keep", Math.Max(1, maxPerStudent)));
            var ended = await cap.ExecuteNonQueryAsync(ct);
            if (ended > 0)
                sessions.ForgetStudent(studentId);
            return ended;
        }, ct);

    public async Task EndSessionAsync(string tokenHash, CancellationToken ct = default)
    {
        await WriteAsync(async (conn, tx) =>
        {
            // Dropped before the delete too, so that lookups stop being answered from memory as
            // soon as the write runs.
            sessions.Forget(tokenHash);
            await using var cmd = Command(conn, tx, "DELETE FROM sessions WHERE token_hash = @token", ("@token", tokenHash));
            return await cmd.ExecuteNonQueryAsync(ct);
        }, ct);
        // Again once it is committed: a read that began meanwhile still saw the session.
        sessions.Forget(tokenHash);
    }

    /// <summary>
    /// A session ending exactly at nowUtc is deleted, which agrees with ReadSessionAsync, where
    /// only expires_utc &gt; now is valid. The other two cutoffs are exclusive: a row at exactly
    /// the given time stays. With signInsBeforeUtc null, login_successes is left alone.
    /// </summary>
    public Task PurgeAsync(DateTime nowUtc, DateTime failuresBeforeUtc, CancellationToken ct = default, DateTime? signInsBeforeUtc = null) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var expired = Command(conn, tx, "DELETE FROM sessions WHERE expires_utc <= @now", ("@now", TimeValue(nowUtc)));
            await expired.ExecuteNonQueryAsync(ct);
            sessions.Clear();
            if (signInsBeforeUtc is { } before)
            {
                await using var known = Command(conn, tx, "DELETE FROM login_successes WHERE signed_utc < @before", ("@before", TimeValue(before)));
                await known.ExecuteNonQueryAsync(ct);
            }
            await using var failures = Command(conn, tx, "DELETE FROM login_failures WHERE failed_utc < @before",
                ("@before", TimeValue(failuresBeforeUtc)));
            return await failures.ExecuteNonQueryAsync(ct);
        }, ct);

    /// <summary>
    /// Gets all its figures in one query. If a name has 5 failures since sinceUtc, 3 of them from
    /// this address and 2 of those matching the browser condition, the counts are 5, 3 and 2, and
    /// the time is that of the later of the 2. The condition stands twice in the SQL and must stay
    /// the same in both places, or the time would no longer belong to the third count.
    /// </summary>
    public async Task<LoginFailures> CountLoginFailuresAsync(string nameKey, string address, string browser, DateTime sinceUtc,
        CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            """
            SELECT COUNT(*), COUNT(CASE WHEN address = @address THEN 1 END),
                COUNT(CASE WHEN address = @address AND (browser = @browser OR (@browser = '' AND cookieless = 1)) THEN 1 END),
                MAX(CASE WHEN address = @address AND (browser = @browser OR (@browser = '' AND cookieless = 1)) THEN failed_utc END),
                (SELECT COUNT(*) FROM login_successes WHERE name_key = @name AND address = @address)
            FROM login_failures WHERE name_key = @name AND failed_utc >= @since
            """,
            ("@name", nameKey), ("@address", address), ("@browser", browser), ("@since", TimeValue(sinceUtc)));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // An aggregate without GROUP BY yields exactly one row even when nothing matches, so the
        // result needs no check: the counts are then 0 and the time NULL.
        await r.ReadAsync(ct);
        // The last value asks whether this name ever signed in from this address, as far as rows
        // remain; sinceUtc doesn't limit it, only PurgeAsync's cutoff does.
        return new LoginFailures(Convert.ToInt32(r.GetValue(0)), Convert.ToInt32(r.GetValue(1)), Convert.ToInt32(r.GetValue(2)),
            r.IsDBNull(3) ? null : ReadTime(r, 3), Convert.ToInt32(r.GetValue(4)) > 0);
    }

    public Task AddLoginFailureAsync(string nameKey, string address, LoginTry from, DateTime nowUtc, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            // The flag is stored as 1 or 0 because CountLoginFailuresAsync compares the column
            // with 1.
            await using var cmd = Command(conn, tx,
                """
                INSERT INTO login_failures (name_key, address, browser, cookieless, failed_utc)
                VALUES (@name, @address, @browser, @cookieless, @at)
                """,
                ("@name", nameKey), ("@address", address), ("@browser", from.Browser), ("@cookieless", from.Cookieless ? 1 : 0),
                ("@at", TimeValue(nowUtc)));
            return await cmd.ExecuteNonQueryAsync(ct);
        }, ct);

    /// <summary>
    /// Touches only the pair of name and address, so failures of the same name from other addresses
    /// go on counting. Finding no rows is not an error.
    /// </summary>
    public Task ClearLoginFailuresAsync(string nameKey, string address, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx, "DELETE FROM login_failures WHERE name_key = @name AND address = @address",
                ("@name", nameKey), ("@address", address));
            return await cmd.ExecuteNonQueryAsync(ct);
        }, ct);

    /// <summary>
    /// Clears the pair's failures and remembers the success in one write, so neither is stored
    /// without the other.
    /// </summary>
    public Task RecordSignInAsync(string nameKey, string address, DateTime nowUtc, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var clear = Command(conn, tx, "DELETE FROM login_failures WHERE name_key = @name AND address = @address",
                ("@name", nameKey), ("@address", address));
            await clear.ExecuteNonQueryAsync(ct);
            // Keeps one row per name and address and moves its time forward on a repeated sign-in,
            // so PurgeAsync measures age from the latest one. The conflict clause relies on the
            // table's primary key over these two columns.
            await using var known = Command(conn, tx,
                """
                INSERT INTO login_successes (name_key, address, signed_utc) VALUES (@name, @address, @at)
                ON CONFLICT (name_key, address) DO UPDATE SET signed_utc = excluded.signed_utc
                """,
                ("@name", nameKey), ("@address", address), ("@at", TimeValue(nowUtc)));
            return await known.ExecuteNonQueryAsync(ct);
        }, ct);

    /// <summary>
    /// An unknown name returns false before anything is deleted; otherwise the answer is that of
    /// DeleteStudentAsync.
    /// </summary>
    public async Task<bool> RemoveStudentAsync(string name, CancellationToken ct = default)
    {
        if (await FindStudentAsync(name, ct) is not { } student)
            return false;
        // The sign-in tables hold a name key and no student id, so their rows have to be found by
        // name. The key must be built just as it is when sign-ins are recorded, or the deletes
        // match nothing.
        var key = Security.LoginThrottle.NameKey(Security.LoginThrottle.Student(name));
        await ExecuteAsync("DELETE FROM login_failures WHERE name_key = @key", ct, ("@key", key));
        await ExecuteAsync("DELETE FROM login_successes WHERE name_key = @key", ct, ("@key", key));
        return await DeleteStudentAsync(student.Id, ct);
    }

    /// <summary>
    /// Used both by lookups and by write delegates, which in SqliteStore run on the writer's
    /// thread. Code that deletes session rows must tell it, since FindSessionAsync can answer from
    /// it without reading the table.
    /// </summary>
    readonly SessionCache sessions = new();

    /// <summary>
    /// A cached session is answered without touching the database, even when it is due for a
    /// refresh; only a miss waits for ReadSessionAsync.
    /// </summary>
    public async Task<int?> FindSessionAsync(string tokenHash, DateTime nowUtc, CancellationToken ct = default)
    {
        if (sessions.Find(tokenHash, nowUtc, out var refresh) is { } known)
        {
            // Not awaited, so the caller gets the known student at once. Dropping the task is
            // possible because RefreshSessionAsync catches its own exceptions.
            if (refresh)
                _ = RefreshSessionAsync(tokenHash, nowUtc);
            return known;
        }
        return await ReadSessionAsync(tokenHash, nowUtc, ct);
    }

    /// <summary>
    /// Reads one session from the table and passes the outcome to the cache, for a miss in
    /// FindSessionAsync as well as for a refresh.
    /// </summary>
    async Task<int?> ReadSessionAsync(string tokenHash, DateTime nowUtc, CancellationToken ct)
    {
        // Taken before the query and handed to Keep with the row, so that it stands for the start
        // of the read. Taken later, it would hide that a session was ended while the read was
        // under way.
        var read = sessions.Begin();
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            "SELECT student_id, expires_utc FROM sessions WHERE token_hash = @token AND expires_utc > @now",
            ("@token", tokenHash), ("@now", TimeValue(nowUtc)));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
        {
            // An expired row and an absent one look the same here, as the query filters on
            // expires_utc.
            sessions.Missing(tokenHash);
            return null;
        }
        var student = r.GetInt32(0);
        sessions.Keep(tokenHash, read, student, ReadTime(r, 1));
        return student;
    }

    /// <summary>Reads a session in use again before its entry runs out; a failure only lets the entry run out.</summary>
    async Task RefreshSessionAsync(string tokenHash, DateTime nowUtc)
    {
        try
        {
            // Hands control back to FindSessionAsync at once. Without it the read would run inside
            // the caller's request up to its first real wait, and SQLite calls finish before they
            // return.
            await Task.Yield();
            // Takes no request's token, so the refresh goes on after the request that set it off
            // has ended.
            await ReadSessionAsync(tokenHash, nowUtc, CancellationToken.None);
        }
        catch (Exception)
        {
            // Nobody awaits this task, so the cache is told of the failure instead of a caller.
            sessions.Failed(tokenHash);
        }
    }

    /// <summary>The sessions this process found lately, for tests.</summary>
    internal SessionCache Sessions => sessions;

    /// <summary>
    /// The 0 only satisfies WriteAsync, which needs a result; callers see a plain Task.
    /// </summary>
    public Task AddUploadAsync(UploadEntity upload, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await InsertUploadAsync(conn, tx, upload, ct);
            return 0;
        }, ct);

    /// <summary>
    /// Works in the caller's transaction, so an upload commits or fails together with whatever else
    /// that write does. The time comes from the upload, not from the clock.
    /// </summary>
    protected async Task InsertUploadAsync(DbConnection conn, DbTransaction tx, UploadEntity upload, CancellationToken ct)
    {
        await using var cmd = Command(conn, tx,
            "INSERT INTO uploads (student_id, kind, data, received_utc) VALUES (@student, @kind, @data, @at)",
            ("@student", upload.StudentId), ("@kind", upload.Kind), ("@data", upload.Data), ("@at", TimeValue(upload.ReceivedUtc)));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Oldest first, with id deciding between uploads of the same time so that the order is stable.
    /// A student without uploads gets an empty list.
    /// </summary>
    public async Task<IReadOnlyList<UploadEntity>> ListUploadsAsync(int studentId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            "SELECT student_id, kind, data, received_utc FROM uploads WHERE student_id = @student ORDER BY received_utc, id",
            ("@student", studentId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<UploadEntity>();
        while (await r.ReadAsync(ct))
            list.Add(new UploadEntity(r.GetInt32(0), r.GetString(1), r.GetString(2), ReadTime(r, 3)));
        return list;
    }

    public async Task<IReadOnlyList<LevelRecordEntity>> ListLevelRecordsAsync(int studentId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        return await ReadLevelRecordsAsync(conn, null, studentId, ct);
    }

    /// <summary>
    /// Takes connection and transaction as arguments so that it can also run inside a write, where
    /// it sees that write's own uncommitted rows; ListLevelRecordsAsync passes no transaction.
    /// </summary>
    async Task<IReadOnlyList<LevelRecordEntity>> ReadLevelRecordsAsync(DbConnection conn, DbTransaction? tx, int studentId, CancellationToken ct)
    {
        await using var cmd = Command(conn, tx,
            """
            SELECT id, student_id, nivel_id, intents, coins, updated_utc FROM level_records
            WHERE student_id = @student ORDER BY nivel_id, id
            """, ("@student", studentId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<LevelRecordEntity>();
        while (await r.ReadAsync(ct))
            list.Add(new LevelRecordEntity(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), ReadTime(r, 5)));
        return list;
    }

    /// <summary>
    /// Stores the level record and its upload in one write, so a failure of either leaves neither.
    /// </summary>
    public Task SaveLevelRecordAsync(int studentId, int nivelId, int intents, int coins, UploadEntity upload, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await WriteLevelRecordAsync(conn, tx, studentId, nivelId, intents, coins, upload, ct);
            return 0;
        }, ct);

    /// <summary>
    /// The latest save wins, not the best: a stored record of 5 intents and 10 coins followed by a
    /// save of 2 and 3 becomes 2 and 3. The row and its id stay, since the conflict on student and
    /// level turns the insert into an update.
    /// </summary>
    async Task WriteLevelRecordAsync(DbConnection conn, DbTransaction tx, int studentId, int nivelId, int intents, int coins,
        UploadEntity upload, CancellationToken ct)
    {
        await using var cmd = Command(conn, tx,
            """
            INSERT INTO level_records (student_id, nivel_id, intents, coins, updated_utc)
            VALUES (@student, @nivel, @intents, @coins, @at)
            ON CONFLICT (student_id, nivel_id)
            DO UPDATE SET intents = excluded.intents, coins = excluded.coins, updated_utc = excluded.updated_utc
            """,
            ("@student", studentId), ("@nivel", nivelId), ("@intents", intents), ("@coins", coins),
            ("@at", TimeValue(upload.ReceivedUtc)));
        await cmd.ExecuteNonQueryAsync(ct);
        // Adds a row on every save, so uploads keeps the history while level_records holds one row
        // per level. Both carry upload.ReceivedUtc as their time, and this row's student is
        // upload.StudentId, not the studentId argument.
        await InsertUploadAsync(conn, tx, upload, ct);
    }
}
