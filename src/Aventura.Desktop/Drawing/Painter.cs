using System.Numerics;
using Aventura.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Drawing;

/// <summary>The look shared by the window's own boxes and buttons: rounded panels, soft shadows, one palette.</summary>
internal sealed class Painter(FontSet fonts)
{
    private readonly Dictionary<(string Text, int Size, int Width, bool Bold), List<string>> wrapped = [];

    public static readonly Raylib_cs.Color Ink = new(40, 42, 58, 255);
    public static readonly Raylib_cs.Color Paper = new(252, 248, 240, 245);
    public static readonly Raylib_cs.Color Accent = new(214, 96, 72, 255);
    public static readonly Raylib_cs.Color AccentHover = new(234, 122, 94, 255);
    public static readonly Raylib_cs.Color Calm = new(64, 120, 190, 255);
    public static readonly Raylib_cs.Color CalmHover = new(88, 146, 214, 255);

    public FontSet Fonts { get; } = fonts;

    /// <summary>Set by --audit-text: every text that does not fit is noted there.</summary>
    public TextAudit? Audit { get; set; }

    /// <summary>Set by --audit-overlap: every text drawn is noted there, with the card it is written on.</summary>
    public OverlapAudit? Overlaps { get; set; }

    /// <summary>1 at 1280×720, smaller or larger with the window, within reason.</summary>
    public static float Scale(int width, int height) => Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.6f, 2.5f);

    public static void Panel(Rectangle r, Raylib_cs.Color fill, float roundness = 0.12f)
    {
        DrawRectangleRounded(new Rectangle(r.X + 3, r.Y + 5, r.Width, r.Height), roundness, 8, new Raylib_cs.Color(0, 0, 0, 50));
        DrawRectangleRounded(r, roundness, 8, fill);
    }

    public void Button(Rectangle r, string label, float size, bool hover, Raylib_cs.Color fill, Raylib_cs.Color fillHover)
    {
        Panel(r, hover ? fillHover : fill, 0.35f);
        Centered(label, r, size, Raylib_cs.Color.White);
    }

    public void Centered(string text, Rectangle r, float size, Raylib_cs.Color color)
    {
        var m = Fonts.Measure(text, size);
        Fonts.Draw(text, new Vector2(MathF.Round(r.X + (r.Width - m.X) / 2f), MathF.Round(r.Y + (r.Height - m.Y) / 2f)), size, color);
    }

    /// <summary>
    /// Text inside a rectangle, wrapped to its width if asked, placed by the anchor. Text that would
    /// not fit at its size (a larger text setting, a long word) is drawn smaller until it does.
    /// </summary>
    /// <returns>The box the glyphs were drawn in.</returns>
    public Rect TextIn(Rect r, string text, float size, Raylib_cs.Color color, TextAnchor anchor, bool wrap, bool bold, float padding = 0f)
    {
        if (text.Length == 0 || color.A == 0)
            return new Rect(r.x, r.y, 0f, 0f);
        var fit = Fit(r, text, size, wrap, bold, padding);
        var inner = fit.Inner;
        var lineHeight = Fonts.LineHeight(fit.Size);
        var total = fit.Lines.Count * lineHeight - (lineHeight - fit.Size);
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var y = row switch
        {
            0 => inner.y,
            1 => inner.y + (inner.height - total) / 2f,
            _ => inner.y + inner.height - total,
        };
        var left = column switch
        {
            0 => inner.x,
            1 => inner.x + (inner.width - fit.Width) / 2f,
            _ => inner.x + inner.width - fit.Width,
        };
        var glyphs = new Rect(left, y, fit.Width, total);
        if (Audit != null && !TextAudit.Inside(glyphs, inner))
            Audit.Note($"«{TextAudit.Describe(text)}» no cabe en {inner.width:F0}×{inner.height:F0} px");
        foreach (var line in fit.Lines)
        {
            var w = Fonts.Measure(line, fit.Size, bold).X;
            var x = column switch
            {
                0 => inner.x,
                1 => inner.x + (inner.width - w) / 2f,
                _ => inner.x + inner.width - w,
            };
            Fonts.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y)), fit.Size, color, bold);
            y += lineHeight;
        }
        return glyphs;
    }

    /// <summary>The lines and the size at which a text fits its rectangle (never below 40 % of the size asked).</summary>
    public TextFit Fit(Rect r, string text, float size, bool wrap, bool bold, float padding = 0f)
    {
        var inner = new Rect(r.x + padding, r.y + padding, MathF.Max(0f, r.width - 2 * padding), MathF.Max(0f, r.height - 2 * padding));
        var floor = size * 0.4f;
        while (true)
        {
            var lines = Lines(text, size, wrap ? inner.width : float.PositiveInfinity, bold);
            var lineHeight = Fonts.LineHeight(size);
            var height = lines.Count * lineHeight - (lineHeight - size);
            var width = 0f;
            foreach (var line in lines)
                width = MathF.Max(width, Fonts.Measure(line, size, bold).X);
            if ((height <= inner.height + 0.5f && width <= inner.width + 0.5f) || size * 0.92f < floor)
                return new TextFit(inner, size, lines, width, height);
            size *= 0.92f;
        }
    }

    private List<string> Lines(string text, float size, float width, bool bold)
    {
        var key = (text, (int)MathF.Round(size * 4), float.IsFinite(width) ? (int)width : -1, bold);
        if (wrapped.TryGetValue(key, out var lines))
            return lines;
        if (wrapped.Count > 1024)
            wrapped.Clear();
        lines = float.IsFinite(width) ? TextLayout.Wrap(text, width, t => Fonts.Measure(t, size, bold).X) : [.. text.Replace("\r\n", "\n").Split('\n')];
        wrapped[key] = lines;
        return lines;
    }

    public static Rectangle ToRectangle(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>A rectangle with corners of this radius in pixels.</summary>
    public static void Rounded(Rect r, float radius, Raylib_cs.Color color)
    {
        if (color.A == 0 || r.width <= 0 || r.height <= 0)
            return;
        var shortest = MathF.Min(r.width, r.height);
        if (radius <= 0.5f)
            DrawRectangleRec(ToRectangle(r), color);
        else
            DrawRectangleRounded(ToRectangle(r), Math.Clamp(2f * radius / shortest, 0f, 1f), 8, color);
    }
}

/// <summary>Where a text goes: the rectangle inside the padding, the size it fits at, its lines and their extent.</summary>
internal readonly record struct TextFit(Rect Inner, float Size, List<string> Lines, float Width, float Height);
