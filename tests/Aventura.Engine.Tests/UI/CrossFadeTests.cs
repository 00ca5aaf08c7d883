/*
 * Tests CrossFadeAlpha on an image in a headless host: which clock a fade follows, where it ends,
 * and what a new fade or an unusable duration does. Time advances by frames through host.Run, with
 * 60 frames to the second.
 */
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

public class CrossFadeTests
{
    /// <summary>
    /// The fade goes from 1 to 0 in two seconds. At a time scale of 0.5 one real second is half a
    /// game second, a quarter of the fade, which leaves 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0.5f)] // paused game: a fade on real time still runs
    [InlineData(0f, false, 1f)] // paused game: a fade on game time waits
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.5f, false, 0.75f)]
    public void A_fade_runs_on_real_time_when_it_ignores_the_time_scale(float timeScale, bool ignoreTimeScale, float afterOneSecond)
    {
        Image? logo = null;
        using var host = UiScenes.Booted(s => logo = s.Add<Image>("Logo", s.Canvas(), 0, 0, 400, 200));
        host.Runtime.Time.timeScale = timeScale;
        logo!.CrossFadeAlpha(0f, 2f, ignoreTimeScale);
        host.Run(60);
        Assert.Equal(afterOneSecond, logo.fadeAlpha, 1e-3f);
        Assert.Equal(afterOneSecond, logo.DrawColor.a, 1e-3f);
        // The colour the scene gave stays as it was; only the drawn opacity fades.
        Assert.Equal(1f, logo.color.a);
    }

    [Fact]
    public void A_fade_ends_at_its_target_and_a_new_one_starts_from_where_it_is()
    {
        Image? logo = null;
        using var host = UiScenes.Booted(s => logo = s.Add<Image>("Logo", s.Canvas(), 0, 0, 400, 200));
        logo!.CrossFadeAlpha(0f, 1f, true);
        // At 1.5 seconds the fade is past its end and must rest on exactly 0.
        host.Run(90);
        Assert.Equal(0f, logo.fadeAlpha);
        logo.CrossFadeAlpha(1f, 1f, true);
        host.Run(30);
        Assert.Equal(0.5f, logo.fadeAlpha, 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_without_a_positive_duration_jumps_to_its_target(float duration)
    {
        Image? logo = null;
        using var host = UiScenes.Booted(s => logo = s.Add<Image>("Logo", s.Canvas(), 0, 0, 400, 200));
        // No frame runs before the check, so the call itself must set the value.
        logo!.CrossFadeAlpha(0.25f, duration, false);
        Assert.Equal(0.25f, logo.fadeAlpha);
    }
}
