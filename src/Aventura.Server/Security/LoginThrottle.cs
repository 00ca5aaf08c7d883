namespace Aventura.Server.Security;

/// <summary>
/// Limits sign-in tries in a sliding window per user name and per client address. A try counts against its
/// name from the moment it starts, so a parallel burst at one account cannot slip past the limit; a success
/// clears the name. The address counts failures only, so a class signing in at once behind one address is
/// not turned away.
/// </summary>
public sealed class LoginThrottle
{
    readonly Dictionary<string, List<DateTime>> tries = [];
    readonly TimeProvider clock;
    readonly TimeSpan window;
    readonly int perName;
    readonly int perAddress;
    DateTime nextSweep;

    public LoginThrottle(ServerOptions options, TimeProvider clock)
    {
        this.clock = clock;
        window = TimeSpan.FromSeconds(options.LoginWindowSeconds);
        perName = options.LoginFailuresPerName;
        perAddress = options.LoginFailuresPerAddress;
    }

    static string NameKey(string name) => "n:" + name.ToLowerInvariant();
    static string AddressKey(string address) => "a:" + address;

    /// <summary>False when the name or the address used up its tries; otherwise the try is counted against the name.</summary>
    public bool TryBegin(string name, string address)
    {
        lock (tries)
        {
            var now = clock.GetUtcNow().UtcDateTime;
            if (now >= nextSweep)
                Sweep(now);
            var byName = Recent(NameKey(name), now);
            if (byName.Count >= perName || Recent(AddressKey(address), now).Count >= perAddress)
                return false;
            byName.Add(now);
            return true;
        }
    }

    public void Failed(string address)
    {
        lock (tries)
        {
            var now = clock.GetUtcNow().UtcDateTime;
            Recent(AddressKey(address), now).Add(now);
        }
    }

    public void Succeeded(string name)
    {
        lock (tries)
            tries.Remove(NameKey(name));
    }

    List<DateTime> Recent(string key, DateTime now)
    {
        if (!tries.TryGetValue(key, out var times))
            tries[key] = times = [];
        times.RemoveAll(t => now - t >= window);
        return times;
    }

    // Keeps the table from growing with every name that is tried.
    void Sweep(DateTime now)
    {
        foreach (var (key, times) in tries.ToList())
        {
            times.RemoveAll(t => now - t >= window);
            if (times.Count == 0)
                tries.Remove(key);
        }
        nextSweep = now + window;
    }
}
