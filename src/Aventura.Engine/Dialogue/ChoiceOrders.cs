namespace Aventura.Engine.Dialogue;

/// <summary>
/// The order in which a menu shows its choices. A question (a menu with a tagged choice) comes as
/// written the first time and in another order each time it is asked again, so that its right answer
/// cannot be found again by its place; any other menu always comes as written.
/// </summary>
internal sealed class ChoiceOrders(Random random)
{
    private readonly Dictionary<MenuCommand, int[]> shown = [];

    /// <summary>For each place on the box, the index of the choice shown there.</summary>
    public int[] Next(MenuCommand menu)
    {
        var order = Enumerable.Range(0, menu.Choices.Count).ToArray();
        if (menu.Choices.Any(c => c.Tag != null) && order.Length > 1 && shown.TryGetValue(menu, out var last))
        {
            do
                random.Shuffle(order);
            while (order.AsSpan().SequenceEqual(last));
        }
        shown[menu] = order;
        return order;
    }
}
