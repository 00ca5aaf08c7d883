using System.Numerics;

namespace Aventura.Server.Panel;

/// <summary>
/// Some of the menu's levels, one bit per level in menu order (bit 0 is the first level of the farm). It is
/// what a teacher opens for a class or a student, and what the level records tell the game.
/// </summary>
public readonly record struct LevelSet(int Mask)
{
    /// <summary>Every bit a level has; anything above it means nothing.</summary>
    public static int FullMask => (1 << MenuLevels.Count) - 1;

    public static LevelSet None => new(0);

    public static LevelSet All => new(FullMask);

    /// <summary>The first <paramref name="n"/> levels in menu order (fewer than none is none, more than all is all).</summary>
    public static LevelSet First(int n) => new((1 << Math.Clamp(n, 0, MenuLevels.Count)) - 1);

    /// <summary>The levels at these places of the menu (0 is the first); places outside the menu are left out.</summary>
    public static LevelSet Of(IEnumerable<int> indices) =>
        new(indices.Where(i => i >= 0 && i < MenuLevels.Count).Aggregate(0, (mask, i) => mask | 1 << i));

    /// <summary>A stored mask, without bits of levels the menu does not have.</summary>
    public static LevelSet FromStored(int mask) => new(mask & FullMask);

    public bool Contains(int index) => index >= 0 && index < MenuLevels.Count && (Mask & 1 << index) != 0;

    public int Count => BitOperations.PopCount((uint)(Mask & FullMask));

    public LevelSet Union(LevelSet other) => new((Mask | other.Mask) & FullMask);

    /// <summary>The places of its levels, in menu order.</summary>
    public IEnumerable<int> Indices
    {
        get
        {
            for (var i = 0; i < MenuLevels.Count; i++)
                if (Contains(i))
                    yield return i;
        }
    }

    /// <summary>Whether it is the first N levels of the menu (none and all included), and which N.</summary>
    public bool IsFirst(out int n)
    {
        n = Count;
        return Mask == First(n).Mask;
    }
}
