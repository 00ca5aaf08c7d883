/*
 * Implements the teacher-facing half of the SQL store: wrong options, uploads read by groups of
 * students, teacher accounts and sessions, classes with their members and level settings, and the
 * full removal of a student. Reads open their own connection and run one SELECT without a
 * transaction, building records from columns by position. Writes go through WriteAsync, which
 * hands a delegate the connection and transaction that all its statements must use. Values travel
 * as parameters, while only SQL fragments, table names and parameter lists built in this class are
 * spliced into the text. Subclasses adapt the JSON syntax and the promise about row order.
 */
using System.Data.Common;
using Aventura.Server.Panel;

namespace Aventura.Server.Storage;

public abstract partial class SqlStore : IPanelStore
{
    /// <summary>Every table with rows that belong to one student, in the order they can be deleted.</summary>
    static readonly string[] StudentTables = ["sessions", "uploads", "level_records", "respuestas", "class_students", "request_keys", "upload_rate"];

    /// <summary>"@p0, @p1, …" with one parameter per value, for an IN list.</summary>
    static (string List, (string, object?)[] Args) InList<T>(string prefix, IEnumerable<T> values)
    {
        var args = values.Select((v, i) => ($"@{prefix}{i}", (object?)v)).ToArray();
        // An empty collection gives IN (NULL), which is valid SQL and matches no row, whereas an
        // empty pair of parentheses is a syntax error in PostgreSQL. Callers therefore need no
        // special case for an empty class.
        return (args.Length == 0 ? "NULL" : string.Join(", ", args.Select(a => a.Item1)), args);
    }

    /// <summary>
    /// Runs the insert as a write of its own; the statement itself is in InsertRespuestaAsync.
    /// </summary>
    public Task AddRespuestaAsync(RespuestaEntity respuesta, CancellationToken ct = default) =>
        WriteAsync((conn, tx) => InsertRespuestaAsync(conn, tx, respuesta, ct), ct);

