/*
 * Keeps the open raylib streams in step with the voices of the engine's MusicPlayer. Each Update
 * opens streams for new voices, sets their volume and refills their buffers, then closes those
 * whose voice has gone. It must be called steadily, because a stream that is not refilled runs
 * dry.
 */
using Aventura.Engine.Audio;
using Aventura.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Platform;

/// <summary>Streams the engine's music voices from their files, each at its fade level times the music volume.</summary>
internal sealed class RaylibMusic(GameLog log) : IDisposable
{
    private readonly Dictionary<string, Music> streams = new(StringComparer.Ordinal);
    /// <summary>
    /// Tracks that failed to open; they are not tried again, so each is logged once and not on
    /// every update.
    /// </summary>
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly HashSet<string> sounding = new(StringComparer.Ordinal);

    public void Update(AudioSystem audio)
    {
        sounding.Clear();
        foreach (var voice in audio.Music.Voices)
        {
            if (!Stream(voice.Track, out var music))
                continue;
            sounding.Add(voice.Track);
            SetMusicVolume(music, voice.Level * audio.MusicVolume);
            UpdateMusicStream(music);
        }
        // The loop walks a copy because it removes entries from the dictionary.
        foreach (var (track, music) in streams.ToArray())
        {
            if (sounding.Contains(track))
                continue;
            StopMusicStream(music);
            UnloadMusicStream(music);
            streams.Remove(track);
        }
    }

    private bool Stream(string track, out Music music)
    {
        if (streams.TryGetValue(track, out music))
            return true;
        if (missing.Contains(track))
            return false;
        // A relative track is looked up beside the program, whatever the working directory is.
        var path = Path.IsPathRooted(track) ? track : Path.Combine(AppContext.BaseDirectory, track);
        music = File.Exists(path) ? LoadMusicStream(path) : default;
        if (!File.Exists(path) || !IsMusicValid(music))
        {
            missing.Add(track);
            log.Warning($"No se pudo abrir la música \"{track}\"; se sigue sin ella.");
            return false;
        }
        music.Looping = true;
        PlayMusicStream(music);
        streams[track] = music;
        return true;
    }

    public void Dispose()
    {
        // The device is not closed here; RaylibAudio does that, and streams should be unloaded
        // before it.
        foreach (var music in streams.Values)
            UnloadMusicStream(music);
        streams.Clear();
    }
}
