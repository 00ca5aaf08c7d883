/*
 * Paints a 64 by 64 picture for each accessory letter from 'a' to 'g' and keeps the finished
 * sprites in a dictionary that callers share. Icon looks there first; on a miss PaintIcon draws
 * the shapes and names the sprite after its letter. Framed and Outlined give shapes a dark rim,
 * and Dome supplies a polygon for Outlined. Later shapes cover earlier ones, so the order of the
 * painting calls is part of the picture.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Content;

public static partial class Characters
{
    /// <summary>
    /// Keyed by the letter alone, so a picture must depend on nothing else. When PaintIcon throws
    /// for an unknown letter, nothing is stored and the next request throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<char, Sprite> icons = new();
    private static readonly Color IconOutline = Color.Hex("#2b2d42");

    /// <summary>The shop's picture of an accessory, in the colours it has on the character; painted once.</summary>
    public static Sprite Icon(char letter) => icons.GetOrAdd(letter, PaintIcon);

    private static Sprite PaintIcon(char letter)
    {
        var p = new SpritePainter(64, 64);
        switch (letter)
        {
            case 'a':
                // The dome's flat base lies at y 44, inside the band from 40 to 51, which hides
                // it. With y growing downwards, the dome rises to 22.
                Outlined(p, Dome(32, 44, 22), Wool);
                Framed(p, 8, 40, 48, 11, 5, Ribbon);
                p.FillCircle(32, 16, 8, IconOutline);
                p.FillCircle(32, 16, 6, White);
                break;
            case 'b':
                // The side pieces come first so that the lens discs cover their inner ends.
                p.Line(4, 26, 14, 30, 3, Frame);
                p.Line(60, 26, 50, 30, 3, Frame);
                foreach (var x in new[] { 19f, 45f })
                {
                    p.FillCircle(x, 34, 13, Frame);
                    p.FillCircle(x, 34, 9.5f, Glass);
                    p.FillCircle(x - 3.5f, 30.5f, 2.5f, White);
                }
                p.Line(29, 31, 35, 31, 3.5f, Frame);
                break;
            case 'c':
                p.Line(10, 20, 54, 20, 15, IconOutline);
                p.Line(10, 20, 54, 20, 11, ScarfA);
                // The hanging end spans x 35 to 51; its two-pixel rim leaves 37 to 49, just the 12
                // pixels that the stripes fill.
                Framed(p, 35, 20, 16, 38, 4, ScarfA);
                foreach (var y in new[] { 32f, 44f })
                    p.FillRect(37, y, 12, 5, ScarfB);
                foreach (var x in new[] { 20f, 32f })
                    p.FillRect(x, 15, 5, 10, ScarfB);
                break;
            case 'd':
                Framed(p, 3, 38, 58, 13, 6.5f, Straw);
                Framed(p, 16, 15, 32, 29, 10, Straw);
                p.FillRect(18, 32, 28, 6, Ribbon);
                break;
            case 'e':
                p.Line(22, 14, 22, 8, 4, CanvasDark);
                p.Line(42, 14, 42, 8, 4, CanvasDark);
                p.Line(22, 8, 42, 8, 4, CanvasDark);
                Framed(p, 11, 12, 42, 48, 11, Cloth);
                p.FillRoundedRect(13, 14, 38, 16, 8, CanvasDark);
                p.FillRoundedRect(20, 38, 24, 15, 4, CanvasDark);
                p.FillCircle(32, 29, 2.5f, Gold);
                break;
            case 'f':
                Outlined(p, [new(24, 10), new(40, 10), new(56, 54), new(46, 58), new(38, 54), new(32, 59), new(26, 54), new(18, 58), new(8, 54)], Cape);
                p.FillPolygon([new(27, 12), new(32, 12), new(27, 55), new(22, 55)], Color.Lerp(Cape, Color.Black, 0.2f));
                p.FillPolygon([new(36, 12), new(41, 12), new(46, 55), new(41, 55)], Color.Lerp(Cape, Color.Black, 0.2f));
                p.FillRoundedRect(20, 6, 24, 8, 4, Gold);
                p.FillCircle(32, 10, 4.5f, Ribbon);
                break;
            case 'g':
                Outlined(p, [new(8, 50), new(8, 20), new(20, 34), new(32, 12), new(44, 34), new(56, 20), new(56, 50)], Gold);
                p.FillRect(10, 42, 44, 6, Color.Lerp(Gold, Color.Black, 0.18f));
                p.FillCircle(32, 38, 4.5f, Ribbon);
                // The balls sit on the outline's three tips: (8, 20), (32, 12) and (56, 20). Move
                // them with the polygon.
                foreach (var x in new[] { 8f, 32f, 56f })
                    p.FillCircle(x, x == 32f ? 12f : 20f, 4f, Ribbon);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(letter), letter, "No hay un accesorio con esa letra.");
        }
        return p.ToSprite("accesorio_" + letter);
    }

    /// <summary>A rounded rectangle with a dark rim two pixels wide.</summary>
    private static void Framed(SpritePainter p, float x, float y, float w, float h, float radius, Color color)
    {
        p.FillRoundedRect(x, y, w, h, radius, IconOutline);
        // The inset takes two pixels from every side, hence four from each size. Max keeps the
        // inner radius from going negative when the outer one is under 2.
        p.FillRoundedRect(x + 2, y + 2, w - 4, h - 4, MathF.Max(0f, radius - 2), color);
    }

    /// <summary>The top half of a disc, as a polygon.</summary>
    private static Vector2[] Dome(float cx, float cy, float r) =>
        [.. Enumerable.Range(0, 17).Select(k => new Vector2(cx - r * MathF.Cos(k * MathF.PI / 16f), cy - r * MathF.Sin(k * MathF.PI / 16f)))];

    /// <summary>A shape with a dark rim: the shape grown by two pixels from its centre, then the shape.</summary>
    private static void Outlined(SpritePainter p, Vector2[] shape, Color color)
    {
        // This is the mean of the corners, not of the area. The shape needs at least one corner,
        // and none may lie on the mean, because normalizing a zero vector gives NaN.
        var centre = shape.Aggregate(Vector2.Zero, (s, v) => s + v) / shape.Length;
        // Each corner moves 2.2 pixels straight away from the mean: the dome's top goes from y 22
        // to 19.8.
        var rim = shape.Select(v => v + Vector2.Normalize(v - centre) * 2.2f).ToArray();
        p.FillPolygon(rim, IconOutline);
        p.FillPolygon(shape, color);
    }
}
