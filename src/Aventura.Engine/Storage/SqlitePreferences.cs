using Aventura.Engine.Logging;
using Aventura.Engine.Settings;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;

namespace Aventura.Engine.Storage;

/// <summary>
/// Preferences in one SQLite table. WAL journal with synchronous=FULL: every write outside a group
/// is its own transaction, and a group's writes commit as one, so a killed process leaves each save
/// whole or absent. A file that is not a usable preferences database is moved aside, never deleted,
/// and the game starts again from defaults.
/// </summary>
public sealed partial class SqlitePreferences : IPreferences, IOutboxStore
{
    private const string IntKind = "int";
    private const string StringKind = "string";

    private readonly GameLog log;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand read;
    private readonly SqliteCommand write;
    private readonly SqliteCommand deleteOne;
    private readonly SqliteCommand deleteAll;
    private SqliteTransaction? transaction;
    private int groupDepth;
    private bool groupFailed;
    private bool disposed;

    public SqlitePreferences(string path, GameLog log)
    {
        this.log = log;
        Path = System.IO.Path.GetFullPath(path);
        connection = OpenOrRecover();
        read = Prepare("SELECT kind, int_value, text_value FROM preferences WHERE key = $key", "$key");
        write = Prepare(
            """
            INSERT INTO preferences (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text)
            ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value
            """,
            "$key",
            "$kind",
            "$int",
            "$text"
        );
        deleteOne = Prepare("DELETE FROM preferences WHERE key = $key", "$key");
        deleteAll = Prepare("DELETE FROM preferences");
    }

    /// <summary>Opens the file named by "Preferences:Path", else preferencias.db in the data folder.</summary>
    public static SqlitePreferences Open(IConfiguration settings, GameLog log)
    {
        var path = settings["Preferences:Path"];
        if (string.IsNullOrWhiteSpace(path))
            path = DataFolders.From(settings).PreferencesFile;
        return new SqlitePreferences(path, log);
    }

    /// <summary>
    /// Opens the player's own settings (volumes, screen, text size, keys): "Ajustes:Path", else
    /// ajustes.db in the data folder. A file apart, so wiping the progress keeps them.
    /// </summary>
    public static SqlitePreferences OpenPlayerSettings(IConfiguration settings, GameLog log)
    {
        var path = settings["Ajustes:Path"];
        if (string.IsNullOrWhiteSpace(path))
            path = DataFolders.From(settings).PlayerSettingsFile;
        return new SqlitePreferences(path, log);
    }

    public string Path { get; }

