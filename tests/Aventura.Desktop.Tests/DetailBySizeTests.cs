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
        // The player walks away and round: things come nearer and go farther, and change detail.
        if (SettingRuns.Play(output, folder, level, "Window:DetailBySize", "1.2 hold w\n2.6 hold d\n3.2 release d\n3.6 release w\n", 4.2f) is not var (fine, lighter))
            return;
        Assert.True(lighter.Figure("drawn-triangles") * 3 < fine.Figure("drawn-triangles") * 2, $"{lighter.Figure("drawn-triangles")} triangles a frame against {fine.Figure("drawn-triangles")} all fine");
        // A merged mesh's lighter meshes are built only when it is drawn with them, and its fine one only when it
        // comes near: the driver holds far fewer corners than for everything fine.
        Assert.True(lighter.Figure("merged-corners") * 3 < fine.Figure("merged-corners") * 2, $"{lighter.Figure("merged-corners")} corners held in merged meshes against {fine.Figure("merged-corners")} all fine");
        // Only single pixels along outlines may change by more than a shade: one in a thousand at most.
        Assert.True(lighter.Standing.ShareDifferent(fine.Standing) < 0.001, $"{lighter.Standing.ShareDifferent(fine.Standing):P3} of the standing picture changed");
        Assert.True(lighter.Moved.ShareDifferent(fine.Moved) < 0.001, $"{lighter.Moved.ShareDifferent(fine.Moved):P3} of the picture after walking changed");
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
