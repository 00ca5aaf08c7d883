using Aventura.Engine.Rendering;

namespace Aventura.Engine.UI;

/// <summary>A text label. It does not catch the pointer unless asked, so labels on buttons click through.</summary>
public sealed class Text : Graphic
{
    private string value = "";

    public Text()
    {
        raycastTarget = false;
        color = new Color(0.13f, 0.13f, 0.16f);
    }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public int fontSize { get; set; } = 24;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool bold { get; set; }

    /// <summary>Wraps at word boundaries to the rectangle's width; otherwise one line per line break.</summary>
    public bool wrap { get; set; } = true;

    /// <summary>
    /// Texts of one group are drawn at one size: when one of them must shrink to fit its rectangle (a larger
    /// text setting, a long label), the others shrink as much, so a row of buttons keeps one size of letters.
    /// </summary>
    public string? fitGroup { get; set; }

    public float PixelFontSize => MathF.Max(1f, fontSize * ScaleFactor * Runtime.Ui.TextScale);
}
