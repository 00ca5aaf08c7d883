using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Platform;

/// <summary>Reads a sound or music file (WAV, OGG) into its samples, as the window would hear it; needs no audio device.</summary>
internal static class AudioFiles
{
    /// <summary>The samples of the file, interleaved by channel, from −1 to 1; null when it cannot be read.</summary>
    public static unsafe (float[] Samples, int Rate, int Channels)? Decode(string path)
    {
        if (!File.Exists(path))
            return null;
        var wave = LoadWave(path);
        try
        {
            if (!IsWaveValid(wave))
                return null;
            // SampleCount counts frames (one sample per channel each), as raylib's frameCount does.
            var count = (int)(wave.SampleCount * wave.Channels);
            var samples = new float[count];
            var data = LoadWaveSamples(wave);
            try
            {
                new ReadOnlySpan<float>(data, count).CopyTo(samples);
            }
            finally
            {
                UnloadWaveSamples(data);
            }
            return (samples, (int)wave.SampleRate, (int)wave.Channels);
        }
        finally
        {
            UnloadWave(wave);
        }
    }
}
