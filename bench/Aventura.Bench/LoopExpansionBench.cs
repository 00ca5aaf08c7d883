using System.Numerics;
using Aventura.Game.puzzles;
using Aventura.Game.Tests.puzzles;
using BenchmarkDotNet.Attributes;
using Pair = Aventura.Game.puzzles.Bucle.Pair;

namespace Aventura.Bench;

/// <summary>
/// The loop puzzle's worst program, seven nested loops of five around one step (78,125 steps): the
/// game's one-pass unrolling against unrolling one loop at a time with whole-list copies.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 7)]
[MemoryDiagnoser]
[MedianColumn]
public class LoopExpansionBench
{
    private readonly List<Pair> program =
    [
        .. Enumerable.Repeat(new Pair(Vector3.Zero, 5), 7),
        new Pair(new Vector3(2, 0, 0), -1),
        .. Enumerable.Repeat(new Pair(new Vector3(-1, -1, -1), -1), 7),
    ];

    [Benchmark(Baseline = true)]
    public int OneLoopAtATime()
    {
        var literal = new ReferenceExpansion { lista_vector = [.. program] };
        literal.convertir_estado_base();
        return literal.lista_vector_bucle.Count;
    }

    [Benchmark]
    public int OnePass()
    {
        var loop = new Bucle();
        loop.Typed.AddRange(program);
        loop.convertir_estado_base();
        return loop.Flat.Count;
    }
}
