namespace Aventura.Engine.Audio;

/// <summary>Something that can make sound; the window supplies one when a device exists.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);
}

/// <summary>Plays clips where a device exists; silent otherwise. Keeps a count of plays for tests.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<AudioSource, float> playingUntil = [];

    public IAudioOutput? Output { get; set; }
    public int PlayCount { get; private set; }
    public string? LastClip { get; private set; }

    internal float Now;

    internal void Play(AudioSource source, AudioClip clip)
    {
        PlayCount++;
        LastClip = clip.name;
        playingUntil[source] = Now + clip.length;
        Output?.Play(clip, source.volume);
    }

    internal bool IsPlaying(AudioSource source) => playingUntil.TryGetValue(source, out var until) && until > Now;
}
