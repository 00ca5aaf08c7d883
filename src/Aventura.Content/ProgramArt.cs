using System.Numerics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Content;

/// <summary>
/// The pictures of the programming puzzles' command slots. Each one reads by its shape alone: four
/// arrows, an opening brace "{" with its repeat count written beside it, a closing brace "}", and an
/// empty slot as a dashed frame. Colours only help.
/// </summary>
public static class ProgramArt
{
    private static readonly Color Ink = Color.Hex("#2b2d42");
    private static readonly Color StepFill = Color.Hex("#3d7ea6");
    private static readonly Color LoopFill = Color.Hex("#c8553d");

    private static readonly Lazy<Sprite> up = new(() => Arrow("arriba", 0f));
    private static readonly Lazy<Sprite> right = new(() => Arrow("derecha", 90f));
    private static readonly Lazy<Sprite> down = new(() => Arrow("abajo", 180f));
    private static readonly Lazy<Sprite> left = new(() => Arrow("izquierda", 270f));
    private static readonly Lazy<Sprite> empty = new(PaintEmpty);
    private static readonly Lazy<Sprite> open = new(() => Brace("llave_abre", opening: true, count: 0));
    private static readonly Lazy<Sprite> close = new(() => Brace("llave_cierra", opening: false, count: 0));
    private static readonly Lazy<Sprite>[] repeat = [.. Enumerable.Range(2, 4).Select(n => new Lazy<Sprite>(() => Brace("repetir_" + n, opening: true, count: n)))];

    /// <summary>"w": one step forward.</summary>
    public static Sprite Up => up.Value;
    public static Sprite Down => down.Value;
    public static Sprite Left => left.Value;
    public static Sprite Right => right.Value;
    public static Sprite Empty => empty.Value;

    /// <summary>A loop opening whose count is not chosen yet (it repeats twice).</summary>
    public static Sprite Open => open.Value;
    public static Sprite Close => close.Value;

    /// <summary>A loop opening that repeats <paramref name="count"/> times, 2 to 5.</summary>
    public static Sprite Repeat(int count) => repeat[Math.Clamp(count, 2, 5) - 2].Value;

    private static Sprite Arrow(string name, float degrees)
    {
        var p = new SpritePainter(64, 64);
        Vector2[] outline = [new(32, 5), new(57, 32), new(42, 32), new(42, 59), new(22, 59), new(22, 32), new(7, 32)];
        Vector2[] inner = [new(32, 11), new(50, 29), new(38.5f, 29), new(38.5f, 55.5f), new(25.5f, 55.5f), new(25.5f, 29), new(14, 29)];
        p.FillPolygon(Turned(outline, degrees), Ink);
        p.FillPolygon(Turned(inner, degrees), StepFill);
        return p.ToSprite(name);
    }

    private static Vector2[] Turned(Vector2[] points, float degrees)
    {
        var r = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(32, 32));
        return [.. points.Select(q => Vector2.Transform(q, r))];
    }

    private static Sprite PaintEmpty()
    {
        var p = new SpritePainter(64, 64);
        const float a = 10, b = 54;
        for (var t = a; t < b; t += 10)
        {
            var e = MathF.Min(t + 5, b);
            p.Line(t, a, e, a, 3, Ink.WithAlpha(0.35f));
            p.Line(t, b, e, b, 3, Ink.WithAlpha(0.35f));
            p.Line(a, t, a, e, 3, Ink.WithAlpha(0.35f));
            p.Line(b, t, b, e, 3, Ink.WithAlpha(0.35f));
        }
        return p.ToSprite("vacio");
    }

    /// <summary>A curly brace; an opening with a count carries "×n" on its right.</summary>
    private static Sprite Brace(string name, bool opening, int count)
    {
        var p = new SpritePainter(64, 64);
        var x = count > 0 ? 18f : 32f;
        var s = opening ? 1f : -1f;
        foreach (var (width, colour) in new[] { (9f, Ink), (5f, LoopFill) })
        {
            // Top arm, the upper half down to the point, then the lower half and the bottom arm.
            p.Line(x + 8 * s, 8, x + 2 * s, 11, width, colour);
            p.Line(x + 2 * s, 11, x + 2 * s, 26, width, colour);
            p.Line(x + 2 * s, 26, x - 6 * s, 32, width, colour);
            p.Line(x - 6 * s, 32, x + 2 * s, 38, width, colour);
            p.Line(x + 2 * s, 38, x + 2 * s, 53, width, colour);
            p.Line(x + 2 * s, 53, x + 8 * s, 56, width, colour);
        }
        if (count > 0)
        {
            // "×" then the digit.
            p.Line(31, 27, 39, 37, 3.5f, Ink);
            p.Line(39, 27, 31, 37, 3.5f, Ink);
            Digit(p, count, 43, 18, 15, 28);
        }
        return p.ToSprite(name);
    }

    /// <summary>The digits 2 to 5 drawn as thick strokes in a box of the given size.</summary>
    private static void Digit(SpritePainter p, int digit, float x, float y, float w, float h)
    {
        var m = y + h / 2;
        var (l, r, t, b) = (x, x + w, y, y + h);
        (float, float, float, float)[] strokes = digit switch
        {
            2 => [(l, t, r, t), (r, t, r, m), (r, m, l, m), (l, m, l, b), (l, b, r, b)],
            3 => [(l, t, r, t), (r, t, r, b), (l + 3, m, r, m), (l, b, r, b)],
            4 => [(l, t, l, m), (l, m, r, m), (r - 3, t, r - 3, b)],
            _ => [(r, t, l, t), (l, t, l, m), (l, m, r, m), (r, m, r, b), (r, b, l, b)],
        };
        foreach (var (x0, y0, x1, y1) in strokes)
            p.Line(x0, y0, x1, y1, 4.5f, Ink);
    }
}
