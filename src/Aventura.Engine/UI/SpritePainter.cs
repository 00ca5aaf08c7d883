/*
 * Builds a picture in a float buffer and hands it out as an immutable sprite. Each shape method
 * checks its numbers, works out a bounding box and passes Paint a function giving the signed
 * distance to the shape's edge; Paint turns that distance into coverage and Blend mixes the colour
 * into the buffer. Calls return the painter so they can be chained, and their order matters
 * because later shapes lie over earlier ones. ToSprite converts the buffer to bytes and can be
 * called at any point.
 */
using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Engine.UI;

/// <summary>
/// Paints small pictures in code (padlocks, checks, stars, coins, arrows) and turns them into
/// sprites. Coordinates are pixels from the top-left corner; pixel (x, y) has its centre at
/// (x + 0.5, y + 0.5). Shapes are blended over what is there, with soft one-pixel edges.
/// A shape given NaN or infinite numbers paints nothing.
/// </summary>
public sealed class SpritePainter
{
    /// <summary>
    /// Signed distance in pixels from a point to a shape's edge: negative inside, zero on the edge,
    /// positive outside. Paint relies on this sign and scale.
    /// </summary>
    private delegate float Distance(Vector2 p);

    // Straight-alpha RGBA, as floats so several blended shapes do not band.
    private readonly float[] rgba;

