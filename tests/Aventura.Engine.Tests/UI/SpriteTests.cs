/*
 * Checks the pixels that SpritePainter produces and the byte array that a Sprite holds. Painter
 * calls are chained on one canvas, each drawing over the last, and the result is read back with
 * GetPixel.
 */
using System.Numerics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

public class SpriteTests
{
    /// <summary>
    /// The rim on the right is at 16 + 11.75 = 27.75, so pixel 26 is fully covered and pixel 27
    /// only in part.
    /// </summary>
    [Fact]
    public void A_painted_coin_is_solid_inside_clear_outside_and_soft_at_the_edge()
    {
        var sprite = new SpritePainter(32, 32).FillCircle(16, 16, 11.75f, Color.Yellow).ToSprite("moneda");
        Assert.Equal(Color.Yellow.r, sprite.GetPixel(16, 16).r, 0.01f);
        Assert.Equal(1f, sprite.GetPixel(16, 16).a);
        Assert.Equal(1f, sprite.GetPixel(26, 16).a);
        Assert.Equal(0f, sprite.GetPixel(1, 1).a);
        // The rim runs through this pixel: partly covered, not a hard step.
        Assert.InRange(sprite.GetPixel(27, 16).a, 0.3f, 0.9f);
    }

    /// <summary>
    /// Half-transparent blue over white gives red 0 * 0.5 + 1 * 0.5 = 0.5, while blue and alpha
    /// stay 1. The point (12, 2) is within the arrow's bounding box but outside its edges, so
    /// filling the box would fail.
    /// </summary>
    [Fact]
    public void Shapes_blend_over_what_is_painted_and_a_polygon_fills_only_its_inside()
    {
        ReadOnlySpan<Vector2> arrow = [new(2, 2), new(14, 8), new(2, 14)];
        var painter = new SpritePainter(16, 16).Clear(Color.White).FillPolygon(arrow, new Color(0, 0, 1, 0.5f));
        var inside = painter.GetPixel(5, 8);
        Assert.Equal(1f, inside.a);
        Assert.Equal(0.5f, inside.r, 0.01f);
        Assert.Equal(1f, inside.b, 0.01f);
        Assert.Equal(Color.White, painter.GetPixel(12, 2));
    }

    /// <summary>
    /// The source array is changed after construction, so a sprite that kept the reference would
    /// show 0. A 2 by 2 sprite needs 2 * 2 * 4 = 16 bytes, and 4 are refused.
    /// </summary>
    [Fact]
    public void A_sprite_keeps_its_own_pixels()
    {
        var rgba = new byte[] { 255, 0, 0, 255 };
        var sprite = new Sprite("punto", 1, 1, rgba);
        rgba[0] = 0;
        Assert.Equal(255, sprite.Pixels[0]);
        Assert.Throws<ArgumentException>(() => new Sprite("corto", 2, 2, rgba));
    }

    /// <summary>
    /// Each shape gets one NaN or infinite argument. None may throw, and every pixel must keep the
    /// zero alpha of a new painter.
    /// </summary>
    [Fact]
    public void Shapes_given_broken_numbers_paint_nothing()
    {
        var painter = new SpritePainter(8, 8)
            .FillCircle(float.NaN, 4, 3, Color.Red)
            .Line(0, 0, float.PositiveInfinity, 8, 2, Color.Red)
            .FillStar(4, 4, float.NaN, 2, 5, 0, Color.Red);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                Assert.Equal(0f, painter.GetPixel(x, y).a);
    }
}
