using Aventura.Engine.Settings;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Aventura.Engine.Logging;

/// <summary>The desktop host's loggers: the console and a file in the data folder's logs/.</summary>
public static class GameLogging
{
    /// <summary>
    /// Console and file loggers, with levels from the "Logging" section of the settings. The file is
    /// "Logging:File:Path" when set, else logs/aventura.log in the data folder. A file that cannot be
    /// opened leaves the console alone, with a warning on it; so does a level in the settings that is not one.
    /// </summary>
    public static ILoggerFactory CreateFactory(IConfiguration settings)
    {
        var path = settings["Logging:File:Path"];
        if (string.IsNullOrWhiteSpace(path))
            path = DataFolders.From(settings).LogFile;
        FileLoggerProvider? file = null;
        string? fileProblem = null;
        try
        {
            file = new FileLoggerProvider(path, LogLevel.Trace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileProblem = $"No se pudo abrir el archivo de registro {path}: {e.Message}";
        }

        // The "Logging" section filters; the outputs themselves let everything through.
        var rules = new LogLevelRules(settings.GetSection("Logging"));
        ILoggerProvider[] outputs = file != null ? [new ConsoleLineLoggerProvider(), file] : [new ConsoleLineLoggerProvider()];
        var factory = new GameLoggerFactory(rules, outputs);
        var log = factory.CreateLogger("Aventura");
        foreach (var problem in rules.Problems)
            log.LogWarning("{Problem}", problem);
        if (fileProblem != null)
            log.LogWarning("{Problem}", fileProblem);
        return factory;
    }
}
