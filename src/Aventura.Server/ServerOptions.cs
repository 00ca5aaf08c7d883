using Aventura.Server.Security;

namespace Aventura.Server;

/// <summary>Settings of the server, bound from the "Aventura" section of the configuration.</summary>
public sealed class ServerOptions
{
    public const string Section = "Aventura";
    public const string DefaultUrl = "http://127.0.0.1:8080";

    /// <summary>
    /// Folder of the SQLite file; empty means the user's data folder. A relative folder lies beside the
    /// server's program, not in the folder it was started from (a Windows service starts in System32).
    /// </summary>
    public string DataDir { get; set; } = "";

    /// <summary>When set, PostgreSQL is used instead of SQLite.</summary>
    public string PostgresConnection { get; set; } = "";

    /// <summary>
    /// Connections this process keeps to PostgreSQL at most (unless the connection string sets Maximum Pool
    /// Size). Every server sharing one database needs its own, so their sum must stay under PostgreSQL's
    /// max_connections (100 by default). When all are taken, a request waits up to the connection string's
    /// Timeout (5 s unless given) and is then answered 503 with Retry-After.
    /// </summary>
    public int PostgresPoolSize { get; set; } = Storage.PostgresStore.DefaultMaxPoolSize;

    /// <summary>Path of the form post that carries "Monedas" and "Intentos".</summary>
    public string DataPostPath { get; set; } = "/Zendari/datos.php";

    /// <summary>PBKDF2 iterations for new password hashes; stored hashes carry their own count.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    public double SessionHours { get; set; } = 12;

    /// <summary>Live sessions a student may hold; signing in once more ends the oldest.</summary>
    public int MaxSessionsPerStudent { get; set; } = 5;

    /// <summary>How often expired sessions and old sign-in failures are deleted.</summary>
    public double PurgeMinutes { get; set; } = 15;

    public long MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Largest body of one upload; the game's records are far smaller.</summary>
    public long MaxRecordBytes { get; set; } = 4 * 1024;

    /// <summary>Uploads one student may send in a minute, over all their sessions.</summary>
    public int UploadsPerMinute { get; set; } = 120;

    public int MaxFieldLength { get; set; } = 256;

    /// <summary>Failed sign-ins of one name from one browser (or one address, for clients without cookies) before each further try must wait.</summary>
    public int LoginFreeFailures { get; set; } = 3;

    /// <summary>The first wait; each further failure doubles it, up to <see cref="LoginMaxDelaySeconds"/>.</summary>
    public double LoginDelaySeconds { get; set; } = 1;

    public double LoginMaxDelaySeconds { get; set; } = 60;

    /// <summary>
    /// Failed sign-ins of one name in an hour after which addresses that failed are not checked at all, except
    /// one the name signed in from before while that address alone stays under this number.
    /// </summary>
    public int LoginFailuresPerHour { get; set; } = 100;

    /// <summary>Password checks one address may spend at once (a class signing in together)…</summary>
    public int LoginHashesPerAddress { get; set; } = 120;

    /// <summary>…and how many it gets back each minute.</summary>
    public int LoginHashesPerAddressPerMinute { get; set; } = 120;

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed. Empty: the
    /// headers are ignored and the peer address is the client's.
    /// </summary>
    public string[] KnownProxies { get; set; } = [];

    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir))
            return Path.GetFullPath(DataDir, AppContext.BaseDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
            : xdg;
        if (string.IsNullOrWhiteSpace(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "aventura-server");
    }
}
