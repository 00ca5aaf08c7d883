/*
 * Plays two programming puzzles without a window, from the menu to the end, through key presses
 * and clicks. FromMenu opens a puzzle, Type enters a program key by key, and Active finds the
 * component whose state tells how the walk went. The tests advance the game themselves and wait
 * with RunUntil under a limit, so a walk that never arrives fails instead of hanging. Each program
 * starts from where the last one left the character, so their order matters.
 */
using Aventura.Content.Scenes;
using Aventura.Engine.Hosting;
using Aventura.Game.puzzles;

namespace Aventura.Content.Tests.Puzzles;

/// <summary>
/// xUnit does not run the classes of one collection at the same time, so these tests never overlap
/// with others in it.
/// </summary>
[Collection(GameCollection.Name)]
public class PuzzleSceneTests
{
    /// <summary>
    /// The caller owns the host and must dispose of it, as each test does with using.
    /// </summary>
    private static HeadlessHost FromMenu(string button)
    {
        var host = Game.Start();
        host.Boot("_Menu_esenarios");
        host.RunClean();
        host.Click("Retos_programacion");
        // Gives the menu two frames to answer the first click before the next button is pressed.
        host.Run(2);
        host.Click(button);
        return host;
    }

    /// <summary>The component on the chosen character: both carry one, only one is switched on.</summary>
    private static T Active<T>(HeadlessHost host)
        where T : Engine.Component =>
        host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<T>()).First(c => c != null && c.IsActiveAndEnabled)!;

    /// <summary>Types the keys one at a time, each let go for a frame before the next.</summary>
    private static void Type(HeadlessHost host, string keys)
    {
        // Keys are split at spaces, so the space bar has to be written as the word "space".
        foreach (var key in keys.Split(' '))
        {
            host.Press(key);
            host.Run(2);
        }
    }

    /// <summary>
    /// A short press: the key is down for three frames and let go long before the walk is over.
    /// </summary>
    private static void HoldSpace(HeadlessHost host)
    {
        host.Hold("space");
        host.Run(3);
        host.Release("space");
    }

    [Fact]
    public void The_command_sequence_puzzle_is_solved_section_by_section_and_goes_back_to_the_menu()
    {
        using var host = FromMenu("Reto_pasos");
        host.RunUntilScene(RetoPasosScene.Name);
        host.RunClean();
        var puzzle = Active<mov_player>(host);

        // Straight ahead twice and then right runs into a rock.
        Type(host, "w d");
        HoldSpace(host);
        Assert.True(host.RunUntil(() => puzzle.Judgement == 1, 600), "no crash");
        var counters = host.FindComponent<Controladores_generales>()!;
        // Read again at the end of the test, where it must still be 1: the stop at the gate does
        // not count as another attempt.
        Assert.Equal(1, counters.contador_intentos);

        Type(host, "w w d d w w d");
        HoldSpace(host);
        Assert.True(host.RunUntil(() => puzzle.Judgement == 4, 1200), $"first board not left; judgement {puzzle.Judgement}");

        // The gate is shut until the gatekeeper has been met.
        Type(host, "w w w");
        HoldSpace(host);
        Assert.True(host.RunUntil(() => puzzle.Judgement == 20, 1200), $"the gate did not stop the walk; judgement {puzzle.Judgement}");
        Type(host, "w w a d w w");
        HoldSpace(host);
        // Judgement was already 4 on leaving the first board, so the camera position is needed to
        // tell that this is the second.
        Assert.True(host.RunUntil(() => puzzle.Judgement == 4 && puzzle.cambio_Camera_posicion == 2, 1500), $"second board not left; judgement {puzzle.Judgement}");

        Type(host, "w w d d w w a a w w a");
        HoldSpace(host);
        Assert.True(host.RunUntil(() => host.IsActive("Final"), 2400), $"last flag not reached; judgement {puzzle.Judgement}");
        Assert.Equal(1, counters.contador_intentos);

        host.Click("Seguir");
        host.RunUntilScene("_Menu_esenarios");
    }

    [Fact]
    public void Holding_space_as_the_card_says_until_the_flag_moves_on_to_the_next_board()
    {
        using var host = FromMenu("Reto_pasos");
        host.RunUntilScene(RetoPasosScene.Name);
        host.RunClean();
        var puzzle = Active<mov_player>(host);

        Type(host, "w d");
        host.Hold("space");
        Assert.True(host.RunUntil(() => puzzle.Judgement == 1, 600), "no crash");
        // The key stays down well after the crash, to see that the message is still drawn and not
        // dismissed by holding.
        host.Run(60);
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Text == "CHOCASTE");
        host.Release("space");

        Type(host, "w w d d w w d");
        host.Hold("space");
        Assert.True(host.RunUntil(() => puzzle.Judgement == 4, 1200), $"first board not left; judgement {puzzle.Judgement}");
        host.Run(60);
        // Still 1 after sixty more frames with the key down: holding on moves one board ahead and
        // no further.
        Assert.Equal(1, puzzle.cambio_Camera_posicion);
    }

    [Fact]
    public void The_loop_puzzle_is_solved_with_a_loop_inside_a_loop_and_goes_back_to_the_menu()
    {
        using var host = FromMenu("Reto_bucles");
        host.RunUntilScene(RetoBuclesScene.Name);
        host.RunClean();
        var puzzle = Active<Bucle>(host);
        var view = Active<VistaPrograma>(host);

        Type(host, "f right w g space");
        // The total is known as soon as the program starts, before the steps are walked.
        Assert.Equal(5, puzzle.PasosTotales);
        host.Run();
        Assert.Equal(VistaPrograma.PasoDe(1, 5), view.Titulo);
        Assert.True(host.RunUntil(() => puzzle.Secciones == 1, 1200), "the straight path was not left");

        // Three flights of four steps and one to the left: six entries.
        Type(host, "f down f left w g a g space");
        // Three times four steps and one to the left: 3 × (4 + 1) = 15.
        Assert.Equal(15, puzzle.PasosTotales);
        Assert.True(host.RunUntil(() => host.IsActive("Final"), 3000), $"the top was not reached; {puzzle.PasosDados} steps walked");
        // No return to the start of a section, so the program worked at the first try.
        Assert.Equal(0, puzzle.Vueltas);

        host.Click("Seguir");
        host.RunUntilScene("_Menu_esenarios");
    }

    [Fact]
    public void A_loop_program_that_leaves_the_stairs_goes_back_to_their_start_and_says_so()
    {
        using var host = FromMenu("Reto_bucles");
        host.RunUntilScene(RetoBuclesScene.Name);
        var puzzle = Active<Bucle>(host);
        var view = Active<VistaPrograma>(host);
        Type(host, "f right w g space");
        Assert.True(host.RunUntil(() => puzzle.Secciones == 1, 1200));
        // Taken once the first section is done, so it is the start of the stairs and not of the
        // puzzle.
        var start = puzzle.jugador!.position;

        // Five steps up the first flight of four: the fifth runs into a tree.
        Type(host, "f right w g space");
        Assert.True(host.RunUntil(() => puzzle.Vueltas == 1, 1200), "the walk never crashed");
        Assert.NotNull(view.Aviso);
        // Positions are compared within a small distance, as floating-point coordinates need not
        // match exactly.
        Assert.True(System.Numerics.Vector3.Distance(start, puzzle.jugador.position) < 0.05f);
    }
}
