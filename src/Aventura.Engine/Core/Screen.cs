namespace Aventura.Engine;

/// <summary>The size of the drawing surface in pixels, as the host reports it.</summary>
public sealed class Screen
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;

    /// <summary>Whether the game asks to fill the screen; the host follows it.</summary>
    public bool fullScreen { get; set; }

    public void Resize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
