/*
 * Clears stale rows out of the database in the background: ExecuteAsync runs SweepAsync once at
 * start and then on each timer tick until the host stops.
 */
using Aventura.Server.Storage;

namespace Aventura.Server.Security;

/// <summary>Deletes expired sessions and sign-in failures that no longer count, on a timer.</summary>
public sealed class Sweeper(IStore store, ServerOptions options, TimeProvider clock, ILogger<Sweeper> log) : BackgroundService
{
    /// <summary>How long the server remembers an upload's idempotency key.</summary>
    public static readonly TimeSpan RequestKeysKept = TimeSpan.FromDays(7);

    public async Task SweepAsync(CancellationToken ct)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        // Each cutoff is counted back from one reading of the clock; Window is the span
        // LoginThrottle counts over, so failures still in force are kept.
        await store.PurgeAsync(now, now - LoginThrottle.Window, ct, now - LoginThrottle.KnownFor);
        await store.PurgeRequestKeysAsync(now - RequestKeysKept, ct);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // PeriodicTimer rejects a zero period, so the floor is 0.1 minutes: a setting of 0 sweeps
        // every 6 seconds.
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(Math.Max(0.1, options.PurgeMinutes)), clock);
        do
        {
            try
            {
                await SweepAsync(stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A failed sweep is only logged, so the next tick tries again; cancellation passes
                // the filter and ends the loop.
                log.LogWarning("Purge of old sessions failed: {Error}", e.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
