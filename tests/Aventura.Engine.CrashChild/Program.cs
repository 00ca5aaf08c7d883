using Aventura.Engine.Logging;
using Aventura.Engine.Storage;
using Microsoft.Extensions.Logging.Abstractions;

// Usage: Aventura.Engine.CrashChild <preferences file>
// Group N writes the 48 question counters, all with the value N, then prints N. It goes on from
// the value found in the file, so the numbers keep growing across runs.
if (args.Length != 1)
{
    Console.Error.WriteLine("uso: Aventura.Engine.CrashChild <archivo de preferencias>");
    return 2;
}

var log = new GameLog(NullLogger.Instance);
log.Written += line => Console.Error.WriteLine($"{line.Level}: {line.Text}");
using var preferences = new SqlitePreferences(args[0], log);
var keys = Enumerable.Range(1, 48).Select(i => $"pregunta_{i}").ToArray();
var stdout = Console.Out;
for (var n = preferences.GetInt(keys[0]) + 1; ; n++)
{
    using (preferences.BeginGroup())
        foreach (var key in keys)
            preferences.SetInt(key, n);
    stdout.WriteLine(n);
    stdout.Flush();
}
