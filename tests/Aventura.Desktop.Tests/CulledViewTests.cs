using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>Skipping what the camera cannot see leaves the picture as it was, standing and after turning, with fewer triangles.</summary>
public class CulledViewTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("aventura-culled-").FullName;

    [Theory]
    [InlineData("FundoFierro_Mapa_1")]
    [InlineData("Catedral_Mapa_2")]
    public void A_level_drawn_without_what_is_out_of_view_looks_the_same(string level)
    {
        // The camera swings round (Q) and the player walks on: the view sweeps over the level and leaves much of it behind.
        if (SettingRuns.Play(output, folder, level, "Window:CullOutOfView", "1.2 hold q\n3.6 release q\n3.7 hold w\n4.5 release w\n", 5f) is not var (all, culled))
            return;
        Assert.True(culled.Figure("draw-calls") <= all.Figure("draw-calls"), $"{culled.Figure("draw-calls")} draw calls culled against {all.Figure("draw-calls")} with everything");
        Assert.True(culled.Figure("drawn-triangles") < all.Figure("drawn-triangles"), $"{culled.Figure("drawn-triangles")} triangles a frame culled against {all.Figure("drawn-triangles")} with everything");
        // Nothing that shows was skipped: not one pixel may change.
        Assert.Equal(0.0, culled.Standing.ShareDifferent(all.Standing, tolerance: 0));
        Assert.Equal(0.0, culled.Moved.ShareDifferent(all.Moved, tolerance: 0));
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
