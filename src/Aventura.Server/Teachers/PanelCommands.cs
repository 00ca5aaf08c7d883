/*
 * Runs one administrator command against the panel's store and returns a process exit code: 0 when
 * done, 1 when refused with a message, 2 when the command line itself is wrong. RunAsync checks
 * the shape of the command against Arity before it opens the store, so the later code can index
 * the positional arguments freely. It then works in stages: commands that need no existing
 * teacher, commands on a teacher found by name, and last the class commands, each stage relying on
 * the earlier ones having returned. Results go to the console's Out, refusals and usage to Error,
 * and passwords reach the store only as hashes.
 */
using System.Globalization;
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Aventura.Server.Students;
using Aventura.Server.Web;

namespace Aventura.Server.Teachers;

/// <summary>
/// The administrator's commands for the teacher's panel: teachers add NAME, teachers list, teachers remove
/// NAME, teachers reset-password NAME, teachers end-sessions NAME, classes add TEACHER CLASS, classes
/// add-student TEACHER CLASS STUDENT, classes list TEACHER.
/// </summary>
public static class PanelCommands
{
    /// <summary>
    /// Printed to Error when the command is unknown or has the wrong number of arguments. The
    /// minimum of 8 characters is written out by hand here, so it has to change together with
    /// MinPasswordLength.
    /// </summary>
    const string Usage = """
        uso:
          teachers add NOMBRE [--password CLAVE | --password-stdin]
          teachers list
          teachers remove NOMBRE
          teachers reset-password NOMBRE [--password CLAVE | --password-stdin]
          teachers end-sessions NOMBRE
          classes add PROFESOR CLASE
          classes add-student PROFESOR CLASE ALUMNO
          classes list PROFESOR
        En teachers add, sin --password ni --password-stdin, la clave se pide en la consola. En teachers
        reset-password, sin ellas se inventa una clave y se muestra una sola vez. Debe tener al menos 8 caracteres.
        teachers remove borra al profesor, sus sesiones y sus clases; sus alumnos siguen en el servidor.
        """;

    /// <summary>
    /// Maps "noun verb" to the exact number of positional arguments, counting the verb but not the
    /// noun: "classes add-student" has 4, for the verb, teacher, class and student. A new command
    /// needs an entry here, or it only gets the usage text.
    /// </summary>
    static readonly Dictionary<string, int> Arity = new()
    {
        ["teachers add"] = 2,
        ["teachers list"] = 1,
        ["teachers remove"] = 2,
        ["teachers reset-password"] = 2,
        ["teachers end-sessions"] = 2,
        ["classes add"] = 3,
        ["classes add-student"] = 4,
        ["classes list"] = 2,
    };