    /// <summary>Where a broken file was moved at opening, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when the file could not be used at all and values live only in memory.</summary>
    public bool InMemoryOnly { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, out var kind, out var i, out _) && kind == IntKind ? (int)i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key, out var kind, out _, out var s) && kind == StringKind ? s ?? "" : defaultValue;

    public bool HasKey(string key) => Read(key, out _, out _, out _);

    public void SetInt(string key, int value) => Write(key, IntKind, value, null);

    public void SetString(string key, string value) => Write(key, StringKind, null, value ?? "");

    public void DeleteKey(string key) =>
        Execute(
            deleteOne,
            c => c.Parameters["$key"].Value = key,
            $"no se pudo borrar la clave \"{key}\""
        );

    public void DeleteAll() => Execute(deleteAll, _ => { }, "no se pudieron borrar las preferencias");

    public IDisposable BeginGroup()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (groupDepth++ == 0)
        {
            groupFailed = false;
            try
            {
                transaction = connection.BeginTransaction(deferred: false);
            }
            catch (SqliteException e)
            {
                // Without a transaction the writes of the group still commit one by one.
                log.Error($"Preferencias: no se pudo empezar un grupo de escrituras: {e.Message}");
                transaction = null;
            }
        }
        return new Group(this);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        if (transaction != null)
        {
            log.Warning("Preferencias cerradas con un grupo de escrituras abierto; se guarda.");
            groupDepth = 1;
            EndGroup();
        }
        disposed = true;
        read.Dispose();
        write.Dispose();
        deleteOne.Dispose();
        deleteAll.Dispose();
        DisposeOutboxCommands();
        connection.Dispose();
    }

    private void EndGroup()
    {
        if (--groupDepth > 0)
            return;
        var t = transaction;
        transaction = null;
        if (t is null)
            return;
        try
        {
            if (groupFailed)
            {
                t.Rollback();
                log.Error("Preferencias: un grupo de escrituras falló; no se guardó nada de él.");
            }
            else
            {
                t.Commit();
            }
        }
        catch (SqliteException e)
        {
            log.Error($"Preferencias: no se pudo guardar un grupo de escrituras: {e.Message}");
        }
        finally
        {
            t.Dispose();
        }
    }

    private bool Read(string key, out string? kind, out long intValue, out string? textValue)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        kind = null;
        intValue = 0;
        textValue = null;
        try
        {
            read.Transaction = transaction;
            read.Parameters["$key"].Value = key;
            using var r = read.ExecuteReader();
            if (!r.Read())
                return false;
            kind = r.GetString(0);
            intValue = r.IsDBNull(1) ? 0 : r.GetInt64(1);
            textValue = r.IsDBNull(2) ? null : r.GetString(2);
            return true;
        }
        catch (SqliteException e)
        {
            log.Error($"Preferencias: no se pudo leer la clave \"{key}\": {e.Message}");
            return false;
        }
    }

    private void Write(string key, string kind, int? intValue, string? textValue) =>
        Execute(
            write,
            c =>
            {
                c.Parameters["$key"].Value = key;
                c.Parameters["$kind"].Value = kind;
                c.Parameters["$int"].Value = intValue.HasValue ? intValue.Value : DBNull.Value;
                c.Parameters["$text"].Value = (object?)textValue ?? DBNull.Value;
            },
            $"no se pudo guardar la clave \"{key}\""
        );

    private void Execute(SqliteCommand command, Action<SqliteCommand> bind, string failure)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            command.Transaction = transaction;
            bind(command);
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // A failed write inside a group spoils the whole group: it is rolled back at its end.
            if (transaction != null)
                groupFailed = true;
            log.Error($"Preferencias: {failure}: {e.Message}");
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters)
            command.Parameters.Add(new SqliteParameter { ParameterName = p });
        return command;
    }

    private SqliteConnection OpenOrRecover()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OpenInMemory($"no se pudo crear la carpeta de {Path}: {e.Message}");
        }

        // Look read-only first: a read-write open may reset a WAL file that belongs to a broken
        // database, and that file is part of what gets moved aside.
        var problem = Probe();
        if (problem is null)
        {
            problem = TryOpen(out var connection, out var broken);
            if (problem is null)
                return connection!;
            if (!broken)
                return OpenInMemory($"no se pudo abrir {Path} ({problem})");
        }
        if (!File.Exists(Path))
            return OpenInMemory($"no se pudo abrir {Path} ({problem})");

        var aside = MoveAside();
        if (aside is null)
            return OpenInMemory($"el archivo {Path} no se puede usar ({problem}) ni apartar");
        MovedAsidePath = aside;
        log.Error(
            $"El archivo de preferencias {Path} está dañado o no se puede leer ({problem}); "
                + $"se ha movido a {aside} y se empieza con los valores por defecto."
        );

        problem = TryOpen(out var fresh, out _);
        return problem is null
            ? fresh!
            : OpenInMemory($"no se pudo crear un archivo nuevo en {Path} ({problem})");
    }

    /// <summary>What is wrong with an existing file, read-only; null when nothing is, or when it cannot tell.</summary>
    private string? Probe()
    {
        if (!File.Exists(Path))
            return null;
        using var c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
        try
        {
            c.Open();
            return Check(c, out _);
        }
        catch (SqliteException e) when (IsBrokenFile(e))
        {
            return e.Message;
        }
        catch (SqliteException)
        {
            // Say, a WAL that needs recovery, which takes write access: the read-write open checks again.
            return null;
        }
    }

    /// <summary>
    /// Opens the file read-write, checks it and sets it up; returns what is wrong with it, or null.
    /// Broken means the file itself is at fault (as opposed to, say, a lock held too long).
    /// </summary>
    private string? TryOpen(out SqliteConnection? opened, out bool broken)
    {
        opened = null;
        broken = false;
        var c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        try
        {
            c.Open();
            var problem = Check(c, out var empty);
            if (problem != null)
            {
                broken = true;
                return Fail(c, problem);
            }
            var journal = Scalar(c, "PRAGMA journal_mode = WAL");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                return Fail(c, $"no admite el diario WAL ({journal})");
            Pragma(c, "PRAGMA synchronous = FULL");
            if (empty)
                CreateTable(c);
            CreateOutboxTable(c);
            opened = c;
            return null;
        }
        catch (SqliteException e)
        {
            broken = IsBrokenFile(e);
            return Fail(c, e.Message);
        }
    }

    private string ConnectionString(SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = mode,
            // One connection for the life of the store; no pool keeps the file open after it.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();

    private static bool IsBrokenFile(SqliteException e) =>
        e.SqliteErrorCode is 11 /* CORRUPT */
            or 26 /* NOTADB */
            or 14 /* CANTOPEN */;

    /// <summary>Integrity and schema; null when the file is a preferences database or an empty one.</summary>
    private static string? Check(SqliteConnection c, out bool empty)
    {
        empty = false;
        Pragma(c, "PRAGMA busy_timeout = 5000");
        var check = Scalar(c, "PRAGMA quick_check");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            return $"comprobación de integridad: {check}";
        return CheckSchema(c, out empty);
    }

    private static string? Fail(SqliteConnection c, string problem)
    {
        c.Dispose();
        return problem;
    }

    /// <summary>No tables at all (a new file) or exactly our table; anything else is the wrong schema.</summary>
    private static string? CheckSchema(SqliteConnection c, out bool empty)
    {
        var tables = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                tables.Add(r.GetString(0));
        }
        empty = tables.Count == 0;
        if (empty)
            return null;
        tables.Sort(StringComparer.Ordinal);
        if (tables is not (["preferences"] or ["outbox", "preferences"]))
            return $"esquema desconocido: tablas {string.Join(", ", tables)}";
        var columns = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('preferences') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                columns.Add(r.GetString(0));
        }
        return columns is ["key", "kind", "int_value", "text_value"]
            ? null
            : $"esquema desconocido: columnas {string.Join(", ", columns)}";
    }

    /// <summary>Renames the file and its WAL companions to name.corrupt-UTC; returns the new name.</summary>
    private string? MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(Path))
                File.Move(Path, aside);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(Path + suffix))
                    File.Move(Path + suffix, aside + suffix);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"No se pudo apartar el archivo de preferencias {Path}: {e.Message}");
            return null;
        }
    }

    private SqliteConnection OpenInMemory(string reason)
    {
        log.Error($"Preferencias: {reason}. Los valores de esta sesión no se guardarán.");
        InMemoryOnly = true;
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        CreateTable(c);
        CreateOutboxTable(c);
        return c;
    }

    private static void CreateTable(SqliteConnection c) =>
        Pragma(
            c,
            """
            CREATE TABLE IF NOT EXISTS preferences (
                key TEXT PRIMARY KEY NOT NULL,
                kind TEXT NOT NULL CHECK (kind IN ('int', 'string')),
                int_value INTEGER,
                text_value TEXT
            ) WITHOUT ROWID
            """
        );

    private static void Pragma(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private sealed class Group(SqlitePreferences owner) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended || owner.disposed)
                return;
            ended = true;
            owner.EndGroup();
        }
    }
}
