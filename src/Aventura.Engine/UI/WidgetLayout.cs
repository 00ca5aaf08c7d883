using System.Numerics;

namespace Aventura.Engine.UI;

/// <summary>
/// The one rectangle of an object, shared by every widget on it (an image, the button it tints and
/// the text field that types into it all sit in the same place). Units are canvas units.
/// </summary>
internal sealed class WidgetLayout
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 pivot = new(0.5f, 0.5f);

    public Rect screenRect;
    public float scale = 1f;
    public Canvas? canvas;

    /// <summary>The layout pass that last placed this rectangle; older means not on screen now.</summary>
    public int stamp;

    /// <summary>The layout pass that last moved this rectangle aside (the tags of the world), so it moves once a pass.</summary>
    public int moved;

    /// <summary>Places the rectangle inside its parent's pixel rectangle, canvas units times scale.</summary>
    public Rect Place(Rect parent, float pixelsPerUnit)
    {
        var (x, w) = Axis(parent.x, parent.width, anchorMin.X, anchorMax.X, anchoredPosition.X, sizeDelta.X, pivot.X, pixelsPerUnit);
        var (y, h) = Axis(parent.y, parent.height, anchorMin.Y, anchorMax.Y, anchoredPosition.Y, sizeDelta.Y, pivot.Y, pixelsPerUnit);
        screenRect = new Rect(x, y, w, h);
        scale = pixelsPerUnit;
        return screenRect;
    }

    private static (float Start, float Size) Axis(
        float parentStart,
        float parentSize,
        float aMin,
        float aMax,
        float offset,
        float delta,
        float pivotAt,
        float s
    )
    {
        var lo = parentStart + aMin * parentSize;
        var hi = parentStart + aMax * parentSize;
        var size = hi - lo + delta * s;
        var pivotPoint = lo + (hi - lo) * pivotAt + offset * s;
        var start = pivotPoint - pivotAt * size;
        // A NaN set by game code must not spread into hit tests and drawing.
        if (!float.IsFinite(start) || !float.IsFinite(size))
            return (parentStart, 0f);
        return (start, size);
    }
}
