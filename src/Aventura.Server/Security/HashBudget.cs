namespace Aventura.Server.Security;

/// <summary>
/// How many password checks each address may cost this process: a bucket of
/// <see cref="ServerOptions.LoginHashesPerAddress"/> checks, filled again at
/// <see cref="ServerOptions.LoginHashesPerAddressPerMinute"/>. A whole class behind one school address signs
/// in at once from a full bucket; sign-ins at ever new names from one address cannot keep the cores busy.
/// </summary>
public sealed class HashBudget(ServerOptions options, TimeProvider clock)
{
    const int PruneAbove = 10_000;

    readonly Dictionary<string, (double Checks, DateTime At)> buckets = [];

    double Capacity => Math.Max(1, options.LoginHashesPerAddress);

    double PerSecond => Math.Max(1, options.LoginHashesPerAddressPerMinute) / 60.0;

    /// <summary>Takes one check for the address: null when taken, else how long until one is left.</summary>
    public TimeSpan? TryTake(string address)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        lock (buckets)
        {
            if (buckets.Count > PruneAbove)
                Prune(now);
            var checks = buckets.TryGetValue(address, out var bucket) ? Fill(bucket, now) : Capacity;
            if (checks >= 1)
            {
                buckets[address] = (checks - 1, now);
                return null;
            }
            buckets[address] = (checks, now);
            return TimeSpan.FromSeconds((1 - checks) / PerSecond);
        }
    }

    double Fill((double Checks, DateTime At) bucket, DateTime now) =>
        Math.Min(Capacity, bucket.Checks + Math.Max(0, (now - bucket.At).TotalSeconds) * PerSecond);

    // A full bucket is the same as none.
    void Prune(DateTime now)
    {
        foreach (var (address, bucket) in buckets.ToList())
            if (Fill(bucket, now) >= Capacity)
                buckets.Remove(address);
    }
}