    public SpritePainter(int width, int height)
    {
        // The product is taken as a long so that huge sizes cannot overflow past the check; the
        // limit also keeps width * height * 4 within an int.
        if (width <= 0 || height <= 0 || (long)width * height > 4096L * 4096L)
            throw new ArgumentOutOfRangeException(nameof(width), $"A painted sprite is 1 to 4096 pixels a side, not {width}×{height}.");
        this.width = width;
        this.height = height;
        // A new array is all zeros, so the picture starts fully transparent.
        rgba = new float[width * height * 4];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Sets every pixel to the colour, replacing what was there.</summary>
    public SpritePainter Clear(Color color)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = color.r;
            rgba[i + 1] = color.g;
            rgba[i + 2] = color.b;
            rgba[i + 3] = color.a;
        }
        return this;
    }

    public SpritePainter FillRect(float x, float y, float w, float h, Color color) =>
        FillRoundedRect(x, y, w, h, 0f, color);

    public SpritePainter FillRoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        if (!Finite(x, y, w, h, radius) || w <= 0f || h <= 0f)
            return this;
        var half = new Vector2(w * 0.5f, h * 0.5f);
        var centre = new Vector2(x, y) + half;
        // A radius over half the shorter side is cut to it: a 10 by 4 box asked for radius 9 gets
        // 2, which makes its short ends semicircles.
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return Paint(x, y, x + w, y + h, color, p => RoundedBox(p - centre, half, r));
    }

    public SpritePainter FillCircle(float cx, float cy, float radius, Color color)
    {
        if (!Finite(cx, cy, radius) || radius <= 0f)
            return this;
        var c = new Vector2(cx, cy);
        return Paint(cx - radius, cy - radius, cx + radius, cy + radius, color, p => Vector2.Distance(p, c) - radius);
    }

    /// <summary>A circle outline whose outer edge has the given radius.</summary>
    public SpritePainter Ring(float cx, float cy, float radius, float thickness, Color color)
    {
        if (!Finite(cx, cy, radius, thickness) || radius <= 0f || thickness <= 0f)
            return this;
        var c = new Vector2(cx, cy);
        var t = MathF.Min(thickness, radius);
        // The ring is a band around a middle circle: radius 10 and thickness 4 give a middle of 8
        // and a half-width of 2, so it covers 6 to 10 from the centre.
        var mid = radius - t * 0.5f;
        return Paint(cx - radius, cy - radius, cx + radius, cy + radius, color, p => MathF.Abs(Vector2.Distance(p, c) - mid) - t * 0.5f);
    }

    /// <summary>A line with round ends.</summary>
    public SpritePainter Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        if (!Finite(x0, y0, x1, y1, thickness) || thickness <= 0f)
            return this;
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var h = thickness * 0.5f;
        return Paint(
            MathF.Min(x0, x1) - h,
            MathF.Min(y0, y1) - h,
            MathF.Max(x0, x1) + h,
            MathF.Max(y0, y1) + h,
            color,
            p => SegmentDistance(p, a, b) - h
        );
    }

    /// <summary>A filled polygon (even-odd rule), for arrows, checks and shackles.</summary>
    public SpritePainter FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
            return this;
        // A lambda cannot capture a span, so the points are copied to an array.
        var pts = points.ToArray();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            if (!Finite(p.X, p.Y))
                return this;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Paint(x0, y0, x1, y1, color, p => PolygonDistance(p, pts));
    }

    /// <summary>A star with the given number of points, the first pointing up, turned by degrees.</summary>
    public SpritePainter FillStar(float cx, float cy, float outerRadius, float innerRadius, int points, float rotationDegrees, Color color)
    {
        if (points < 2 || !Finite(cx, cy, outerRadius, innerRadius, rotationDegrees))
            return this;
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Corners alternate between outer and inner radius, half a point's spacing apart: 5
            // points give 10 corners 36 degrees apart. With y growing down, sine for x and minus
            // cosine for y put angle 0 at the top and turn clockwise.
            var angle = (rotationDegrees * MathF.PI / 180f) + i * MathF.PI / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = new Vector2(cx + r * MathF.Sin(angle), cy - r * MathF.Cos(angle));
        }
        return FillPolygon(corners, color);
    }

    public Color GetPixel(int x, int y)
    {
        // As uint a negative index becomes a huge number, so one comparison rejects both ends.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {width}×{height} picture.");
        var i = (y * width + x) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>A sprite of the picture as it is now; painting on afterwards does not change it.</summary>
    public Sprite ToSprite(string name)
    {
        var bytes = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i++)
            bytes[i] = (byte)MathF.Round(Math.Clamp(rgba[i], 0f, 1f) * 255f);
        return new Sprite(name, width, height, bytes);
    }

    private SpritePainter Paint(float x0, float y0, float x1, float y1, Color color, Distance distance)
    {
        // One pixel beyond the shape for the soft edge.
        var ix0 = (int)MathF.Max(0f, MathF.Floor(x0 - 1f));
        // The box is clipped to the picture, so a shape wholly to one side leaves an empty range
        // and the loops do not run.
        var iy0 = (int)MathF.Max(0f, MathF.Floor(y0 - 1f));
        var ix1 = (int)MathF.Min(width - 1, MathF.Ceiling(x1 + 1f));
        var iy1 = (int)MathF.Min(height - 1, MathF.Ceiling(y1 + 1f));
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                // Coverage falls from 1 to 0 across the pixel centred on the edge: distance -0.5
                // gives 1, 0 gives 0.5, 0.2 gives 0.3, and 0.5 or more gives 0.
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f)
                    Blend((y * width + x) * 4, color, coverage);
            }
        return this;
    }

    /// <summary>
    /// Source-over blending with straight alpha: colours are weighted by alpha, summed, then
    /// divided by the resulting alpha. New alpha 0.5 over old 0.5 gives 0.75, with the new colour
    /// weighing two thirds.
    /// </summary>
    private void Blend(int i, Color c, float coverage)
    {
        var sa = Math.Clamp(c.a, 0f, 1f) * coverage;
        var da = rgba[i + 3];
        var oa = sa + da * (1f - sa);
        // Nothing visible results, and dividing by this alpha would spoil the colour.
        if (oa <= 0f)
            return;
        var keep = da * (1f - sa);
        rgba[i] = (c.r * sa + rgba[i] * keep) / oa;
        rgba[i + 1] = (c.g * sa + rgba[i + 1] * keep) / oa;
        rgba[i + 2] = (c.b * sa + rgba[i + 2] * keep) / oa;
        rgba[i + 3] = oa;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // Symmetry folds the point into one quadrant, measured from the centre of the corner's
        // arc. With half size 5 and radius 2, point (5, 0) gives q (2, -3) and distance 0, while
        // the corner (5, 5) gives about 0.83, outside the rounding.
        var q = Vector2.Abs(p) - (half - new Vector2(r));
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends, which gives lines their round caps. A
        // segment of no length uses its start, avoiding 0 / 0, so such a line paints a dot.
        var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, Vector2[] pts)
    {
        var nearest = float.MaxValue;
        var inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            nearest = MathF.Min(nearest, SegmentDistance(p, a, b));
            // Counts edges crossed by a ray going right from p; an odd count means inside. The
            // strict test on both ends skips horizontal edges, so the divisor is never zero, and
            // counts a corner shared by two edges consistently.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside ? -nearest : nearest;
    }

    private static bool Finite(params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
            if (!float.IsFinite(v))
                return false;
        return true;
    }
}
