using Aventura.Server;
using Aventura.Server.Students;
using Aventura.Server.Teachers;

// Windows consoles read the system's code page unless told otherwise: "número" would come out garbled.
if (OperatingSystem.IsWindows())
    try
    {
        Console.OutputEncoding = new System.Text.UTF8Encoding(false);
    }
    catch (IOException)
    {
        // No console (a service): the log goes to the event log.
    }

if (ServiceHosting.PrintVersion(args, Console.Out))
    return 0;

var console = new StudentsCommand.Console(Console.In, Console.Out, Console.Error);
if (args.Length > 0 && args[0] == "students")
    return await StudentsCommand.RunAsync(args[1..], console);
if (args.Length > 0 && args[0] is "teachers" or "classes")
    return await PanelCommands.RunAsync(args[0], args[1..], console);

await using var app = await ServerApp.BuildAsync(args);
await app.RunAsync();
return 0;