    /// <summary>
    /// Works on the caller's connection and transaction, so the row is committed or rolled back
    /// with whatever else that transaction writes. The result is the number of rows inserted.
    /// </summary>
    async Task<int> InsertRespuestaAsync(DbConnection conn, DbTransaction tx, RespuestaEntity respuesta, CancellationToken ct)
    {
        await using var cmd = Command(conn, tx,
            "INSERT INTO respuestas (student_id, question, tag, received_utc, desliz) VALUES (@student, @question, @tag, @at, @desliz)",
            ("@student", respuesta.StudentId), ("@question", respuesta.Question), ("@tag", respuesta.Tag),
            ("@at", TimeValue(respuesta.ReceivedUtc)), ("@desliz", respuesta.Desliz));
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Orders by time and then by id, so that rows with the same time still come in a stable order.
    /// Students without wrong options simply add nothing.
    /// </summary>
    public async Task<IReadOnlyList<RespuestaEntity>> ListRespuestasAsync(IReadOnlyCollection<int> studentIds, CancellationToken ct = default)
    {
        var (list, args) = InList("s", studentIds);
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            $"SELECT student_id, question, tag, received_utc, desliz FROM respuestas WHERE student_id IN ({list}) ORDER BY received_utc, id", args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new List<RespuestaEntity>();
        while (await r.ReadAsync(ct))
            found.Add(new RespuestaEntity(r.GetInt32(0), r.GetInt32(1), r.GetString(2), ReadTime(r, 3), r.GetBoolean(4)));
        return found;
    }

    /// <summary>
    /// False is the cautious default, for databases where writes overlap: row 11 may become visible
    /// before row 10. A reader who has seen 11 then finds the same newest number when 10 appears,
    /// and only the count, going from 1 to 2, shows that something was added. Override with true
    /// only where writes run one at a time.
    /// </summary>
    public virtual bool RowsAppearInOrder => false;

    /// <summary>
    /// Starts from the students table, so a student without rows still gets an entry with 0 as
    /// newest numbers, while an id that is no student gets none. An id in counted that is missing
    /// from studentIds adds no entry either.
    /// </summary>
    public async Task<IReadOnlyDictionary<int, RowMarks>> NewestRowsAsync(IReadOnlyCollection<int> studentIds, IReadOnlyCollection<int> counted,
        CancellationToken ct = default)
    {
        var (list, args) = InList("s", studentIds);
        // The prefix "c" keeps these names apart from the "s" ones in the same statement. When
        // counted is empty, the test against NULL is not true, so the CASE falls to ELSE and both
        // counts are -1.
        var (countList, countArgs) = InList("c", counted);
        await using var conn = await OpenAsync(ct);
        // Counting walks every row of a student, so it is done only for those asked for.
        await using var cmd = Command(conn, null,
            $"""
            SELECT s.id,
                   (SELECT COALESCE(MAX(u.id), 0) FROM uploads u WHERE u.student_id = s.id),
                   CASE WHEN s.id IN ({countList}) THEN (SELECT COUNT(*) FROM uploads u WHERE u.student_id = s.id) ELSE -1 END,
                   (SELECT COALESCE(MAX(r.id), 0) FROM respuestas r WHERE r.student_id = s.id),
                   CASE WHEN s.id IN ({countList}) THEN (SELECT COUNT(*) FROM respuestas r WHERE r.student_id = s.id) ELSE -1 END
            FROM students s WHERE s.id IN ({list})
            """, [.. args, .. countArgs]);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new Dictionary<int, RowMarks>();
        // The columns mix ids, counts and the literal -1, whose integer widths can differ between
        // databases; Convert.ToInt64 takes any of them, where GetInt64 could refuse a narrower
        // one.
        while (await r.ReadAsync(ct))
            found[r.GetInt32(0)] = new RowMarks(Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2)), Convert.ToInt64(r.GetValue(3)), Convert.ToInt64(r.GetValue(4)));
        return found;
    }

    /// <summary>
    /// The bound is exclusive: a caller that passes the highest Row it has seen gets only rows
    /// numbered above it, and 0 reads from the start when ids are positive. Order is by id and not
    /// by time, so the last element carries the number to continue from.
    /// </summary>
    public async Task<IReadOnlyList<(long Row, UploadEntity Upload)>> ListUploadsAfterAsync(
        IReadOnlyCollection<int> studentIds, long after, CancellationToken ct = default)
    {
        var (students, studentArgs) = InList("s", studentIds);
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            $"SELECT id, student_id, kind, data, received_utc FROM uploads WHERE student_id IN ({students}) AND id > @after ORDER BY id",
            [.. studentArgs, ("@after", after)]);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new List<(long, UploadEntity)>();
        while (await r.ReadAsync(ct))
            found.Add((Convert.ToInt64(r.GetValue(0)), new UploadEntity(r.GetInt32(1), r.GetString(2), r.GetString(3), ReadTime(r, 4))));
        return found;
    }

    /// <summary>
    /// Follows the same rule as ListUploadsAfterAsync, but over respuestas, whose ids are numbered
    /// separately. A mark taken from one table must not be used as the bound for the other.
    /// </summary>
    public async Task<IReadOnlyList<(long Row, RespuestaEntity Respuesta)>> ListRespuestasAfterAsync(
        IReadOnlyCollection<int> studentIds, long after, CancellationToken ct = default)
    {
        var (list, args) = InList("s", studentIds);
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            $"SELECT id, student_id, question, tag, received_utc, desliz FROM respuestas WHERE student_id IN ({list}) AND id > @after ORDER BY id",
            [.. args, ("@after", after)]);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new List<(long, RespuestaEntity)>();
        while (await r.ReadAsync(ct))
            found.Add((Convert.ToInt64(r.GetValue(0)), new RespuestaEntity(r.GetInt32(1), r.GetInt32(2), r.GetString(3), ReadTime(r, 4), r.GetBoolean(5))));
        return found;
    }

    /// <summary>
    /// Both filters must match, so an empty list of students or of kinds gives an empty result and
    /// not everything.
    /// </summary>
    public async Task<IReadOnlyList<UploadEntity>> ListUploadsAsync(IReadOnlyCollection<int> studentIds, IReadOnlyCollection<string> kinds, CancellationToken ct = default)
    {
        var (students, studentArgs) = InList("s", studentIds);
        var (kindList, kindArgs) = InList("k", kinds);
        return await ReadUploadsAsync(
            $"SELECT student_id, kind, data, received_utc FROM uploads WHERE student_id IN ({students}) AND kind IN ({kindList}) ORDER BY received_utc, id",
            [.. studentArgs, .. kindArgs], ct);
    }

    /// <summary>
    /// Finds the student and kind pairs that exist, picks one id for each, then reads those rows.
    /// Newest means the latest received_utc, with the higher id deciding a tie: if upload 5 is
    /// timed 10:00 and upload 6 is timed 09:00, upload 5 is chosen. A pair without uploads is
    /// absent from the result, which runs from oldest to newest over all students together.
    /// </summary>
    public async Task<IReadOnlyList<UploadEntity>> LatestUploadsAsync(IReadOnlyCollection<int> studentIds, IReadOnlyCollection<string> kinds, CancellationToken ct = default)
    {
        var (students, studentArgs) = InList("s", studentIds);
        var (kindList, kindArgs) = InList("k", kinds);
        return await ReadUploadsAsync(
            $"""
            SELECT u.student_id, u.kind, u.data, u.received_utc FROM uploads u
            WHERE u.id IN (
                SELECT (SELECT x.id FROM uploads x WHERE x.student_id = g.student_id AND x.kind = g.kind
                        ORDER BY x.received_utc DESC, x.id DESC LIMIT 1)
                FROM (SELECT DISTINCT student_id, kind FROM uploads WHERE student_id IN ({students}) AND kind IN ({kindList})) g)
            ORDER BY u.received_utc, u.id
            """,
            [.. studentArgs, .. kindArgs], ct);
    }

    /// <summary>
    /// Shared reader for upload queries. The SQL must select student_id, kind, data and
    /// received_utc in exactly that order, because the columns are read by position.
    /// </summary>
    async Task<IReadOnlyList<UploadEntity>> ReadUploadsAsync(string sql, (string, object?)[] args, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new List<UploadEntity>();
        while (await r.ReadAsync(ct))
            found.Add(new UploadEntity(r.GetInt32(0), r.GetString(1), r.GetString(2), ReadTime(r, 3)));
        return found;
    }

    /// <summary>
    /// Joins two partial answers and keeps the later time for each student: the time of the upload
    /// with the highest id, and the greatest time among the wrong options. The list appears twice
    /// in the text but its named parameters are bound once. Students with neither kind of row have
    /// no key, so look them up with TryGetValue.
    /// </summary>
    public async Task<IReadOnlyDictionary<int, DateTime>> LastActivityAsync(IReadOnlyCollection<int> studentIds, CancellationToken ct = default)
    {
        // Rows are numbered as they arrive, so each student's newest row is found on the index, not by scanning times.
        var (list, args) = InList("s", studentIds);
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            $"""
            SELECT student_id, MAX(received_utc) FROM (
                SELECT u.student_id, u.received_utc FROM uploads u
                JOIN (SELECT MAX(id) AS id FROM uploads WHERE student_id IN ({list}) GROUP BY student_id) n ON n.id = u.id
                UNION ALL
                SELECT student_id, MAX(received_utc) FROM respuestas WHERE student_id IN ({list}) GROUP BY student_id) t
            GROUP BY student_id
            """, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new Dictionary<int, DateTime>();
        while (await r.ReadAsync(ct))
            found[r.GetInt32(0)] = ReadTime(r, 1);
        return found;
    }

    /// <summary>SQL that reads a whole-number member of a JSON text column; this is SQLite's form.</summary>
    protected virtual string JsonInt(string column, string member) => $"CAST(json_extract({column}, '$.{member}') AS INTEGER)";

    /// <summary>
    /// The question number is read out of the stored JSON when the query runs, through JsonInt,
    /// which a subclass can replace for its own database. JsonInt puts its arguments straight into
    /// the SQL, so they must stay constants as here; the number searched for is bound as a
    /// parameter.
    /// </summary>
    public async Task<IReadOnlyList<UploadEntity>> ListAnswersAsync(IReadOnlyCollection<int> studentIds, int question, CancellationToken ct = default)
    {
        var (students, args) = InList("s", studentIds);
        return await ReadUploadsAsync(
            $"""
            SELECT student_id, kind, data, received_utc FROM uploads
            WHERE student_id IN ({students}) AND kind = 'pregunta' AND {JsonInt("data", "idQ")} = @question ORDER BY received_utc, id
            """,
            [.. args, ("@question", question)], ct);
    }

    /// <summary>
    /// Returns the id the database assigned, read back by the INSERT itself. Uniqueness is left to
    /// the database instead of a lookup beforehand, so two simultaneous additions of one name
    /// cannot both pass.
    /// </summary>
    public Task<int> AddTeacherAsync(string name, string passwordHash, DateTime nowUtc, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx,
                "INSERT INTO teachers (name, password_hash, created_utc) VALUES (@name, @hash, @now) RETURNING id",
                ("@name", name), ("@hash", passwordHash), ("@now", TimeValue(nowUtc)));
            try
            {
                return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
            }
            catch (Exception e) when (IsUniqueViolation(e))
            {
                // Only a unique violation is translated; other database errors reach the caller
                // unchanged. Throwing from inside the delegate also means that WriteAsync sees a
                // failure and not a result.
                throw new DuplicateNameException(name);
            }
        }, ct);

    public Task<TeacherEntity?> FindTeacherAsync(string name, CancellationToken ct = default) =>
        ReadTeacherAsync("SELECT id, name, password_hash FROM teachers WHERE name = @key", name, ct);

    public Task<TeacherEntity?> FindTeacherAsync(int id, CancellationToken ct = default) =>
        ReadTeacherAsync("SELECT id, name, password_hash FROM teachers WHERE id = @key", id, ct);

    async Task<TeacherEntity?> ReadTeacherAsync(string sql, object key, CancellationToken ct) =>
        (await ReadTeachersAsync(sql, ct, ("@key", key))).FirstOrDefault();

    public Task<IReadOnlyList<TeacherEntity>> ListTeachersAsync(CancellationToken ct = default) =>
        ReadTeachersAsync("SELECT id, name, password_hash FROM teachers ORDER BY name", ct);

    /// <summary>
    /// Shared reader for teachers; the SQL must select id, name and password_hash in that order.
    /// </summary>
    async Task<IReadOnlyList<TeacherEntity>> ReadTeachersAsync(string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new List<TeacherEntity>();
        while (await r.ReadAsync(ct))
            found.Add(new TeacherEntity(r.GetInt32(0), r.GetString(1), r.GetString(2)));
        return found;
    }

    /// <summary>
    /// Adds the session after clearing expired ones, so the table is tidied at each sign-in without
    /// a separate job. The clearing covers every teacher, not just this one.
    /// </summary>
    public Task AddTeacherSessionAsync(string tokenHash, int teacherId, DateTime expiresUtc, DateTime nowUtc, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var purge = Command(conn, tx, "DELETE FROM teacher_sessions WHERE expires_utc <= @now", ("@now", TimeValue(nowUtc)));
            await purge.ExecuteNonQueryAsync(ct);
            await using var cmd = Command(conn, tx,
                "INSERT INTO teacher_sessions (token_hash, teacher_id, expires_utc) VALUES (@token, @teacher, @expires)",
                ("@token", tokenHash), ("@teacher", teacherId), ("@expires", TimeValue(expiresUtc)));
            return await cmd.ExecuteNonQueryAsync(ct);
        }, ct);

    /// <summary>
    /// Gives the teacher's id for a live session, or null when the hash is unknown or the session
    /// has expired. Looking a session up does not prolong it.
    /// </summary>
    public async Task<int?> FindTeacherSessionAsync(string tokenHash, DateTime nowUtc, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            "SELECT teacher_id FROM teacher_sessions WHERE token_hash = @token AND expires_utc > @now",
            ("@token", tokenHash), ("@now", TimeValue(nowUtc)));
        // ExecuteScalarAsync gives null when no row matches; the pattern turns that, and a
        // database null, into a null result before any conversion.
        return await cmd.ExecuteScalarAsync(ct) is { } id and not DBNull ? Convert.ToInt32(id) : null;
    }

    /// <summary>
    /// A hash that matches no session deletes nothing and raises no error, so signing out twice is
    /// harmless.
    /// </summary>
    public Task EndTeacherSessionAsync(string tokenHash, CancellationToken ct = default) =>
        ExecuteAsync("DELETE FROM teacher_sessions WHERE token_hash = @token", ct, ("@token", tokenHash));

    public Task<int> EndTeacherSessionsAsync(int teacherId, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx, "DELETE FROM teacher_sessions WHERE teacher_id = @teacher", ("@teacher", teacherId));
            return await cmd.ExecuteNonQueryAsync(ct);
        }, ct);

    /// <summary>
    /// Both statements share a transaction, so the new hash is not committed while sessions opened
    /// under the old password remain. An unknown id changes no rows and is not reported.
    /// </summary>
    public Task SetTeacherPasswordAsync(int teacherId, string passwordHash, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var hash = Command(conn, tx, "UPDATE teachers SET password_hash = @hash WHERE id = @teacher",
                ("@hash", passwordHash), ("@teacher", teacherId));
            await hash.ExecuteNonQueryAsync(ct);
            await using var sessions = Command(conn, tx, "DELETE FROM teacher_sessions WHERE teacher_id = @teacher", ("@teacher", teacherId));
            return await sessions.ExecuteNonQueryAsync(ct);
        }, ct);

    /// <summary>
    /// Deletes dependants before what they refer to, ending with the teacher.
    /// </summary>
    public Task<int> RemoveTeacherAsync(int teacherId, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            // This has to come first: the subquery finds the member lists through the teacher's
            // classes, and once those are gone it would match nothing and leave the lists behind.
            await using var members = Command(conn, tx,
                "DELETE FROM class_students WHERE class_id IN (SELECT id FROM classes WHERE teacher_id = @teacher)", ("@teacher", teacherId));
            await members.ExecuteNonQueryAsync(ct);
            await using var classes = Command(conn, tx, "DELETE FROM classes WHERE teacher_id = @teacher", ("@teacher", teacherId));
            // Only this count is kept for the result; the rows removed from the other tables are
            // not included.
            var removed = await classes.ExecuteNonQueryAsync(ct);
            await using var sessions = Command(conn, tx, "DELETE FROM teacher_sessions WHERE teacher_id = @teacher", ("@teacher", teacherId));
            await sessions.ExecuteNonQueryAsync(ct);
            await using var teacher = Command(conn, tx, "DELETE FROM teachers WHERE id = @teacher", ("@teacher", teacherId));
            await teacher.ExecuteNonQueryAsync(ct);
            return removed;
        }, ct);

    /// <summary>
    /// Works like AddTeacherAsync: the INSERT returns the new id, and a name clash reported by the
    /// database becomes DuplicateNameException.
    /// </summary>
    public Task<int> AddClassAsync(int teacherId, string name, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx,
                "INSERT INTO classes (teacher_id, name) VALUES (@teacher, @name) RETURNING id", ("@teacher", teacherId), ("@name", name));
            try
            {
                return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
            }
            catch (Exception e) when (IsUniqueViolation(e))
            {
                throw new DuplicateNameException(name);
            }
        }, ct);

    public async Task<ClassEntity?> FindClassAsync(int classId, CancellationToken ct = default) =>
        (await ReadClassesAsync("WHERE id = @a", ct, ("@a", classId))).FirstOrDefault();

    /// <summary>
    /// The teacher is part of the key because a class name identifies a class only within one
    /// teacher's classes.
    /// </summary>
    public async Task<ClassEntity?> FindClassAsync(int teacherId, string name, CancellationToken ct = default) =>
        (await ReadClassesAsync("WHERE teacher_id = @a AND name = @b", ct, ("@a", teacherId), ("@b", name))).FirstOrDefault();

    public Task<IReadOnlyList<ClassEntity>> ListClassesAsync(int teacherId, CancellationToken ct = default) =>
        ReadClassesAsync("WHERE teacher_id = @a", ct, ("@a", teacherId));

    /// <summary>
    /// Shared reader for classes. The where text goes into the SQL as it stands, so callers write
    /// it as a constant and pass values through args.
    /// </summary>
    async Task<IReadOnlyList<ClassEntity>> ReadClassesAsync(string where, CancellationToken ct, params (string, object?)[] args)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null, $"SELECT id, teacher_id, name, open_set FROM classes {where} ORDER BY name, id", args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new List<ClassEntity>();
        while (await r.ReadAsync(ct))
            found.Add(new ClassEntity(r.GetInt32(0), r.GetInt32(1), r.GetString(2), Levels(r, 3)));
        return found;
    }

    /// <summary>
    /// ON CONFLICT DO NOTHING turns a repeated addition into zero affected rows instead of an
    /// error, so 1 means added and 0 means already a member. The existing row, with any levels set
    /// for the student, is left untouched.
    /// </summary>
    public Task<bool> AddClassStudentAsync(int classId, int studentId, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx,
                "INSERT INTO class_students (class_id, student_id) VALUES (@class, @student) ON CONFLICT DO NOTHING",
                ("@class", classId), ("@student", studentId));
            return await cmd.ExecuteNonQueryAsync(ct) == 1;
        }, ct);

    /// <summary>
    /// The levels come from the membership row, so they are the student's own setting in this
    /// class; null means that the class's setting applies. The class's levels are not merged in
    /// here.
    /// </summary>
    public async Task<IReadOnlyList<ClassMember>> ListClassStudentsAsync(int classId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            """
            SELECT s.id, s.name, m.open_set FROM class_students m JOIN students s ON s.id = m.student_id
            WHERE m.class_id = @class ORDER BY s.name, s.id
            """, ("@class", classId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new List<ClassMember>();
        while (await r.ReadAsync(ct))
            found.Add(new ClassMember(r.GetInt32(0), r.GetString(1), Levels(r, 2)));
        return found;
    }

    /// <summary>
    /// Levels set for the student in this class are stored on the deleted row and go with it;
    /// memberships in other classes are unaffected.
    /// </summary>
    public Task RemoveClassStudentAsync(int classId, int studentId, CancellationToken ct = default) =>
        ExecuteAsync("DELETE FROM class_students WHERE class_id = @class AND student_id = @student", ct,
            ("@class", classId), ("@student", studentId));

    /// <summary>
    /// Relies on the database to refuse a clash, as AddClassAsync does. An unknown class id updates
    /// no row and raises nothing.
    /// </summary>
    public Task RenameClassAsync(int classId, string name, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx, "UPDATE classes SET name = @name WHERE id = @class", ("@name", name), ("@class", classId));
            try
            {
                return await cmd.ExecuteNonQueryAsync(ct);
            }
            catch (Exception e) when (IsUniqueViolation(e))
            {
                throw new DuplicateNameException(name);
            }
        }, ct);

    /// <summary>
    /// Empties the member list before deleting the class, in one transaction, so no membership is
    /// left pointing to a class that is gone.
    /// </summary>
    public Task DeleteClassAsync(int classId, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var members = Command(conn, tx, "DELETE FROM class_students WHERE class_id = @class", ("@class", classId));
            await members.ExecuteNonQueryAsync(ct);
            await using var cls = Command(conn, tx, "DELETE FROM classes WHERE id = @class", ("@class", classId));
            return await cls.ExecuteNonQueryAsync(ct);
        }, ct);

    // A choice of levels is kept as its mask: one bit per level in menu order; null is no setting.
    static LevelSet? Levels(DbDataReader r, int column) => r.IsDBNull(column) ? null : LevelSet.FromStored(r.GetInt32(column));

    /// <summary>
    /// Stores the mask that Levels later reads back. Passing null clears the setting, which is
    /// different from storing a choice of levels.
    /// </summary>
    public Task SetClassLevelsAsync(int classId, LevelSet? openLevels, CancellationToken ct = default) =>
        ExecuteAsync("UPDATE classes SET open_set = @levels WHERE id = @class", ct, ("@levels", openLevels?.Mask), ("@class", classId));

    /// <summary>
    /// Updates an existing membership only: if the student is not in the class, no row matches and
    /// nothing is stored.
    /// </summary>
    public Task SetStudentLevelsAsync(int classId, int studentId, LevelSet? openLevels, CancellationToken ct = default) =>
        ExecuteAsync("UPDATE class_students SET open_set = @levels WHERE class_id = @class AND student_id = @student", ct,
            ("@levels", openLevels?.Mask), ("@class", classId), ("@student", studentId));

    /// <summary>
    /// Returns both settings side by side without deciding which one wins; that is left to the
    /// caller. The two open_set columns are told apart by position alone, the class's first and the
    /// student's second. A student in no class gets an empty list.
    /// </summary>
    public async Task<IReadOnlyList<Membership>> ListMembershipsAsync(int studentId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            """
            SELECT c.id, c.open_set, m.open_set FROM class_students m JOIN classes c ON c.id = m.class_id
            WHERE m.student_id = @student ORDER BY c.id
            """, ("@student", studentId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var found = new List<Membership>();
        while (await r.ReadAsync(ct))
            found.Add(new Membership(r.GetInt32(0), Levels(r, 1), Levels(r, 2)));
        return found;
    }

    /// <summary>
    /// Clears the tables in StudentTables in their listed order and removes the student's own row
    /// last. A new table with a student_id column must be added to that list, or its rows are
    /// missed here and in CountRowsOfStudentAsync too.
    /// </summary>
    public Task<bool> DeleteStudentAsync(int studentId, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            foreach (var table in StudentTables)
            {
                // A table name cannot be a parameter, so it is spliced in from the constant list;
                // the id is still bound.
                await using var rows = Command(conn, tx, $"DELETE FROM {table} WHERE student_id = @student", ("@student", studentId));
                await rows.ExecuteNonQueryAsync(ct);
            }
            // Besides the database rows, the sessions object must drop the student as well. This
            // happens after the rows of the sessions table have been deleted.
            sessions.ForgetStudent(studentId);
            await using var student = Command(conn, tx, "DELETE FROM students WHERE id = @student", ("@student", studentId));
            // The answer depends on the students row alone: an unknown id deletes nothing there
            // and gives false, whatever the earlier deletions found.
            return await student.ExecuteNonQueryAsync(ct) == 1;
        }, ct);

    /// <summary>
    /// Adds up one COUNT per table in a single statement, so the parts are read together. A student
    /// with two uploads and one session gives 4, the fourth being the row in students; after
    /// DeleteStudentAsync the expected sum is 0.
    /// </summary>
    public async Task<int> CountRowsOfStudentAsync(int studentId, CancellationToken ct = default)
    {
        // The students table is appended separately because its key column is id and not
        // student_id, which is also why it is not in StudentTables.
        var counts = StudentTables.Select(t => $"(SELECT COUNT(*) FROM {t} WHERE student_id = @student)")
            .Append("(SELECT COUNT(*) FROM students WHERE id = @student)");
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null, "SELECT " + string.Join(" + ", counts), ("@student", studentId));
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
    }

    /// <summary>
    /// Runs one write statement for callers that do not need the number of affected rows; the plain
    /// Task return type hides it. Use WriteAsync directly when the count matters or several
    /// statements must share a transaction.
    /// </summary>
    Task ExecuteAsync(string sql, CancellationToken ct, params (string, object?)[] args) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx, sql, args);
            return await cmd.ExecuteNonQueryAsync(ct);
        }, ct);
}
