using System.Globalization;
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Aventura.Server.Students;
using Aventura.Server.Web;

namespace Aventura.Server.Teachers;

/// <summary>
/// The administrator's commands for the teacher's panel: teachers add NAME, teachers list,
/// classes add TEACHER CLASS, classes add-student TEACHER CLASS STUDENT, classes list TEACHER.
/// </summary>
public static class PanelCommands
{
    const string Usage = """
        uso:
          teachers add NOMBRE [--password CLAVE]
          teachers list
          classes add PROFESOR CLASE
          classes add-student PROFESOR CLASE ALUMNO
          classes list PROFESOR
        Sin --password, la clave se lee de la entrada estándar (o se pide dos veces en la consola).
        """;

    static readonly Dictionary<string, int> Arity = new()
    {
        ["teachers add"] = 2,
        ["teachers list"] = 1,
        ["classes add"] = 3,
        ["classes add-student"] = 4,
        ["classes list"] = 2,
    };

    public static async Task<int> RunAsync(string noun, string[] args, StudentsCommand.Console console)
    {
        var (positional, password, options) = StudentsCommand.Parse(args);
        var verb = positional.Count > 0 ? positional[0] : "";
        if (!Arity.TryGetValue($"{noun} {verb}", out var count) || positional.Count != count)
        {
            await console.Error.WriteLineAsync(Usage);
            return 2;
        }
        await using var store = StoreFactory.Create(options);
        await store.MigrateAsync();
        var panel = (IPanelStore)store;
        switch ($"{noun} {verb}")
        {
            case "teachers list":
                foreach (var t in await panel.ListTeachersAsync())
                {
                    var classes = await panel.ListClassesAsync(t.Id);
                    await console.Out.WriteLineAsync($"{t.Name}\t{string.Join(", ", classes.Select(c => c.Name))}");
                }
                return 0;
            case "teachers add":
                return await AddTeacherAsync(panel, positional[1], password, options, console);
        }

        if (await panel.FindTeacherAsync(positional[1]) is not { } teacher)
            return await FailAsync(console, $"No hay ningún profesor llamado {positional[1]}.");
        if (verb == "list")
        {
            foreach (var c in await panel.ListClassesAsync(teacher.Id))
            {
                var members = await panel.ListClassStudentsAsync(c.Id);
                await console.Out.WriteLineAsync($"{c.Name}\t{members.Count.ToString(CultureInfo.InvariantCulture)} alumnos\t{string.Join(", ", members.Select(m => m.Name))}");
            }
            return 0;
        }
        var className = positional[2];
        if (verb == "add")
        {
            if (PanelEndpoints.NameFault(className, "el nombre de la clase") is { } fault)
                return await FailAsync(console, fault);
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
        if (await panel.FindClassAsync(teacher.Id, className) is not { } cls)
            return await FailAsync(console, $"{teacher.Name} no tiene ninguna clase llamada {className}.");
        if (await store.FindStudentAsync(positional[3]) is not { } student)
            return await FailAsync(console, $"No hay ningún estudiante llamado {positional[3]}.");
        var added = await panel.AddClassStudentAsync(cls.Id, student.Id);
        await console.Out.WriteLineAsync(added ? $"{student.Name} está ahora en la clase {cls.Name}." : $"{student.Name} ya estaba en la clase {cls.Name}.");
        return 0;
    }

    static async Task<int> AddTeacherAsync(IPanelStore panel, string name, string? password, ServerOptions options, StudentsCommand.Console console)
    {
        if (PanelEndpoints.NameFault(name, "el nombre") is not null || name.Trim() != name)
            return await FailAsync(console, $"Nombre no válido: de 1 a {PanelEndpoints.MaxNameLength} caracteres, sin espacios al principio o al final ni caracteres de control.");
        password ??= await StudentsCommand.ReadPasswordAsync(console);
        if (string.IsNullOrEmpty(password) || password.Length > PanelEndpoints.MaxPasswordLength)
            return await FailAsync(console, $"La clave debe tener de 1 a {PanelEndpoints.MaxPasswordLength} caracteres.");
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

    static async Task<int> FailAsync(StudentsCommand.Console console, string message)
    {
        await console.Error.WriteLineAsync(message);
        return 1;
    }
}
