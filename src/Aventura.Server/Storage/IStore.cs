namespace Aventura.Server.Storage;

public sealed record StudentEntity(int Id, string Name, string PasswordHash, DateTime CreatedUtc);

public sealed record StudentSummary(int Id, string Name, DateTime CreatedUtc, int Uploads, DateTime? LastUploadUtc);

/// <summary>
/// One upload as received: its kind (the path it came by) and its fields as compact JSON. Its time is when
/// the game made the result (its Made-At header), or the arrival when the game did not say; a student's
/// uploads are read in that order.
/// </summary>
public sealed record UploadEntity(int StudentId, string Kind, string Data, DateTime ReceivedUtc);

public sealed record LevelRecordEntity(int Id, int StudentId, int NivelId, int Intents, int Coins, DateTime UpdatedUtc);

/// <summary>
/// Recent failed sign-ins of a name: in all, from one address, and from one browser at that address with the
/// time of its last; and whether the name has signed in from that address before.
/// </summary>
/// <summary>The browser a failed sign-in came from, and whether it came without the sign-in cookie.</summary>
public sealed record LoginTry(string Browser, bool Cookieless);

public sealed record LoginFailures(int ForName, int FromAddress, int FromBrowser, DateTime? LastFromBrowserUtc, bool KnownAddress);

/// <summary>The database has no connection to give now; the request may be tried again shortly.</summary>
public sealed class StoreBusyException(Exception inner) : Exception("The database has no free connection.", inner);

public sealed class DuplicateStudentException(string name) : Exception($"Student '{name}' already exists.");

/// <summary>Everything the server keeps. Implementations pass every value as a parameter.</summary>
public interface IStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it up to date.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<int> AddStudentAsync(string name, string passwordHash, DateTime nowUtc, CancellationToken ct = default);
    Task<StudentEntity?> FindStudentAsync(string name, CancellationToken ct = default);
    Task<IReadOnlyList<StudentSummary>> ListStudentsAsync(CancellationToken ct = default);

    /// <summary>Replaces the hash and ends the student's sessions; false when there is no such student.</summary>
    Task<bool> SetPasswordAsync(string name, string passwordHash, CancellationToken ct = default);

    /// <summary>Adds a session and ends the student's oldest ones beyond <paramref name="maxPerStudent"/>.</summary>
    Task AddSessionAsync(string tokenHash, int studentId, DateTime expiresUtc, DateTime nowUtc, int maxPerStudent, CancellationToken ct = default);
    Task<int?> FindSessionAsync(string tokenHash, DateTime nowUtc, CancellationToken ct = default);
    Task EndSessionAsync(string tokenHash, CancellationToken ct = default);

    /// <summary>
    /// Deletes sessions expired by <paramref name="nowUtc"/>, sign-in failures older than <paramref name="failuresBeforeUtc"/>
    /// and, when given, the sign-ins remembered from before <paramref name="signInsBeforeUtc"/>.
    /// </summary>
    Task PurgeAsync(DateTime nowUtc, DateTime failuresBeforeUtc, CancellationToken ct = default, DateTime? signInsBeforeUtc = null);

    /// <summary>
    /// Failures of <paramref name="nameKey"/> since <paramref name="sinceUtc"/>; <paramref name="browser"/> "" counts
    /// the address's tries that came without the sign-in cookie.
    /// </summary>
    Task<LoginFailures> CountLoginFailuresAsync(string nameKey, string address, string browser, DateTime sinceUtc, CancellationToken ct = default);
    Task AddLoginFailureAsync(string nameKey, string address, LoginTry from, DateTime nowUtc, CancellationToken ct = default);
    Task ClearLoginFailuresAsync(string nameKey, string address, CancellationToken ct = default);

    /// <summary>Forgets the address's failures for the name and remembers that the name signed in from there.</summary>
    Task RecordSignInAsync(string nameKey, string address, DateTime nowUtc, CancellationToken ct = default);

    /// <summary>Deletes the student and every row that names them; false when there is no such student.</summary>
    Task<bool> RemoveStudentAsync(string name, CancellationToken ct = default);

    /// <summary>
    /// Keeps one upload exactly once: its key, the student's count for the minute and what
    /// <paramref name="write"/> writes (false: refused) commit together or not at all.
    /// </summary>
    Task<KeepResult> KeepOnceAsync(UploadSlot slot, Func<IUploadWriter, Task<bool>> write, CancellationToken ct = default);

    /// <summary>The same for an upload that is one row of its own, the most common kind.</summary>
    Task<KeepResult> KeepUploadOnceAsync(UploadSlot slot, UploadEntity upload, CancellationToken ct = default);

    /// <summary>Whether an upload with this idempotency key was already kept for the student.</summary>
    Task<bool> SeenRequestAsync(int studentId, string key, CancellationToken ct = default);

    Task RememberRequestAsync(int studentId, string key, DateTime nowUtc, CancellationToken ct = default);

    /// <summary>Forgets the keys older than the given time (a week is kept).</summary>
    Task PurgeRequestKeysAsync(DateTime beforeUtc, CancellationToken ct = default);

    Task AddUploadAsync(UploadEntity upload, CancellationToken ct = default);
    Task<IReadOnlyList<UploadEntity>> ListUploadsAsync(int studentId, CancellationToken ct = default);

    Task<IReadOnlyList<LevelRecordEntity>> ListLevelRecordsAsync(int studentId, CancellationToken ct = default);

    /// <summary>Keeps one record per student and level (a repeated level updates it) and logs the upload.</summary>
    Task SaveLevelRecordAsync(int studentId, int nivelId, int intents, int coins, UploadEntity upload, CancellationToken ct = default);
}

public static class StoreFactory
{
    public static IStore Create(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.PostgresConnection))
            return new PostgresStore(options.PostgresConnection, options.PostgresPoolSize);
        var dir = options.ResolveDataDir();
        return new SqliteStore(PrivateFiles.Database(dir, "aventura.db"));
    }
}
