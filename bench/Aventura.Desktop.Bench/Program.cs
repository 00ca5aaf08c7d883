/*
 * Picks a benchmark from the first argument and hands it the remaining ones, with "all" as the
 * mode when none is given. The exit code is 0 after a completed mode and 2 for an unknown one.
 */
using Aventura.Desktop.Bench;

// Run under a display, e.g.: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Aventura.Desktop.Bench -- all
var mode = args.Length > 0 ? args[0] : "all";
var rest = args.Skip(1).ToArray();
switch (mode)
{
    case "startup":
        GameRuns.StartUp(rest);
        break;
    case "levelload":
        GameRuns.LevelLoad(rest);
        break;
    case "memory":
        GameRuns.PeakMemory(rest);
        break;
    case "session":
        SessionRun.Run(rest);
        break;
    case "levels":
        LevelRuns.Run(rest);
        break;
    case "frame":
        FrameBench.Run(rest);
        break;
    case "showcase":
        Showcase.Run(rest);
        break;
    // Covers only start-up, memory and frame, each with its default arguments; the other modes
    // must be asked for by name.
    case "all":
        GameRuns.StartUp([]);
        GameRuns.PeakMemory([]);
        FrameBench.Run([]);
        break;
    default:
        Console.Error.WriteLine("usage: Aventura.Desktop.Bench [all|startup [runs [game]]|levelload [runs [game]]|memory [scene]|levels [game|- [shots [frames]]]|session [game]|frame [scene]]");
        return 2;
}
return 0;
