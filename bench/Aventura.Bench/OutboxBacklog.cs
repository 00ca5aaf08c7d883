using System.Diagnostics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Logging;
using Aventura.Engine.Storage;
using Aventura.Server;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Bench;

/// <summary>
/// A backlog of question uploads left by a game while the server was away, delivered once it is back:
/// how long the whole backlog takes, and what the outbox costs the frames meanwhile.
///   dotnet run -c Release --project bench/Aventura.Bench -- --outbox [--count 1000] [--paced]
/// </summary>
internal static class OutboxBacklog
{
    public static async Task<int> RunAsync(int count, bool paced)
    {
        var folder = Directory.CreateTempSubdirectory("aventura-outbox-bench-").FullName;
        var port = FreePort();
        var address = $"http://127.0.0.1:{port}";
        var prefsPath = Path.Combine(folder, "preferencias.db");
        int student;
        // The server's per-student upload rate is lifted: this measures the outbox, not the limit.
        var settings = new Dictionary<string, string?> { ["urls"] = address, ["Aventura:UploadsPerMinute"] = $"{int.MaxValue}" };
        await using (var down = await ServerHost.StartAsync(Path.Combine(folder, "servidor"), settings))
            student = await down.AddStudentAsync("ana", "secreto1");

        using (var store = new SqlitePreferences(prefsPath, new GameLog(NullLogger.Instance)))
        {
            using var http = new Aventura.Engine.Net.HttpService(Aventura.Engine.Net.HttpSettings.Default, new GameLog(NullLogger.Instance));
            var outbox = new Aventura.Engine.Net.Outbox(http, store, new GameLog(NullLogger.Instance));
            for (var i = 0; i < count; i++)
                outbox.PostForm(address + "/endpoint", [new("idP", $"{student}"), new("idQ", $"{1 + i % 48}"), new("Counter", "1")], student);
        }

        await using var server = await ServerHost.StartAsync(Path.Combine(folder, "servidor"), settings);
        var scenes = new SceneList().Add("vacia", _ => { });
        using var host = new HeadlessHost(new RuntimeOptions { Scenes = scenes, Preferences = new SqlitePreferences(prefsPath, new GameLog(NullLogger.Instance)) });
        host.Boot();
        var login = host.Runtime.Http.PostForm(address + "/endpoint/login", [new("username", "ana"), new("pass", "secreto1")]);
        host.Runtime.Http.WaitForCompletion(login, TimeSpan.FromSeconds(10));
        host.Runtime.Outbox.Owner = student;

        var frames = new List<double>();
        var total = Stopwatch.StartNew();
        while (host.Runtime.Outbox.Count > 0 && total.Elapsed < TimeSpan.FromMinutes(5))
        {
            var frame = Stopwatch.StartNew();
            host.Run();
            frames.Add(frame.Elapsed.TotalMilliseconds);
            // At the window's pace the rest of a 60 Hz frame is spent drawing and waiting for the screen.
            if (paced && frame.Elapsed.TotalMilliseconds < 1000.0 / 60)
                Thread.Sleep(TimeSpan.FromMilliseconds(1000.0 / 60 - frame.Elapsed.TotalMilliseconds));
        }
        total.Stop();
        var slowest = frames.Select((ms, i) => (ms, i)).OrderByDescending(f => f.ms).Take(3).ToList();
        frames.Sort();
        var kept = (await server.Store.ListUploadsAsync(student)).Count;
        Console.WriteLine($"{(paced ? "60 frames a second" : "frames as fast as they go")}: backlog={count} delivered={kept} left={host.Runtime.Outbox.Count} wall={total.Elapsed.TotalSeconds:F2}s frames={frames.Count}");
        Console.WriteLine($"frame ms: median={frames[frames.Count / 2]:F3} p99={frames[(int)(frames.Count * 0.99)]:F3} max={frames[^1]:F3}");
        Console.WriteLine("slowest frames (ms at frame number): " + string.Join(", ", slowest.Select(f => $"{f.ms:F1} at {f.i}")));
        Directory.Delete(folder, recursive: true);
        return kept == count ? 0 : 1;
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var p = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return p;
    }
}
