namespace Aventura.Engine.UI;

/// <summary>How a canvas turns canvas units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.pixelScale"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, by width, height or between.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The reference resolution fits inside the screen: the canvas is never fewer units than the
    /// reference in either direction, so a layout made for its full height keeps it on a wide screen.
    /// </summary>
    Expand,
}
