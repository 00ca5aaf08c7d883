using System.Numerics;

namespace Aventura.Engine.UI;

/// <summary>
/// Keeps a tag of the screen over a point of the world, as if written there: the lengths on a figure,
/// the name on a sign. Hidden while the point is behind the camera or too far away to read. The UI's
/// label layout then moves it, or leaves it out for the frame, so that no two texts cover each other.
/// </summary>
public sealed class WorldLabel : Component
{
    public Vector3 punto;
    public float alcance = 32f;

    /// <summary>When set, the tag shows only while this object is shown (a figure that appears, a sign).</summary>
    public GameObject? si;

    /// <summary>Which tag keeps its place when two meet: a question's prompt before its data, data before names.</summary>
    public LabelRank rango = LabelRank.Dato;

    private readonly List<Graphic> graphics = [];
    private Widget? widget;
    private Canvas? canvas;

    /// <summary>How far the point is in front of the camera, as of the last frame (nearer tags are placed first).</summary>
    public float Depth { get; private set; }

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
        Depth = screen.Z;
        // An object destroyed with the tag still on it (a piece picked up) takes the tag with it.
        var visible = screen.Z > 0.5f && screen.Z < alcance && (si == null || (si.IsAlive && si.activeInHierarchy));
        foreach (var g in graphics)
            g.enabled = visible;
        if (visible)
            widget.anchoredPosition = new Vector2(screen.X, screen.Y) / (canvas?.scaleFactor ?? 1f);
    }
}

/// <summary>The importance of a world tag when the layout must choose which keeps its place.</summary>
public enum LabelRank
{
    /// <summary>A name over a person, a sign's words.</summary>
    Nombre = 0,

    /// <summary>A datum of a question: a weight, a length, a value on a chart.</summary>
    Dato = 1,

    /// <summary>The prompt of a question asked by walking, written over the street.</summary>
    Enunciado = 2,
}
