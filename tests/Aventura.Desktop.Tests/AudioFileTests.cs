using Aventura.Content.Building;
using Aventura.Desktop.Platform;

namespace Aventura.Desktop.Tests;

/// <summary>Every cue and every area's music decodes, without an audio device, to sound of the length it was made.</summary>
public class AudioFileTests
{
    // The music loops are eight bars of four beats at the tempo of each piece (Music/componer.py).
    public static TheoryData<string, double> Tunes => new()
    {
        { "menu", 32 * 60.0 / 76 },
        { "fundo", 32 * 60.0 / 84 },
        { "hospital", 32 * 60.0 / 70 },
        { "catedral", 32 * 60.0 / 60 },
        { "molino", 32 * 60.0 / 90 },
        { "plaza", 32 * 60.0 / 80 },
    };

    // Each cue as generar.sh makes it, in seconds.
    public static TheoryData<string, double> Cues => new()
    {
        { Sounds.Recoger, 0.37 },
        { Sounds.Correcto, 0.65 },
        { Sounds.Incorrecto, 0.5 },
        { Sounds.Puerta, 0.69 },
        { Sounds.Candado, 0.57 },
        { Sounds.FinNivel, 0.92 },
    };

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Each_areas_music_is_a_full_loop_that_is_heard(string piece, double seconds) =>
        AssertHeard(Path.Combine(AppContext.BaseDirectory, "Music", piece + ".ogg"), seconds, 0.01);

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_cue_is_a_sound_of_its_length_that_is_heard(string cue, double seconds) =>
        AssertHeard(Path.Combine(AppContext.BaseDirectory, "Sonidos", cue + ".wav"), seconds, 0.01);

    private static void AssertHeard(string path, double seconds, double tolerance)
    {
        var decoded = AudioFiles.Decode(path);
        Assert.NotNull(decoded);
        var (samples, rate, channels) = decoded.Value;
        Assert.InRange(samples.Length / (double)(rate * channels), seconds - tolerance, seconds + tolerance);
        // Not silence, not a click: a tenth of the file or more is clearly above the noise floor.
        var loud = samples.Count(s => MathF.Abs(s) > 0.01f);
        Assert.True(loud > samples.Length / 10, $"{Path.GetFileName(path)}: only {loud} of {samples.Length} samples are heard");
        Assert.InRange(samples.Max(MathF.Abs), 0.05f, 1f);
    }
}
