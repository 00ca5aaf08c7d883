using System.Numerics;
using System.Runtime.CompilerServices;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Navigation;

/// <summary>
/// Turns the static solid colliders into a walkable grid. The grid covers their x-z bounds. A cell is
/// walkable when some collider reaches the floor band under its centre (floor ± step height: ground, or
/// a kerb low enough to step onto) and no collider fills the agent's body band there (from step height to
/// agent height above the floor, within the agent's radius of the centre). Triggers are ignored.
/// </summary>
internal static class GridBuilder
{
    private const int MaxCells = 4_000_000;

    /// <param name="memory">The marks of the last build, to reuse for colliders that stayed put; null to work every one out.</param>
    public static NavGrid Build(IReadOnlyList<Collider> statics, NavigationSettings s, MarkMemory? memory = null)
    {
        var solids = new List<Collider>();
        foreach (var c in statics)
            if (!c.isTrigger && c.IsActiveAndEnabled)
                solids.Add(c);
        if (solids.Count == 0)
            return new NavGrid(0f, 0f, s.CellSize, 0, 0);
        var all = solids[0].Shape.Bounds;
        foreach (var c in solids)
            all = all.Encapsulate(c.Shape.Bounds);
        var size = s.CellSize;
        var spanX = all.max.X - all.min.X;
        var spanZ = all.max.Z - all.min.Z;
        // A scene far larger than the cell size asks for still gets a grid, only a coarser one.
        while ((double)MathF.Ceiling(spanX / size) * MathF.Ceiling(spanZ / size) > MaxCells)
            size *= 2f;
        var grid = new NavGrid(all.min.X, all.min.Z, size, Math.Max(1, (int)MathF.Ceiling(spanX / size)), Math.Max(1, (int)MathF.Ceiling(spanZ / size)));
        var ground = new bool[grid.Count];
        var blocked = new bool[grid.Count];
        var floor = s.FloorHeight;
        var step = s.StepHeight;
        var bodyHalf = (s.AgentHeight - step) * 0.5f;
        var bodyY = floor + step + bodyHalf;
        memory?.BeginBuild();
        foreach (var c in solids)
        {
            var shape = c.Shape;
            var b = shape.Bounds;
            if (b.min.Y <= floor + step && b.max.Y >= floor - step)
                Mark(grid, b, 0f, ground, c, false, memory, floor, new Vector3(1e-3f, step, 1e-3f));
            if (bodyHalf > 0f && b.max.Y > floor + step && b.min.Y < floor + s.AgentHeight)
                Mark(grid, b, s.AgentRadius, blocked, c, true, memory, bodyY, new Vector3(s.AgentRadius, bodyHalf, s.AgentRadius));
        }
        memory?.EndBuild();
        for (var i = 0; i < grid.Count; i++)
            grid.Walkable[i] = ground[i] && !blocked[i];
        return grid;
    }

    /// <summary>
    /// Marks the cells where an upright probe box of half size <paramref name="half"/>, centred at height
    /// <paramref name="y"/>, meets the collider's shape (its body band when <paramref name="body"/>, else its floor band).
    /// </summary>
    // Called many times a frame from the first frame on: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mark(NavGrid grid, Bounds b, float reach, bool[] marks, Collider collider, bool body, MarkMemory? memory, float y, Vector3 half)
    {
        var shape = collider.Shape;
        var (x0, z0) = grid.CellOf(b.min.X - reach, b.min.Z - reach);
        var (x1, z1) = grid.CellOf(b.max.X + reach, b.max.Z + reach);
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, grid.Width - 1);
        z1 = Math.Min(z1, grid.Depth - 1);
        // Most walls and floors are boxes square to the world: for them the overlap is one of bounds, with
        // the same strict test as the separating axes.
        var square = shape.FillsBounds;
        var reachX = b.extents.X + half.X;
        var reachZ = b.extents.Z + half.Z;
        var meetsY = MathF.Abs(y - b.center.Y) < b.extents.Y + half.Y;
        if (square && !meetsY)
            return;
        if (square)
        {
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var i = grid.Index(x, z);
                    var c = grid.Center(i);
                    marks[i] |= MathF.Abs(c.X - b.center.X) < reachX && MathF.Abs(c.Y - b.center.Z) < reachZ;
                }
            return;
        }
        var key = new MarkMemory.Key(grid.OriginX, grid.OriginZ, grid.CellSize, grid.Width, grid.Depth, y, half, reach);
        if (memory?.Recall(collider.Id, body, shape, key) is { } known)
        {
            foreach (var i in known)
                marks[i] = true;
            return;
        }
        // Kept for the next build, a collider's cells are all of them, also those another one marked already.
        memory?.Found.Clear();
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var i = grid.Index(x, z);
                if (marks[i] && memory == null)
                    continue;
                var c = grid.Center(i);
                if (!ShapeMath.Overlaps(WorldShape.Box(new Vector3(c.X, y, c.Y), Quaternion.Identity, half), shape))
                    continue;
                marks[i] = true;
                memory?.Found.Add(i);
            }
        memory?.Keep(collider.Id, body, shape, key, [.. memory.Found]);
    }
}
