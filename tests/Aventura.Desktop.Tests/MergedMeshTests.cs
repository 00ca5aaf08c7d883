using System.Globalization;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>Merging a level's meshes into few draw calls leaves its picture as it was, standing and after walking.</summary>
public class MergedMeshTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("aventura-merged-").FullName;

    [Theory]
    [InlineData("FundoFierro_Mapa_1")]
    [InlineData("Catedral_Mapa_2")]
    public void A_level_drawn_in_merged_meshes_looks_the_same_with_far_fewer_draw_calls(string level)
    {
        var runs = new Dictionary<bool, (Screenshot Standing, Screenshot Walked, int DrawCalls)>();
        foreach (var merge in new[] { false, true })
        {
            var standing = Path.Combine(folder, $"{merge}-quieto.png");
            var walked = Path.Combine(folder, $"{merge}-caminado.png");
            var script = Path.Combine(folder, $"{merge}.txt");
            // The player walks and turns, the pet follows, the camera swings: moving parts leave their meshes.
            File.WriteAllText(script, $"1 screenshot \"{standing}\"\n1.2 hold w\n2.2 hold d\n3 release d\n3.4 release w\n4 screenshot \"{walked}\"\n4.2 quit\n");
            var result = GameProcess.Run(output, "--scene", level, "--script", script, "--frames", "600", "--report", $"--Window:MergeMeshes={merge.ToString().ToLowerInvariant()}");
            if (result == null)
                return;
            Assert.Equal(0, result.ExitCode);
            var calls = result.Output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("peak-memory-kb=", StringComparison.Ordinal));
            var count = int.Parse(calls[(calls.IndexOf("draw-calls=", StringComparison.Ordinal) + "draw-calls=".Length)..], CultureInfo.InvariantCulture);
            runs[merge] = (Screenshot.Load(standing), Screenshot.Load(walked), count);
        }
        var (apart, merged) = (runs[false], runs[true]);
        Assert.True(merged.DrawCalls <= 150, $"{merged.DrawCalls} draw calls in one frame");
        Assert.True(merged.DrawCalls * 4 < apart.DrawCalls, $"{merged.DrawCalls} merged against {apart.DrawCalls} apart");
        // Only the edges of a few triangles may round to another pixel.
        Assert.True(merged.Standing.ShareDifferent(apart.Standing) < 0.002, $"{merged.Standing.ShareDifferent(apart.Standing):P2} of the standing picture changed");
        Assert.True(merged.Walked.ShareDifferent(apart.Walked) < 0.002, $"{merged.Walked.ShareDifferent(apart.Walked):P2} of the picture after walking changed");
    }

    [Fact]
    public void Merged_meshes_let_go_and_built_again_after_a_long_walk_look_the_same()
    {
        var walked = new Dictionary<bool, Screenshot>();
        foreach (var merge in new[] { false, true })
        {
            var back = Path.Combine(folder, $"{merge}-vuelta.png");
            var script = Path.Combine(folder, $"{merge}-vuelta.txt");
            // Away from the start and standing there long enough that the meshes near it let their fine details go,
            // then back, where they are built again.
            File.WriteAllText(script, $"1.2 hold w\n3.2 release w\n9 hold s\n11 release s\n11.5 screenshot \"{back}\"\n11.7 quit\n");
            var result = GameProcess.Run(output, "--scene", "FundoFierro_Mapa_1", "--script", script, "--frames", "1200", "--report", $"--Window:MergeMeshes={merge.ToString().ToLowerInvariant()}");
            if (result == null)
                return;
            Assert.Equal(0, result.ExitCode);
            walked[merge] = Screenshot.Load(back);
        }
        Assert.True(walked[true].ShareDifferent(walked[false]) < 0.002, $"{walked[true].ShareDifferent(walked[false]):P2} of the picture after the walk there and back changed");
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
