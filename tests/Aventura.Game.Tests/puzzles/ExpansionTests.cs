/*
 * Checks how convertir_estado_base unrolls a program with nested loops into a flat list of steps.
 * It works on the lists directly, without a scene or keys: Expanded fills Typed, converts it and
 * hands back the Bucle for inspection. Results are compared with worked examples and with
 * ReferenceExpansion, which is given its own copy of the same program.
 */
using Aventura.Game.puzzles;
using Pair = Aventura.Game.puzzles.Bucle.Pair;

namespace Aventura.Game.Tests.puzzles;

public class ExpansionTests
{
    /// <summary>
    /// AddRange copies the entries, so emptying Typed during the conversion leaves the caller's
    /// list whole.
    /// </summary>
    private static Bucle Expanded(List<Pair> program)
    {
        var loop = new Bucle();
        loop.Typed.AddRange(program);
        loop.convertir_estado_base();
        return loop;
    }

    /// <summary>
    /// Steps takes a group of letters and a repeat count: ("SW", 3) is S W S W S W. Nested counts
    /// multiply, 5 * 4 * 3 = 60, and an empty loop adds no step.
    /// </summary>
    public static TheoryData<string, List<Pair>> WorkedExamples =>
        new()
        {
            { "E 3[ S W ] N", Programs.Steps(("E", 1), ("SW", 3), ("N", 1)) },
            { "E 2[ 3[ S ] W ] N", Programs.Steps(("E", 1), ("S", 3), ("W", 1), ("S", 3), ("W", 1), ("N", 1)) },
            { "2[ S ] 2[ 2[ S ] W ]", Programs.Steps(("S", 2), ("SSW", 2)) },
            { "5[ 4[ 3[ S ] ] ]", Programs.Steps(("S", 60)) },
            { "2[ ] E", Programs.Steps(("E", 1)) },
            // The nested loop first and a plain one last: the plain one is unrolled first, the steps come out in program order.
            { "2[ 2[ E ] N ] 3[ W ]", Programs.Steps(("EEN", 2), ("W", 3)) },
            { "3[ 2[ ] ] S", Programs.Steps(("S", 1)) },
            { "", [] },
        };

    [Theory]
    [MemberData(nameof(WorkedExamples))]
    public void A_program_unrolls_entry_for_entry_and_leaves_only_its_steps(string program, List<Pair> steps)
    {
        var loop = Expanded(Programs.Parse(program));
        Assert.Equal(steps, loop.Flat);
        Assert.Empty(loop.Typed);
        Assert.Empty(loop.Outermost);

        var literal = new ReferenceExpansion { lista_vector = Programs.Parse(program) };
        literal.convertir_estado_base();
        Assert.Equal(steps, literal.lista_vector_bucle);
    }

    [Fact]
    public void Generated_programs_give_the_same_steps_and_lists_as_unrolling_one_loop_at_a_time()
    {
        // The fixed seed makes a failing program come up again on the next run.
        var random = new Random(20261223);
        for (var n = 0; n < 3000; n++)
        {
            var program = Programs.RandomSound(random);
            var fast = Expanded(program);
            var literal = new ReferenceExpansion { lista_vector = [.. program] };
            literal.convertir_estado_base();
            // Writes the program in readable form, because a failed SequenceEqual reports only
            // false.
            var shown = string.Join(" ", program.Select(p => Bucle.IsOpening(p) ? $"{p.c_bucle}[" : Bucle.IsClosing(p) ? "]" : p.vector_3.ToString()));
            Assert.True(literal.lista_vector_bucle.SequenceEqual(fast.Flat), $"steps differ for {shown}");
            Assert.Equal(literal.lista_vector, fast.Typed);
            Assert.Equal(literal.lista_primeros, fast.Outermost);
        }
    }

    [Fact]
    public void Seven_nested_loops_of_five_around_one_step_give_78125_steps()
    {
        // Five to the seventh power is 78,125.
        var loop = Expanded(Programs.Parse("5[ 5[ 5[ 5[ 5[ 5[ 5[ E ] ] ] ] ] ] ]"));
        Assert.Equal(78_125, loop.Flat.Count);
        Assert.All(loop.Flat, p => Assert.Equal(Programs.East, p));
    }
}
