using Aventura.Server;
using Aventura.Server.Students;

if (args.Length > 0 && args[0] == "students")
{
    return await StudentsCommand.RunAsync(args[1..],
        new StudentsCommand.Console(Console.In, Console.Out, Console.Error));
}

await using var app = await ServerApp.BuildAsync(args);
await app.RunAsync();
return 0;
