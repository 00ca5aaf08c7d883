/*
 * Feeds WavReader small WAV files built in memory and checks the samples it returns or the reason
 * it gives for refusing. Wav writes the header from its arguments without checking them, so the
 * same helper makes both playable files and unsupported ones.
 */
using Aventura.Engine.Audio;

namespace Aventura.Engine.Tests.Audio;

public class WavReaderTests
{
    private static byte[] Wav(short format, short channels, int rate, short bits, byte[] data)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 4 for WAVE, 24 for the format chunk, 8 for the empty
        // LIST chunk, 8 for the data header, then the data.
        w.Write(36 + 8 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        // An empty chunk before the data makes the reader look for chunks by name; one that
        // expected the data at a fixed offset would fail here.
        w.Write("LIST"u8);
        w.Write(0);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return stream.ToArray();
    }

    private static byte[] Shorts(params short[] values) => [.. values.SelectMany(BitConverter.GetBytes)];

    [Fact]
    public void Sixteen_bit_mono_reads_as_the_samples_with_its_rate()
    {
        var clip = WavReader.Read(Wav(1, 1, 22050, 16, Shorts(0, 16384, -32768, 32767)), "prueba");
        Assert.Equal(22050, clip.SampleRate);
        // Samples are divided by 32768, so −32768 gives exactly −1 while 32767 stays just below 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], clip.Samples);
        Assert.Equal("prueba", clip.name);
    }

    [Fact]
    public void Stereo_is_mixed_down_and_eight_bit_is_centred_on_128()
    {
        var stereo = WavReader.Read(Wav(1, 2, 8000, 16, Shorts(16384, 0, -16384, -16384)), "estereo");
        // Each left and right pair is averaged: (16384 + 0) / 2 = 8192, which is 0.25.
        Assert.Equal([0.25f, -0.5f], stereo.Samples);
        var eight = WavReader.Read(Wav(1, 1, 8000, 8, [128, 192, 0]), "ocho");
        // 192 gives (192 − 128) / 128 = 0.5, and 0 gives −1.
        Assert.Equal([0f, 0.5f, -1f], eight.Samples);
    }

    /// <summary>
    /// Each row pairs a word the message must contain with the bytes that cause it. The last row
    /// keeps 36 bytes, the 12 of the RIFF header and 24 of the format chunk, so the file ends
    /// before any data chunk.
    /// </summary>
    public static TheoryData<string, byte[]> Refused =>
        new()
        {
            { "RIFF", "hola"u8.ToArray() },
            { "formato 3", Wav(3, 1, 22050, 32, new byte[8]) },
            { "24 bits", Wav(1, 1, 22050, 24, new byte[6]) },
            { "6 canales", Wav(1, 6, 22050, 16, new byte[12]) },
            { "datos", Wav(1, 1, 22050, 16, [])[..36] },
        };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_the_game_cannot_play_is_refused_saying_why(string mentions, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(bytes, "malo", "Sonidos/malo.wav"));
        // The message opens with the path in the third argument, not with the clip name in the
        // second.
        Assert.StartsWith("Sonidos/malo.wav: ", e.Message);
        Assert.Contains(mentions, e.Message);
    }
}
