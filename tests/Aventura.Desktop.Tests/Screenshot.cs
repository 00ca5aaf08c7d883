using Raylib_cs;

namespace Aventura.Desktop.Tests;

/// <summary>A saved screenshot's pixels, read with raylib's image loader (no window needed).</summary>
internal sealed class Screenshot
{
    private readonly Color[] pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not an image raylib can read.");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                return new Screenshot(image.Width, image.Height, new Span<Color>(colors, image.Width * image.Height).ToArray());
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The share of pixels within a tolerance (per channel, 0 to 255) of a colour.</summary>
    public double ShareNear(Aventura.Engine.Rendering.Color colour, int tolerance = 6)
    {
        int r = (int)MathF.Round(colour.r * 255), g = (int)MathF.Round(colour.g * 255), b = (int)MathF.Round(colour.b * 255);
        var near = 0;
        foreach (var p in pixels)
            if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance)
                near++;
        return (double)near / pixels.Length;
    }

    /// <summary>The share of pixels that differ from the same pixel of another picture by more than a tolerance in any channel.</summary>
    public double ShareDifferent(Screenshot other, int tolerance = 8)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        var different = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            Color a = pixels[i], b = other.pixels[i];
            if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance)
                different++;
        }
        return (double)different / pixels.Length;
    }

    /// <summary>Colours (to 4 bits a channel) that cover at least this share of the picture.</summary>
    public int DistinctColours(double minimumShare = 0.002)
    {
        var counts = new Dictionary<int, int>();
        foreach (var p in pixels)
        {
            var key = (p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Count(c => c >= minimumShare * pixels.Length);
    }
}
