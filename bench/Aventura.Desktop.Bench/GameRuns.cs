using System.Diagnostics;
using System.Globalization;

namespace Aventura.Desktop.Bench;

/// <summary>Measures the built game from outside: start-up to the first drawn frame, and peak memory.</summary>
internal static class GameRuns
{
    /// <summary>
    /// Starts the game several times and reports the median time to its first drawn frame. A second
    /// argument names another build to start: an Aventura.dll (run with dotnet) or an executable, such
    /// as the one in an unpacked school build.
    /// </summary>
    public static void StartUp(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        var game = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(AppContext.BaseDirectory, "Aventura.dll");
        var inside = new List<double>();
        var outside = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            var lines = RunGame(game, ["--frames", "1", "--report"], line =>
            {
                if (line.StartsWith("first-frame-ms=", StringComparison.Ordinal))
                    outside.Add(watch.Elapsed.TotalMilliseconds);
            });
            inside.Add(Value(lines, "first-frame-ms"));
        }
        Console.WriteLine($"{game}: start-up to first drawn frame of the splash: median {Median(inside):F0} ms from process start (game's clock), "
            + $"{Median(outside):F0} ms from launch (bench's clock), over {runs} runs; all: {string.Join(", ", inside.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))} ms");
    }

    /// <summary>
    /// Plays from the splash to the scenario menu, clicks a level's button and reports the time from that
    /// click to the level's first drawn frame, by the window's own report lines; median over several runs.
    /// A second argument names another build to start, as for the start-up.
    /// </summary>
    public static void LevelLoad(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var game = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(AppContext.BaseDirectory, "Aventura.dll");
        (string Area, string Button, string Scene)[] levels =
        [
            ("cargar_esenario_fundo", "Fundo_Comparacion", "FundoFierro_Mapa_1"),
            ("cargar_esenario_Hospital", "Hospital_analisis_suceso", "analisis_sucesos"),
        ];
        foreach (var (area, button, scene) in levels)
        {
            var script = Path.Combine(Path.GetTempPath(), $"aventura-bench-{scene}.txt");
            File.WriteAllText(script, $"3.2 click JugarSinCuenta\n4.2 click ElegirPaola\n6 click {area}\n6.4 click {button}\n9 quit\n");
            var times = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var lines = RunGame(game, ["--script", script, "--report"], _ => { });
                times.Add(Value(lines, $"scene-first-frame name={scene} ms") - Value(lines, $"click name={button} ms"));
            }
            Console.WriteLine($"level button \"{button}\" to the first drawn frame of {scene}: median {Median(times):F0} ms over {runs} runs; all: {string.Join(", ", times.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))} ms");
        }
    }

    /// <summary>Runs the game in a scene for a few seconds and reports its peak resident memory.</summary>
    public static void PeakMemory(string[] args)
    {
        var scene = args.Length > 0 ? args[0] : "_Menu_esenarios";
        var lines = RunGame(Path.Combine(AppContext.BaseDirectory, "Aventura.dll"), ["--scene", scene, "--frames", "300", "--report"], _ => { });
        var kb = Value(lines, "peak-memory-kb");
        Console.WriteLine($"peak memory (VmHWM) in {scene} after 300 frames: {kb / 1024:F1} MB (limit 200 MB)");
    }

    internal static List<string> RunGame(string game, string[] args, Action<string> onLine, IReadOnlyDictionary<string, string>? environment = null)
    {
        var throughDotnet = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(throughDotnet ? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (throughDotnet)
            start.ArgumentList.Add(game);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["AVENTURA_Data__Folder"] = Path.Combine(Path.GetTempPath(), "aventura-bench");
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        var lines = new List<string>();
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            onLine(e.Data);
            lock (lines)
                lines.Add(e.Data);
        };
        var errors = new List<string>();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (errors)
                errors.Add(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the game exited with {p.ExitCode}: {string.Join('\n', lines)}\n{string.Join('\n', errors)}");
        return lines;
    }

    /// <summary>The number after "key=" in the first report line that has it (a line may carry several, space apart).</summary>
    internal static double Value(List<string> lines, string key)
    {
        foreach (var line in lines)
        {
            var at = line.StartsWith(key + "=", StringComparison.Ordinal) ? 0 : line.IndexOf(" " + key + "=", StringComparison.Ordinal) + 1;
            if (at < 0 || (at == 0 && !line.StartsWith(key + "=", StringComparison.Ordinal)))
                continue;
            var from = at + key.Length + 1;
            var end = line.IndexOf(' ', from);
            return double.Parse(end < 0 ? line[from..] : line[from..end], CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"the game printed no {key}: {string.Join('\n', lines)}");
    }

    public static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
