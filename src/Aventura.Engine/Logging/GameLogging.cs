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
    /// opened leaves the console alone, with a warning on it.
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
            // The "Logging" section filters; the provider itself lets everything through.
            file = new FileLoggerProvider(path, LogLevel.Trace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileProblem = $"No se pudo abrir el archivo de registro {path}: {e.Message}";
        }

        var factory = LoggerFactory.Create(builder =>
        {
            builder.AddConfiguration(settings.GetSection("Logging"));
            builder.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "HH:mm:ss ";
            });
            if (file != null)
                builder.AddProvider(file);
        });
        if (fileProblem != null)
            factory.CreateLogger("Aventura").LogWarning("{Problem}", fileProblem);
        return factory;
    }
}
