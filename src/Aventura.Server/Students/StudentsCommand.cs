/*
 * Runs one student command against the server's store and turns its outcome into an exit code: 0
 * for done, 1 for refused or not found, 2 for wrong usage. RunAsync checks the words before it
 * opens the store, then list, remove and export finish inside its switch. The other two verbs, add
 * and reset-password, go on through shared steps that check the name, settle the password and hash
 * it before anything is written.
 */
using System.Globalization;
using System.Text.Json;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Students;

/// <summary>
/// The teacher's commands on students. A new password is made up and printed once unless the teacher gives
/// one, on the command line or, so it stays out of the shell's history, on standard input.
/// </summary>
public static class StudentsCommand
{
    const string Usage = """
        uso:
          students add NOMBRE [--password CLAVE | --password-stdin]
          students list
          students reset-password NOMBRE [--password CLAVE | --password-stdin]
          students remove NOMBRE
          students export NOMBRE
        Sin --password, se inventa una clave fácil de escribir (dos palabras y dos cifras) y se muestra una sola vez.
        Una clave dada debe tener al menos 8 caracteres.
        """;

    /// <summary>
    /// The streams are passed in, so a caller chooses where input and output go; inside this class
    /// the name hides System.Console.
    /// </summary>
    public sealed record Console(TextReader In, TextWriter Out, TextWriter Error);

    /// <summary>
    /// Positional words each verb needs, itself included: "add Ana" is 2. The count must match
    /// exactly, so a name with a space has to be quoted in the shell.
    /// </summary>
    static readonly Dictionary<string, int> Arity = new()
    {
        ["add"] = 2,
        ["list"] = 1,
        ["reset-password"] = 2,
        ["remove"] = 2,
        ["export"] = 2,
    };

    public static async Task<int> RunAsync(string[] args, Console console)
    {
        var (positional, password, fromStdin, options) = CommandLine.Parse(args);

        // With no words the verb is empty, which the table lacks, so the usage text is shown.
        var verb = positional.Count > 0 ? positional[0] : "";
        if (!Arity.TryGetValue(verb, out var expected) || positional.Count != expected)
        {
            await console.Error.WriteLineAsync(Usage);
            return 2;
        }
        var name = positional.Count > 1 ? positional[1] : "";

        await using var store = StoreFactory.Create(options);
        await store.MigrateAsync();

        switch (verb)
        {
            case "list":
                await ListAsync(store, console.Out);
                return 0;
            case "remove":
                if (await store.RemoveStudentAsync(name))
                {
                    await console.Out.WriteLineAsync($"Estudiante {name} borrado con todos sus datos.");
                    return 0;
                }
                return await NoSuchAsync(console, name);
            case "export":
                return await ExportAsync(store, name, console);
        }

        if (!ValidName(name, options.MaxFieldLength))
        {
            await console.Error.WriteLineAsync($"Nombre no válido: de 1 a {options.MaxFieldLength} caracteres, sin espacios al principio o al final ni caracteres de control.");
            return 1;
        }
        // Standard input wins over a password given as an option. Input that has already ended
        // gives an empty password, which the length check refuses, instead of null, which would
        // have one made up.
        if (fromStdin)
            password = await console.In.ReadLineAsync() ?? "";
        // Must be noted before the next line fills in the password, or a made-up one would never
        // be shown.
        var made = password is null;
        password ??= ChildPassword.New();
        // Made-up passwords pass the minimum too: two three-letter words and two digits, as in
        // "solmar07", are exactly 8.
        if (password.Length < ChildPassword.MinLength || password.Length > options.MaxFieldLength)
        {
            await console.Error.WriteLineAsync($"La clave debe tener de {ChildPassword.MinLength} a {options.MaxFieldLength} caracteres.");
            return 1;
        }

        var hash = new PasswordHasher(options.PasswordIterations).Hash(password);
        if (verb == "add")
        {
            // The store reports a taken name by throwing, so there is no separate look-up
            // beforehand.
            try
            {
                var id = await store.AddStudentAsync(name, hash, DateTime.UtcNow);
                await console.Out.WriteLineAsync($"Estudiante {name} creado con el número {id}.");
            }
            catch (DuplicateStudentException)
            {
                await console.Error.WriteLineAsync($"Ya existe un estudiante llamado {name}.");
                return 1;
            }
        }
        else if (await store.SetPasswordAsync(name, hash))
            await console.Out.WriteLineAsync($"Clave de {name} cambiada; en el juego tendrá que volver a entrar con la nueva.");
        else
            return await NoSuchAsync(console, name);
        // Reached only once the store has accepted the hash, since each failure above returns
        // first; a password that was not set is not shown.
        if (made)
            await console.Out.WriteLineAsync($"Clave: {password}   (anótala ahora: no se vuelve a mostrar)");
        return 0;
    }

    static async Task<int> NoSuchAsync(Console console, string name)
    {
        await console.Error.WriteLineAsync($"No hay ningún estudiante llamado {name}.");
        return 1;
    }

    /// <summary>
    /// Refusing control characters also keeps tabs and line breaks out of names, which would break
    /// the columns ListAsync writes. "Ana " fails because trimming changes it.
    /// </summary>
    static bool ValidName(string name, int maxLength) =>
        name.Length > 0 && name.Length <= maxLength && name.Trim() == name && !name.Any(char.IsControl);

    static async Task ListAsync(IStore store, TextWriter output)
    {
        var students = await store.ListStudentsAsync();
        await output.WriteLineAsync("número\tnombre\talta (hora UTC)\tresultados recibidos\tjugó por última vez (hora UTC)");
        foreach (var s in students)
        {
            var last = s.LastUploadUtc?.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) ?? "nunca";
            await output.WriteLineAsync(string.Join('\t', s.Id.ToString(CultureInfo.InvariantCulture), s.Name,
                s.CreatedUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), s.Uploads.ToString(CultureInfo.InvariantCulture), last));
        }
    }

    static readonly JsonSerializerOptions ExportJson = new(Web.Input.Kept) { WriteIndented = true };

    /// <summary>Everything kept about the student, as JSON; the password hash and the sessions are not data about them.</summary>
    static async Task<int> ExportAsync(IStore store, string name, Console console)
    {
        if (await store.FindStudentAsync(name) is not { } student)
            return await NoSuchAsync(console, name);
        var uploads = await store.ListUploadsAsync(student.Id);
        var levels = await store.ListLevelRecordsAsync(student.Id);
        // Each upload's stored text is parsed so it nests as JSON instead of appearing as an
        // escaped string. The parsing runs lazily during Serialize, so text that is not valid JSON
        // throws before any output is written.
        var export = new
        {
            id = student.Id,
            name = student.Name,
            created_utc = student.CreatedUtc,
            level_records = levels.Select(l => new { nivelId = l.NivelId, intents = l.Intents, coins = l.Coins, updated_utc = l.UpdatedUtc }),
            uploads = uploads.Select(u => new { kind = u.Kind, received_utc = u.ReceivedUtc, data = JsonDocument.Parse(u.Data).RootElement }),
        };
        await console.Out.WriteLineAsync(JsonSerializer.Serialize(export, ExportJson));
        return 0;
    }
}
