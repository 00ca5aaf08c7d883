namespace Aventura.Engine.UI;

/// <summary>
/// A picture, or without a sprite a plain rectangle of its colour (a panel), optionally with
/// rounded corners. The sprite is stretched to the rectangle.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    /// <summary>Corner radius in canvas units for a plain rectangle; sprites carry their own shape.</summary>
    public float cornerRadius { get; set; }

    public float PixelCornerRadius => MathF.Max(0f, cornerRadius * ScaleFactor);
}
