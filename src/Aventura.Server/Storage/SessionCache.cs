using System.Collections.Concurrent;

namespace Aventura.Server.Storage;

/// <summary>
/// Sessions this process found in the last second, so a game uploading several results a second is not looked
/// up each time. Whatever ends a session through this process (signing out, the cap, a new password, removing
/// the student) forgets it at once; a session ended by another server sharing the database stops being
/// accepted here within <see cref="Fresh"/> of its end.
/// <para>
/// An entry counts from when the read that found it began, never from when it ended, and is trusted for
/// <see cref="Fresh"/>. Past <see cref="RefreshAfter"/> the first request that uses it asks for it to be read
/// again behind it (<see cref="Find"/>), so a session in steady use is read again before it runs out and no
/// request waits for the database.
/// </para>
/// </summary>
sealed class SessionCache
{
    public static readonly TimeSpan Fresh = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan RefreshAfter = TimeSpan.FromMilliseconds(750);

    const int MaxEntries = 50_000;

    sealed class Entry(int student, DateTime expiresUtc, long readAt)
    {
        public readonly int Student = student;
        public readonly DateTime ExpiresUtc = expiresUtc;
        public readonly long ReadAt = readAt;
        public int Refreshing;
    }

    /// <summary>When a read of the sessions began, and what had been forgotten by then.</summary>
    public readonly record struct Read(long At, long Forgets);

    readonly ConcurrentDictionary<string, Entry> found = new();
    long forgets;

    /// <summary>Milliseconds of a steady clock; a test's own clock stands in for it.</summary>
    internal Func<long> Ticks { get; set; } = () => Environment.TickCount64;

    /// <summary>
    /// The session's student while its entry is trusted, else null. <paramref name="refresh"/> says the caller
    /// should read it again now (behind the request): it is told to one caller at a time.
    /// </summary>
    public int? Find(string tokenHash, DateTime nowUtc, out bool refresh)
    {
        refresh = false;
        if (!found.TryGetValue(tokenHash, out var entry) || entry.ExpiresUtc <= nowUtc)
            return null;
        var age = Ticks() - entry.ReadAt;
        if (age >= (long)Fresh.TotalMilliseconds)
            return null;
        refresh = age >= (long)RefreshAfter.TotalMilliseconds && Interlocked.Exchange(ref entry.Refreshing, 1) == 0;
        return entry.Student;
    }

    /// <summary>Called before reading a session, so what it finds counts from now.</summary>
    public Read Begin() => new(Ticks(), Interlocked.Read(ref forgets));

    /// <summary>Keeps what <paramref name="read"/> found, unless a session was forgotten while it ran.</summary>
    public void Keep(string tokenHash, Read read, int student, DateTime expiresUtc)
    {
        if (Interlocked.Read(ref forgets) != read.Forgets)
            return;
        if (found.Count >= MaxEntries)
            found.Clear();
        found[tokenHash] = new Entry(student, expiresUtc, read.At);
    }

    /// <summary>The read found no such session (any more).</summary>
    public void Missing(string tokenHash) => found.TryRemove(tokenHash, out _);

    /// <summary>A refresh that could not read: the entry runs out as it would have, and its next use tries again.</summary>
    public void Failed(string tokenHash)
    {
        if (found.TryGetValue(tokenHash, out var entry))
            Volatile.Write(ref entry.Refreshing, 0);
    }

    public void Forget(string tokenHash)
    {
        Interlocked.Increment(ref forgets);
        found.TryRemove(tokenHash, out _);
    }

    public void ForgetStudent(int student)
    {
        Interlocked.Increment(ref forgets);
        foreach (var (token, entry) in found)
            if (entry.Student == student)
                found.TryRemove(token, out _);
    }

    public void Clear()
    {
        Interlocked.Increment(ref forgets);
        found.Clear();
    }
}
