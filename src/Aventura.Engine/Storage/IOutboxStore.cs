namespace Aventura.Engine.Storage;

/// <summary>
/// One request kept until a server has it: its idempotency key, the owner it was made for (the
/// signed-in student, 0 for none), and everything needed to send it again.
/// </summary>
public sealed record OutboxEntry(long Id, string Key, int Owner, string Method, string Url, string Headers, byte[] Body, DateTime CreatedUtc)
{
    /// <summary>The headers as (name, value) pairs; they are kept one "Name: value" a line.</summary>
    public IEnumerable<KeyValuePair<string, string>> HeaderPairs()
    {
        foreach (var line in Headers.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
                yield return new(line[..colon], line[(colon + 1)..].Trim());
        }
    }

    public static string JoinHeaders(IEnumerable<KeyValuePair<string, string>> headers) =>
        string.Concat(headers.Select(h => $"{h.Key}: {h.Value}\n"));
}

/// <summary>Where the outbox keeps its requests: written before they are sent, removed once delivered.</summary>
public interface IOutboxStore
{
    /// <summary>Keeps the entry and returns its id, in the order entries were added.</summary>
    long Add(OutboxEntry entry);

    void Remove(long id);

    /// <summary>Every entry kept, oldest first.</summary>
    IReadOnlyList<OutboxEntry> Load();
}

/// <summary>An outbox store that lasts as long as the process: for tests and for stores that keep no files.</summary>
public sealed class MemoryOutboxStore : IOutboxStore
{
    private readonly List<OutboxEntry> entries = [];
    private long next = 1;

    public long Add(OutboxEntry entry)
    {
        var kept = entry with { Id = next++ };
        entries.Add(kept);
        return kept.Id;
    }

    public void Remove(long id) => entries.RemoveAll(e => e.Id == id);

    public IReadOnlyList<OutboxEntry> Load() => [.. entries];
}
