namespace Aventura.Game.puzzles;

/// <summary>
/// A loop program seen as what it walks: its steps in order, each loop's rounds as spans of them. Only
/// the part around one step is ever listed, so a program of thousands of steps costs no more than a short one.
/// </summary>
internal sealed class UnrolledProgram
{
    /// <summary>One step as walked: its place in the walk and its entry.</summary>
    public readonly record struct Cell(long Index, Bucle.Pair Step);

    /// <summary>One round of a loop: its depth (0 outermost), the steps it spans, which round of how many.</summary>
    public readonly record struct Round(int Depth, long First, long Last, int Number, int Of);

    private sealed class Node
    {
        public Bucle.Pair Step;
        public int Times = -1;
        public List<Node> Body = [];
        public long Size;
    }

    private readonly List<Node> top;

    public UnrolledProgram(IReadOnlyList<Bucle.Pair> program)
    {
        top = [];
        var open = new Stack<List<Node>>();
        var current = top;
        foreach (var entry in program)
        {
            if (Bucle.IsOpening(entry))
            {
                var loop = new Node { Times = Math.Max(0, entry.c_bucle) };
                current.Add(loop);
                open.Push(current);
                current = loop.Body;
            }
            else if (Bucle.IsClosing(entry))
            {
                if (open.Count > 0)
                    current = open.Pop();
            }
            else
                current.Add(new Node { Step = entry, Size = 1 });
        }
        Length = Measure(top);
    }

    /// <summary>Steps in the whole walk.</summary>
    public long Length { get; }

    private static long Measure(List<Node> nodes)
    {
        long size = 0;
        foreach (var n in nodes)
        {
            if (n.Times >= 0)
                n.Size = n.Times * Measure(n.Body);
            size += n.Size;
        }
        return size;
    }

    /// <summary>The steps from <paramref name="first"/> up to <paramref name="first"/> + <paramref name="count"/>, and the loop rounds over them, clipped to them.</summary>
    public void Window(long first, int count, List<Cell> cells, List<Round> rounds)
    {
        cells.Clear();
        rounds.Clear();
        Visit(top, 0, 0, first, first + count, cells, rounds);
    }

    private static void Visit(List<Node> nodes, long offset, int depth, long from, long to, List<Cell> cells, List<Round> rounds)
    {
        foreach (var n in nodes)
        {
            if (offset >= to)
                return;
            if (offset + n.Size > from)
            {
                if (n.Times < 0)
                    cells.Add(new Cell(offset, n.Step));
                else if (n.Size > 0)
                {
                    var round = n.Size / n.Times;
                    for (var k = 0; k < n.Times; k++)
                    {
                        var start = offset + k * round;
                        if (start >= to)
                            break;
                        if (start + round <= from)
                            continue;
                        rounds.Add(new Round(depth, Math.Max(start, from), Math.Min(start + round, to) - 1, k + 1, n.Times));
                        Visit(n.Body, start, depth + 1, from, to, cells, rounds);
                    }
                }
            }
            offset += n.Size;
        }
    }
}
