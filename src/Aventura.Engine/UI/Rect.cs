using System.Numerics;

namespace Aventura.Engine.UI;

/// <summary>
/// An axis-aligned rectangle in pixels (or canvas units), origin at the top left, y growing down
/// like the screen and the mouse. Contains is half-open, so neighbouring rectangles never share a point.
/// </summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public static readonly Rect Zero = default;

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y) { }

    public float xMin => MathF.Min(x, x + width);
    public float yMin => MathF.Min(y, y + height);
    public float xMax => MathF.Max(x, x + width);
    public float yMax => MathF.Max(y, y + height);
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 point) => Contains(point.X, point.Y);

    public bool Contains(float px, float py) => px >= xMin && px < xMax && py >= yMin && py < yMax;

    public bool Overlaps(Rect other) =>
        other.xMin < xMax && other.xMax > xMin && other.yMin < yMax && other.yMax > yMin;

    /// <summary>The rectangle moved by an offset.</summary>
    public Rect Offset(float dx, float dy) => new(x + dx, y + dy, width, height);

    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}
