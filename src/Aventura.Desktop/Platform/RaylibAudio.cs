/*
 * Turns the engine's float clips into sound on raylib's audio device. Open yields an instance only
 * once the device is ready; Play then encodes a clip through WaveFile, lets raylib decode it and
 * caches the resulting sound. Dispose ends both the sounds and the device.
 */
using Aventura.Engine.Audio;
using Aventura.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Platform;

/// <summary>Plays the engine's clips on the audio device, one raylib sound per clip, made on first play.</summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// Keyed by instance, so two clips with the same name keep separate sounds. An entry with
    /// FrameCount 0 marks a clip that failed: it is neither retried nor logged again.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly GameLog log;

    private RaylibAudio(GameLog log) => this.log = log;

    /// <summary>The device's output, or null (with one log line) when no device opens.</summary>
    public static RaylibAudio? Open(GameLog log)
    {
        InitAudioDevice();
        if (IsAudioDeviceReady())
            return new RaylibAudio(log);
        log.Warning("No hay dispositivo de audio: el juego sigue sin sonido.");
        return null;
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = LoadWaveFromMemory(".wav", WaveFile.FromSamples(clip.Samples, clip.SampleRate));
            sound = LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            UnloadWave(wave);
            sounds[clip] = sound;
            if (sound.FrameCount == 0)
                log.Warning($"El sonido \"{clip.name}\" no se pudo preparar.");
        }
        if (sound.FrameCount == 0)
            return;
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(sound);
    }

    public void Dispose()
    {
        // Sounds are unloaded while the device that plays them is still open.
        foreach (var sound in sounds.Values)
            UnloadSound(sound);
        sounds.Clear();
        CloseAudioDevice();
    }
}

/// <summary>16-bit mono PCM in a RIFF/WAVE file, as raylib reads from memory.</summary>
internal static class WaveFile
{
    public static byte[] FromSamples(float[] samples, int sampleRate)
    {
        sampleRate = Math.Max(1, sampleRate);
        var dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // This size leaves out the tag and itself, 8 of the 44 header bytes: three samples give 6
        // data bytes and 42 here.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // NaN and infinities become silence, and the clamp keeps the cast within 16 bits: -1
            // gives -32767.
            var v = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            w.Write((short)MathF.Round(v * short.MaxValue));
        }
        w.Flush();
        return stream.ToArray();
    }
}
