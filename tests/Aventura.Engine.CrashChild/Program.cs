using Aventura.Engine.Logging;
using Aventura.Engine.Net;
using Aventura.Engine.Storage;
using Microsoft.Extensions.Logging.Abstractions;

// Usage: Aventura.Engine.CrashChild <preferences file>
// Group N writes the 48 question counters, all with the value N, then prints N. It goes on from
// the value found in the file, so the numbers keep growing across runs.
//
// Usage: Aventura.Engine.CrashChild outbox <preferences file> <url> <count>
// Puts <count> uploads to <url> in the outbox (numbered "n=1" …), prints "guardados" and waits to be killed.
var log = new GameLog(NullLogger.Instance);
log.Written += line => Console.Error.WriteLine($"{line.Level}: {line.Text}");
if (args is ["outbox", var file, var url, var count])
{
    using var store = new SqlitePreferences(file, log);
    using var http = new HttpService(HttpSettings.Default, log);
    var outbox = new Outbox(http, store, log);
    for (var i = 1; i <= int.Parse(count, System.Globalization.CultureInfo.InvariantCulture); i++)
        outbox.PostForm(url, [new("n", i.ToString(System.Globalization.CultureInfo.InvariantCulture))], owner: 0);
    Console.Out.WriteLine("guardados");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("uso: Aventura.Engine.CrashChild <archivo de preferencias>");
    return 2;
}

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
