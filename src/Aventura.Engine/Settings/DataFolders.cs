using Microsoft.Extensions.Configuration;

namespace Aventura.Engine.Settings;

/// <summary>
/// Where the game keeps its files: the user's data folder ("aventura" under XDG_DATA_HOME, else
/// ~/.local/share), unless the setting "Data:Folder" names another.
/// </summary>
public sealed class DataFolders
{
    public const string GameFolderName = "aventura";

    public DataFolders(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The preferences database; the setting "Preferences:Path" overrides.</summary>
    public string PreferencesFile => Path.Combine(Root, "preferencias.db");

    /// <summary>The player's settings database; the setting "Ajustes:Path" overrides.</summary>
    public string PlayerSettingsFile => Path.Combine(Root, "ajustes.db");

    /// <summary>The log file; the setting "Logging:File:Path" overrides.</summary>
    public string LogFile => Path.Combine(Root, "logs", "aventura.log");

    public static DataFolders From(IConfiguration settings) =>
        From(settings, Environment.GetEnvironmentVariable);

    /// <summary>Resolves the folders with the given environment lookup (tests pass their own).</summary>
    public static DataFolders From(IConfiguration settings, Func<string, string?> environment)
    {
        var configured = settings["Data:Folder"];
        if (!string.IsNullOrWhiteSpace(configured))
            return new DataFolders(configured);
        return new DataFolders(Path.Combine(UserDataHome(environment), GameFolderName));
    }

    private static string UserDataHome(Func<string, string?> environment)
    {
        // XDG says a relative XDG_DATA_HOME is to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
            return Path.Combine(home, ".local", "share");
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? Path.GetTempPath() : local;
    }
}