    /// <summary>
    /// The noun arrives apart from args, so positional[0] is the verb and the names start at
    /// positional[1].
    /// </summary>
    public static async Task<int> RunAsync(string noun, string[] args, StudentsCommand.Console console)
    {
        var (positional, password, fromStdin, options) = CommandLine.Parse(args);
        var verb = positional.Count > 0 ? positional[0] : "";
        // With no verb the key becomes "teachers " or "classes ", which is not in Arity, so it
        // ends here too. This comes before the store is created, so a mistyped command never
        // touches or migrates the database.
        if (!Arity.TryGetValue($"{noun} {verb}", out var count) || positional.Count != count)
        {
            await console.Error.WriteLineAsync(Usage);
            return 2;
        }
        await using var store = StoreFactory.Create(options);
        await store.MigrateAsync();
        // Panel and store are the same object: teachers and classes go through the panel
        // interface, while the student lookup at the end uses store. The cast throws if the
        // configured store does not implement IPanelStore.
        var panel = (IPanelStore)store;
        // These two commands come before the teacher lookup because list takes no name and add
        // names a teacher who should not exist yet.
        switch ($"{noun} {verb}")
        {
            case "teachers list":
                foreach (var t in await panel.ListTeachersAsync())
                {
                    var classes = await panel.ListClassesAsync(t.Id);
                    await console.Out.WriteLineAsync($"{t.Name}\t{(classes.Count == 0 ? "sin clases" : string.Join(", ", classes.Select(c => c.Name)))}");
                }
                return 0;
            case "teachers add":
                // End of input becomes an empty string, not null, because null would make
                // AddTeacherAsync ask for a password. The empty one fails its length check
                // instead.
                if (fromStdin)
                    password = await console.In.ReadLineAsync() ?? "";
                return await AddTeacherAsync(panel, positional[1], password, options, console);
        }

        // All commands left take a teacher's name as their second positional argument, which Arity
        // has already made sure is there.
        if (await panel.FindTeacherAsync(positional[1]) is not { } teacher)
            return await FailAsync(console, $"No hay ningún profesor llamado {positional[1]}.");
        switch ($"{noun} {verb}")
        {
            case "teachers remove":
                var classes = await panel.RemoveTeacherAsync(teacher.Id);
                await console.Out.WriteLineAsync($"Profesor {teacher.Name} borrado, con sus sesiones y {Count(classes, "clase", "clases")}; sus alumnos siguen en el servidor.");
                return 0;
            case "teachers end-sessions":
                var ended = await panel.EndTeacherSessionsAsync(teacher.Id);
                await console.Out.WriteLineAsync($"{teacher.Name} tendrá que volver a entrar en el panel: se cerraron {Count(ended, "sesión abierta", "sesiones abiertas")}.");
                return 0;
            case "teachers reset-password":
                // Null would mean "make one up" in ResetTeacherPasswordAsync, so an empty standard
                // input is passed as "" and refused for its length.
                if (fromStdin)
                    password = await console.In.ReadLineAsync() ?? "";
                return await ResetTeacherPasswordAsync(panel, teacher, password, options, console);
        }
        // Every teachers command has returned by now, so the verb alone tells the three classes
        // commands apart. List has to be handled before positional[2] is read, since it has only
        // two arguments.
        if (verb == "list")
        {
            foreach (var c in await panel.ListClassesAsync(teacher.Id))
            {
                var members = await panel.ListClassStudentsAsync(c.Id);
                await console.Out.WriteLineAsync($"{c.Name}\t{Count(members.Count, "alumno", "alumnos")}\t{string.Join(", ", members.Select(m => m.Name))}");
            }
            return 0;
        }
        var className = positional[2];
        if (verb == "add")
        {
            if (PanelEndpoints.NameFault(className, "el nombre de la clase") is { } fault)
                return await FailAsync(console, fault);
            // There is no lookup beforehand: the store reports a name this teacher already uses by
            // throwing, and that becomes an ordinary refusal.
            try
            {
                await panel.AddClassAsync(teacher.Id, className);
                await console.Out.WriteLineAsync($"Clase {className} creada para {teacher.Name}.");
                return 0;
            }
            catch (DuplicateNameException)
            {
                return await FailAsync(console, $"{teacher.Name} ya tiene una clase llamada {className}.");
            }
        }
        // Only add-student gets this far. The class is looked up within this teacher, but the
        // student by name alone.
        if (await panel.FindClassAsync(teacher.Id, className) is not { } cls)
            return await FailAsync(console, $"{teacher.Name} no tiene ninguna clase llamada {className}.");
        if (await store.FindStudentAsync(positional[3]) is not { } student)
            return await FailAsync(console, $"No hay ningún estudiante llamado {positional[3]}.");
        // False means the student was already in the class, which is reported but still counts as
        // success, so the command can be repeated.
        var added = await panel.AddClassStudentAsync(cls.Id, student.Id);
        await console.Out.WriteLineAsync(added ? $"{student.Name} está ahora en la clase {cls.Name}." : $"{student.Name} ya estaba en la clase {cls.Name}.");
        return 0;
    }

    static async Task<int> AddTeacherAsync(IPanelStore panel, string name, string? password, ServerOptions options, StudentsCommand.Console console)
    {
        // The name is checked before any password is asked for. NameFault returns null for an
        // acceptable name, and outer spaces are refused here rather than trimmed.
        if (PanelEndpoints.NameFault(name, "el nombre") is not null || name.Trim() != name)
            return await FailAsync(console, $"Nombre no válido: de 1 a {PanelEndpoints.MaxNameLength} caracteres, sin espacios al principio o al final ni caracteres de control.");
        password ??= await AskAsync(console);
        // The password is still null when the two typed ones differed, or when the input ended
        // before a line was read; in the first case AskAsync has already written its own message.
        if (password is null || password.Length < MinPasswordLength || password.Length > PanelEndpoints.MaxPasswordLength)
            return await FailAsync(console, $"La clave debe tener de {MinPasswordLength} a {PanelEndpoints.MaxPasswordLength} caracteres.");
        try
        {
            await panel.AddTeacherAsync(name, new PasswordHasher(options.PasswordIterations).Hash(password), DateTime.UtcNow);
            await console.Out.WriteLineAsync($"Profesor {name} creado. Entra en /panel/ con ese nombre y esa clave.");
            return 0;
        }
        catch (DuplicateNameException)
        {
            return await FailAsync(console, $"Ya existe un profesor llamado {name}.");
        }
    }

