using System.Globalization;
using System.Text.RegularExpressions;

namespace Aventura.Engine.Dialogue;

/// <summary>How a typed answer reads: a number, or why it is not one (said gently on screen, never counted).</summary>
public enum NumberReading
{
    Number,
    Empty,
    TooLong,
    NotANumber,
}

/// <summary>
/// The numbers a child types: digits with a decimal comma ("12,50" is 12,5), a leading minus, leading
/// zeros, spaces around and a space between groups of three ("10 000"). A point is not a decimal
/// mark here: "2.000" could be two thousand or two, so it is asked again.
/// </summary>
public static partial class NumberAnswer
{
    /// <summary>Longest answer the box takes.</summary>
    public const int MaxLength = 12;

    private static readonly NumberFormatInfo Spanish = new() { NumberDecimalSeparator = ",", NegativeSign = "-" };

    [GeneratedRegex(@"^-?(\d+|\d{1,3}( \d{3})+)(,\d+)?$")]
    private static partial Regex Shape();

    public static NumberReading Read(string? text, out decimal value)
    {
        value = 0;
        if (text == null || text.Trim().Length == 0)
            return NumberReading.Empty;
        if (text.Length > MaxLength)
            return NumberReading.TooLong;
        var t = text.Trim().Replace('−', '-');
        if (!Shape().IsMatch(t))
            return NumberReading.NotANumber;
        return decimal.TryParse(t.Replace(" ", ""), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, Spanish, out value)
            ? NumberReading.Number
            : NumberReading.NotANumber;
    }

    /// <summary>A value as the child reads it: decimal comma, no trailing zeros, a space between thousands from 10 000 on.</summary>
    public static string Format(decimal value)
    {
        var text = value.ToString("#,0.############", new NumberFormatInfo { NumberDecimalSeparator = ",", NumberGroupSeparator = " ", NegativeSign = "-" });
        return Math.Abs(value) < 10_000 ? text.Replace(" ", "") : text;
    }

    /// <summary>A value written in a flowchart or the catalogue: Spanish ("12,5") or with a point ("12.5").</summary>
    public static bool TryParseWritten(string text, out decimal value)
    {
        if (Read(text, out value) == NumberReading.Number)
            return true;
        return decimal.TryParse(text.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>What the box says when the answer cannot be read; null for a number.</summary>
    public static string? Hint(NumberReading reading) =>
        reading switch
        {
            NumberReading.Empty => "Escribe tu respuesta con las cifras y pulsa Listo.",
            NumberReading.TooLong => $"Es muy largo: caben {MaxLength} caracteres como mucho.",
            NumberReading.NotANumber => "Eso no es un número. Escribe solo cifras y, si hace falta, una coma: 12 o 3,5.",
            _ => null,
        };
}
