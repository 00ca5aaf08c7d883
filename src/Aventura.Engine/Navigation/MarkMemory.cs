using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Navigation;

/// <summary>
/// The cells each turned or round collider marked on the last grid, kept for the next build: most
/// rebuilds follow one wall that moved (a door swinging), and every collider that stayed put marks
/// the same cells of a grid laid out the same way. Colliders square to the world are not kept: their
/// marks are a comparison of bounds, cheaper to redo than to look up. Colliders are known by their
/// number in the physics world, so a scene left behind is not held in memory.
/// </summary>
internal sealed class MarkMemory
{
    private readonly Dictionary<(int Collider, bool Body), Entry> entries = [];
    private readonly List<(int, bool)> unused = [];
    private int build;

    /// <summary>Room for the cells of the collider being marked.</summary>
    internal readonly List<int> Found = [];

    /// <summary>Where and how a collider was marked: the same key on the same shape gives the same cells.</summary>
    internal readonly record struct Key(float OriginX, float OriginZ, float CellSize, int Width, int Depth, float Y, Vector3 Half, float Reach);

    private sealed class Entry(WorldShape shape, Key key, int[] cells)
    {
        public readonly WorldShape Shape = shape;
        public readonly Key Key = key;
        public readonly int[] Cells = cells;
        public int Build;
    }

    /// <summary>Colliders marked from memory since the world began (for tests).</summary>
    internal int Remembered { get; private set; }

    public void BeginBuild() => build++;

    /// <summary>The cells the collider marked last time, when it stands where it stood on a grid laid out the same way.</summary>
    public int[]? Recall(int collider, bool body, in WorldShape shape, in Key key)
    {
        if (!entries.TryGetValue((collider, body), out var entry) || entry.Key != key || !entry.Shape.SameAs(shape))
            return null;
        entry.Build = build;
        Remembered++;
        return entry.Cells;
    }

    public void Keep(int collider, bool body, in WorldShape shape, in Key key, int[] cells) =>
        entries[(collider, body)] = new Entry(shape, key, cells) { Build = build };

    /// <summary>Forgets the colliders this build did not mark: gone, switched off, or square to the world now.</summary>
    public void EndBuild()
    {
        foreach (var (k, entry) in entries)
            if (entry.Build != build)
                unused.Add(k);
        foreach (var k in unused)
            entries.Remove(k);
        unused.Clear();
    }
}