    static async Task<int> ResetTeacherPasswordAsync(IPanelStore panel, TeacherEntity teacher, string? password, ServerOptions options,
        StudentsCommand.Console console)
    {
        // Must be noted before the next line fills the password in, because only a generated
        // password is shown at the end; one the administrator supplied is not echoed.
        var made = password is null;
        password ??= TeacherPassword();
        if (password.Length < MinPasswordLength || password.Length > PanelEndpoints.MaxPasswordLength)
            return await FailAsync(console, $"La clave debe tener de {MinPasswordLength} a {PanelEndpoints.MaxPasswordLength} caracteres.");
        await panel.SetTeacherPasswordAsync(teacher.Id, new PasswordHasher(options.PasswordIterations).Hash(password));
        await console.Out.WriteLineAsync($"Clave de {teacher.Name} cambiada; tendrá que volver a entrar en el panel con la nueva.");
        if (made)
            await console.Out.WriteLineAsync($"Clave: {password}   (anótala ahora: no se vuelve a mostrar)");
        return 0;
    }

    /// <summary>A made-up teacher's password: 16 letters and digits, without ones that read alike (0/O, 1/l/I).</summary>
    static string TeacherPassword()
    {
        // There are 56 characters: 24 lower-case letters, 24 capitals and 8 digits. GetInt32
        // excludes its upper bound, so the index runs from 0 to 55 with equal chances, and 16
        // draws give about 93 bits.
        const string alphabet = "abcdefghijkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        return string.Create(16, 0, (chars, _) =>
        {
            for (var i = 0; i < chars.Length; i++)
                chars[i] = alphabet[System.Security.Cryptography.RandomNumberGenerator.GetInt32(alphabet.Length)];
        });
    }

    /// <summary>
    /// Zero takes the plural: 0 gives "0 clases", 1 gives "1 clase".
    /// </summary>
    static string Count(int n, string one, string many) => $"{n.ToString(CultureInfo.InvariantCulture)} {(n == 1 ? one : many)}";

    /// <summary>
    /// Applies to both new and reset passwords; the generated ones, with 16 characters, are well
    /// above it.
    /// </summary>
    public const int MinPasswordLength = 8;

    /// <summary>Asks twice without echo at a console; reads one line when the input is not a console.</summary>
    static async Task<string?> AskAsync(StudentsCommand.Console console)
    {
        // A reader other than the process's own input, or a redirected one, has no keys to read:
        // Console.ReadKey throws when input is redirected. Null is returned at the end of such
        // input.
        if (console.In != System.Console.In || System.Console.IsInputRedirected)
            return await console.In.ReadLineAsync();
        var first = ReadHidden("Clave: ");
        if (first != ReadHidden("Repite la clave: "))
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
        // Intercept keeps each key off the screen, and Enter ends the loop without being added to
        // the text.
        for (var key = System.Console.ReadKey(intercept: true); key.Key != ConsoleKey.Enter; key = System.Console.ReadKey(intercept: true))
        {
            // Backspace on an empty text falls through to the next test and is dropped there as a
            // control character, as are arrow keys, whose character is '\0'.
            if (key.Key == ConsoleKey.Backspace && text.Length > 0)
                text.Length--;
            else if (!char.IsControl(key.KeyChar))
                text.Append(key.KeyChar);
        }
        // The intercepted Enter did not move the cursor, so the line is ended here.
        System.Console.WriteLine();
        return text.ToString();
    }

    /// <summary>
    /// Returns the exit code 1 so that callers can write the message and leave in a single return
    /// statement.
    /// </summary>
    static async Task<int> FailAsync(StudentsCommand.Console console, string message)
    {
        await console.Error.WriteLineAsync(message);
        return 1;
    }
}
