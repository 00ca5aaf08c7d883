using System.Diagnostics;
using System.Globalization;
using Aventura.Content.Tests.Playthroughs;

namespace Aventura.Bench;

/// <summary>
/// The all-levels playthrough of the content tests, from a fresh device against the real server on a
/// loopback port: how much game time it plays against the wall-clock time it takes, and the process's
/// peak memory (the server runs in the same process).
/// </summary>
public static class PlaythroughTiming
{
    public static async Task<int> RunAsync()
    {
        var clock = Stopwatch.StartNew();
        await using (var game = await Playthrough.StartAsync())
        {
            var started = clock.Elapsed;
            foreach (var script in (string[])["entrar", .. Playthrough.InPadlockOrder])
            {
                var (frames, wall) = (game.Host.Frames, clock.Elapsed);
                game.Play(script);
                var seconds = (game.Host.Frames - frames) * (double)game.Host.Step;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-11} {1,6:0.0} s of game in {2,5:0.00} s", script, seconds, (clock.Elapsed - wall).TotalSeconds));
            }
            var played = clock.Elapsed - started;
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "levels: {0}, final scene: {1}", Playthrough.InPadlockOrder.Length, game.Host.Runtime.Scenes.Active.name));
            Console.WriteLine(string.Format(c, "game time: {0:0.0} s in {1} frames", game.GameSeconds, game.Host.Frames));
            Console.WriteLine(string.Format(c, "wall time: {0:0.00} s (server start {1:0.00} s apart)", played.TotalSeconds, started.TotalSeconds));
            Console.WriteLine(string.Format(c, "game time / wall time: {0:0}×", game.GameSeconds / played.TotalSeconds));
        }
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "peak working set: {0:0} MB", self.PeakWorkingSet64 / (1024.0 * 1024.0)));
        return 0;
    }
}
