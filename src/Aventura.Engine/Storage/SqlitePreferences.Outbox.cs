using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Aventura.Engine.Storage;

/// <summary>
/// The outbox lives in the same file as the preferences, in a table of its own that the full reset
/// leaves alone: results waiting for the teacher are not progress to wipe. Each add and remove
/// commits at once (or with the group that is open), with the same durability as a save.
/// </summary>
public sealed partial class SqlitePreferences
{
    private SqliteCommand? outboxAdd;
    private SqliteCommand? outboxRemove;

    public long Add(OutboxEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        outboxAdd ??= Prepare(
            """
            INSERT INTO outbox (idem, owner, method, url, headers, body, created)
            VALUES ($idem, $owner, $method, $url, $headers, $body, $created) RETURNING id
            """,
            "$idem", "$owner", "$method", "$url", "$headers", "$body", "$created"
        );
        try
        {
            outboxAdd.Transaction = transaction;
            outboxAdd.Parameters["$idem"].Value = entry.Key;
            outboxAdd.Parameters["$owner"].Value = entry.Owner;
            outboxAdd.Parameters["$method"].Value = entry.Method;
            outboxAdd.Parameters["$url"].Value = entry.Url;
            outboxAdd.Parameters["$headers"].Value = entry.Headers;
            outboxAdd.Parameters["$body"].Value = entry.Body;
            outboxAdd.Parameters["$created"].Value = entry.CreatedUtc.ToString("O", CultureInfo.InvariantCulture);
            return Convert.ToInt64(outboxAdd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException e)
        {
            if (transaction != null)
                groupFailed = true;
            log.Error($"Preferencias: no se pudo guardar un envío pendiente: {e.Message}");
            return 0;
        }
    }

    /// <summary>
    /// Forgets a delivered entry without waiting for the disk: should the removal be lost to a power
    /// cut, the entry is only sent again, and the server keeps it once by its key. A frame never
    /// waits on a flush for it.
    /// </summary>
    public void Remove(long id)
    {
        outboxRemove ??= Prepare("DELETE FROM outbox WHERE id = $id", "$id");
        var relaxed = transaction == null;
        if (relaxed)
            Pragma(connection, "PRAGMA synchronous = NORMAL");
        try
        {
            Execute(outboxRemove, c => c.Parameters["$id"].Value = id, "no se pudo quitar un envío ya entregado");
        }
        finally
        {
            if (relaxed)
                Pragma(connection, "PRAGMA synchronous = FULL");
        }
    }

    public IReadOnlyList<OutboxEntry> Load()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var entries = new List<OutboxEntry>();
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.Transaction = transaction;
            cmd.CommandText = "SELECT id, idem, owner, method, url, headers, body, created FROM outbox ORDER BY id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                entries.Add(
                    new OutboxEntry(
                        r.GetInt64(0),
                        r.GetString(1),
                        r.GetInt32(2),
                        r.GetString(3),
                        r.GetString(4),
                        r.GetString(5),
                        (byte[])r.GetValue(6),
                        DateTime.Parse(r.GetString(7), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
                    )
                );
        }
        catch (Exception e) when (e is SqliteException or FormatException or InvalidCastException)
        {
            log.Error($"Preferencias: no se pudieron leer los envíos pendientes: {e.Message}");
        }
        return entries;
    }

    private static void CreateOutboxTable(SqliteConnection c) =>
        Pragma(
            c,
            """
            CREATE TABLE IF NOT EXISTS outbox (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                idem TEXT NOT NULL,
                owner INTEGER NOT NULL,
                method TEXT NOT NULL,
                url TEXT NOT NULL,
                headers TEXT NOT NULL,
                body BLOB NOT NULL,
                created TEXT NOT NULL
            )
            """
        );

    private void DisposeOutboxCommands()
    {
        outboxAdd?.Dispose();
        outboxRemove?.Dispose();
    }
}
