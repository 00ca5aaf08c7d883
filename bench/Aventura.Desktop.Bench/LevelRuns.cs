using System.Globalization;
using Aventura.Content;

namespace Aventura.Desktop.Bench;

/// <summary>
/// Every level in the window, one game process each: started in the level, run unpaced for a fixed number
/// of frames, then its most draw calls in a frame, its median frame time over the settled second half,
/// its peak memory, and a screenshot of its last frame to compare pictures between builds.
/// </summary>
internal static class LevelRuns
{
    public static void Run(string[] args)
    {
        var game = args.Length > 0 && args[0] != "-" ? Path.GetFullPath(args[0]) : Path.Combine(AppContext.BaseDirectory, "Aventura.dll");
        var shots = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(Path.GetTempPath(), "aventura-levels");
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 400;
        Directory.CreateDirectory(shots);
        var list = GameScenes.Build();
        var first = list.Find("FundoFierro_Mapa_1");
        Console.WriteLine($"{game}, {frames} frames each, screenshots in {shots}");
        Console.WriteLine("| level | draw calls | frame ms | peak MB |");
        Console.WriteLine("|---|---:|---:|---:|");
        for (var i = first; i < first + 13; i++)
        {
            var name = list[i].Name;
            var lines = GameRuns.RunGame(game, ["--scene", name, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report", "--unpaced", "--screenshot", Path.Combine(shots, name + ".png")], _ => { });
            var calls = GameRuns.Value(lines, "draw-calls");
            var ms = GameRuns.Value(lines, "frame-ms");
            var mb = GameRuns.Value(lines, "peak-memory-kb") / 1024;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1:0} | {2:0.00} | {3:0.0} |", name, calls, ms, mb));
        }
    }
}
