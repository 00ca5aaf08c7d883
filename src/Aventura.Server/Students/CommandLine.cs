/*
 * Splits an administrator's arguments in one pass into positional words, password options and
 * settings, then builds the server options from those settings laid over the environment and
 * appsettings.json. StudentsCommand deconstructs the record, so the order of its parameters
 * matters.
 */
namespace Aventura.Server.Students;

/// <summary>The words of an administrator's command: positional words, the password options and the server settings.</summary>
public sealed record CommandLine(List<string> Positional, string? Password, bool PasswordFromStdin, ServerOptions Options)
{
    public static CommandLine Parse(string[] args)
    {
        var positional = new List<string>();
        var settings = new List<string>();
        string? password = null;
        var fromStdin = false;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "--password" && i + 1 < args.Length)
                password = args[++i];
            else if (arg.StartsWith("--password=", StringComparison.Ordinal))
                password = arg["--password=".Length..];
            else if (arg == "--password-stdin")
                fromStdin = true;
            else if (arg.StartsWith('-'))
            {
                // Anything else starting with a dash is a setting, e.g. --Aventura:DataDir=/path.
                settings.Add(arg);
                // A setting without '=' takes the next word as its value: in "--Aventura:DataDir
                // /path list" only list stays positional.
                if (!arg.Contains('=') && i + 1 < args.Length)
                    settings.Add(args[++i]);
            }
            else
                positional.Add(arg);
        }

        // A later source wins: command line over environment over JSON file, which is looked for
        // beside the program, not in the current directory.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine([.. settings])
            .Build();
        return new CommandLine(positional, password, fromStdin, ServerApp.ReadOptions(configuration));
    }
}
