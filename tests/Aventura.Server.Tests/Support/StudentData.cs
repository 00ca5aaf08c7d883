/*
 * Sends sample uploads as the game would and counts what the database then holds about a student.
 * FillAsync signs in, takes the student's number from the login answer and sends each entry of
 * Kinds through SendAsync. RowsNamingAsync opens the SQLite file directly and finds tables and
 * columns from the schema, so a new table with a student column is counted without a change here.
 */
using Aventura.Server.Security;
using Microsoft.Data.Sqlite;

namespace Aventura.Server.Tests.Support;

/// <summary>One sound upload of every kind the game sends, and a look at every row that names a student.</summary>
public static class StudentData
{
    /// <summary>
    /// Each name needs an arm in SendAsync, which throws for one it does not know; a kind missing
    /// here is left out by FillAsync.
    /// </summary>
    public static readonly string[] Kinds = ["pregunta", "estrellas", "monedas", "tienda", "nivel", "intentos", "progreso", "avance"];

    /// <summary>
    /// The first four kinds go as forms and the last four as JSON by PUT. The caller owns the
    /// response and must dispose it.
    /// </summary>
    public static Task<HttpResponseMessage> SendAsync(GameClient game, string kind, int student) => kind switch
    {
        "pregunta" => game.PostFormAsync("/endpoint", ("idP", $"{student}"), ("idQ", "7"), ("Counter", "3")),
        "estrellas" => game.PostFormAsync("/endpoint/estrellas", ("userID", $"{student}"), ("estrellas", "3,2,0,1")),
        "monedas" => game.PostFormAsync("/endpoint/monedas", ("userID", $"{student}"), ("monedas", "10,0,5,0")),
        "tienda" => game.PostFormAsync("/endpoint/tienda", ("userID", $"{student}"), ("tienda", "0,1,0,")),
        "nivel" => game.PutJsonAsync("/v1/student_nivel", $"{{\"intents\":2,\"coins\":3,\"nivelId\":1,\"studentId\":{student}}}"),
        "intentos" => game.PutJsonAsync("/v1/intentos", $"{{\"id_pregunta\":7,\"num_intentos\":3,\"id_student\":{student}}}"),
        "progreso" => game.PutJsonAsync("/v1/progreso", $"{{\"id_student\":{student},\"niveles\":[1,2,0,0,0,0,0,0,0,0,0,0]}}"),
        "avance" => game.PutJsonAsync("/v1/avance", $"{{\"id_student\":{student},\"num_puertas\":4}}"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Signs the student in and sends one upload of every kind; answers their number.</summary>
    public static async Task<int> FillAsync(ServerHost server, string name, string password)
    {
        using var game = new GameClient(server.BaseAddress);
        var id = (await game.LoginAsync(name, password)).GetProperty("id").GetInt32();
        foreach (var kind in Kinds)
        {
            using var r = await SendAsync(game, kind, id);
            // A refused upload throws here, so a caller never goes on with a half-filled student.
            r.EnsureSuccessStatusCode();
        }
        return id;
    }

    /// <summary>Rows naming the student in every table of the SQLite database: by number, or by name where a table keys on it.</summary>
    public static async Task<IReadOnlyList<(string Table, long Rows)>> RowsNamingAsync(Backend backend, int id, string name)
    {
        await using var conn = new SqliteConnection($"Data Source={Path.Combine(backend.DataDir, "aventura.db")}");
        await conn.OpenAsync();
        var tables = new List<string>();
        await using (var list = conn.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            await using var r = await list.ExecuteReaderAsync();
            while (await r.ReadAsync())
                tables.Add(r.GetString(0));
        }
        var counts = new List<(string, long)>();
        foreach (var table in tables)
        {
            var columns = new List<string>();
            await using (var info = conn.CreateCommand())
            {
                info.CommandText = $"SELECT name FROM pragma_table_info('{table}')";
                await using var r = await info.ExecuteReaderAsync();
                while (await r.ReadAsync())
                    columns.Add(r.GetString(0));
            }
            // Conditions are joined with OR, so a row that matches by number and by name still
            // counts once.
            var where = new List<string>();
            if (columns.Contains("student_id"))
                where.Add("student_id = @id");
            // In students the number is the row's own id; in other tables a column called id would
            // number something else, so it is not compared.
            if (table == "students")
                where.Add("id = @id");
            if (columns.Contains("name_key"))
                where.Add("name_key = @key");
            // A table without such a column is left out of the result, while one that has the
            // column but no matching row is listed with 0.
            if (where.Count == 0)
                continue;
            await using var count = conn.CreateCommand();
            count.CommandText = $"SELECT COUNT(*) FROM {table} WHERE {string.Join(" OR ", where)}";
            count.Parameters.AddWithValue("@id", id);
            // The key is built with the throttle's own functions, so it matches what name_key
            // holds only while both sides derive it alike.
            count.Parameters.AddWithValue("@key", LoginThrottle.NameKey(LoginThrottle.Student(name)));
            // SQLite returns COUNT(*) as a boxed 64-bit integer, so the cast has to be to long.
            counts.Add((table, (long)(await count.ExecuteScalarAsync())!));
        }
        return counts;
    }
}
