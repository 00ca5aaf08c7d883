namespace Aventura.Engine.Audio;

/// <summary>
/// The background music: one track at a time, cross-faded when a scene asks for another. It keeps
/// only the levels; the host streams the files and sets their volume from <see cref="Voices"/>.
/// </summary>
public sealed class MusicPlayer
{
    private readonly List<MusicVoice> voices = [];

    /// <summary>Seconds a new track takes to come in while the old one goes out.</summary>
    public float FadeSeconds { get; set; } = 1.5f;

    /// <summary>The track asked for last, or null when the music was stopped.</summary>
    public string? Current { get; private set; }

    /// <summary>Every track still sounding, with its fade level from 0 to 1.</summary>
    public IReadOnlyList<MusicVoice> Voices => voices;

    /// <summary>Fades to this track (a file path); the track already playing goes on undisturbed.</summary>
    public void Play(string track)
    {
        if (track == Current)
            return;
        Current = track;
        foreach (var v in voices)
            v.Target = 0f;
        var again = voices.Find(v => v.Track == track);
        if (again != null)
            again.Target = 1f;
        else
            voices.Add(new MusicVoice(track) { Target = 1f });
    }

    public void Stop()
    {
        Current = null;
        foreach (var v in voices)
            v.Target = 0f;
    }

    /// <summary>Moves every level toward its target; silent voices that are leaving are dropped.</summary>
    internal void Advance(float seconds)
    {
        var step = FadeSeconds <= 0f ? 1f : seconds / FadeSeconds;
        foreach (var v in voices)
            v.Level = v.Level < v.Target ? MathF.Min(v.Target, v.Level + step) : MathF.Max(v.Target, v.Level - step);
        voices.RemoveAll(v => v.Target == 0f && v.Level == 0f);
    }
}

/// <summary>A track that is sounding or fading.</summary>
public sealed class MusicVoice(string track)
{
    public string Track { get; } = track;
    public float Level { get; internal set; }
    internal float Target;
}
