/*
 * Measures the teacher's pages of a server hosted in this process and prints one Markdown table
 * row per page. For SQLite, and for PostgreSQL when a connection is given, MeasureAsync starts a
 * server on a fresh store, has SeedAsync fill it, signs in through the real form and passes one
 * page after another to PageAsync. The signed-in HttpClient is shared by the page runs, because
 * its cookies carry the session. The order of the pages matters: the 300 uploads added by the
 * second run are in the store for the later ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Aventura.Server;
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Npgsql;

/// <summary>
/// The teacher's pages over a class of 30 students with 50,000 uploads and 5,000 wrong options behind them:
/// one request at a time from a loopback client, median and 99th percentile.
/// </summary>
static partial class PanelBench
{
    const int Students = 30;
    const int Uploads = 50_000;
    const int Respuestas = 5_000;
    const int Requests = 300;

    /// <summary>
    /// Group 1 is the value of the hidden form field. The pattern expects name directly before
    /// value, so a change in how the page writes that field shows up here.
    /// </summary>
    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    public static async Task<int> RunAsync(string? pg)
    {
        Console.WriteLine($"Panel pages: {Students} students, {Uploads:N0} uploads, {Respuestas:N0} wrong options; {Requests} requests a page, one at a time, loopback; cores: {Environment.ProcessorCount}");
        // CPU is this whole process's (server and client) per request, which a busy machine moves far less than the times.
        Console.WriteLine($"| database | page | median ms | p99 ms | CPU ms | KB | load |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        await MeasureAsync("SQLite", null);
        if (string.IsNullOrWhiteSpace(pg))
            Console.WriteLine("PostgreSQL: AVENTURA_TEST_PG not set, skipped");
        else
            await MeasureAsync("PostgreSQL", pg);
        return 0;
    }

    static async Task MeasureAsync(string label, string? pgConnection)
    {
        var dataDir = Directory.CreateTempSubdirectory("aventura-bench-panel-").FullName;
        string? schema = null;
        var settings = new Dictionary<string, string?>();
        if (pgConnection is not null)
        {
            schema = "bench_" + Guid.NewGuid().ToString("N");
            await ExecAsync(pgConnection, $"CREATE SCHEMA {schema}");
            // The search path makes unqualified table names resolve to the scratch schema, so the
            // server needs no knowledge of it and the rest of the database is left alone.
            settings["Aventura:PostgresConnection"] = new NpgsqlConnectionStringBuilder(pgConnection) { SearchPath = schema }.ConnectionString;
        }
        try
        {
            await using var server = await ServerHost.StartAsync(dataDir, settings);
            var (cls, ids) = await SeedAsync(server);
            // Two months of uploads arrive over two months, and autovacuum keeps up with them; the bench loads
            // them in seconds, so it lets PostgreSQL catch up (visibility map and statistics) before measuring.
            if (pgConnection is not null)
                await ExecAsync(settings["Aventura:PostgresConnection"]!, "VACUUM ANALYZE");
            // Redirects are not followed because the answer itself is the signal: sign-in succeeds
            // with a 302, and a page that redirects instead of answering 200 stops the bench in
            // GetAsync.
            using var http = new HttpClient(new SocketsHttpHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
            {
                BaseAddress = server.BaseAddress,
            };
            // The form is fetched first, with the same client that posts it, so that the token and
            // the cookie set along with it go back together.
            var token = TokenField().Match(await http.GetStringAsync("/panel/entrar")).Groups[1].Value;
            using (var signIn = await http.PostAsync("/panel/entrar", new FormUrlEncodedContent(
                [new("usuario", "Maestra"), new("clave", "pizarra-azul"), new("__RequestVerificationToken", token)])))
            {
                if (signIn.StatusCode != HttpStatusCode.Redirect)
                    throw new InvalidOperationException($"bench sign-in answered {signIn.StatusCode}");
            }
            await PageAsync(http, label, "class", $"/panel/clases/{cls}");
            // Each request after one more upload by a student of the class, as while the class is playing.
            var next = 0;
            // The lambda reads next after the increment for the question: the first call uploads
            // question 2 for ids[0]. Over 300 requests each of the 30 students gets 10 more
            // uploads.
            await PageAsync(http, label, "class, one new upload before each", $"/panel/clases/{cls}", () =>
                server.Store.AddUploadAsync(new UploadEntity(ids[next++ % Students], "pregunta", $"{{\"idQ\":{next % 48 + 1},\"Counter\":1}}", DateTime.UtcNow)));
            await PageAsync(http, label, "class sorted by first try", $"/panel/clases/{cls}?orden=acierto");
            await PageAsync(http, label, "class CSV", $"/panel/clases/{cls}?csv=clase");
            await PageAsync(http, label, "class workbook", $"/panel/clases/{cls}/libro");
            await PageAsync(http, label, "student", $"/panel/clases/{cls}/alumnos/{ids[0]}");
            await PageAsync(http, label, "family report", $"/panel/clases/{cls}/alumnos/{ids[0]}/informe");
            await PageAsync(http, label, "question", $"/panel/clases/{cls}/preguntas/7");
            await PageAsync(http, label, "misconceptions", $"/panel/clases/{cls}/errores");
        }
        finally
        {
            // The server is already disposed here, as its scope ends with the try block. Clearing
            // the pools then closes the idle connections kept in this process before the schema
            // goes.
            if (schema is not null)
            {
                NpgsqlConnection.ClearAllPools();
                await ExecAsync(pgConnection!, $"DROP SCHEMA {schema} CASCADE");
            }
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Runs 100 unmeasured and then 300 measured requests. The optional step runs before measured
    /// requests only, so the warm-up adds no data.
    /// </summary>
    static async Task PageAsync(HttpClient http, string label, string name, string path, Func<Task>? before = null)
    {
        // Warm enough that the runtime has compiled the page's code for good.
        for (var i = 0; i < 100; i++)
            await GetAsync(http, path);
        var times = new double[Requests];
        var size = 0;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (var i = 0; i < Requests; i++)
        {
            if (before is not null)
                await before();
            // The clock starts after the optional step, which keeps that step out of the page's
            // times; its CPU does count in the CPU column, which spans the whole loop.
            var start = Stopwatch.GetTimestamp();
            size = await GetAsync(http, path);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / Requests;
        Array.Sort(times);
        // With 300 sorted times this is index 150, the upper of the two middle values.
        var median = times[Requests / 2];
        // Nearest rank: 300 × 0.99 = 297, so index 296, which leaves three slower requests above
        // it.
        var p99 = times[(int)Math.Ceiling(Requests * 0.99) - 1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {label} | {name} | {median:F1} | {p99:F1} | {used:F1} | {size / 1024} | {File.ReadAllText("/proc/loadavg")[..4]} |"));
    }

    static async Task<int> GetAsync(HttpClient http, string path)
    {
        using var response = await http.GetAsync(path);
        if (response.StatusCode != HttpStatusCode.OK)
            throw new InvalidOperationException($"{path} answered {response.StatusCode}");
        // Reading the whole body inside the timed call makes the figure cover the full page, and
        // its length gives the KB column.
        return (await response.Content.ReadAsByteArrayAsync()).Length;
    }

    /// <summary>
    /// Adds a teacher, a class with its students, then their uploads and wrong answers, and returns
    /// the ids that the page addresses are built from. The store must also implement IPanelStore,
    /// or the cast throws.
    /// </summary>
    static async Task<(int Class, int[] Students)> SeedAsync(ServerHost server)
    {
        var store = server.Store;
        var panel = (IPanelStore)store;
        var teacher = await panel.AddTeacherAsync("Maestra", new PasswordHasher(1000).Hash("pizarra-azul"), DateTime.UtcNow);
        var cls = await panel.AddClassAsync(teacher, "5.º A");
        var ids = new int[Students];
        for (var i = 0; i < Students; i++)
        {
            // The students do not sign in during this bench, so a placeholder serves in place of a
            // costly password hash.
            ids[i] = await store.AddStudentAsync($"alumno{i:00}", "x", DateTime.UtcNow);
            await panel.AddClassStudentAsync(cls, ids[i]);
        }
        // Two months of play, the same for every run.
        var random = new Random(15);
        var start = DateTime.UtcNow.AddDays(-60);
        // Four comma-separated numbers from 0 to max inclusive, as Next excludes its upper bound:
        // Figures(3) may give 3,0,2,1.
        string Figures(int max) => string.Join(",", Enumerable.Range(0, 4).Select(_ => random.Next(max + 1)));
        // ToList draws the uploads in order, here and now. Left lazy, they would be drawn after
        // the wrong answers below, from the same random sequence, and both sets would change.
        var uploads = Enumerable.Range(0, Uploads).Select(i =>
        {
            var student = ids[i % Students];
            // Steps of 100 s spread 50,000 uploads over about 57.9 days, so the last falls some
            // two days before now and none lies in the future.
            var at = start.AddSeconds(i * 100);
            var roll = random.Next(100);
            // The roll of 0 to 99 sets the mix: 70 % answers, 10 % each of estrellas and monedas,
            // 4 % tienda, 3 % each of avance and progreso. The tienda list ends in a comma after
            // its 24th value.
            return roll switch
            {
                < 70 => new UploadEntity(student, "pregunta", $"{{\"idQ\":{random.Next(1, 49)},\"Counter\":{random.Next(1, 5)}}}", at),
                < 80 => new UploadEntity(student, "estrellas", $"{{\"estrellas\":\"{Figures(3)}\"}}", at),
                < 90 => new UploadEntity(student, "monedas", $"{{\"monedas\":\"{Figures(60)}\"}}", at),
                < 94 => new UploadEntity(student, "tienda", $"{{\"tienda\":\"{string.Concat(Enumerable.Range(0, 24).Select(_ => random.Next(2) + ","))}\"}}", at),
                < 97 => new UploadEntity(student, "avance", $"{{\"id_student\":{student},\"num_puertas\":{random.Next(12)}}}", at),
                _ => new UploadEntity(student, "progreso", $"{{\"id_student\":{student},\"niveles\":[{string.Join(",", Enumerable.Range(0, 12).Select(_ => random.Next(3)))}]}}", at),
            };
        }).ToList();
        // The pattern with var matches whatever is drawn, so the null branch is not reached; it
        // serves to draw q once and use it twice. Steps of 1,000 s give 5,000 answers the same
        // span as the uploads.
        var respuestas = Enumerable.Range(0, Respuestas)
            .Select(i => random.Next(1, 49) is var q
                // Each wrong option names its own misconception, two a question, as in the catalogue.
                ? new RespuestaEntity(ids[random.Next(Students)], q, $"error {q}.{random.Next(2)}", start.AddSeconds(i * 1000))
                : null!)
            .ToList();
        var clock = Stopwatch.StartNew();
        // With 24 writers the rows are stored out of order; their time comes from the entity, not
        // from the moment of writing.
        await Parallel.ForEachAsync(uploads, new ParallelOptions { MaxDegreeOfParallelism = 24 }, async (u, ct) => await store.AddUploadAsync(u, ct));
        await Parallel.ForEachAsync(respuestas, new ParallelOptions { MaxDegreeOfParallelism = 24 }, async (r, ct) => await panel.AddRespuestaAsync(r, ct));
        Console.Error.WriteLine($"seeded in {clock.Elapsed.TotalSeconds:F0} s");
        return (cls, ids);
    }

    /// <summary>
    /// Runs one statement on a connection of its own with no explicit transaction, which VACUUM
    /// requires.
    /// </summary>
    static async Task ExecAsync(string connection, string sql)
    {
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }
}
