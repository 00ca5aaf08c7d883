using System.Numerics;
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

    public static NavGrid Build(IReadOnlyList<Collider> statics, NavigationSettings s)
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
        foreach (var c in solids)
        {
            var shape = c.Shape;
            var b = shape.Bounds;
            if (b.min.Y <= floor + step && b.max.Y >= floor - step)
                Mark(grid, b, 0f, ground, shape, floor, new Vector3(1e-3f, step, 1e-3f));
            if (bodyHalf > 0f && b.max.Y > floor + step && b.min.Y < floor + s.AgentHeight)
                Mark(grid, b, s.AgentRadius, blocked, shape, bodyY, new Vector3(s.AgentRadius, bodyHalf, s.AgentRadius));
        }
        for (var i = 0; i < grid.Count; i++)
            grid.Walkable[i] = ground[i] && !blocked[i];
        return grid;
    }

    /// <summary>Marks the cells where an upright probe box of half size <paramref name="half"/>, centred at height <paramref name="y"/>, meets the shape.</summary>
    private static void Mark(NavGrid grid, Bounds b, float reach, bool[] marks, WorldShape shape, float y, Vector3 half)
    {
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
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var i = grid.Index(x, z);
                if (marks[i])
                    continue;
                var c = grid.Center(i);
                if (square)
                    marks[i] = MathF.Abs(c.X - b.center.X) < reachX && MathF.Abs(c.Y - b.center.Z) < reachZ;
                else if (ShapeMath.Overlaps(WorldShape.Box(new Vector3(c.X, y, c.Y), Quaternion.Identity, half), shape))
                    marks[i] = true;
            }
    }
}
