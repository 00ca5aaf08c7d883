using System.Numerics;
using System.Runtime.InteropServices;

namespace Aventura.Game.puzzles;

/// <summary>
/// Unrolls a loop program into its steps in one pass: each loop's body is expanded once and then
/// copied in place as many more times as its count asks, so the work is the size of the result.
/// </summary>
internal static class LoopUnroll
{
    public static readonly Vector3 Opening = Vector3.Zero;
    public static readonly Vector3 Closing = new(-1, -1, -1);

    public static bool IsOpening(in Bucle.Pair entry) => entry.vector_3 == Opening;

    public static bool IsClosing(in Bucle.Pair entry) => entry.vector_3 == Closing;

    /// <summary>Appends the steps of <paramref name="program"/> to <paramref name="into"/>; a closing with no loop open is skipped.</summary>
    public static void Flatten(List<Bucle.Pair> program, List<Bucle.Pair> into)
    {
        var i = 0;
        while (i < program.Count)
            Expand(program, ref i, into, insideLoop: false);
    }

    /// <summary>Expands entries from <paramref name="i"/> on until the closing of the loop they are in, which it passes.</summary>
    private static void Expand(List<Bucle.Pair> program, ref int i, List<Bucle.Pair> into, bool insideLoop)
    {
        while (i < program.Count)
        {
            var entry = program[i++];
            if (IsClosing(entry))
            {
                if (insideLoop)
                    return;
                continue;
            }
            if (!IsOpening(entry))
            {
                into.Add(entry);
                continue;
            }
            var start = into.Count;
            Expand(program, ref i, into, insideLoop: true);
            Repeat(into, start, entry.c_bucle);
        }
    }

    /// <summary>The entries from <paramref name="start"/> to the end, which are there once, are made to be there <paramref name="times"/> times.</summary>
    private static void Repeat(List<Bucle.Pair> into, int start, int times)
    {
        var length = into.Count - start;
        if (times <= 0)
        {
            into.RemoveRange(start, length);
            return;
        }
        if (length == 0 || times == 1)
            return;
        // Room first: the span below must stay on the same storage while it is copied from.
        into.EnsureCapacity(into.Count + length * (times - 1));
        for (var k = 1; k < times; k++)
            into.AddRange(CollectionsMarshal.AsSpan(into).Slice(start, length));
    }
}
