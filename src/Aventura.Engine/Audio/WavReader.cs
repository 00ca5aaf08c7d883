/*
 * Decodes a WAV file into the engine's float samples. Load reads the file and passes its bytes to
 * Read, which walks the chunks, remembers the format and hands the first data chunk to Samples.
 * Failed reads and unsupported formats surface as InvalidDataException, with a message that names
 * the source.
 */
namespace Aventura.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files of 8- or 16-bit integer PCM, mono or stereo (stereo is mixed down), into a clip.
/// Anything else is refused with the reason, so a wrong file is found when its scene is built.
/// </summary>
public static class WavReader
{
    public static AudioClip Load(string path, string? name = null)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: no se pudo leer el sonido: {e.Message}", e);
        }
        return Read(bytes, name ?? Path.GetFileNameWithoutExtension(path), path);
    }

    public static AudioClip Read(byte[] bytes, string name, string source = "")
    {
        var where = source.Length > 0 ? source : name;
        InvalidDataException Bad(string why) => new($"{where}: no es un WAV que el juego pueda leer: {why}");
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
            throw Bad("falta la cabecera RIFF/WAVE");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var size = BitConverter.ToInt32(bytes, at + 4);
            var body = at + 8;
            // A negative size is taken as the rest of the file, and a truncated file is read as
            // far as it goes: in 100 bytes, a body at 44 claiming 80 is cut to 56.
            if (size < 0 || body + size > bytes.Length)
                size = bytes.Length - body;
            if (Tag(bytes, at, "fmt ") && size >= 16)
            {
                format = BitConverter.ToInt16(bytes, body);
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (Tag(bytes, at, "data"))
            {
                // The format chunk has to come before the data; otherwise these fields are still 0
                // and the file is refused.
                if (format != 1 || channels is < 1 or > 2 || rate is < 1000 or > 192000 || bits is not (8 or 16))
                    throw Bad($"formato {format}, {channels} canales, {rate} Hz, {bits} bits (se admite PCM de 8 o 16 bits, 1 o 2 canales)");
                return new AudioClip(name, Samples(bytes, body, size, channels, bits), rate);
            }
            // Chunks start on even offsets, so an odd size is followed by a padding byte: 5 moves
            // on by 6.
            at = body + size + (size & 1);
        }
        throw Bad("no tiene datos de sonido");
    }

    private static float[] Samples(byte[] bytes, int start, int size, int channels, int bits)
    {
        var width = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 per
        // frame, give 2 frames.
        var frames = size / (width * channels);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                var at = start + (i * channels + c) * width;
                // 16-bit samples are signed, but 8-bit ones are unsigned around 128: 0 gives -1,
                // 128 gives 0.
                sum += width == 2 ? BitConverter.ToInt16(bytes, at) / 32768f : (bytes[at] - 128) / 128f;
            }
            // Averaging the channels, not adding them, keeps the mix within -1 to 1.
            samples[i] = sum / channels;
        }
        return samples;
    }

    /// <summary>
    /// The length test comes first, so a tag cut off by the end of the array is a mismatch and not
    /// an exception.
    /// </summary>
    private static bool Tag(byte[] bytes, int at, string tag) =>
        at + 4 <= bytes.Length && bytes[at] == tag[0] && bytes[at + 1] == tag[1] && bytes[at + 2] == tag[2] && bytes[at + 3] == tag[3];
}
