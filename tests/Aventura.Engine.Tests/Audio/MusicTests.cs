/*
 * Checks how background music passes from scene to scene and how loud an effect plays, on a
 * headless host. Each scene of the music test holds one BackgroundMusic, so loading a scene is
 * what changes the track; the test then advances time and reads the voices of the audio system.
 */
using Aventura.Engine.Audio;
using Aventura.Engine.Tests.Core;

namespace Aventura.Engine.Tests.Audio;

public class MusicTests
{
    /// <summary>
    /// A track without a voice reads as 0, just like a silent one, so the end of a fade is checked
    /// on the list of voices instead.
    /// </summary>
    private static float Level(AudioSystem audio, string track) => audio.Music.Voices.FirstOrDefault(v => v.Track == track)?.Level ?? 0f;

    [Fact]
    public void A_new_scene_cross_fades_its_track_in_over_the_old_one_and_the_same_track_goes_on()
    {
        using var host = TestScenes.Host(
            ("menu", s => s.CreateObject("Musica").AddComponent<BackgroundMusic>().track = "Music/menu.ogg"),
            ("nivel", s => s.CreateObject("Musica").AddComponent<BackgroundMusic>().track = "Music/fundo.ogg"),
            ("otro menu", s => s.CreateObject("Musica").AddComponent<BackgroundMusic>().track = "Music/menu.ogg")
        );
        var audio = host.Runtime.Audio;
        host.Boot("menu");
        host.RunSeconds(2f);
        Assert.Equal(1f, Level(audio, "Music/menu.ogg"));

        host.Runtime.Scenes.LoadScene("nivel");
        // The load takes effect at the end of this frame, so the fade is timed from here.
        host.Run();
        host.RunSeconds(audio.Music.FadeSeconds / 2f);
        Assert.InRange(Level(audio, "Music/menu.ogg"), 0.4f, 0.6f);
        Assert.InRange(Level(audio, "Music/fundo.ogg"), 0.4f, 0.6f);
        host.RunSeconds(audio.Music.FadeSeconds);
        // One and a half fade times have passed, and the old voice must be gone, not merely at
        // level 0.
        Assert.Equal(["Music/fundo.ogg"], audio.Music.Voices.Select(v => v.Track));

        // Paused levels keep their music moving: the fade runs on real time.
        host.Runtime.Time.timeScale = 0f;
        host.Runtime.Scenes.LoadScene("otro menu");
        host.Run();
        host.RunSeconds(audio.Music.FadeSeconds + 0.1f);
        Assert.Equal(["Music/menu.ogg"], audio.Music.Voices.Select(v => v.Track));
    }

    [Fact]
    public void Effects_play_at_the_source_volume_times_the_effects_volume()
    {
        using var host = TestScenes.Host(("s", _ => { }));
        host.Boot("s");
        var source = host.Runtime.Scenes.Active.CreateObject("fuente").AddComponent<AudioSource>();
        source.clip = AudioClip.Tone("clic", 440f, 0.05f);
        source.volume = 0.5f;
        host.Runtime.Audio.EffectsVolume = 0.4f;
        source.Play();
        // 0.5 from the source times 0.4 for effects gives 0.2.
        Assert.Equal(0.2f, host.Runtime.Audio.LastVolume, 4);
        // NaN must come back as full volume, neither stored nor ignored in favour of the earlier
        // 0.4.
        host.Runtime.Audio.EffectsVolume = float.NaN;
        Assert.Equal(1f, host.Runtime.Audio.EffectsVolume);
    }
}
