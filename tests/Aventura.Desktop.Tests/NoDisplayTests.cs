/*
 * Runs the built game as a child process on Linux, with no usable display, and checks how it gives
 * up. The same message must reach both the console and a log file in a temporary data folder,
 * which is deleted afterwards.
 */
using System.Diagnostics;

namespace Aventura.Desktop.Tests;

public class NoDisplayTests
{
    [Theory]
    [InlineData("", "DISPLAY no está definida")]
    [InlineData(":97", "DISPLAY=:97")]
    public async Task Without_a_display_the_game_says_what_is_missing_and_exits_with_an_error(string display, string said)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameProcess.GamePath());
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5");
        start.Environment["DISPLAY"] = display;
        // A Wayland session inherited from the tester's desktop could give the game a display
        // after all.
        start.Environment.Remove("WAYLAND_DISPLAY");
        var data = Directory.CreateTempSubdirectory("aventura-nodisplay-").FullName;
        start.Environment["AVENTURA_Data__Folder"] = data;
        try
        {
            using var process = Process.Start(start)!;
            // Both pipes are read while the game runs; a full one would block it and the wait
            // would time out.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await process.WaitForExitAsync(limit.Token);
            var printed = await output + await error;

            Assert.NotEqual(0, process.ExitCode);
            // 139 is 128 plus signal 11, a segmentation fault: the game must exit by itself, not
            // crash.
            Assert.NotEqual(139, process.ExitCode);
            Assert.Contains(said, printed);
            var log = Directory.GetFiles(data, "*.log", SearchOption.AllDirectories);
            Assert.Contains(log, f => File.ReadAllText(f).Contains(said));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
