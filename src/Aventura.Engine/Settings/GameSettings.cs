using Microsoft.Extensions.Configuration;

namespace Aventura.Engine.Settings;

/// <summary>
/// The game's settings, later sources winning: appsettings.json beside the executable (optional),
/// environment variables starting with AVENTURA_ (AVENTURA_Http__TimeoutSeconds=5), the command line
/// (--Http:TimeoutSeconds=5).
/// </summary>
public static class GameSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "AVENTURA_";

    public static IConfigurationRoot Load(string[] args, string? baseDirectory = null) =>
        new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile(FileName, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(args)
            .Build();
}
