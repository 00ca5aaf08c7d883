using System.Diagnostics;
using Aventura.Engine.Logging;
using Aventura.Engine.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Engine.Tests.Storage;

public sealed class PreferencesCrashTests
{
    private const int Kills = 120;
    private static readonly string[] Keys = [.. Enumerable.Range(1, 48).Select(i => $"pregunta_{i}")];

    /// <summary>
    /// A child process saves groups of 48 counters in a loop (group N sets them all to N, then
    /// prints N) and is killed with SIGKILL at a random moment. After each kill every counter must
    /// hold the same value, no older than the last group the child reported saved.
    /// </summary>
    [Fact]
    public void A_process_killed_while_saving_leaves_every_group_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferencias.db");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var saved = 0;

        for (var kill = 1; kill <= Kills; kill++)
        {
            var reported = RunAndKill(path, random.Next(0, 30));
            var context = $"kill {kill}, seed {seed}";
            Assert.True(reported >= saved, $"the child went back from {saved} to {reported} ({context})");

            var log = new GameLog(NullLogger.Instance);
            using (var prefs = new SqlitePreferences(path, log))
            {
                Assert.True(prefs.MovedAsidePath is null, $"the file was found broken: {Lines(log)} ({context})");
                var values = Keys.Select(k => prefs.GetInt(k)).Distinct().ToArray();
                Assert.True(values.Length == 1, $"a half-written group: {string.Join(", ", values)} ({context})");
                // The group after the last one reported may have committed just before the kill.
                Assert.InRange(values[0], reported, reported + 1);
                saved = values[0];
            }
        }
    }

    /// <summary>Starts the child, lets it save for a while after its first group, kills it; returns the last group it reported.</summary>
    private static int RunAndKill(string path, int millisecondsAfterFirstSave)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(path);
        using var child = Process.Start(start)!;
        var first = child.StandardOutput.ReadLine();
        if (first is null)
        {
            child.WaitForExit();
            Assert.Fail($"the child ended before saving: {child.StandardError.ReadToEnd()}");
        }
        Thread.Sleep(millisecondsAfterFirstSave);
        child.Kill();
        child.WaitForExit();

        var rest = child.StandardOutput.ReadToEnd();
        // Only whole lines count: a number without its newline may not have been printed in full.
        var lines = (first + "\n" + rest).Split('\n');
        var complete = lines.Take(lines.Length - 1).Where(l => l.Length > 0);
        return int.Parse(complete.Last());
    }

    internal static string ChildPath()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Aventura.Engine.CrashChild.dll");
        Assert.True(File.Exists(path), $"the crash child is not built beside the tests: {path}");
        return path;
    }

    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static string Lines(GameLog log) => string.Join(" | ", log.Lines.Select(l => l.Text));
}
