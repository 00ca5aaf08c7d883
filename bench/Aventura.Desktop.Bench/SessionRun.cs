using System.Globalization;
using Aventura.Server;

namespace Aventura.Desktop.Bench;

/// <summary>
/// A whole session in the window, as a child plays it on a fresh device: sign-in against the real server
/// on a loopback port, the character, the menu, farm 1 with its puzzle and its gate, and back to the menu.
/// Reports the peak resident memory (VmHWM) and where the memory is, by part, as each scene is first drawn
/// and at the end.
/// </summary>
internal static class SessionRun
{
    private const string Student = "lucia";
    private const string Password = "clave1234";

    public static void Run(string[] args)
    {
        var game = args.Length > 0 && args[0] != "-" ? Path.GetFullPath(args[0]) : Path.Combine(AppContext.BaseDirectory, "Aventura.dll");
        var folder = Directory.CreateTempSubdirectory("aventura-sesion-").FullName;
        try
        {
            RunAsync(game, folder).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task RunAsync(string game, string folder)
    {
        await using var server = await ServerHost.StartAsync(Path.Combine(folder, "servidor"));
        await server.AddStudentAsync(Student, Password);
        var address = server.BaseAddress.ToString().TrimEnd('/');
        var script = Path.Combine(folder, "sesion.txt");
        // Sign-in ends in the menu; the level's script then starts from there, its times after the sign-in's.
        var signIn = Script("entrar", 0f, out var signInEnd);
        var level = Script("fundo_1", signInEnd + 0.5f, out var levelEnd);
        // The script ends the run three seconds into the menu; the frame limit is only a guard.
        await File.WriteAllLinesAsync(script, [.. signIn, .. level, string.Create(CultureInfo.InvariantCulture, $"{levelEnd + 3f:0.###} quit")]);
        var frames = (int)MathF.Ceiling((levelEnd + 3f) * 60f * 3f);
        var environment = new Dictionary<string, string>
        {
            ["AVENTURA_Servicios__Juego"] = address,
            ["AVENTURA_Servicios__Progreso"] = address,
            ["AVENTURA_Data__Folder"] = Path.Combine(folder, "datos"),
        };
        Console.WriteLine($"{game}: sign-in, farm 1, its puzzle, the gate, the menu ({frames} frames)");
        var lines = GameRuns.RunGame(game, ["--script", script, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report"], _ => { }, environment);
        Console.WriteLine("| when | peak so far MB | resident by part, MB |");
        Console.WriteLine("|---|---:|---|");
        foreach (var line in lines.Where(l => l.StartsWith("scene-memory ", StringComparison.Ordinal)))
        {
            var name = Field(line, "name");
            var peak = GameRuns.Value([line], "so-far-peak-kb") / 1024;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} first drawn | {1:0.0} | {2} |", name, peak, Parts(line)));
        }
        var end = lines.First(l => l.StartsWith("memory-kb ", StringComparison.Ordinal));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| the end | {0:0.0} | {1} |", GameRuns.Value(lines, "peak-memory-kb") / 1024, Parts(end)));
        var last = lines.LastOrDefault(l => l.StartsWith("scene-first-frame ", StringComparison.Ordinal));
        Console.WriteLine($"last scene: {(last == null ? "?" : Field(last, "name"))}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "peak memory of the session: {0:0.0} MB (goal 200 MB)", GameRuns.Value(lines, "peak-memory-kb") / 1024));
    }

    /// <summary>A playthrough script with its times moved on by <paramref name="from"/> seconds, without its screenshots.</summary>
    private static List<string> Script(string name, float from, out float end)
    {
        var result = new List<string>();
        end = from;
        foreach (var line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Scripts", name + ".txt")))
        {
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#'))
                continue;
            var space = text.IndexOf(' ');
            var at = from + float.Parse(text[..space], CultureInfo.InvariantCulture);
            end = MathF.Max(end, at);
            if (text[(space + 1)..].StartsWith("screenshot", StringComparison.Ordinal))
                continue;
            result.Add(string.Create(CultureInfo.InvariantCulture, $"{at:0.###} {text[(space + 1)..]}"));
        }
        return result;
    }

    private static string Field(string line, string key)
    {
        var from = line.IndexOf(key + "=", StringComparison.Ordinal) + key.Length + 1;
        var stop = line.IndexOf(' ', from);
        return stop < 0 ? line[from..] : line[from..stop];
    }

    // "part=kB, part=kB" after the report's own fields, in MB.
    private static string Parts(string line)
    {
        var at = line.IndexOf("parts: ", StringComparison.Ordinal);
        var parts = at >= 0 ? line[(at + "parts: ".Length)..] : line["memory-kb ".Length..];
        return string.Join(", ", parts.Split(", ").Select(p => (Name: p[..p.LastIndexOf('=')], Kb: long.Parse(p[(p.LastIndexOf('=') + 1)..], CultureInfo.InvariantCulture)))
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Name} {p.Kb / 1024.0:0.0}")));
    }
}
