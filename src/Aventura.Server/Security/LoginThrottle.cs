using Aventura.Server.Storage;

namespace Aventura.Server.Security;

/// <summary>
/// Slows down guessing without locking anyone out. Failures are counted per name and address, in the
/// database, so a restart forgets nothing. An address that has not failed for a name is always checked, so
/// wrong passwords sent from elsewhere never keep a student out. After a few failures from one address, each
/// further try from it must wait, twice as long each time. Once a name has failed too often in the last hour,
/// addresses that failed for it are not checked at all until the hour has passed.
/// Tries for one name are taken one at a time, so a parallel burst sees every failure before it.
/// </summary>
public sealed class LoginThrottle(IStore store, ServerOptions options, TimeProvider clock)
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    readonly Dictionary<string, (SemaphoreSlim Gate, int Users)> gates = [];

    public static string NameKey(string name) => name.ToLowerInvariant();

    /// <summary>The wait owed after <paramref name="failures"/> failures from one address.</summary>
    public TimeSpan DelayAfter(int failures)
    {
        var over = failures - options.LoginFreeFailures;
        if (over < 0)
            return TimeSpan.Zero;
        var seconds = options.LoginDelaySeconds * Math.Pow(2, Math.Min(over, 30));
        return TimeSpan.FromSeconds(Math.Min(seconds, options.LoginMaxDelaySeconds));
    }

    /// <summary>Waits for the name's turn; the turn says whether the password may be checked.</summary>
    public async Task<Turn> BeginAsync(string name, string address, CancellationToken ct)
    {
        var key = NameKey(name);
        var gate = Enter(key);
        try
        {
            await gate.WaitAsync(ct);
        }
        catch
        {
            Leave(key);
            throw;
        }
        try
        {
            var now = clock.GetUtcNow().UtcDateTime;
            var failures = await store.CountLoginFailuresAsync(key, address, now - Window, ct);
            TimeSpan? wait = null;
            if (failures.FromAddress > 0)
            {
                if (failures.ForName >= options.LoginFailuresPerHour)
                    wait = Window;
                else if (failures.LastFromAddressUtc + DelayAfter(failures.FromAddress) - now is { } left && left > TimeSpan.Zero)
                    wait = left;
            }
            return new Turn(this, key, gate, address, wait);
        }
        catch
        {
            Release(key, gate);
            throw;
        }
    }

    Task RecordFailureAsync(string key, string address, CancellationToken ct) =>
        store.AddLoginFailureAsync(key, address, clock.GetUtcNow().UtcDateTime, ct);

    Task ForgetFailuresAsync(string key, string address, CancellationToken ct) => store.ClearLoginFailuresAsync(key, address, ct);

    SemaphoreSlim Enter(string key)
    {
        lock (gates)
        {
            var (gate, users) = gates.TryGetValue(key, out var entry) ? entry : (new SemaphoreSlim(1, 1), 0);
            gates[key] = (gate, users + 1);
            return gate;
        }
    }

    void Leave(string key)
    {
        lock (gates)
        {
            var (gate, users) = gates[key];
            if (users == 1)
                gates.Remove(key);
            else
                gates[key] = (gate, users - 1);
        }
    }

    void Release(string key, SemaphoreSlim gate)
    {
        gate.Release();
        Leave(key);
    }

    /// <summary>One sign-in try holding its name's turn until disposed.</summary>
    public sealed class Turn(LoginThrottle owner, string key, SemaphoreSlim gate, string address, TimeSpan? wait) : IAsyncDisposable
    {
        bool done;

        /// <summary>Set when the password must not be checked: how long the address should wait.</summary>
        public TimeSpan? Wait { get; } = wait;

        public Task FailedAsync(CancellationToken ct) => owner.RecordFailureAsync(key, address, ct);

        public Task SucceededAsync(CancellationToken ct) => owner.ForgetFailuresAsync(key, address, ct);

        public ValueTask DisposeAsync()
        {
            if (!done)
            {
                done = true;
                owner.Release(key, gate);
            }
            return ValueTask.CompletedTask;
        }
    }
}
