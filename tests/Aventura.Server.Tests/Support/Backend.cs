/*
 * Gives each test a database of its own and removes it afterwards. CreateAsync prepares the folder
 * and, for PostgreSQL, a schema; the instance then hands the same location to stores through
 * Options and to whole servers through Settings. Stores and servers opened from it belong to the
 * caller and should be disposed before it, since DisposeAsync drops the schema and deletes the
 * folder beneath them.
 */
using System.Data.Common;
using Aventura.Server.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using Xunit.Abstractions;

namespace Aventura.Server.Tests.Support;

/// <summary>
/// A fresh database for one test: SQLite in a temporary folder, or a schema of its own in the PostgreSQL
/// database named by AVENTURA_TEST_PG. The PostgreSQL case is skipped (null) when that variable is not set.
/// </summary>
public sealed class Backend : IAsyncDisposable
{
    public const string PgVariable = "AVENTURA_TEST_PG";

    /// <summary>
    /// Both kinds are listed even without a PostgreSQL server: that case still runs, gets null from
    /// CreateAsync and returns.
    /// </summary>
    public static TheoryData<string> All => new() { "sqlite", "postgres" };

    /// <summary>
    /// Null for SQLite; DisposeAsync takes a value here to mean that there is a schema to drop.
    /// </summary>
    readonly string? schema;
    readonly string? adminConnection;

    Backend(string dataDir, string? postgres, string? schema, string? adminConnection)
    {
        DataDir = dataDir;
        PostgresConnection = postgres;
        this.schema = schema;
        this.adminConnection = adminConnection;
    }

    public string DataDir { get; }
    public string? PostgresConnection { get; }

    /// <summary>
    /// Builds a new dictionary on each read, so StartServerAsync can overwrite entries without
    /// affecting later servers.
    /// </summary>
    public Dictionary<string, string?> Settings => new()
    {
        ["Aventura:DataDir"] = DataDir,
        ["Aventura:PostgresConnection"] = PostgresConnection ?? "",
    };

    public ServerOptions Options => new()
    {
        DataDir = DataDir,
        PostgresConnection = PostgresConnection ?? "",
    };

    /// <summary>
    /// Migrates on every call, so opening a second store on the same database also exercises
    /// migration of an existing schema.
    /// </summary>
    public async Task<IStore> OpenStoreAsync()
    {
        var store = StoreFactory.Create(Options);
        await store.MigrateAsync();
        return store;
    }

    /// <summary>Runs SQL straight on the test database, as an older server would have.</summary>
    public async Task RunSqlAsync(string sql)
    {
        // The PostgreSQL connection string carries the search path, so unqualified table names
        // land in this test's schema.
        await using DbConnection conn = PostgresConnection is { } pg
            ? new NpgsqlConnection(pg)
            : new SqliteConnection($"Data Source={Path.Combine(DataDir, "aventura.db")}");
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>The database as an older server left it: every schema step before the first that contains <paramref name="marker"/>.</summary>
    public async Task BuildSchemaBeforeAsync(string marker)
    {
        // This store is opened only for its list of steps and is not migrated, so the database
        // stays empty until the loop below.
        await using var fresh = (SqlStore)StoreFactory.Create(Options);
        var steps = fresh.SchemaSteps.TakeWhile(step => !step.Contains(marker, StringComparison.Ordinal)).ToList();
        // Without this check, a marker that matches nothing would quietly build the complete
        // schema.
        if (steps.Count == fresh.SchemaSteps.Count)
            throw new InvalidOperationException($"No schema step contains {marker}.");
        await RunSqlAsync("CREATE TABLE schema_version (version INTEGER NOT NULL)");
        // Versions count from 1: two steps leave the rows 1 and 2.
        for (var v = 0; v < steps.Count; v++)
            await RunSqlAsync(steps[v] + $"; INSERT INTO schema_version (version) VALUES ({v + 1})");
    }

    public Task<ServerHost> StartServerAsync(IDictionary<string, string?>? extra = null, TimeProvider? clock = null,
        Action<ILoggingBuilder>? logging = null)
    {
        var settings = Settings;
        foreach (var (key, value) in extra ?? new Dictionary<string, string?>())
            settings[key] = value;
        return ServerHost.StartAsync(DataDir, settings, clock, logging);
    }

    public static async Task<Backend?> CreateAsync(string kind, ITestOutputHelper? output = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("aventura-test-").FullName;
        if (kind == "sqlite")
            return new Backend(dataDir, null, null, null);

        var baseConnection = Environment.GetEnvironmentVariable(PgVariable);
        if (string.IsNullOrWhiteSpace(baseConnection))
        {
            output?.WriteLine($"{PgVariable} is not set: PostgreSQL case skipped.");
            Directory.Delete(dataDir, recursive: true);
            return null;
        }
        // The prefix makes the name start with a letter, so it can stand unquoted in the SQL; the
        // GUID keeps parallel tests apart.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var conn = new NpgsqlConnection(baseConnection))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        var connection = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema, MaxPoolSize = 4 }.ConnectionString;
        return new Backend(dataDir, connection, schema, baseConnection);
    }

    public async ValueTask DisposeAsync()
    {
        if (schema is not null)
        {
            // Closes idle pooled connections to the schema before it is dropped. The drop itself
            // uses the base connection string, which does not point into that schema.
            NpgsqlConnection.ClearAllPools();
            await using var conn = new NpgsqlConnection(adminConnection);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        // A file still held open can make the deletion fail; a leftover temporary folder should
        // not fail the test.
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
