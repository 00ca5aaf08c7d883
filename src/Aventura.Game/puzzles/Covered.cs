using Aventura.Engine;

namespace Aventura.Game.puzzles;

/// <summary>The puzzle's on-screen helpers are drawn over the widgets, so they step aside for a panel that shows.</summary>
internal static class Covered
{
    public static bool By(GameObject[] panels)
    {
        foreach (var panel in panels)
            if (panel != null && panel.activeInHierarchy)
                return true;
        return false;
    }
}
