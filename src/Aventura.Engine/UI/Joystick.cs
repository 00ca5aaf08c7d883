using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Engine.UI;

/// <summary>
/// An on-screen stick. Held down with the pointer (a press that starts on it), it reports the
/// pointer's offset from its centre: Horizontal to the right and Vertical upwards, each from
/// −1 to 1, and 0 once released. The reach is half the widget's size.
/// </summary>
public sealed class Joystick : Selectable
{
    private Vector2 input;
    private bool dragging;

    /// <summary>Offsets smaller than this fraction of the reach count as 0.</summary>
    public float deadZone { get; set; }

    /// <summary>True keeps the stick inside a circle (a diagonal gives about 0.71 on each axis); false inside a square.</summary>
    public bool clampToCircle { get; set; } = true;

    /// <summary>How far the drawn handle travels, as a fraction of the reach.</summary>
    public float handleRange { get; set; } = 1f;

    /// <summary>The handle's diameter as a fraction of the widget's smaller side.</summary>
    public float handleSize { get; set; } = 0.45f;

    public Sprite? backgroundSprite { get; set; }
    public Sprite? handleSprite { get; set; }
    public Color backgroundColor { get; set; } = new(1f, 1f, 1f, 0.35f);
    public Color handleColor { get; set; } = new(1f, 1f, 1f, 0.85f);

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;
    public bool IsHeld => dragging;

    /// <summary>The handle's rectangle in pixels, moved with the stick.</summary>
    public Rect HandleRect
    {
        get
        {
            var r = ScreenRect;
            var side = MathF.Min(r.width, r.height) * handleSize;
            var c = r.center;
            var x = c.X + input.X * r.width * 0.5f * handleRange;
            var y = c.Y - input.Y * r.height * 0.5f * handleRange;
            return new Rect(x - side * 0.5f, y - side * 0.5f, side, side);
        }
    }

    internal override void PointerDown(Vector2 position)
    {
        dragging = true;
        PointerDrag(position);
    }

    internal override void PointerDrag(Vector2 position)
    {
        var r = ScreenRect;
        var reach = new Vector2(r.width * 0.5f, r.height * 0.5f);
        if (!(reach.X > 0f) || !(reach.Y > 0f))
        {
            input = Vector2.Zero;
            return;
        }
        var c = r.center;
        var v = new Vector2((position.X - c.X) / reach.X, (c.Y - position.Y) / reach.Y);
        input = Shape(v);
    }

    internal override void PointerUp(Vector2 position, bool stillOver) => PointerCancel();

    internal override void PointerCancel()
    {
        dragging = false;
        input = Vector2.Zero;
    }

    private Vector2 Shape(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            return input;
        var length = v.Length();
        if (length <= MathF.Max(0f, deadZone))
            return Vector2.Zero;
        if (clampToCircle)
            return length > 1f ? v / length : v;
        return new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
    }
}
