using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Aventura.Server.Web;

/// <summary>
/// Made-up passwords on their way from a form to the page the form redirects to. They stay in memory only,
/// for the teacher who made them, for a few minutes, so a refresh still shows them and a resubmit never
/// happens; the database keeps only their hashes.
/// </summary>
public sealed class OneTimeNotes(TimeProvider clock)
{
    public static readonly TimeSpan Kept = TimeSpan.FromMinutes(10);

    /// <summary>A student's name and password as the teacher is shown them.</summary>
    public sealed record Account(string Name, string Password);

    sealed record Note(int Teacher, int Class, IReadOnlyList<Account> Accounts, DateTime Until);

    readonly ConcurrentDictionary<string, Note> notes = new();

    public string Put(int teacher, int cls, IReadOnlyList<Account> accounts)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        foreach (var (key, old) in notes)
            if (old.Until <= now)
                notes.TryRemove(key, out _);
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        notes[token] = new Note(teacher, cls, accounts, now + Kept);
        return token;
    }

    /// <summary>The accounts of a note, for the teacher and class that made it, while it is kept.</summary>
    public IReadOnlyList<Account>? Read(int teacher, int cls, string? token) =>
        token is not null && notes.TryGetValue(token, out var note) && note.Teacher == teacher && note.Class == cls
            && note.Until > clock.GetUtcNow().UtcDateTime
            ? note.Accounts
            : null;
}
