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
    private float effectsVolume = 1f;
    private float musicVolume = 1f;

    public IAudioOutput? Output { get; set; }
    public int PlayCount { get; private set; }
    public string? LastClip { get; private set; }

    /// <summary>Told the name of every clip as it starts, device or not.</summary>
    public event Action<string>? Played;

    /// <summary>The volume the last clip was sent out at, after the effects volume.</summary>
    public float LastVolume { get; private set; }

    public MusicPlayer Music { get; } = new();

    /// <summary>Scales every sound effect, from 0 (silent) to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Volume(value);
    }

    /// <summary>Scales the background music, from 0 (silent) to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Volume(value);
    }

    internal float Now;

    internal void Advance(float now)
    {
        Music.Advance(Math.Max(0f, now - Now));
        Now = now;
    }

    internal void Play(AudioSource source, AudioClip clip)
    {
        PlayCount++;
        LastClip = clip.name;
        LastVolume = Volume(source.volume) * effectsVolume;
        playingUntil[source] = Now + clip.length;
        Output?.Play(clip, LastVolume);
        Played?.Invoke(clip.name);
    }

    internal bool IsPlaying(AudioSource source) => playingUntil.TryGetValue(source, out var until) && until > Now;

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
