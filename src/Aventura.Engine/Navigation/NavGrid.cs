using System.Numerics;

namespace Aventura.Engine.Navigation;

/// <summary>A flat grid of walkable cells over the x-z plane; cell (x, z) covers [origin + x·size, origin + (x+1)·size).</summary>
internal sealed class NavGrid
{
    public NavGrid(float originX, float originZ, float cellSize, int width, int depth)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Walkable = new bool[width * depth];
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public bool[] Walkable { get; }
    public int Count => Walkable.Length;

    public int Index(int x, int z) => z * Width + x;

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && Walkable[Index(x, z)];

    public (int X, int Z) CellOf(float x, float z) =>
        ((int)MathF.Floor((x - OriginX) / CellSize), (int)MathF.Floor((z - OriginZ) / CellSize));

    public Vector2 Center(int index) =>
        new(OriginX + (index % Width + 0.5f) * CellSize, OriginZ + (index / Width + 0.5f) * CellSize);

    /// <summary>The point of a cell nearest to <paramref name="p"/>, kept a hair inside the cell.</summary>
    public Vector2 ClampInto(int index, Vector2 p)
    {
        var c = Center(index);
        var half = CellSize * 0.5f - 1e-3f;
        return new Vector2(Math.Clamp(p.X, c.X - half, c.X + half), Math.Clamp(p.Y, c.Y - half, c.Y + half));
    }

    /// <summary>The walkable cell nearest to a point (by distance to the cell), searching outward ring by ring.</summary>
    public int Nearest(Vector2 p)
    {
        var (cx, cz) = CellOf(p.X, p.Y);
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Depth - 1);
        var best = -1;
        var bestDistance = float.MaxValue;
        var rings = Math.Max(Width, Depth);
        for (var r = 0; r <= rings; r++)
        {
            // Every cell of ring r is at least (r - 1) cells away from the clamped cell.
            if (best >= 0 && (r - 1) * CellSize > bestDistance)
                break;
            for (var z = cz - r; z <= cz + r; z++)
                for (var x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Abs(x - cx) != r && Math.Abs(z - cz) != r)
                        continue;
                    if (!IsWalkable(x, z))
                        continue;
                    var i = Index(x, z);
                    var d = Vector2.Distance(ClampInto(i, p), p);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = i;
                    }
                }
        }
        return best;
    }

    /// <summary>True when every cell the segment passes through is walkable; at an exact corner both side cells must be.</summary>
    public bool LineClear(Vector2 a, Vector2 b)
    {
        var (x, z) = CellOf(a.X, a.Y);
        var (ex, ez) = CellOf(b.X, b.Y);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez))
            return false;
        var d = b - a;
        var stepX = Math.Sign(d.X);
        var stepZ = Math.Sign(d.Y);
        var tMaxX = stepX == 0 ? float.PositiveInfinity : (OriginX + (x + (stepX > 0 ? 1 : 0)) * CellSize - a.X) / d.X;
        var tMaxZ = stepZ == 0 ? float.PositiveInfinity : (OriginZ + (z + (stepZ > 0 ? 1 : 0)) * CellSize - a.Y) / d.Y;
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d.X);
        var tDeltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d.Y);
        var limit = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        for (var i = 0; i < limit && (x != ex || z != ez); i++)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(x, z))
                return false;
        }
        return true;
    }
}
