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

    /// <summary>Path of the form post that carries "Monedas" and "Intentos".</summary>
    public string DataPostPath { get; set; } = "/Zendari/datos.php";

    /// <summary>PBKDF2 iterations for new password hashes; stored hashes carry their own count.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    public double SessionHours { get; set; } = 12;
    public long MaxBodyBytes { get; set; } = 64 * 1024;
    public int MaxFieldLength { get; set; } = 256;
    public int LoginFailuresPerName { get; set; } = 5;
    public int LoginFailuresPerAddress { get; set; } = 20;
    public double LoginWindowSeconds { get; set; } = 60;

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
