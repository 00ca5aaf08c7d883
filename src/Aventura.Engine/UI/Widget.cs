using System.Numerics;

namespace Aventura.Engine.UI;

/// <summary>
/// A retained UI element with a rectangle laid out inside its parent widget's rectangle (or, with
/// none above it, inside its canvas, i.e. the screen). Axes run like the screen: x to the right,
/// y down; anchor and pivot (0, 0) are the top-left corner. Positions and sizes are canvas units,
/// which the canvas scales to pixels. Every widget on one object shares that object's rectangle.
/// </summary>
public abstract class Widget : Component
{
    private WidgetLayout? layout;

    internal WidgetLayout Layout => layout ??= SharedLayout();

    /// <summary>The top-left corner of the anchor box, as fractions of the parent.</summary>
    public Vector2 anchorMin
    {
        get => Layout.anchorMin;
        set => Layout.anchorMin = value;
    }

    /// <summary>The bottom-right corner of the anchor box, as fractions of the parent.</summary>
    public Vector2 anchorMax
    {
        get => Layout.anchorMax;
        set => Layout.anchorMax = value;
    }

    /// <summary>Offset of the pivot from its anchor point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => Layout.anchoredPosition;
        set => Layout.anchoredPosition = value;
    }

    /// <summary>Size added to the anchor box (the whole size when both anchors meet), in canvas units.</summary>
    public Vector2 sizeDelta
    {
        get => Layout.sizeDelta;
        set => Layout.sizeDelta = value;
    }

    /// <summary>The point of the rectangle that the anchored position places, as fractions of its size.</summary>
    public Vector2 pivot
    {
        get => Layout.pivot;
        set => Layout.pivot = value;
    }

    /// <summary>The rectangle in screen pixels, as of the last layout pass.</summary>
    public Rect ScreenRect => Layout.screenRect;

    /// <summary>Pixels per canvas unit for this widget: scale font sizes and radii by it.</summary>
    public float ScaleFactor => Layout.scale;

    /// <summary>The canvas this widget is drawn on, or null when it is placed straight on the screen.</summary>
    public Canvas? canvas => Layout.canvas;

    /// <summary>True when the last layout pass placed the widget, i.e. it is on screen now.</summary>
    public bool IsShown => Layout.stamp == Runtime.Ui.LayoutStamp && Layout.stamp != 0 && IsActiveAndEnabled;

    /// <summary>Whether the pointer can hit this widget; a hit stops at the top-most target.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Places the widget at a fixed size: anchor and pivot at one point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>The pivot's point on the screen in pixels, as of the last layout pass.</summary>
    public Vector2 ScreenPosition => ScreenRect.position + pivot * ScreenRect.size;

    /// <summary>Moves the widget so its pivot lands on a screen pixel (origin top-left).</summary>
    public void MoveTo(Vector2 pixel)
    {
        if (!float.IsFinite(pixel.X) || !float.IsFinite(pixel.Y))
            return;
        var scale = ScaleFactor > 0f ? ScaleFactor : 1f;
        anchoredPosition += (pixel - ScreenPosition) / scale;
    }

    /// <summary>Fills the parent, less margins in canvas units.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = Vector2.Zero;
        anchoredPosition = new Vector2(left, top);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
    }

    protected sealed override void Awake()
    {
        Runtime.Ui.Register(this);
        OnWidgetAwake();
    }

    protected sealed override void OnDestroy()
    {
        Runtime.Ui.Unregister(this);
        OnWidgetDestroy();
    }

    private protected virtual void OnWidgetAwake() { }

    private protected virtual void OnWidgetDestroy() { }

    private WidgetLayout SharedLayout()
    {
        var siblings = gameObject.Components;
        for (var i = 0; i < siblings.Count; i++)
            if (siblings[i] is Widget w && w != this && w.layout != null)
                return w.layout;
        return new WidgetLayout();
    }
}
