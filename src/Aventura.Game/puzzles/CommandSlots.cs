using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Game.puzzles;

/// <summary>The on-screen command slots: objects tagged "comandos", in the order of their names as text.</summary>
internal static class CommandSlots
{
    public static GameObject[] Find(Scene scene)
    {
        var found = new List<GameObject>();
        scene.FindAllWithTag("comandos", found);
        found.Sort(CompareNames);
        return [.. found];
    }

    /// <summary>Ordinal, so "10" sorts before "2": the scenes name their slots to sort in that order.</summary>
    public static int CompareNames(GameObject x, GameObject y) => string.CompareOrdinal(x.name, y.name);

    /// <summary>Shows a picture in one slot; a slot the scene does not have is left alone.</summary>
    public static void Show(GameObject[] slots, int index, Sprite? picture)
    {
        if (index < 0 || index >= slots.Length)
            return;
        if (slots[index].GetComponent<Image>() is { } image)
            image.sprite = picture;
    }

    public static void Clear(GameObject[] slots, int count, Sprite? empty)
    {
        for (var i = 0; i < count; i++)
            Show(slots, i, empty);
    }
}
