using System.Numerics;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// Where a widget sits in its parent, in canvas units: the anchor box (fractions of the parent), the
/// pivot, the offset and the size. Every layout of the menus is made of these, never of screen pixels,
/// so a window of any size keeps the same arrangement.
/// </summary>
public readonly record struct Anchors(Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Fills the parent less margins.</summary>
    public static Anchors Fill(float margin = 0f) => Fill(margin, margin, margin, margin);

    public static Anchors Fill(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(left, top), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>A fixed size at one point of the parent (0,0 top left; 1,1 bottom right), offset from it.</summary>
    public static Anchors At(float ax, float ay, float width, float height, float dx = 0f, float dy = 0f) =>
        new(new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(dx, dy), new Vector2(width, height));

    public static Anchors Center(float width, float height, float dx = 0f, float dy = 0f) => At(0.5f, 0.5f, width, height, dx, dy);

    /// <summary>A band across the parent's width, <paramref name="top"/> units below its top edge.</summary>
    public static Anchors Row(float top, float height, float margin = 0f) =>
        new(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(margin, top), new Vector2(-2f * margin, height));

    /// <summary>A band across the parent's width, <paramref name="bottom"/> units above its bottom edge.</summary>
    public static Anchors RowFromBottom(float bottom, float height, float margin = 0f) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), new Vector2(margin, -bottom), new Vector2(-2f * margin, height));

    /// <summary>A column down the parent's left side, full height less margins.</summary>
    public static Anchors LeftColumn(float width, float margin = 0f, float top = 0f, float bottom = 0f) =>
        new(Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(margin, margin + top), new Vector2(width, -(2f * margin + top + bottom)));

    /// <summary>One of <paramref name="count"/> equal cells of a band across the parent, with a gap between cells.</summary>
    public static Anchors Cell(int index, int count, float top, float height, float margin = 0f, float gap = 12f)
    {
        var a = index / (float)count;
        var b = (index + 1) / (float)count;
        // Each cell gives up its share of the margins and gaps, so the outer edges line up with a Row.
        var left = index == 0 ? margin : gap / 2f;
        var right = index == count - 1 ? margin : gap / 2f;
        return new(new Vector2(a, 0f), new Vector2(b, 0f), Vector2.Zero, new Vector2(left, top), new Vector2(-(left + right), height));
    }

    /// <summary>
    /// One of <paramref name="count"/> equal bands stacked down the parent between <paramref name="top"/> units
    /// below its top edge and <paramref name="bottom"/> units above its bottom edge, with a gap between bands:
    /// a list that keeps its rows on a short screen by making them thinner.
    /// </summary>
    public static Anchors Stacked(int index, int count, float top, float bottom, float margin = 0f, float gap = 0f)
    {
        var a = index / (float)count;
        var b = (index + 1) / (float)count;
        var upper = top - a * (top + bottom) + gap / 2f;
        var lower = top - b * (top + bottom) - gap / 2f;
        return new(new Vector2(0f, a), new Vector2(1f, b), Vector2.Zero, new Vector2(margin, upper), new Vector2(-2f * margin, lower - upper));
    }

    /// <summary>A fixed width at the parent's right edge, as tall as the parent less a margin above and below.</summary>
    public static Anchors RightStrip(float width, float right, float margin, float dy = 0f) =>
        new(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-right, dy), new Vector2(width, -2f * margin));

    /// <summary>The same box moved by an offset.</summary>
    public Anchors Offset(float dx, float dy) => this with { Position = Position + new Vector2(dx, dy) };

    public void ApplyTo(Widget w)
    {
        w.anchorMin = Min;
        w.anchorMax = Max;
        w.pivot = Pivot;
        w.anchoredPosition = Position;
        w.sizeDelta = Size;
    }
}
