/*
 * Holds every clip in Sounds.All to limits of length and loudness, and expects a second request to
 * return the same object.
 */
using Aventura.Content.Building;

namespace Aventura.Content.Tests;

public class SoundTests
{
    public static TheoryData<string> Names => [.. Sounds.All];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_a_short_clip_that_is_heard_and_does_not_clip(string name)
    {
        var clip = Sounds.Clip(name);
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, 0.05f, 1f);
        // Absolute values, so a deep negative swing counts too.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 0.95f);
        Assert.Same(clip, Sounds.Clip(name));
    }
}
