using System.Runtime.CompilerServices;

namespace Aventura.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight neighbours; a diagonal step needs both cells beside it free,
/// so paths never cut a wall's corner. Its arrays are kept between searches and reset by a generation stamp.
/// The last few answers are kept too: an agent asks again every frame, mostly from the cell it stood in
/// before towards the same goal, and on the same grid the search would find the same cells.
/// </summary>
internal sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;
    private const int Remembered = 4;

    private readonly Answer[] answers = [new(), new(), new(), new()];
    private int nextAnswer;

    private float[] cost = [];
    private int[] parent = [];
    private int[] seen = [];
    private int[] closed = [];
    private int generation;
    private readonly MinHeap open = new();

    /// <summary>
    /// Fills <paramref name="path"/> with the cells from start to goal. When the goal cannot be reached the path
    /// ends at the reached cell nearest to it. Returns the last cell of the path.
    /// </summary>
    // Called many times a frame from the first frame on: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Search(NavGrid grid, int start, int goal, List<int> path)
    {
        foreach (var a in answers)
            if (a.Grid == grid && a.Start == start && a.Goal == goal)
            {
                path.Clear();
                path.AddRange(a.Cells);
                return a.Reached;
            }
        var reached = Find(grid, start, goal, path);
        var slot = answers[nextAnswer];
        nextAnswer = (nextAnswer + 1) % Remembered;
        slot.Grid = grid;
        slot.Start = start;
        slot.Goal = goal;
        slot.Reached = reached;
        slot.Cells.Clear();
        slot.Cells.AddRange(path);
        return reached;
    }

    /// <summary>How many searches were run rather than remembered.</summary>
    internal int SearchesRun { get; private set; }

    private int Find(NavGrid grid, int start, int goal, List<int> path)
    {
        SearchesRun++;
        path.Clear();
        Prepare(grid.Count);
        var gen = ++generation;
        var width = grid.Width;
        var gx = goal % width;
        var gz = goal / width;
        open.Clear();
        Visit(start, 0f, -1, gen);
        open.Push(start, Heuristic(start % width, start / width, gx, gz));
        var best = start;
        var bestH = Heuristic(start % width, start / width, gx, gz);
        while (open.Count > 0)
        {
            var current = open.Pop();
            if (closed[current] == gen)
                continue;
            closed[current] = gen;
            if (current == goal)
            {
                best = current;
                break;
            }
            var cx = current % width;
            var cz = current / width;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = current;
            }
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!grid.IsWalkable(nx, nz))
                        continue;
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(cx + dx, cz) || !grid.IsWalkable(cx, cz + dz)))
                        continue;
                    var next = grid.Index(nx, nz);
                    if (closed[next] == gen)
                        continue;
                    var g = cost[current] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (seen[next] == gen && g >= cost[next])
                        continue;
                    Visit(next, g, current, gen);
                    open.Push(next, g + Heuristic(nx, nz, gx, gz));
                }
        }
        for (var c = best; c >= 0; c = parent[c])
            path.Add(c);
        path.Reverse();
        return best;
    }

    private void Visit(int cell, float g, int from, int gen)
    {
        seen[cell] = gen;
        cost[cell] = g;
        parent[cell] = from;
    }

    /// <summary>Octile distance: exact on an empty eight-neighbour grid, so the search stays optimal.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void Prepare(int count)
    {
        if (cost.Length >= count)
            return;
        cost = new float[count];
        parent = new int[count];
        seen = new int[count];
        closed = new int[count];
        generation = 0;
    }

    private sealed class Answer
    {
        public NavGrid? Grid;
        public int Start;
        public int Goal;
        public int Reached;
        public readonly List<int> Cells = [];
    }
}
