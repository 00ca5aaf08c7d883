namespace Aventura.Engine.UI;

/// <summary>What a text field accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Shown as one '*' per character; the text itself is kept as typed.</summary>
    Password,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,
}
