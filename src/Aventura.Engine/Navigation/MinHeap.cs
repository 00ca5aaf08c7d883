/*
 * Stores a binary tree in two parallel arrays, the children of slot i at 2i+1 and 2i+2, and no
 * parent's key exceeds its children's; Push and Pop restore that by shifting entries along one
 * branch.
 */
namespace Aventura.Engine.Navigation;

/// <summary>A binary heap of cells by priority, lowest first; it keeps its arrays between uses.</summary>
internal sealed class MinHeap
{
    private int[] items = new int[256];
    private float[] keys = new float[256];

    public int Count { get; private set; }

    /// <summary>
    /// Old entries stay in the arrays, out of reach beyond Count, until pushes overwrite them.
    /// </summary>
    public void Clear() => Count = 0;

    public void Push(int item, float key)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        var i = Count++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            // Equal keys stop the climb too, sparing needless moves.
            if (keys[up] <= key)
                break;
            items[i] = items[up];
            keys[i] = keys[up];
            i = up;
        }
        items[i] = item;
        keys[i] = key;
    }

    /// <summary>
    /// Count must be above zero: the last entry leaves its slot to refill the root.
    /// </summary>
    public int Pop()
    {
        var top = items[0];
        var lastItem = items[--Count];
        var lastKey = keys[Count];
        var i = 0;
        while (true)
        {
            var child = i * 2 + 1;
            if (child >= Count)
                break;
            // With Count 2, slot 1 has no sibling, so slot 2's stale key must not be compared.
            if (child + 1 < Count && keys[child + 1] < keys[child])
                child++;
            if (keys[child] >= lastKey)
                break;
            items[i] = items[child];
            keys[i] = keys[child];
            i = child;
        }
        items[i] = lastItem;
        keys[i] = lastKey;
        return top;
    }
}
