/*
 * Drives a server with many signed-in clients and prints requests a second, latencies and CPU per
 * request. RunAsync picks the runs and executes them one after another; InProcessAsync hosts the
 * server here, while ProcessesAsync starts server processes, and both prepare a fresh store with
 * students and leave the load itself to DriveAsync. Student i is named alumno{i} and belongs to
 * client i, a link that AddStudentsAsync and DriveAsync must both keep. A PostgreSQL run lives in
 * a scratch schema, dropped once its servers are gone. Client, Form and the schema helpers also
 * serve the other benches.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Npgsql;

namespace Aventura.Server.Bench;

/// <summary>
/// Uploads as the game sends them (POST /endpoint, each with its own Idempotency-Key), from many clients at
/// once, each waiting for its answer before the next. First with the server in this process, where its own
/// step timings are read; then with servers as separate processes (SQLite alone, and one and two on one
/// PostgreSQL database), where the servers' own CPU time per request is read: a figure that the load of a
/// shared machine does not move much, unlike the latencies.
/// </summary>
static class UploadBench
{
    const string Password = "clave-de-prueba";

    /// <summary>
    /// Both kinds of run read this: hosted servers get a copy as settings, server processes get the
    /// pairs as command-line arguments.
    /// </summary>
    static readonly Dictionary<string, string?> Unlimited = new()
    {
        // Throughput is measured, so neither the students' rate nor the sign-ins of one address are limited here.
        ["Aventura:UploadsPerMinute"] = $"{int.MaxValue}",
        ["Aventura:LoginHashesPerAddress"] = "1000000",
        ["Aventura:LoginHashesPerAddressPerMinute"] = "1000000",
        ["Aventura:PasswordIterations"] = "1000",
    };

    /// <summary>
    /// A cookie jar per client keeps one student's session apart from another's, and the single
    /// connection makes a client behave like one device.
    /// </summary>
    public static HttpClient Client(Uri baseAddress) =>
        new(new SocketsHttpHandler { CookieContainer = new CookieContainer(), MaxConnectionsPerServer = 1 }) { BaseAddress = baseAddress };

    public static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));

    /// <summary>Whether the in-process runs also print what types their allocations were, by the runtime's samples.</summary>
    public static bool SampleAllocations { get; set; }

    /// <summary>Seconds of uploads before each run is measured, for the server's code to be compiled at its best.</summary>
    public static int WarmSeconds { get; set; } = 2;

    /// <summary>
    /// The three load averages, or ? on systems without /proc.
    /// </summary>
    static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    /// <summary>The runs, by name; <paramref name="only"/> picks some of them (all when empty).</summary>
    public static async Task RunAsync(int clients, int seconds, string? pg, IReadOnlyCollection<string> only)
    {
        Console.WriteLine($"Uploads: POST /endpoint with an Idempotency-Key each, {clients} clients at once, {seconds} s a run, loopback; "
            + $"cores: {Environment.ProcessorCount}; load average at the start: {Load()}");
        var hasPg = !string.IsNullOrWhiteSpace(pg);
        if (!hasPg)
            Console.WriteLine("PostgreSQL: AVENTURA_TEST_PG not set, its runs skipped");
        (string Name, bool Pg, Func<Task> Run)[] runs =
        [
            ("sqlite", false, () => InProcessAsync("SQLite", null, clients, seconds)),
            ("postgresql", true, () => InProcessAsync("PostgreSQL", pg, clients, seconds)),
            ("sqlite-process", false, () => ProcessesAsync(null, 1, clients, seconds)),
            ("postgresql-process", true, () => ProcessesAsync(pg, 1, clients, seconds)),
            ("postgresql-2-processes", true, () => ProcessesAsync(pg, 2, clients, seconds)),
        ];
        var heading = "";
        foreach (var (name, needsPg, run) in runs)
        {
            // A run is skipped when its database is missing or when a choice was made without it.
            // A name that matches nothing here, such as sign-in, simply selects no run.
            if ((needsPg && !hasPg) || (only.Count > 0 && !only.Contains(name)))
                continue;
            // The name's ending decides the heading, which is printed when it differs from the one
            // before; the two kinds alternate, so a heading can appear more than once.
            var now = name.EndsWith("process", StringComparison.Ordinal) || name.EndsWith("processes", StringComparison.Ordinal)
                ? "Servers as separate processes (PostgreSQL: on one database, the clients spread over them), the servers' CPU:"
                : "In this process, with the server's own step timings; CPU of the whole process (clients and server):";
            if (now != heading)
                Console.WriteLine(heading = now);
            await run();
        }
    }

    static async Task InProcessAsync(string label, string? pg, int clients, int seconds)
    {
        var dataDir = Directory.CreateTempSubdirectory("aventura-bench-").FullName;
        var schema = pg is null ? null : await NewSchemaAsync(pg);
        try
        {
            // A copy, because the connection set below would otherwise stay in the shared settings
            // and send later runs to a schema already dropped.
            var settings = new Dictionary<string, string?>(Unlimited);
            if (schema is not null)
                settings["Aventura:PostgresConnection"] = InSchema(pg!, schema);
            await using var server = await ServerHost.StartAsync(dataDir, settings);
            var ids = await AddStudentsAsync(server.Store, clients);
            using var steps = new StepTimes();
            // The heap figures and the sampler start before DriveAsync, so they take in sign-in
            // and warm-up, whereas the step timings are opened by DriveAsync after them. The bytes
            // are divided by the measured requests alone, which puts the figure above the cost of
            // one request.
            var collections = GC.CollectionCount(0);
            var paused = GC.GetTotalPauseDuration();
            var allocated = GC.GetTotalAllocatedBytes();
            using var sampler = SampleAllocations ? new AllocationSampler() : null;
            sampler?.Start();
            // Passing this process as the one to watch makes the CPU figure cover clients and
            // server together.
            var run = await DriveAsync([server.BaseAddress], ids, seconds, steps, [Process.GetCurrentProcess()]);
            sampler?.Stop();
            collections = GC.CollectionCount(0) - collections;
            paused = GC.GetTotalPauseDuration() - paused;
            allocated = GC.GetTotalAllocatedBytes() - allocated;
            var stored = (await server.Store.ListStudentsAsync()).Sum(s => s.Uploads);
            Console.WriteLine($"  {label,-11} {run.Summary}, stored {stored} (warm-up included)");
            Console.WriteLine($"    the heap (clients and server, warm-up and sign-in included): {allocated / run.Requests / 1024.0:F1} KB allocated a request, "
                + $"{collections / run.Seconds:F0} collections a second, paused {paused.TotalMilliseconds / run.Seconds:F1} ms a second");
            steps.Print("    ");
            sampler?.Print("    ", run.Requests);
        }
        finally
        {
            if (schema is not null)
                await DropSchemaAsync(pg!, schema);
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Servers as processes of their own: on SQLite in one data folder when <paramref name="pg"/> is null.</summary>
    static async Task ProcessesAsync(string? pg, int count, int clients, int seconds)
    {
        var dataDir = Directory.CreateTempSubdirectory("aventura-bench-").FullName;
        var schema = pg is null ? null : await NewSchemaAsync(pg);
        var servers = new List<Process>();
        try
        {
            var connection = pg is null ? null : InSchema(pg, schema!);
            int[] ids;
            // The store is migrated, filled and disposed before a server starts, so the servers
            // find a ready database and, when there are two, share the same students.
            await using (IStore store = connection is null
                             ? new SqliteStore(PrivateFiles.Database(dataDir, "aventura.db"))
                             : new PostgresStore(connection))
            {
                await store.MigrateAsync();
                ids = await AddStudentsAsync(store, clients);
            }
            var addresses = new List<Uri>();
            for (var i = 0; i < count; i++)
            {
                var port = FreePort();
                servers.Add(StartServer(port, connection, dataDir));
                addresses.Add(new Uri($"http://127.0.0.1:{port}"));
            }
            // Load starts after the last server answers; otherwise the first sign-ins could be
            // refused.
            foreach (var address in addresses)
                await WaitUntilUpAsync(address);
            var run = await DriveAsync(addresses, ids, seconds, null, servers);
            Console.WriteLine($"  {(pg is null ? "SQLite" : "PostgreSQL"),-11} {count} process{(count == 1 ? "  " : "es")} {run.Summary}");
        }
        finally
        {
            // Servers are killed and waited for first, since they hold the database and the files
            // in the folder that the next steps remove.
            foreach (var server in servers)
            {
                if (!server.HasExited)
                    server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
                server.Dispose();
            }
            if (schema is not null)
                await DropSchemaAsync(pg!, schema);
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Starts the server's dll from the bench's own output folder, with its settings as arguments.
    /// The caller owns the returned process and must kill and dispose it.
    /// </summary>
    static Process StartServer(int port, string? connection, string dataDir)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Aventura.Server.dll"));
        info.ArgumentList.Add($"--urls=http://127.0.0.1:{port}");
        if (connection is not null)
            info.ArgumentList.Add($"--Aventura:PostgresConnection={connection}");
        info.ArgumentList.Add($"--Aventura:DataDir={dataDir}");
        info.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        foreach (var (key, value) in Unlimited)
            info.ArgumentList.Add($"--{key}={value}");
        var process = Process.Start(info)!;
        // Both outputs are redirected, so they must be read: a full pipe would block the server.
        // Standard output is dropped and errors are passed on with the port, which tells two
        // servers apart.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                Console.Error.WriteLine($"    server {port}: {e.Data}");
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Polls up to 300 times with 100 ms between, about 30 s when connections are refused at once
    /// and longer when probes run into their 2 s timeout. Refusals and timeouts mean not up yet,
    /// hence the empty catches.
    /// </summary>
    static async Task WaitUntilUpAsync(Uri address)
    {
        using var probe = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        for (var i = 0; i < 300; i++)
        {
            try
            {
                using var r = await probe.GetAsync("/v1/student_nivel/0");
                if (r.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        throw new InvalidOperationException($"the server at {address} did not start");
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed on return so that the
    /// server can bind to it.
    /// </summary>
    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static async Task<int[]> AddStudentsAsync(IStore store, int count)
    {
        // One hash serves all the students, as they share a password; hashing per student would
        // just slow the preparation.
        var hash = new PasswordHasher(1000).Hash(Password);
        var ids = new int[count];
        for (var i = 0; i < count; i++)
            ids[i] = await store.AddStudentAsync($"alumno{i}", hash, DateTime.UtcNow);
        return ids;
    }

    /// <summary>
    /// Requests counts measured requests, including those answered with an error, which are also in
    /// the percentiles. ClientsCpuMs is 0 when the clients' CPU is already part of CpuMs, and the
    /// summary then leaves it out.
    /// </summary>
    sealed record Run(int Requests, double Seconds, double P50, double P99, long Errors, double CpuMs, double ClientsCpuMs)
    {
        public string Summary =>
            $"{Requests} requests in {Seconds:F1} s: {Requests / Seconds:F0} req/s, p50 {P50:F2} ms, p99 {P99:F2} ms, errors {Errors}, "
            + $"load {Load()}; CPU {CpuMs * 1000 / Requests:F0} µs a request"
            + (ClientsCpuMs > 0 ? $" (the clients' process: {ClientsCpuMs * 1000 / Requests:F0} µs)" : "");
    }

    static double CpuMs(IEnumerable<Process> processes) =>
        processes.Sum(p =>
        {
            // A Process object caches its figures, so without Refresh the second reading could
            // repeat the first and the difference would be zero.
            p.Refresh();
            return p.TotalProcessorTime.TotalMilliseconds;
        });

    /// <summary>
    /// Signs every student in (client i on server i mod n), warms up for two seconds, then measures, with the CPU
    /// time that <paramref name="cpu"/> spent meanwhile.
    /// </summary>
    static async Task<Run> DriveAsync(IReadOnlyList<Uri> servers, int[] ids, int seconds, StepTimes? steps, IReadOnlyList<Process> cpu)
    {
        // Clients are dealt out in turn: with 200 clients and 2 servers, each server gets 100.
        var http = ids.Select((_, i) => Client(servers[i % servers.Count])).ToArray();
        try
        {
            await Task.WhenAll(http.Select(async (c, i) =>
            {
                // Success is read from the body, which must contain a name field. One failed
                // sign-in stops the run, as its uploads would be measured without a session.
                using var r = await c.PostAsync("/endpoint/login", Form(("username", $"alumno{i}"), ("pass", Password)));
                if (!(await r.Content.ReadAsStringAsync()).Contains("\"name\""))
                    throw new InvalidOperationException("bench sign-in failed");
            }));

            long errors = 0;
            var latencies = new List<double>[ids.Length];
            // One client's loop: it sends, waits for the answer, then sends again until the time
            // is up. The time is checked before a request, so the last one may end later, and the
            // run's length is taken from the stopwatch instead.
            async Task LoopAsync(int i, DateTime until, bool record)
            {
                // Each loop fills its own slot and list, so latencies need no lock. The starting
                // capacity avoids early regrowth during the measurement.
                var mine = record ? latencies[i] = new List<double>(8192) : null;
                var n = 0;
                while (DateTime.UtcNow < until)
                {
                    var start = Stopwatch.GetTimestamp();
                    using var request = new HttpRequestMessage(HttpMethod.Post, "/endpoint")
                    {
                        Content = Form(("idP", $"{ids[i]}"), ("idQ", $"{n % 48 + 1}"), ("Counter", "1")),
                    };
                    // Counting restarts at 0 in both phases, so the letter keeps the keys apart:
                    // b3-w0 in the warm-up, b3-m0 when measured. The increment comes after the
                    // question number above was taken, so n = 0 sends question 1 and n = 48 starts
                    // again at 1.
                    request.Headers.Add("Idempotency-Key", $"b{i}-{(record ? "m" : "w")}{n++}");
                    using var r = await http[i].SendAsync(request);
                    // SendAsync returns once the whole answer is buffered, so the latency includes
                    // the body.
                    var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    // The loops share this counter, hence the interlocked increment.
                    if (r.StatusCode != HttpStatusCode.OK)
                        Interlocked.Increment(ref errors);
                    mine?.Add(ms);
                }
            }

            // The warm-up lasts WarmSeconds, whatever the run's length.
            var warm = DateTime.UtcNow.AddSeconds(WarmSeconds);
            await Task.WhenAll(Enumerable.Range(0, ids.Length).Select(i => Task.Run(() => LoopAsync(i, warm, record: false))));
            // The warm-up loops have ended by now, so the reset loses no late count, and the step
            // timings open with no warm-up request under way.
            errors = 0;
            steps?.Start();
            var self = Process.GetCurrentProcess();
            // NaN marks that this process is already among those watched, so that its CPU is not
            // shown a second time as the clients'.
            var clientsBefore = cpu.Any(p => p.Id == self.Id) ? double.NaN : CpuMs([self]);
            var cpuBefore = CpuMs(cpu);
            var clock = Stopwatch.StartNew();
            var until = DateTime.UtcNow.AddSeconds(seconds);
            await Task.WhenAll(Enumerable.Range(0, ids.Length).Select(i => Task.Run(() => LoopAsync(i, until, record: true))));
            clock.Stop();
            // Read right after the clock stops, before the sorting below adds CPU time of its own.
            var cpuMs = CpuMs(cpu) - cpuBefore;
            var clientsMs = double.IsNaN(clientsBefore) ? 0 : CpuMs([self]) - clientsBefore;
            steps?.Stop();

            var all = latencies.SelectMany(l => l).Order().ToArray();
            // Takes the sorted value at index p × length, capped at the last: with 1,000 latencies
            // P(0.99) is index 990. It needs at least one recorded request.
            double P(double p) => all[Math.Min(all.Length - 1, (int)(p * all.Length))];
            return new Run(all.Length, clock.Elapsed.TotalSeconds, P(0.50), P(0.99), errors, cpuMs, clientsMs);
        }
        finally
        {
            foreach (var c in http)
                c.Dispose();
        }
    }

    /// <summary>
    /// The connection string is rebuilt with the schema as search path, so the store's unqualified
    /// table names land there.
    /// </summary>
    public static string InSchema(string pg, string schema) => new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString;

    static async Task<string> NewSchemaAsync(string pg)
    {
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await ExecAsync(pg, $"CREATE SCHEMA {schema}");
        return schema;
    }

    /// <summary>
    /// Call it after the stores and servers on the schema are gone: clearing the pools closes idle
    /// connections of this process, and CASCADE removes the tables along with the schema.
    /// </summary>
    public static async Task DropSchemaAsync(string pg, string schema)
    {
        NpgsqlConnection.ClearAllPools();
        await ExecAsync(pg, $"DROP SCHEMA {schema} CASCADE");
    }

    /// <summary>
    /// Opens a connection for the one statement and returns it to the pool; a failing statement
    /// throws to the caller.
    /// </summary>
    public static async Task ExecAsync(string connection, string sql)
    {
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }
}
