/*
 * Checks that WideView.For keeps the sideways view of a 46 degree camera at 16:9 on narrower
 * screens by widening the vertical angle.
 */
using Aventura.Content.Building;
using Aventura.Engine;

namespace Aventura.Content.Tests;

public class WideViewTests
{
    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(21f / 9f)]
    [InlineData(4f / 3f)]
    [InlineData(5f / 4f)]
    public void The_view_across_is_never_narrower_than_on_a_16_by_9_screen(float aspect)
    {
        const float fov = 46f;
        // Takes degrees and returns radians: 46 at 16:9 gives about 1.29, which a 4:3 screen
        // reaches at about 59 degrees up and down.
        static float Across(float vertical, float a) => 2f * MathF.Atan(MathF.Tan(vertical * 0.5f * Angles.Deg2Rad) * a);
        var wanted = Across(fov, 16f / 9f);
        var shown = WideView.For(fov, aspect);
        Assert.True(Across(shown, aspect) >= wanted - 1e-4f, $"{aspect}: {shown}°");
        // A wide screen keeps the view up and down as it was made.
        if (aspect >= 16f / 9f)
            Assert.Equal(fov, shown);
        else
            Assert.Equal(wanted, Across(shown, aspect), 4);
    }
}
