using System.Globalization;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>
/// A level played by one script twice, with a window setting off and on: the screenshots the script takes
/// (standing, then after moving) and the report's figures of each run.
/// </summary>
internal static class SettingRuns
{
    public sealed record Run(Screenshot Standing, Screenshot Moved, IReadOnlyList<string> Report)
    {
        /// <summary>A whole number the report gives as "name=N".</summary>
        public int Figure(string name)
        {
            foreach (var line in Report)
            {
                var at = line.IndexOf(name + "=", StringComparison.Ordinal);
                if (at < 0)
                    continue;
                at += name.Length + 1;
                var end = at;
                while (end < line.Length && char.IsAsciiDigit(line[end]))
                    end++;
                return int.Parse(line[at..end], CultureInfo.InvariantCulture);
            }
            throw new InvalidOperationException($"The report has no {name}.");
        }
    }

    /// <summary>
    /// Runs the level with <paramref name="setting"/> false, then true; <paramref name="moves"/> are the script's
    /// lines between the two screenshots, at 1 s and at <paramref name="movedAt"/> s. Null when no window can open here.
    /// </summary>
    public static (Run Off, Run On)? Play(ITestOutputHelper output, string folder, string level, string setting, string moves, float movedAt)
    {
        var runs = new Run[2];
        foreach (var on in new[] { false, true })
        {
            var standing = Path.Combine(folder, $"{on}-quieto.png");
            var moved = Path.Combine(folder, $"{on}-movido.png");
            var script = Path.Combine(folder, $"{on}.txt");
            var at = movedAt.ToString(CultureInfo.InvariantCulture);
            var quit = (movedAt + 0.2f).ToString(CultureInfo.InvariantCulture);
            File.WriteAllText(script, $"1 screenshot \"{standing}\"\n{moves}{at} screenshot \"{moved}\"\n{quit} quit\n");
            var result = GameProcess.Run(output, "--scene", level, "--script", script, "--frames", "600", "--report", $"--{setting}={on.ToString().ToLowerInvariant()}");
            if (result == null)
                return null;
            Assert.Equal(0, result.ExitCode);
            var report = result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("peak-memory-kb=", StringComparison.Ordinal) || l.StartsWith("drawn-triangles=", StringComparison.Ordinal)).ToList();
            runs[on ? 1 : 0] = new Run(Screenshot.Load(standing), Screenshot.Load(moved), report);
        }
        return (runs[0], runs[1]);
    }
}
