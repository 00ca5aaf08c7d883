using System.Collections.Concurrent;

namespace Aventura.Server.Storage;

/// <summary>
/// Sessions this process found in the last second, so a game uploading several results a second is not looked
/// up each time. Whatever ends a session through this process (signing out, the cap, a new password, removing
/// the student) forgets it at once; a session ended by another server sharing the database stops being
/// accepted here within <see cref="Fresh"/>.
/// </summary>
sealed class SessionCache
{
    public static readonly TimeSpan Fresh = TimeSpan.FromSeconds(1);

    const int MaxEntries = 50_000;

    readonly ConcurrentDictionary<string, (int Student, DateTime ExpiresUtc, long FoundAt)> found = new();

    public int? Find(string tokenHash, DateTime nowUtc)
    {
        if (found.TryGetValue(tokenHash, out var entry) && entry.ExpiresUtc > nowUtc
            && Environment.TickCount64 - entry.FoundAt < (long)Fresh.TotalMilliseconds)
            return entry.Student;
        return null;
    }

    public void Keep(string tokenHash, int student, DateTime expiresUtc)
    {
        if (found.Count >= MaxEntries)
            found.Clear();
        found[tokenHash] = (student, expiresUtc, Environment.TickCount64);
    }

    public void Forget(string tokenHash) => found.TryRemove(tokenHash, out _);

    public void ForgetStudent(int student)
    {
        foreach (var (token, entry) in found)
            if (entry.Student == student)
                found.TryRemove(token, out _);
    }

    public void Clear() => found.Clear();
}
