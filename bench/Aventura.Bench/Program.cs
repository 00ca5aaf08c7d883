/*
 * Picks a measurement by the first argument and returns its exit code; anything unmatched,
 * including --repeat without exactly two values, goes to BenchmarkDotNet.
 */
using Aventura.Bench;
using BenchmarkDotNet.Running;

if (args is ["--outbox", ..])
{
    // A missing --count, or one with nothing after it, gives 1000.
    var at = Array.IndexOf(args, "--count");
    return await OutboxBacklog.RunAsync(at > 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : 1000, args.Contains("--paced"));
}
if (args is ["--repeat", var what, var times])
    return FrameBench.Repeat(what, int.Parse(times, System.Globalization.CultureInfo.InvariantCulture));
if (args is ["--allocation", ..])
    return LevelAllocation.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
if (args is ["--partida", ..])
    return await PlaythroughTiming.RunAsync(onDisk: args.Contains("--disco"));
BenchmarkSwitcher.FromAssembly(typeof(OutboxBacklog).Assembly).Run(args);
return 0;
