using Aventura.Engine.Rendering;

namespace Aventura.Engine.UI;

/// <summary>
/// A picture made in code: RGBA bytes (straight alpha), row by row from the top. It never changes
/// after creation, so the window can upload it once and keep the texture for this instance.
/// </summary>
public sealed class Sprite
{
    private readonly byte[] pixels;

    /// <summary>Copies the pixels, so later changes to the array do not reach the sprite.</summary>
    public Sprite(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' needs a positive size, not {width}×{height}.");
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException(
                $"Sprite '{name}' of {width}×{height} needs {(long)width * height * 4} bytes, not {rgba.Length}.",
                nameof(rgba)
            );
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = rgba.ToArray();
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    public ReadOnlySpan<byte> Pixels => pixels;

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside sprite '{name}' of {width}×{height}.");
        var i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public override string ToString() => $"Sprite '{name}' {width}×{height}";
}
