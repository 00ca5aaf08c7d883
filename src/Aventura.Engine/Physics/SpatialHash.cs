/*
 * Narrows the scene down to colliders near a box or along a ray, so exact tests need to run only
 * on those. Insert writes the cell range onto the collider and Remove walks that same range, so a
 * moved collider must be removed before it is inserted again. Query and QueryRay gather
 * candidates, not confirmed hits. They share a stamp on each collider to list it once, so each
 * query needs a stamp of its own.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Aventura.Engine.Physics;

/// <summary>
/// A uniform grid of colliders keyed by cell. A collider sits in every cell its bounds touch;
/// one too big for that (a ground, a long wall) sits in a short list every query looks at.
/// Empty cell lists are kept, so colliders coming back to a cell cost no allocation.
/// </summary>
internal sealed class SpatialHash(float cellSize)
{
    /// <summary>
    /// A range of 8 by 8 by 8 cells still fits; 9 by 9 by 9 makes 729 and goes to the big list.
    /// </summary>
    private const int MaxCellsPerCollider = 512;
    private const int MaxCellsPerQuery = 4096;
    /// <summary>
    /// Slack so that rounding at a cell edge does not leave a cell out of the swept box.
    /// </summary>
    private const float SweepMargin = 1e-3f;

    private readonly Dictionary<long, List<Collider>> cells = [];
    private readonly List<Collider> big = [];
    private readonly float inverse = 1f / cellSize;
    /// <summary>
    /// Starts inside out, so a minimum above the maximum means nothing was ever inserted. The box
    /// only grows: Remove leaves it as it is.
    /// </summary>
    private Vector3 occupiedMin = new(float.MaxValue);
    private Vector3 occupiedMax = new(float.MinValue);

    public float CellSize => cellSize;

    /// <summary>Cells looked up by sweeps, since the hash was made.</summary>
    internal long CellLookups { get; private set; }

    public void Insert(Collider c, Bounds bounds)
    {
        var lo = Cell(bounds.min);
        var hi = Cell(bounds.max);
        // Kept on the collider because its bounds may have changed by the time Remove needs these
        // cells.
        c.HashMin = lo;
        c.HashMax = hi;
        c.InHash = true;
        occupiedMin = Vector3.Min(occupiedMin, bounds.min);
        occupiedMax = Vector3.Max(occupiedMax, bounds.max);
        if (CountCells(lo, hi) > MaxCellsPerCollider)
        {
            c.InBigList = true;
            big.Add(c);
            return;
        }
        c.InBigList = false;
        for (var x = lo.X; x <= hi.X; x++)
            for (var y = lo.Y; y <= hi.Y; y++)
                for (var z = lo.Z; z <= hi.Z; z++)
                {
                    var key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                        cells[key] = list = [];
                    list.Add(c);
                }
    }

    public void Remove(Collider c)
    {
        // Removing a collider that is not in the hash does nothing, so its old cell range is not
        // walked again.
        if (!c.InHash)
            return;
        c.InHash = false;
        if (c.InBigList)
        {
            big.Remove(c);
            return;
        }
        var (lo, hi) = (c.HashMin, c.HashMax);
        for (var x = lo.X; x <= hi.X; x++)
            for (var y = lo.Y; y <= hi.Y; y++)
                for (var z = lo.Z; z <= hi.Z; z++)
                    if (cells.TryGetValue(Key(x, y, z), out var list))
                        list.Remove(c);
    }

    /// <summary>Adds every collider whose cells meet the bounds, once each (a collider seen with this stamp is skipped).</summary>
    public void Query(Bounds bounds, int stamp, List<Collider> into)
    {
        var lo = Cell(bounds.min);
        var hi = Cell(bounds.max);
        // For a huge box, going through the stored lists replaces looking up thousands of cells,
        // and colliders outside the bounds may come back too. With cells of 2, a box from 0 to 40
        // on each axis spans 21 cells a side, 9261 in all.
        if (CountCells(lo, hi) > MaxCellsPerQuery)
        {
            foreach (var list in cells.Values)
                AddAll(list, stamp, into);
        }
        else
        {
            for (var x = lo.X; x <= hi.X; x++)
                for (var y = lo.Y; y <= hi.Y; y++)
                    for (var z = lo.Z; z <= hi.Z; z++)
                        if (cells.TryGetValue(Key(x, y, z), out var list))
                            AddAll(list, stamp, into);
        }
        AddAll(big, stamp, into);
    }

    /// <summary>
    /// Adds the colliders of the cells a ray passes through, widened by <paramref name="reach"/>
    /// (a swept sphere's radius). An endless ray stops where the occupied cells end.
    /// </summary>
    // Called many times a frame from the first frame on: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void QueryRay(Vector3 origin, Vector3 dir, float maxDistance, float reach, int stamp, List<Collider> into)
    {
        // Added ahead of the early returns, which only rule out the cells.
        AddAll(big, stamp, into);
        if (occupiedMin.X > occupiedMax.X)
            return;
        var box = Bounds.FromMinMax(occupiedMin, occupiedMax).Expanded(reach + cellSize);
        if (!ClipToBox(origin, dir, box, out var tStart, out var tEnd))
            return;
        // The clip start is negative when the ray begins inside the box; the walk must not start
        // behind the origin.
        tStart = MathF.Max(tStart, 0f);
        tEnd = MathF.Min(tEnd, maxDistance);
        if (tStart > tEnd)
            return;
        // Neighbouring cells to look at on each side: reach 0.5 with cells of 2 gives 1, and a
        // plain ray gives 0.
        var widen = (int)MathF.Ceiling(reach * inverse);
        var start = origin + dir * tStart;
        var end = origin + dir * tEnd;
        var cell = Cell(start);
        var last = Cell(end);
        // A short sweep (a camera probe, a look along a corridor) meets fewer cells through its own box
        // than by widening every cell it crosses; both hold everything the sweep can touch.
        var sweptLo = Cell(Vector3.Min(start, end) - new Vector3(reach + SweepMargin));
        var sweptHi = Cell(Vector3.Max(start, end) + new Vector3(reach + SweepMargin));
        var side = 2 * widen + 1;
        var crossed = Math.Abs(last.X - cell.X) + Math.Abs(last.Y - cell.Y) + Math.Abs(last.Z - cell.Z) + 1;
        // Compares lookups both ways. With cells of 2 and reach 0.5, a sweep from (1,1,1) to
        // (5,1,1) needs 3 through its box but up to 3 * 27 = 81 by widening.
        if (CountCells(sweptLo, sweptHi) <= (long)crossed * side * side * side)
        {
            for (var x = sweptLo.X; x <= sweptHi.X; x++)
                for (var y = sweptLo.Y; y <= sweptHi.Y; y++)
                    for (var z = sweptLo.Z; z <= sweptHi.Z; z++)
                    {
                        CellLookups++;
                        if (cells.TryGetValue(Key(x, y, z), out var list))
                            AddAll(list, stamp, into);
                    }
            return;
        }
        var step = new Int3(MathF.Sign(dir.X), MathF.Sign(dir.Y), MathF.Sign(dir.Z));
        // Distance from start to the first cell border on each axis; tDelta is the distance
        // between later borders on it. Both are measured from start, not from the origin, so they
        // are compared with length.
        var tMax = new Vector3(
            Boundary(start.X, dir.X, cell.X, step.X),
            Boundary(start.Y, dir.Y, cell.Y, step.Y),
            Boundary(start.Z, dir.Z, cell.Z, step.Z)
        );
        var tDelta = new Vector3(Delta(dir.X), Delta(dir.Y), Delta(dir.Z));
        var length = tEnd - tStart;
        // Cell steps between the ends, plus a few spare. It stops the walk if rounding makes it
        // pass by the last cell.
        var limit = Math.Abs(last.X - cell.X) + Math.Abs(last.Y - cell.Y) + Math.Abs(last.Z - cell.Z) + 3;
        for (var i = 0; i < limit; i++)
        {
            AddBlock(cell, widen, stamp, into);
            if (cell.Equals(last))
                break;
            // Crosses whichever border comes first, so the walk moves one cell at a time through
            // shared faces. A border beyond length means the ray ends in this cell.
            if (tMax.X <= tMax.Y && tMax.X <= tMax.Z)
            {
                if (tMax.X > length)
                    break;
                cell = cell with { X = cell.X + step.X };
                tMax.X += tDelta.X;
            }
            else if (tMax.Y <= tMax.Z)
            {
                if (tMax.Y > length)
                    break;
                cell = cell with { Y = cell.Y + step.Y };
                tMax.Y += tDelta.Y;
            }
            else
            {
                if (tMax.Z > length)
                    break;
                cell = cell with { Z = cell.Z + step.Z };
                tMax.Z += tDelta.Z;
            }
        }
    }

    /// <summary>
    /// Blocks of successive cells overlap; the stamp keeps their colliders from being listed twice.
    /// </summary>
    private void AddBlock(Int3 c, int widen, int stamp, List<Collider> into)
    {
        for (var x = c.X - widen; x <= c.X + widen; x++)
            for (var y = c.Y - widen; y <= c.Y + widen; y++)
                for (var z = c.Z - widen; z <= c.Z + widen; z++)
                {
                    CellLookups++;
                    if (cells.TryGetValue(Key(x, y, z), out var list))
                        AddAll(list, stamp, into);
                }
    }

    private static void AddAll(List<Collider> list, int stamp, List<Collider> into)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A stamp used by an earlier query would hide the colliders that query found.
            if (c.QueryStamp == stamp)
                continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
    }

    /// <summary>
    /// Moving up, the next border is the cell's far edge; moving down, its near one. With cells of
    /// 2 and a start at 3 in cell 1, the borders are 4 and 2, each 1 away for a straight ray.
    /// </summary>
    private float Boundary(float start, float d, int cell, int step)
    {
        if (step == 0)
            return float.PositiveInfinity;
        var edge = (cell + (step > 0 ? 1 : 0)) * cellSize;
        return (edge - start) / d;
    }

    private float Delta(float d) => d == 0f ? float.PositiveInfinity : cellSize / MathF.Abs(d);

    /// <summary>
    /// Unlike the box ray test, a start inside counts, with tStart negative. False means the line
    /// misses the box.
    /// </summary>
    private static bool ClipToBox(Vector3 o, Vector3 d, Bounds box, out float tStart, out float tEnd)
    {
        tStart = float.NegativeInfinity;
        tEnd = float.PositiveInfinity;
        var min = box.min;
        var max = box.max;
        for (var i = 0; i < 3; i++)
        {
            var oi = ShapeMath.Component(o, i);
            var di = ShapeMath.Component(d, i);
            var lo = ShapeMath.Component(min, i);
            var hi = ShapeMath.Component(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                    return false;
                continue;
            }
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tStart = MathF.Max(tStart, t1);
            tEnd = MathF.Min(tEnd, t2);
            if (tStart > tEnd)
                return false;
        }
        return true;
    }

    private Int3 Cell(Vector3 p) =>
        new(ToCell(p.X), ToCell(p.Y), ToCell(p.Z));

    /// <summary>
    /// Floor sends -0.5 to cell -1, where a plain cast would merge it into cell 0. The clamp keeps
    /// cells within the 21 signed bits that Key packs, so far-off positions share the outermost
    /// cells.
    /// </summary>
    private int ToCell(float v) => (int)Math.Clamp(MathF.Floor(v * inverse), -(1 << 20), (1 << 20) - 1);

    /// <summary>
    /// Both ends count, hence the added ones. The first factor is long so that the product is not
    /// worked out in int.
    /// </summary>
    private static long CountCells(Int3 lo, Int3 hi) =>
        (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);

    /// <summary>
    /// Puts three 21-bit numbers side by side, so cells within ToCell's range get different keys.
    /// The mask cuts the sign bits of negative cells, which would otherwise spill over the other
    /// fields.
    /// </summary>
    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}

/// <summary>
/// A record struct compares by value, which the ray walk relies on to see that it has reached its
/// last cell.
/// </summary>
internal readonly record struct Int3(int X, int Y, int Z);
