using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// Keeps a tag of the screen over a point of the level, as if written there: the lengths on a figure,
/// the name on a sign. Hidden while the point is behind the camera or too far away to read.
/// </summary>
public sealed class WorldLabel : Component
{
    public Vector3 punto;
    public float alcance = 32f;

    /// <summary>When set, the tag shows only while this object is shown (a figure that appears, a sign).</summary>
    public GameObject? si;

    private readonly List<Graphic> graphics = [];
    private Widget? widget;
    private Canvas? canvas;

    protected override void Awake()
    {
        widget = GetComponent<Widget>();
        gameObject.GetComponentsInChildren(graphics);
        for (var t = transform.parent; t != null && canvas == null; t = t.parent)
            canvas = t.gameObject.GetComponent<Canvas>();
    }

    protected override void LateUpdate()
    {
        var camera = Runtime.MainCamera;
        if (widget == null || camera == null)
            return;
        var screen = camera.WorldToScreenPoint(punto);
        // An object destroyed with the tag still on it (a piece picked up) takes the tag with it.
        var visible = screen.Z > 0.5f && screen.Z < alcance && (si == null || (si.IsAlive && si.activeInHierarchy));
        foreach (var g in graphics)
            g.enabled = visible;
        if (visible)
            widget.anchoredPosition = new Vector2(screen.X, screen.Y) / (canvas?.scaleFactor ?? 1f);
    }
}
