namespace Aventura.Engine.Audio;

/// <summary>A short sound made in code: mono samples from −1 to 1 at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 22050)
{
    public string name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float length => (float)Samples.Length / SampleRate;

    /// <summary>A soft tone with a short fade in and out.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.4f, int sampleRate = 22050)
    {
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var data = new float[n];
        var fade = Math.Max(1, sampleRate / 100);
        for (var i = 0; i < n; i++)
        {
            var env = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (float)fade);
            data[i] = volume * env * MathF.Sin(2f * MathF.PI * frequency * i / sampleRate);
        }
        return new AudioClip(name, data, sampleRate);
    }
}
