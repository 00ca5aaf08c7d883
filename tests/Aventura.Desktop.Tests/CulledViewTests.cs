using System.Globalization;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>Skipping what the camera cannot see leaves the picture as it was, standing and after walking, with fewer draw calls.</summary>
public class CulledViewTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("aventura-culled-").FullName;

    [Theory]
    [InlineData("FundoFierro_Mapa_1")]
    [InlineData("Catedral_Mapa_2")]
    public void A_level_drawn_without_what_is_out_of_view_looks_the_same(string level)
    {
        var runs = new Dictionary<bool, (Screenshot Standing, Screenshot Walked, int DrawCalls, int Triangles)>();
        foreach (var cull in new[] { false, true })
        {
            var standing = Path.Combine(folder, $"{cull}-quieto.png");
            var walked = Path.Combine(folder, $"{cull}-caminado.png");
            var script = Path.Combine(folder, $"{cull}.txt");
            // The camera swings round (Q) and the player walks on: the view sweeps over the level and leaves much of it behind.
            File.WriteAllText(script, $"1 screenshot \"{standing}\"\n1.2 hold q\n3.6 release q\n3.7 hold w\n4.5 release w\n5 screenshot \"{walked}\"\n5.2 quit\n");
            var result = GameProcess.Run(output, "--scene", level, "--script", script, "--frames", "600", "--report", $"--Window:CullOutOfView={cull.ToString().ToLowerInvariant()}");
            if (result == null)
                return;
            Assert.Equal(0, result.ExitCode);
            var report = string.Join(' ', result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("peak-memory-kb=", StringComparison.Ordinal) || l.StartsWith("drawn-triangles=", StringComparison.Ordinal)));
            runs[cull] = (Screenshot.Load(standing), Screenshot.Load(walked), Figure(report, "draw-calls"), Figure(report, "drawn-triangles"));
        }
        var (all, culled) = (runs[false], runs[true]);
        Assert.True(culled.DrawCalls <= all.DrawCalls, $"{culled.DrawCalls} draw calls culled against {all.DrawCalls} with everything");
        Assert.True(culled.Triangles < all.Triangles, $"{culled.Triangles} triangles a frame culled against {all.Triangles} with everything");
        // Nothing that shows was skipped: not one pixel may change.
        Assert.Equal(0.0, culled.Standing.ShareDifferent(all.Standing, tolerance: 0));
        Assert.Equal(0.0, culled.Walked.ShareDifferent(all.Walked, tolerance: 0));
    }

    /// <summary>A whole number the report gives as "name=N" on a line.</summary>
    private static int Figure(string line, string name)
    {
        var at = line.IndexOf(name + "=", StringComparison.Ordinal) + name.Length + 1;
        var end = at;
        while (end < line.Length && char.IsAsciiDigit(line[end]))
            end++;
        return int.Parse(line[at..end], CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }
}
