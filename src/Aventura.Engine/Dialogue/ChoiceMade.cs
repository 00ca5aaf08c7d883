namespace Aventura.Engine.Dialogue;

/// <summary>
/// A choice the player made in a menu: the blocks running at that moment (outermost first, the one
/// holding the menu last), the choice's text and the label the file gave it (null when none): a
/// misconception (<c>tag:</c>) or, with <paramref name="Slip"/> true, a slip (<c>desliz:</c>).
/// </summary>
public sealed record ChoiceMade(Flowchart Flowchart, IReadOnlyList<string> Blocks, string Text, string? Tag, bool Slip = false)
{
    /// <summary>The block whose menu was answered.</summary>
    public string Block => Blocks[^1];
}
