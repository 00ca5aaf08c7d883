using System.Diagnostics;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>
/// Runs the built game in its own process with a real window: on the display there is, else under
/// Xvfb. Without either, the window tests fail in CI and are skipped elsewhere.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>Null (with a line in the test output) when there is no display to open a window on.</summary>
    public static Result? Run(ITestOutputHelper output, params string[] args) => RunOnScreen(output, 1280, 720, args);

    /// <summary>The same on a virtual screen of this size (a real display is used as it is).</summary>
    public static Result? RunOnScreen(ITestOutputHelper output, int width, int height, params string[] args) =>
        Start(output, null, width, height, args);

    /// <summary>Runs a game executable as a published build is run, without dotnet. Null when there is no display.</summary>
    public static Result? RunProgram(ITestOutputHelper output, string executable, params string[] args) =>
        Start(output, executable, 1280, 720, args);

    private static Result? Start(ITestOutputHelper output, string? executable, int width, int height, string[] args)
    {
        var game = executable ?? GamePath();
        var program = executable ?? "dotnet";
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = hasDisplay ? null : FindOnPath("xvfb-run");
        if (!hasDisplay && xvfb == null)
        {
            const string why = "No DISPLAY and no xvfb-run: the window cannot be opened here (install xvfb and xauth).";
            if (Environment.GetEnvironmentVariable("CI") == "true")
                Assert.Fail(why);
            output.WriteLine($"SKIPPED: {why}");
            return null;
        }
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(game)!,
        };
        if (xvfb != null)
        {
            start.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {width}x{height}x24" })
                start.ArgumentList.Add(a);
            start.ArgumentList.Add(program);
        }
        else
            start.FileName = program;
        if (executable == null)
            start.ArgumentList.Add(game);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Keep the test's runs out of the player's own data folder.
        var data = Directory.CreateTempSubdirectory("aventura-window-test-").FullName;
        start.Environment["AVENTURA_Data__Folder"] = data;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish within two minutes.");
        }
        var text = stdout.Result + stderr.Result;
        output.WriteLine(text);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException) { }
        return new Result(process.ExitCode, text);
    }

    /// <summary>The game's own build output (so that its deps and native raylib are beside it).</summary>
    internal static string GamePath()
    {
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Aventura.slnx")))
                continue;
            var built = Path.Combine(dir.FullName, "src", "Aventura.Desktop", "bin", configuration, "net10.0", "Aventura.dll");
            if (File.Exists(built))
                return built;
        }
        return Path.Combine(here, "Aventura.dll");
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
