using System.Globalization;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Students;

/// <summary>
/// The teacher's commands: students add NAME, students list, students reset-password NAME.
/// The password comes from --password, from standard input when it is redirected, or from a hidden prompt.
/// </summary>
public static class StudentsCommand
{
    const string Usage = """
        uso:
          students add NOMBRE [--password CLAVE]
          students list
          students reset-password NOMBRE [--password CLAVE]
        Sin --password, la clave se lee de la entrada estándar (o se pide dos veces en la consola).
        """;

    public sealed record Console(TextReader In, TextWriter Out, TextWriter Error, bool Interactive);

    public static async Task<int> RunAsync(string[] args, Console console)
    {
        var (positional, password, options) = Parse(args);

        var verb = positional.Count > 0 ? positional[0] : "";
        var name = positional.Count > 1 ? positional[1] : null;
        var expected = verb == "list" ? 1 : 2;
        if (verb is not ("add" or "list" or "reset-password") || positional.Count != expected)
        {
            await console.Error.WriteLineAsync(Usage);
            return 2;
        }

        await using var store = StoreFactory.Create(options);
        await store.MigrateAsync();

        if (verb == "list")
        {
            await ListAsync(store, console.Out);
            return 0;
        }

        if (!ValidName(name!, options.MaxFieldLength))
        {
            await console.Error.WriteLineAsync($"Nombre no válido: de 1 a {options.MaxFieldLength} caracteres, sin espacios al principio o al final ni caracteres de control.");
            return 1;
        }
        password ??= await ReadPasswordAsync(console);
        if (string.IsNullOrEmpty(password) || password.Length > options.MaxFieldLength)
        {
            await console.Error.WriteLineAsync($"La clave debe tener de 1 a {options.MaxFieldLength} caracteres.");
            return 1;
        }

        var hash = new PasswordHasher(options.PasswordIterations).Hash(password);
        if (verb == "add")
        {
            try
            {
                var id = await store.AddStudentAsync(name!, hash, DateTime.UtcNow);
                await console.Out.WriteLineAsync($"Estudiante {name} creado con el número {id}.");
                return 0;
            }
            catch (DuplicateStudentException)
            {
                await console.Error.WriteLineAsync($"Ya existe un estudiante llamado {name}.");
                return 1;
            }
        }

        if (!await store.SetPasswordAsync(name!, hash))
        {
            await console.Error.WriteLineAsync($"No hay ningún estudiante llamado {name}.");
            return 1;
        }
        await console.Out.WriteLineAsync($"Clave de {name} cambiada; sus sesiones abiertas se cerraron.");
        return 0;
    }

    /// <summary>Positional words, the --password value and the settings given as --Section:Key=value.</summary>
    internal static (List<string> Positional, string? Password, ServerOptions Options) Parse(string[] args)
    {
        var positional = new List<string>();
        var settings = new List<string>();
        string? password = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "--password" && i + 1 < args.Length)
                password = args[++i];
            else if (arg.StartsWith("--password=", StringComparison.Ordinal))
                password = arg["--password=".Length..];
            else if (arg.StartsWith('-'))
            {
                // Anything else starting with a dash is a setting, e.g. --Aventura:DataDir=/path.
                settings.Add(arg);
                if (!arg.Contains('=') && i + 1 < args.Length)
                    settings.Add(args[++i]);
            }
            else
                positional.Add(arg);
        }

        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine([.. settings])
            .Build();
        return (positional, password, ServerApp.ReadOptions(configuration));
    }

    static bool ValidName(string name, int maxLength) =>
        name.Length > 0 && name.Length <= maxLength && name.Trim() == name && !name.Any(char.IsControl);

    static async Task ListAsync(IStore store, TextWriter output)
    {
        var students = await store.ListStudentsAsync();
        await output.WriteLineAsync("número\tnombre\tcreado (UTC)\tenvíos\túltimo envío (UTC)");
        foreach (var s in students)
        {
            var last = s.LastUploadUtc?.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) ?? "-";
            await output.WriteLineAsync(string.Join('\t', s.Id.ToString(CultureInfo.InvariantCulture), s.Name,
                s.CreatedUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), s.Uploads.ToString(CultureInfo.InvariantCulture), last));
        }
    }

    internal static async Task<string?> ReadPasswordAsync(Console console)
    {
        if (!console.Interactive)
            return await console.In.ReadLineAsync();
        var first = ReadHidden("Clave: ");
        var second = ReadHidden("Repite la clave: ");
        if (first != second)
        {
            await console.Error.WriteLineAsync("Las claves no coinciden.");
            return null;
        }
        return first;
    }

    static string ReadHidden(string prompt)
    {
        System.Console.Write(prompt);
        var text = new System.Text.StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
                break;
            if (key.Key == ConsoleKey.Backspace)
            {
                if (text.Length > 0)
                    text.Length--;
            }
            else if (!char.IsControl(key.KeyChar))
                text.Append(key.KeyChar);
        }
        System.Console.WriteLine();
        return text.ToString();
    }
}
