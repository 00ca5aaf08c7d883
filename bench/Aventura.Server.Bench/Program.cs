// Load figures for the server, on loopback only:
//   dotnet run -c Release --project bench/Aventura.Server.Bench -- [--seconds 10] [--clients 200]
// PostgreSQL is measured too when AVENTURA_TEST_PG names a database (a scratch schema is made and dropped).
// With --panel it measures the teacher's pages over a class of 30 students and 50,000 uploads instead.
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Aventura.Server;
using Aventura.Server.Security;
using Npgsql;

if (args.Contains("--panel"))
    return await PanelBench.RunAsync(Environment.GetEnvironmentVariable("AVENTURA_TEST_PG"));

var seconds = Arg("--seconds", 10);
var clients = Arg("--clients", 200);
const string Password = "clave-de-prueba";

Console.WriteLine($"Uploads: POST /endpoint, {clients} concurrent clients, {seconds} s, loopback; cores: {Environment.ProcessorCount}");
await UploadsAsync("SQLite", null);
var pg = Environment.GetEnvironmentVariable("AVENTURA_TEST_PG");
if (string.IsNullOrWhiteSpace(pg))
    Console.WriteLine("PostgreSQL: AVENTURA_TEST_PG not set, skipped");
else
    await UploadsAsync("PostgreSQL", pg);
await SignInAsync();
return 0;

int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

static HttpClient Client(Uri baseAddress) =>
    new(new SocketsHttpHandler { CookieContainer = new CookieContainer(), MaxConnectionsPerServer = 1 }) { BaseAddress = baseAddress };

static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
    new(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));

async Task UploadsAsync(string label, string? pgConnection)
{
    var dataDir = Directory.CreateTempSubdirectory("aventura-bench-").FullName;
    string? schema = null;
    // The bench measures throughput, so each student's upload rate is not limited here.
    var settings = new Dictionary<string, string?>
    {
        ["Aventura:PasswordIterations"] = $"{PasswordHasher.DefaultIterations}",
        ["Aventura:UploadsPerMinute"] = $"{int.MaxValue}",
    };
    if (pgConnection is not null)
    {
        schema = "bench_" + Guid.NewGuid().ToString("N");
        await ExecAsync(pgConnection, $"CREATE SCHEMA {schema}");
        settings["Aventura:PostgresConnection"] = new NpgsqlConnectionStringBuilder(pgConnection) { SearchPath = schema }.ConnectionString;
    }
    try
    {
        await using var server = await ServerHost.StartAsync(dataDir, settings);
        // One real hash serves all the bench students; each sign-in still verifies it at full cost.
        var hash = new PasswordHasher(PasswordHasher.DefaultIterations).Hash(Password);
        var ids = new int[clients];
        for (var i = 0; i < clients; i++)
            ids[i] = await server.Store.AddStudentAsync($"alumno{i}", hash, DateTime.UtcNow);

        var http = Enumerable.Range(0, clients).Select(_ => Client(server.BaseAddress)).ToArray();
        await Task.WhenAll(http.Select(async (c, i) =>
        {
            using var r = await c.PostAsync("/endpoint/login", Form(("username", $"alumno{i}"), ("pass", Password)));
            if (!(await r.Content.ReadAsStringAsync()).Contains("\"name\""))
                throw new InvalidOperationException("bench sign-in failed");
        }));

        long errors = 0;
        var latencies = new List<double>[clients];
        async Task RunAsync(int i, DateTime until, bool record)
        {
            var mine = record ? latencies[i] = new List<double>(4096) : null;
            var q = 0;
            while (DateTime.UtcNow < until)
            {
                var start = Stopwatch.GetTimestamp();
                using var r = await http[i].PostAsync("/endpoint", Form(("idP", $"{ids[i]}"), ("idQ", $"{q++ % 48 + 1}"), ("Counter", "1")));
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (r.StatusCode != HttpStatusCode.OK)
                    Interlocked.Increment(ref errors);
                mine?.Add(ms);
            }
        }

        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => RunAsync(i, DateTime.UtcNow.AddSeconds(1), record: false)));
        var before = (await server.Store.ListStudentsAsync()).Sum(s => s.Uploads);
        errors = 0;
        var clock = Stopwatch.StartNew();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(() => RunAsync(i, until, record: true))));
        clock.Stop();
        var stored = (await server.Store.ListStudentsAsync()).Sum(s => s.Uploads) - before;

        var all = latencies.SelectMany(l => l).Order().ToArray();
        double P(double p) => all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        Console.WriteLine($"{label,-11} {all.Length} requests in {clock.Elapsed.TotalSeconds:F1} s: {all.Length / clock.Elapsed.TotalSeconds:F0} req/s, "
            + $"p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, errors {errors}, stored {stored}");
        foreach (var c in http)
            c.Dispose();
    }
    finally
    {
        if (schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await ExecAsync(pgConnection!, $"DROP SCHEMA {schema} CASCADE");
        }
        Directory.Delete(dataDir, recursive: true);
    }
}

static async Task ExecAsync(string connection, string sql)
{
    await using var conn = new NpgsqlConnection(connection);
    await conn.OpenAsync();
    await using var cmd = new NpgsqlCommand(sql, conn);
    await cmd.ExecuteNonQueryAsync();
}

async Task SignInAsync()
{
    var hasher = new PasswordHasher(PasswordHasher.DefaultIterations);
    var stored = hasher.Hash(Password);
    const int hashes = 20;
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < hashes; i++)
        PasswordHasher.Verify(Password, stored);
    var perHash = clock.Elapsed.TotalMilliseconds / hashes;
    Console.WriteLine($"Password hash: PBKDF2-HMAC-SHA256, {PasswordHasher.DefaultIterations} iterations: {perHash:F1} ms per hash");

    // One client signing in again and again keeps one core busy hashing.
    var dataDir = Directory.CreateTempSubdirectory("aventura-bench-").FullName;
    try
    {
        await using var server = await ServerHost.StartAsync(dataDir, new Dictionary<string, string?>
        {
            ["Aventura:PasswordIterations"] = $"{PasswordHasher.DefaultIterations}",
        });
        await server.Store.AddStudentAsync("alumno", stored, DateTime.UtcNow);
        using var client = Client(server.BaseAddress);
        var count = 0;
        clock.Restart();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            using var r = await client.PostAsync("/endpoint/login", Form(("username", "alumno"), ("pass", Password)));
            r.EnsureSuccessStatusCode();
            count++;
        }
        Console.WriteLine($"Sign-in over HTTP, one at a time (one core): {count / clock.Elapsed.TotalSeconds:F2} sign-ins/s");
    }
    finally
    {
        Directory.Delete(dataDir, recursive: true);
    }
}
