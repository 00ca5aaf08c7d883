/*
 * Checks what a student sees of a loop program: the unrolled steps with their round brackets, the
 * title that counts the walk, the notices and the speed buttons. The first two tests question
 * UnrolledProgram directly; the others add the view to a board from PuzzleScenes.Loop, type a
 * program with Keys and let frames run until the puzzle's counters show the wanted moment. Each
 * then runs the host once more where the view has to catch up with the puzzle.
 */
using Aventura.Engine.Gui;
using Aventura.Engine.Navigation;
using Aventura.Game.puzzles;
using Round = Aventura.Game.puzzles.UnrolledProgram.Round;

namespace Aventura.Game.Tests.puzzles;

public class StudentViewTests
{
    [Fact]
    public void Two_rounds_of_three_steps_and_one_read_as_eight_steps_under_their_brackets()
    {
        var program = new UnrolledProgram(Programs.Parse("2[ 3[ S ] W ]"));
        Assert.Equal(8, program.Length);
        var cells = new List<UnrolledProgram.Cell>();
        var rounds = new List<Round>();
        program.Window(0, 20, cells, rounds);
        Assert.Equal(Programs.Steps(("SSSW", 2)), cells.Select(c => c.Step));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], cells.Select(c => c.Index));
        // A Round reads as depth, first step, last step, round number and number of rounds. An
        // outer round comes before the inner ones it holds: steps 0 to 3 are round 1 of 2, and
        // step 0 alone is round 1 of 3 inside it.
        Assert.Equal(
            [
                new Round(0, 0, 3, 1, 2),
                new Round(1, 0, 0, 1, 3),
                new Round(1, 1, 1, 2, 3),
                new Round(1, 2, 2, 3, 3),
                new Round(0, 4, 7, 2, 2),
                new Round(1, 4, 4, 1, 3),
                new Round(1, 5, 5, 2, 3),
                new Round(1, 6, 6, 3, 3),
            ],
            rounds
        );
    }

    [Fact]
    public void A_window_deep_in_a_long_walk_lists_only_its_own_steps_and_clipped_rounds()
    {
        var program = new UnrolledProgram(Programs.Parse("5[ 5[ 5[ 5[ 5[ 5[ 5[ E ] ] ] ] ] ] ]"));
        // Seven nested loops of 5 give 5 to the 7th power, 78,125 steps.
        Assert.Equal(78_125, program.Length);
        var cells = new List<UnrolledProgram.Cell>();
        var rounds = new List<Round>();
        program.Window(40_000, 20, cells, rounds);
        Assert.Equal(Enumerable.Range(40_000, 20).Select(i => (long)i), cells.Select(c => c.Index));
        Assert.All(rounds, r => Assert.True(r.First >= 40_000 && r.Last < 40_020 && r.First <= r.Last, $"{r}"));
        // Step 40,000 is in round 3 of the outermost loop (15,625 steps a round).
        Assert.Contains(new Round(0, 40_000, 40_019, 3, 5), rounds);
    }

    [Fact]
    public void The_view_counts_the_step_under_way_and_the_speed_buttons_change_only_the_agents_speed()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board);
        var view = board.Body.AddComponent<VistaPrograma>();
        view.puzzle = puzzle;
        var speed = board.Body.AddComponent<VelocidadPaso>();
        speed.agente = board.Body.GetComponent<NavMeshAgent>();
        host.Run();
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Text == VelocidadPaso.Etiqueta(4));

        host.Keys("w", "f", "down", "d", "s", "g", "a", "space");
        Assert.Equal(VistaPrograma.PasoDe(1, 8), view.Titulo);
        Assert.True(host.RunUntil(() => puzzle.PasosDados == 2, 600));
        host.Run();
        // The title names the step being walked, one more than the two already done.
        Assert.Equal("Paso 3 de 8", view.Titulo);
        Assert.Equal(8, view.Cells.Count);

        host.ClickGui(VelocidadPaso.Etiqueta(4));
        host.Run();
        Assert.Equal(4, speed.Factor);
        // The board's agent starts at 6, and 6 times 4 is 24.
        Assert.Equal(24f, board.Body.GetComponent<NavMeshAgent>()!.speed);
        Assert.True(host.RunUntil(() => puzzle.Flat.Count == 0, 600));
        // The total outlasts the walk: Flat is empty by now, yet the count is still 8.
        Assert.Equal(8, puzzle.PasosTotales);
        Assert.StartsWith("¡Recorrido!", view.Titulo);
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Text.Contains("hay mas o menos"));
    }

    [Fact]
    public void A_thrown_away_program_is_said_on_screen()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board);
        var view = board.Body.AddComponent<VistaPrograma>();
        view.puzzle = puzzle;
        host.Run();
        host.Keys("f", "g", "g", "space");
        Assert.NotNull(view.Aviso);
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == view.Aviso);
    }

    [Fact]
    public void After_a_crash_the_title_says_the_walk_starts_again_not_that_it_went_through()
    {
        // The volume lies at x = 6, on the line the character follows when it walks east from the
        // origin.
        using var host = PuzzleScenes.Loop(out var puzzle, out var board, s => Aventura.Game.Tests.player.PlayerScenes.Volume(s, "inicio", new System.Numerics.Vector3(6, 1, 0), 1f));
        var view = board.Body.AddComponent<VistaPrograma>();
        view.puzzle = puzzle;
        host.Run();
        host.Keys("f", "right", "w", "g", "space");
        Assert.True(host.RunUntil(() => puzzle.Vueltas == 1, 600));
        host.Run();
        Assert.StartsWith("¡Chocaste!", view.Aviso);
        // A finished walk has a title starting with "¡Recorrido!", which must not show after a
        // crash.
        Assert.DoesNotContain("Recorrido", view.Titulo, StringComparison.Ordinal);
    }
}
