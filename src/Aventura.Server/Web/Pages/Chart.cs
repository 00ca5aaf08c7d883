using System.Globalization;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Components;

namespace Aventura.Server.Web.Pages;

/// <summary>Colours and coordinates shared by the panel's SVG charts.</summary>
public static class Chart
{
    /// <summary>Unanswered, first try, one error, more errors.</summary>
    public static readonly string[] OutcomeColours = ["#d5dbe1", "#2e7d3a", "#e9a800", "#b3261e"];

    /// <summary>
    /// An SVG text element. Razor reads a literal text tag inside code as its own, so it is written here,
    /// with the content encoded like every other output.
    /// </summary>
    public static MarkupString Label(double x, double y, string content, string anchor = "start", int size = 12, string fill = "#5b6775", string? whole = null) =>
        new($"<text x=\"{F(x)}\" y=\"{F(y)}\" text-anchor=\"{anchor}\" font-size=\"{size}\" fill=\"{fill}\">"
            + (whole is null || whole == content ? "" : $"<title>{HtmlEncoder.Default.Encode(whole)}</title>")
            + $"{HtmlEncoder.Default.Encode(content)}</text>");

    /// <summary>A figure with one decimal and a decimal comma, as a Spanish reader writes it; "—" for none.</summary>
    public static string Decimal(double? value) =>
        value is { } v ? v.ToString("0.#", CultureInfo.InvariantCulture).Replace('.', ',') : "—";

    public static string F(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A whole-number step for a scale from 0 past <paramref name="max"/> in at most four steps: 1, 2, 5 or 10 times a power of ten.</summary>
    public static int Step(int max)
    {
        for (var power = 1; ; power *= 10)
        {
            foreach (var m in new[] { 1, 2, 5 })
                if (m * power * 4 >= max)
                    return m * power;
        }
    }

    /// <summary>The top of that scale: the largest value rounded up to a whole step, and at least 3 (a full area of stars).</summary>
    public static int Top(int max)
    {
        var step = Step(Math.Max(max, 3));
        return Math.Max(3, (Math.Max(max, 1) + step - 1) / step * step);
    }
}
