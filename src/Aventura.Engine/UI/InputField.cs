using System.Text;
using Aventura.Engine.Rendering;

namespace Aventura.Engine.UI;

/// <summary>
/// A one-line text entry. Clicking it gives it the keyboard focus; typed characters go to the end
/// of the text, backspace takes the last one away, Tab moves to the next field (Shift+Tab back),
/// and Enter or a click elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    private string value = "";
    private string? masked;

    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends: Enter, Tab, a click elsewhere or losing focus by code.</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>Shown, greyed, while the text is empty.</summary>
    public string placeholder { get; set; } = "";

    /// <summary>Whether Tab moves the focus to the next field; off when a form moves it itself.</summary>
    public bool navigateOnTab { get; set; } = true;

    public InputContentType contentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public int fontSize { get; set; } = 24;
    public Color textColor { get; set; } = new(0.13f, 0.13f, 0.16f);
    public Color placeholderColor { get; set; } = new(0.13f, 0.13f, 0.16f, 0.45f);
    public Color backgroundColor { get; set; } = Color.White;
    public Color focusedOutlineColor { get; set; } = new(0.23f, 0.48f, 0.84f);

    public bool isFocused => Runtime.Ui.focusedField == this;

    /// <summary>The text as typed. Setting it applies the limit and the content type.</summary>
    public string text
    {
        get => value;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string newText) => SetText(newText, notify: false);

    /// <summary>What the window shows: the placeholder, the text, or one '*' per character for a password.</summary>
    public string DisplayText
    {
        get
        {
            if (value.Length == 0)
                return placeholder;
            if (contentType != InputContentType.Password)
                return value;
            return masked ??= new string('*', CountCharacters(value));
        }
    }

    public bool ShowingPlaceholder => value.Length == 0;

    public float PixelFontSize => MathF.Max(1f, fontSize * ScaleFactor * Runtime.Ui.TextScale);

    /// <summary>Gives this field the keyboard focus.</summary>
    public void ActivateInputField() => Runtime.Ui.Focus(this);

    /// <summary>Ends the edit if this field has the focus.</summary>
    public void DeactivateInputField()
    {
        if (isFocused)
            Runtime.Ui.Focus(null);
    }

    internal void Type(string typed)
    {
        if (typed.Length == 0)
            return;
        var sb = new StringBuilder(value, value.Length + typed.Length);
        Span<char> units = stackalloc char[2];
        // By whole characters, so a limit never keeps half of a character made of two UTF-16 units.
        foreach (var rune in typed.EnumerateRunes())
        {
            // Line breaks, tabs and other control characters are keys, not text.
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar)
                continue;
            if (rune.IsBmp && !Accepts(sb, (char)rune.Value))
                continue;
            if (!rune.IsBmp && contentType == InputContentType.IntegerNumber)
                continue;
            if (characterLimit > 0 && sb.Length + rune.Utf16SequenceLength > characterLimit)
                break;
            var n = rune.EncodeToUtf16(units);
            sb.Append(units[..n]);
        }
        SetText(sb.ToString(), notify: true);
    }

    internal void Backspace()
    {
        if (value.Length == 0)
            return;
        var cut = value.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1]))
            cut--;
        SetText(value[..cut], notify: true);
    }

    internal void RaiseEndEdit() => onEndEdit.InvokeLogged(this, value);

    private void SetText(string? newText, bool notify)
    {
        var filtered = Filter(newText ?? "");
        if (filtered == value)
            return;
        value = filtered;
        masked = null;
        if (notify)
            onValueChanged.InvokeLogged(this, value);
    }

    private string Filter(string s)
    {
        if (contentType == InputContentType.IntegerNumber)
        {
            var sb = new StringBuilder(s.Length);
            foreach (var c in s)
                if (Accepts(sb, c))
                    sb.Append(c);
            s = sb.ToString();
        }
        if (characterLimit > 0 && s.Length > characterLimit)
        {
            var cut = characterLimit;
            // Never keep half of a character made of two UTF-16 units.
            if (char.IsLowSurrogate(s[cut]) && char.IsHighSurrogate(s[cut - 1]))
                cut--;
            s = s[..cut];
        }
        return s;
    }

    private bool Accepts(StringBuilder sofar, char c) =>
        contentType != InputContentType.IntegerNumber || char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0);

    private static int CountCharacters(string s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
            if (!char.IsLowSurrogate(s[i]))
                n++;
        return n;
    }
}
