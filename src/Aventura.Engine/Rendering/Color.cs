/*
 * Represents a colour as an immutable value of four floats, built from numbers or hex text;
 * changing alpha or blending returns a new value, and components are not clamped to 0 to 1.
 */
namespace Aventura.Engine.Rendering;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(0.86f, 0.2f, 0.18f);
    public static readonly Color Green = new(0.3f, 0.69f, 0.31f);
    public static readonly Color Blue = new(0.2f, 0.45f, 0.85f);
    public static readonly Color Yellow = new(0.98f, 0.8f, 0.18f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From a hex text such as "#3A7BD5" or "3A7BD5CC".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
            throw new FormatException($"'{hex}' is not a colour in hex.");
        var v = Convert.ToUInt32(s, 16);
        // Six digits carry no alpha, so they move up one byte and FF fills the gap: 3A7BD5 becomes
        // 3A7BD5FF, fully opaque.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Since t is not clamped, values outside 0 to 1 extrapolate: from 0.2 to 0.6, t = 2 gives 1.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
}
