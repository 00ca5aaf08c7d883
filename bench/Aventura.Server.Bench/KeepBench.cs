/*
 * Times KeepUploadOnceAsync on a SQLite store in a temporary folder and then, when a connection
 * string is given, on a PostgreSQL store in a schema of its own. MeasureAsync migrates the store,
 * adds the students, runs a warm-up and then the measured round, with StepTimes listening to the
 * measured round alone. Both stores are disposed before the finally blocks drop the schema and
 * delete the folder.
 */
using System.Diagnostics;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Bench;

/// <summary>
/// The store alone, without HTTP: uploads kept through <see cref="IStore.KeepUploadOnceAsync"/> by 100 callers at
/// once, as the server's requests call it, for both stores. The time per upload here is what one database's
/// writes cost, the ceiling on the server's uploads a second.
/// </summary>
static class KeepBench
{
    const int Students = 200;
    const int Callers = 100;

    public static async Task RunAsync(int perCaller, string? pg)
    {
        Console.WriteLine($"The store alone: {Callers} callers at once, {perCaller} uploads each; load average {File.ReadAllText("/proc/loadavg")[..14]}");
        var dir = Directory.CreateTempSubdirectory("aventura-keep-").FullName;
        try
        {
            await using (var sqlite = new SqliteStore(PrivateFiles.Database(dir, "aventura.db")))
                await MeasureAsync("SQLite", sqlite, perCaller);
            if (string.IsNullOrWhiteSpace(pg))
                return;
            // A prefix and 32 hex digits can stand unquoted in SQL, and two runs on one database
            // do not meet.
            var schema = "bench_" + Guid.NewGuid().ToString("N");
            await UploadBench.ExecAsync(pg, $"CREATE SCHEMA {schema}");
            try
            {
                await using var postgres = new PostgresStore(UploadBench.InSchema(pg, schema));
                await MeasureAsync("PostgreSQL", postgres, perCaller);
            }
            finally
            {
                await UploadBench.DropSchemaAsync(pg, schema);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static async Task MeasureAsync(string label, IStore store, int perCaller)
    {
        await store.MigrateAsync();
        var hash = new PasswordHasher(1000).Hash("clave");
        var ids = new int[Students];
        for (var i = 0; i < Students; i++)
            ids[i] = await store.AddStudentAsync($"alumno{i}", hash, DateTime.UtcNow);
        async Task CallerAsync(int c, int count, string tag)
        {
            for (var n = 0; n < count; n++)
            {
                // With 100 callers and 200 students, caller 3 alternates between students 3 and
                // 103, so no two callers write for the same student.
                var student = ids[(c + n * Callers) % Students];
                var now = DateTime.UtcNow;
                var upload = new UploadEntity(student, "pregunta", $$"""{"idQ":{{n % 48 + 1}},"Counter":1}""", now);
                // Tag, caller and count make each key new: kw3-0 in the warm-up, km3-0 in the
                // measured round. Any result but Kept ends the run, since its time would not be
                // that of a kept upload.
                var result = await store.KeepUploadOnceAsync(new UploadSlot(student, $"k{tag}{c}-{n}", now, int.MaxValue), upload);
                if (result != KeepResult.Kept)
                    throw new InvalidOperationException($"upload not kept: {result}");
            }
        }
        // The warm-up is a fifth of the round by integer division: 300 uploads a caller give 60,
        // fewer than 5 give none.
        await Task.WhenAll(Enumerable.Range(0, Callers).Select(c => Task.Run(() => CallerAsync(c, perCaller / 5, "w"))));
        using var steps = new StepTimes();
        steps.Start();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Callers).Select(c => Task.Run(() => CallerAsync(c, perCaller, "m"))));
        clock.Stop();
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        steps.Stop();
        var total = Callers * perCaller;
        // The time each is the elapsed time shared over the uploads, not what one caller waits:
        // 30,000 in 6 s is 200 µs each, while with 100 callers at once a call takes about 20 ms.
        Console.WriteLine($"  {label,-11} {total} uploads in {clock.Elapsed.TotalSeconds:F2} s: {total / clock.Elapsed.TotalSeconds:F0} a second, "
            + $"{clock.Elapsed.TotalMilliseconds * 1000 / total:F1} µs each; this process's CPU {used.TotalMilliseconds * 1000 / total:F0} µs each");
        steps.Print("    ");
    }
}
