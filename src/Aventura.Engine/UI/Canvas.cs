using System.Numerics;

namespace Aventura.Engine.UI;

/// <summary>
/// The root of a UI tree: it covers the screen, sets the scale of its widgets and, by its sorting
/// order, which trees draw over which (higher on top; equal orders keep creation order).
/// Widgets on the canvas's own object always cover the whole screen.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly Vector2 DefaultReference = new(1280f, 720f);

    internal int Sequence;

    public int sortingOrder { get; set; }
    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was made for, in canvas units.</summary>
    public Vector2 referenceResolution { get; set; } = DefaultReference;

    /// <summary>0 scales by width, 1 by height, between blends the two (geometrically).</summary>
    public float matchWidthOrHeight { get; set; } = 1f;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float pixelScale { get; set; } = 1f;

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float scaleFactor => ScaleFor(Runtime.Screen.width, Runtime.Screen.height);

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float s;
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            s = pixelScale;
        else if (scaleMode == CanvasScaleMode.Expand)
            s = MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        else
        {
            var reference = referenceResolution;
            var byWidth = MathF.Log2(screenWidth / reference.X);
            var byHeight = MathF.Log2(screenHeight / reference.Y);
            var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            s = MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
        }
        // A zero or broken reference size would make every widget vanish or turn NaN.
        return float.IsFinite(s) && s > 0f ? s : 1f;
    }

    protected override void Awake() => Runtime.Ui.Register(this);

    protected override void OnDestroy() => Runtime.Ui.Unregister(this);
}
