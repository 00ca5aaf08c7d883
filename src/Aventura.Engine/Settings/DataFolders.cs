using Microsoft.Extensions.Configuration;

namespace Aventura.Engine.Settings;

/// <summary>
/// Where the game keeps its files: the user's data folder ("aventura" under XDG_DATA_HOME, else
/// ~/.local/share; on Windows "Aventura" in the user's local application data), unless the setting
/// "Data:Folder" names another. Never the program's folder, which a school may make read-only.
/// </summary>
public sealed class DataFolders
{
    public const string GameFolderName = "aventura";

    /// <summary>The folder's name on Windows, where names are shown as typed and read without case.</summary>
    public const string WindowsFolderName = "Aventura";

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
        // On Windows, HOME and XDG_DATA_HOME (which some tools set) name a Unix-style home the user never sees.
        if (OperatingSystem.IsWindows())
            return new DataFolders(Path.Combine(LocalApplicationData(), WindowsFolderName));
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
        return LocalApplicationData();
    }

    private static string LocalApplicationData()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(local) ? Path.GetTempPath() : local;
    }
}
