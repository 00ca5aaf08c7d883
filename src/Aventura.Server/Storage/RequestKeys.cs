namespace Aventura.Server.Storage;

/// <summary>
/// The idempotency keys of the uploads already kept, per student: a game that sends a result again
/// (it never heard the answer) finds its key here and the result is not stored twice.
/// </summary>
public abstract partial class SqlStore
{
    public async Task<bool> SeenRequestAsync(int studentId, string key, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null, "SELECT 1 FROM request_keys WHERE student_id = @student AND key = @key",
            ("@student", studentId), ("@key", key));
        return await cmd.ExecuteScalarAsync(ct) is not (null or DBNull);
    }

    public Task RememberRequestAsync(int studentId, string key, DateTime nowUtc, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx,
                "INSERT INTO request_keys (student_id, key, received_utc) VALUES (@student, @key, @at) ON CONFLICT DO NOTHING",
                ("@student", studentId), ("@key", key), ("@at", TimeValue(nowUtc)));
            return await cmd.ExecuteNonQueryAsync(ct);
        }, ct);

    public Task PurgeRequestKeysAsync(DateTime beforeUtc, CancellationToken ct = default) =>
        WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx, "DELETE FROM request_keys WHERE received_utc < @before", ("@before", TimeValue(beforeUtc)));
            return await cmd.ExecuteNonQueryAsync(ct);
        }, ct);
}
