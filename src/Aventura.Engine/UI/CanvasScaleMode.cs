namespace Aventura.Engine.UI;

/// <summary>How a canvas turns canvas units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.pixelScale"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, by width, height or between.</summary>
    ScaleWithScreenSize,
}
