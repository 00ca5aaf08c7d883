using System.Diagnostics;
using System.Globalization;
using Aventura.Content.Tests.Playthroughs;

namespace Aventura.Bench;

/// <summary>
/// The all-levels playthrough of the content tests, from a fresh device against the real server on a
/// loopback port: how much game time it plays against the wall-clock time it takes, and the process's
/// peak memory (the server runs in the same process).
/// </summary>
/// <remarks>
/// The harness holds game time still until the server has answered, so the server's own delays show
/// as wall time although the game does not wait for them in play. To measure the game, the server
/// stands as a school's would: already started, its first sign-in done (by another student), and its
/// database in memory where the system has a memory folder, so a commit does not wait for the disk.
/// <c>--disco</c> keeps the database in the temporary folder on disk. Each level's line tells how long
/// the game thread ran, built scenes and waited for the server.
/// </remarks>
public static class PlaythroughTiming
{
    private const string MemoryFolder = "/dev/shm";

    public static async Task<int> RunAsync(bool onDisk)
    {
        var clock = Stopwatch.StartNew();
        var under = !onDisk && Directory.Exists(MemoryFolder) ? MemoryFolder : null;
        await using (var game = await Playthrough.StartAsync(under: under))
        {
            await SignInOnceAsync(game);
            var started = clock.Elapsed;
            Console.WriteLine($"server database: {(under == null ? "on disk" : "in memory")} ({(under ?? Path.GetTempPath()).TrimEnd('/')})");
            var builds = 0.0;
            game.Host.Runtime.Log.Written += line => builds += SceneBuildSeconds(line.Text);
            foreach (var script in (string[])["entrar", .. Playthrough.InPadlockOrder])
            {
                var (frames, wall, waited, built, cpu, grids) = (game.Host.Frames, clock.Elapsed, game.NetworkWait, builds, ThreadCpuSeconds(), game.Host.Runtime.Navigation.GridVersion);
                game.Play(script);
                var seconds = (game.Host.Frames - frames) * (double)game.Host.Step;
                var loads = builds - built;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-11} {1,6:0.0} s of game in {2,5:0.00} s (game thread's CPU {3,4:0.00} s; scene builds {4,4:0.00} s, waiting for the server {5,4:0.00} s; {6} walkable grids built)", script, seconds, (clock.Elapsed - wall).TotalSeconds, ThreadCpuSeconds() - cpu, loads, (game.NetworkWait - waited).TotalSeconds, game.Host.Runtime.Navigation.GridVersion - grids));
            }
            var played = clock.Elapsed - started;
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "levels: {0}, final scene: {1}", Playthrough.InPadlockOrder.Length, game.Host.Runtime.Scenes.Active.name));
            Console.WriteLine(string.Format(c, "game time: {0:0.0} s in {1} frames", game.GameSeconds, game.Host.Frames));
            Console.WriteLine(string.Format(c, "wall time: {0:0.00} s (server start {1:0.00} s apart)", played.TotalSeconds, started.TotalSeconds));
            Console.WriteLine(string.Format(c, "game time / wall time: {0:0}×", game.GameSeconds / played.TotalSeconds));
            Console.WriteLine(string.Format(c, "collections: {0} / {1} / {2} (gen 0/1/2), paused {3:0.00} s, allocated {4:0} MB", GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalSeconds, GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0)));
            Console.WriteLine(string.Format(c, "methods compiled: {0}, compiling took {1:0.00} s", System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalSeconds));
        }
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "peak working set: {0:0} MB", self.PeakWorkingSet64 / (1024.0 * 1024.0)));
        return 0;
    }

    /// <summary>The server's first sign-in, by a student of its own: it opens its database and readies its code.</summary>
    private static async Task SignInOnceAsync(Playthrough game)
    {
        const string Student = "calentamiento";
        await game.Server.AddStudentAsync(Student, Playthrough.Password);
        using var client = new HttpClient();
        using var form = new FormUrlEncodedContent([new("username", Student), new("pass", Playthrough.Password)]);
        using var answer = await client.PostAsync(new Uri(game.Server.BaseAddress, "endpoint/login"), form);
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>Seconds the calling thread has run on a core, where the system tells (Linux); 0 elsewhere.</summary>
    private static double ThreadCpuSeconds()
    {
        try
        {
            var first = File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0];
            return long.Parse(first, CultureInfo.InvariantCulture) / 1e9;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The wall time of a scene build, from the log's line that tells of it (0 for any other line).</summary>
    private static double SceneBuildSeconds(string text)
    {
        const string Mark = " ms";
        if (!text.StartsWith("Escena cargada: ", StringComparison.Ordinal) || !text.EndsWith(Mark, StringComparison.Ordinal))
            return 0;
        var at = text.LastIndexOf(" en ", StringComparison.Ordinal);
        return at > 0 && double.TryParse(text.AsSpan(at + 4, text.Length - at - 4 - Mark.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms / 1000 : 0;
    }
}
