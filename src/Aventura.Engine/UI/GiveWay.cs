namespace Aventura.Engine.UI;

/// <summary>
/// Marks a card of the screen that moves aside for the others: the corner cards stay where their
/// anchors put them, and a card that gives way (a notice across the top, a page) is moved the least it
/// takes, by the same pass that places the world's tags, so that it covers none of them. On a narrow
/// screen a card in the middle of the top thus slides clear of the card in the corner. The tags of the
/// world then keep off the card where it was put. A card with no free place near stays where it is.
/// </summary>
public sealed class GiveWay : Component { }
