using System.Globalization;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>Round shapes drawn with fewer segments where they are small on screen: far fewer triangles, the same picture to the eye.</summary>
public class DetailBySizeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("aventura-detail-").FullName;

    [Theory]
    [InlineData("FundoFierro_Mapa_1")]
    [InlineData("Hospital_Mapa_2")]
    public void A_level_with_lighter_far_shapes_looks_the_same_with_far_fewer_triangles(string level)
    {
        var runs = new Dictionary<bool, (Screenshot Standing, Screenshot Walked, int Triangles)>();
        foreach (var bySize in new[] { false, true })
        {
            var standing = Path.Combine(folder, $"{bySize}-quieto.png");
            var walked = Path.Combine(folder, $"{bySize}-caminado.png");
            var script = Path.Combine(folder, $"{bySize}.txt");
            // The player walks away and back round: things come nearer and go farther, and change detail.
            File.WriteAllText(script, $"1 screenshot \"{standing}\"\n1.2 hold w\n2.6 hold d\n3.2 release d\n3.6 release w\n4.2 screenshot \"{walked}\"\n4.4 quit\n");
            var result = GameProcess.Run(output, "--scene", level, "--script", script, "--frames", "600", "--report", $"--Window:DetailBySize={bySize.ToString().ToLowerInvariant()}");
            if (result == null)
                return;
            Assert.Equal(0, result.ExitCode);
            var line = result.Output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("drawn-triangles=", StringComparison.Ordinal));
            runs[bySize] = (Screenshot.Load(standing), Screenshot.Load(walked), int.Parse(line["drawn-triangles=".Length..], CultureInfo.InvariantCulture));
        }
        var (fine, lighter) = (runs[false], runs[true]);
        Assert.True(lighter.Triangles * 3 < fine.Triangles * 2, $"{lighter.Triangles} triangles a frame against {fine.Triangles} all fine");
        // Only single pixels along outlines may change, by more than a shade: one in a thousand at most.
        Assert.True(lighter.Standing.ShareDifferent(fine.Standing) < 0.001, $"{lighter.Standing.ShareDifferent(fine.Standing):P3} of the standing picture changed");
        Assert.True(lighter.Walked.ShareDifferent(fine.Walked) < 0.001, $"{lighter.Walked.ShareDifferent(fine.Walked):P3} of the picture after walking changed");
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
