/*
 * Drives the step puzzle by key presses on a board from PuzzleScenes.Sequence. Step keys append
 * waypoints to Pasos and pictures to the slots, and space starts the walk along them. A tagged
 * volume sets Judgement, which goes with a message, an attempt counted, a return to the start or a
 * move to the next section. Some tests build the volume into the path, so the walk itself runs
 * into it; others call Enter, which puts the volume and the character in one place.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Gui;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;
using Aventura.Game.puzzles;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.puzzles;

public class MovPlayerTests
{
    /// <summary>
    /// The grid step a fresh puzzle starts with. A section end can raise GridStep, so multiples of
    /// N hold only while it has not grown.
    /// </summary>
    private const float N = 2.45f;

    /// <summary>
    /// Heading 0 sends w east, 1 sends it south and 2 sends it north, with the other keys turned
    /// along. The rows for 3 and 7 expect the same directions as heading 2.
    /// </summary>
    public static TheoryData<int, string, Vector3> Offsets =>
        new()
        {
            { 0, "w", new(N, 0, 0) },
            { 0, "s", new(-N, 0, 0) },
            { 0, "a", new(0, 0, N) },
            { 0, "d", new(0, 0, -N) },
            { 1, "w", new(0, 0, -N) },
            { 1, "s", new(0, 0, N) },
            { 1, "a", new(N, 0, 0) },
            { 1, "d", new(-N, 0, 0) },
            { 2, "w", new(0, 0, N) },
            { 2, "a", new(-N, 0, 0) },
            { 3, "s", new(0, 0, -N) },
            { 7, "d", new(N, 0, 0) },
        };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_step_key_places_the_next_waypoint_one_grid_step_beyond_the_last(int heading, string key, Vector3 offset)
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        puzzle.cambio_Camera_posicion = heading;
        // The same key twice tells the two possible bases apart: she has not moved, so a second
        // waypoint at twice the offset must be measured from the first.
        host.Keys(key, key);
        Assert.Equal(2, puzzle.Pasos.Count);
        AssertNear(offset, puzzle.Pasos[0].transform.position);
        AssertNear(2 * offset, puzzle.Pasos[1].transform.position);
        // Typed waypoints stay inactive while no walk has begun.
        Assert.All(puzzle.Pasos, w => Assert.False(w.activeSelf));
        Assert.Same(PuzzleScenes.Up, key == "w" ? board.Slot(0) : PuzzleScenes.Up);
    }

    [Fact]
    public void W_then_a_from_the_origin_and_their_pictures()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        host.Keys("w", "a");
        AssertNear(new Vector3(N, 0, 0), puzzle.Pasos[0].transform.position);
        AssertNear(new Vector3(N, 0, N), puzzle.Pasos[1].transform.position);
        Assert.Same(PuzzleScenes.Up, board.Slot(0));
        Assert.Same(PuzzleScenes.Left, board.Slot(1));
        Assert.Same(PuzzleScenes.Empty, board.Slot(2));
    }

    [Fact]
    public void Two_keys_in_one_frame_enter_only_the_first_in_the_order_w_s_a_d()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        // d is pressed before s, yet s is entered: the order of checking decides, not the order of
        // pressing.
        host.Press("d");
        host.Press("s");
        host.Run();
        Assert.Single(puzzle.Pasos);
        Assert.Same(PuzzleScenes.Down, board.Slot(0));
    }

    [Fact]
    public void The_seventeenth_step_first_clears_the_sixteen_slots_and_the_program_keeps_every_step()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        // The sixteenth step is pressed by hand with a single frame, so the test can look at the
        // full slots before the next frame clears them.
        host.Keys([.. Enumerable.Repeat("w", 15)]);
        host.Press("w");
        host.Run();
        Assert.All(board.Slots, s => Assert.Same(PuzzleScenes.Up, s.GetComponent<Image>()!.sprite));
        // The frame after the sixteenth step clears the slots and reads no key.
        host.Press("a");
        host.Run();
        Assert.All(board.Slots, s => Assert.Same(PuzzleScenes.Empty, s.GetComponent<Image>()!.sprite));
        // Clearing touches only the pictures, and the a pressed in that frame is lost.
        Assert.Equal(16, puzzle.Pasos.Count);
        host.Run();
        host.Keys("a");
        Assert.Equal(17, puzzle.Pasos.Count);
        // The seventeenth step is shown in the first slot again, although it is the last of 17 in
        // the program.
        Assert.Same(PuzzleScenes.Left, board.Slot(0));
    }

    [Fact]
    public void Space_with_no_steps_leaves_the_puzzle_idle()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        // Held for ten frames, not tapped, so an empty program must be refused on each of them.
        host.Hold("space");
        host.Run(10);
        Assert.False(puzzle.IsRunning);
        Assert.False(board.Walking);
        Assert.Equal(Vector3.Zero, board.Position);
    }

    [Fact]
    public void Holding_space_walks_every_waypoint_in_order_and_clears_the_slots_on_the_first_running_frame()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        host.Keys("w", "w", "a");
        host.Hold("space");
        // One frame with space down is enough to start; releasing it afterwards does not stop the
        // walk.
        host.Run();
        host.Release("space");
        Assert.Same(PuzzleScenes.Empty, board.Slot(0));
        // The animation follows a frame behind: it is set before the walk step.
        host.Run();
        Assert.True(board.Walking);
        Assert.True(host.RunUntil(() => puzzle.PendingSteps == 0, 600), $"{puzzle.PendingSteps} steps left at {board.Position}");
        // Gives the running state and the animation time to settle after the last waypoint.
        host.Run(2);
        Assert.False(puzzle.IsRunning);
        Assert.False(board.Walking);
        Assert.True(Vector3.Distance(new Vector3(2 * N, 0, N), board.Position) <= 0.2f, $"stopped at {board.Position}");
    }

    /// <summary>
    /// The first three tags count an attempt and send her back, while "busca_llave" sends her back
    /// without counting. "abrir_puerta" only sets its judgement and lets the walk go on, and an
    /// unknown tag changes nothing.
    /// </summary>
    public static TheoryData<string, int, int, bool> Volumes =>
        new()
        {
            // tag, judgement, attempts added, back at the start
            { "inicio", 1, 1, true },
            { "error", 10, 1, true },
            { "inicio_2", 2, 1, true },
            { "busca_llave", 20, 0, true },
            { "abrir_puerta", 33, 0, false },
            { "otra_cosa", 0, 0, false },
        };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void A_volume_entered_during_a_walk_judges_it(string tag, int judgement, int attempts, bool backAtStart)
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        host.Keys("w", "w", "w");
        host.Hold("space");
        // Three frames start the walk but leave waypoints pending, which the last assertion relies
        // on.
        host.Run(3);
        host.Release("space");
        Enter(host, board, tag, new Vector3(N, 0, 0));
        Assert.Equal(judgement, puzzle.Judgement);
        Assert.Equal(attempts, board.Counters.contador_intentos);
        if (backAtStart)
        {
            Assert.Equal(0, puzzle.PendingSteps);
            Assert.True(Vector3.Distance(Vector3.Zero, board.Position) < 0.05f, $"at {board.Position}");
        }
        else
            Assert.True(puzzle.PendingSteps > 0, "the walk goes on");
    }

    /// <summary>
    /// A null message means that no label may be drawn for that judgement.
    /// </summary>
    public static TheoryData<int, string?, float> Messages =>
        new()
        {
            { 1, "CHOCASTE", 1000 },
            { 10, "ERROR", 10 },
            { 20, "BUSCA AL PORTEREO PARA ABRIRLA", 10 },
            { 2, null, 0 },
            { 33, null, 0 },
        };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_judgement_shows_its_message_centred_ten_pixels_a_letter_wide(int judgement, string? message, float height)
    {
        Assert.Equal(message, mov_player.Message(judgement));
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        // Finds the tag that leads to each judgement, matching the Volumes table; the default arm
        // serves 33.
        var tag = judgement switch
        {
            1 => "inicio",
            10 => "error",
            20 => "busca_llave",
            2 => "inicio_2",
            _ => "abrir_puerta",
        };
        // No walk is running here, so this also shows that a volume judges her while the puzzle is
        // idle.
        Enter(host, board, tag, new Vector3(5, 0, 5));
        var labels = host.Runtime.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).ToList();
        if (message is null)
        {
            Assert.Empty(labels);
            return;
        }
        var label = Assert.Single(labels);
        Assert.Equal(message, label.Text);
        var width = 10f * message.Length;
        // "ERROR" has 5 letters, so it is 50 wide and starts at 640 - 25 = 615.
        Assert.Equal(new Rect(640 - width / 2, 360, width, height), label.Rect);
        host.Run(5);
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Text == message);
    }

    [Fact]
    public void A_section_reached_with_space_still_held_advances_to_the_next_board()
    {
        // The volume is centred on the second of three waypoints, so she reaches it with a step
        // still to go.
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board, s => PlayerScenes.Volume(s, "mision", new Vector3(2 * N, 1, 0), 1f));
        host.Keys("w", "w", "w");
        host.Hold("space");
        Assert.True(host.RunUntil(() => board.ActiveCamera == 1, 300), $"no advance; judgement {puzzle.Judgement} at {board.Position}");
        // Space stays down for these frames, and still neither the judgement nor her place may
        // change.
        host.Run(30);
        Assert.Equal(4, puzzle.Judgement);
        Assert.True(Vector3.Distance(board.Starts[0].position, board.Position) < 0.3f, $"at {board.Position}");
        // The marker moves along with her, so it shows the start of the new section.
        AssertNear(board.Starts[0].position, board.StartMarker.position);
    }

    [Theory]
    [InlineData("inicio", "CHOCASTE")]
    [InlineData("error", "ERROR")]
    public void A_crash_with_space_still_held_keeps_its_message_until_the_next_run_starts(string tag, string message)
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board, s => PlayerScenes.Volume(s, tag, new Vector3(2 * N, 1, 0), 1f));
        host.Keys("w", "w", "w");
        host.Hold("space");
        Assert.True(host.RunUntil(() => board.Counters.contador_intentos == 1, 300));
        host.Run(30);
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Text == message);
        Assert.True(Vector3.Distance(Vector3.Zero, board.Position) < 0.3f, $"at {board.Position}");
        host.Release("space");
        // Typing d leaves the message up; only the run started below takes it away.
        host.Keys("d");
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Text == message);
        host.Hold("space");
        host.Run(2);
        Assert.True(puzzle.IsRunning);
        Assert.DoesNotContain(host.Runtime.Gui.Commands, c => c.Text == message);
    }

    [Fact]
    public void After_a_crash_the_next_step_starts_from_the_section_start()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board, s => PlayerScenes.Volume(s, "inicio", new Vector3(2 * N, 1, 0), 1f));
        host.Keys("w", "w", "w");
        host.Hold("space");
        Assert.True(host.RunUntil(() => board.Counters.contador_intentos == 1, 300));
        host.Release("space");
        host.Run(2);
        host.Keys("a");
        // A single waypoint one step north of the origin: the three of the failed walk are gone,
        // and the new one is not measured from them.
        AssertNear(new Vector3(0, 0, N), Assert.Single(puzzle.Pasos).transform.position);
    }

    [Fact]
    public void W_clears_a_message_and_d_does_not()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        Enter(host, board, "inicio", new Vector3(5, 0, 5));
        // The same judgement is tried with both keys, d first, because w resets it to 0.
        host.Keys("d");
        Assert.Equal(1, puzzle.Judgement);
        host.Keys("w");
        Assert.Equal(0, puzzle.Judgement);
        Assert.DoesNotContain(host.Runtime.Gui.Commands, c => c.Kind == GuiCommandKind.Label);
    }

    [Fact]
    public void The_last_goal_drops_the_steps_left_shows_the_final_panel_and_refuses_keys_until_the_next_gui_pass()
    {
        // The goal lies on the first of three waypoints, so there are steps left to drop.
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board, s => PlayerScenes.Volume(s, "ultima_mision", new Vector3(N, 1, 0), 1f));
        host.Keys("w", "w", "w");
        host.Hold("space");
        Assert.True(host.RunUntil(() => board.Final.activeSelf, 300));
        host.Release("space");
        Assert.Equal(0, puzzle.PendingSteps);
        Assert.Equal(6, puzzle.Judgement);
        host.Keys("w");
        // By now w is accepted again, and it is the only entry because the dropped walk left none
        // behind.
        Assert.Single(puzzle.Pasos);
    }

    [Fact]
    public void Section_ends_move_to_the_next_start_switch_cameras_and_stop_at_the_third_start()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        var cameras = new List<int>();
        for (var k = 0; k < 4; k++)
        {
            // Volumes from earlier rounds stay in the scene. Moving 4 units along z each time,
            // with a size of 1.5, keeps the new one clear of them.
            Enter(host, board, "mision", new Vector3(-5, 0, -5 - 4 * k));
            var expected = board.Starts[Math.Min(k, 2)].position;
            Assert.True(Vector3.Distance(expected, board.Position) < 0.05f, $"advance {k + 1} at {board.Position}, expected {expected}");
            AssertNear(expected, board.StartMarker.position);
            Assert.Equal(4, puzzle.Judgement);
            cameras.Add(board.ActiveCamera);
        }
        Assert.Equal([1, 2, 2, 2], cameras);
        // Camera 1 was switched on by the first advance and must go off when camera 2 takes over.
        Assert.False(board.Cameras[1].activeSelf);
    }

    [Fact]
    public void After_a_section_end_she_stays_at_the_next_start_with_a_wall_between_the_sections()
    {
        // The wall covers x -22.5 to -2.5 and z 7 to 8.
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board, s => PlayerScenes.Wall(s, new Vector3(-12.5f, 1, 7.5f), new Vector3(20, 2, 1)));
        host.Run();
        Enter(host, board, "mision", new Vector3(-5, 0, -5));
        // Being at the start right after the move is not enough: two seconds give any pull back
        // towards the old section time to show.
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(board.Starts[0].position, board.Position) < 0.3f, $"at {board.Position}, the start is {board.Starts[0].position}");
    }

    /// <summary>
    /// Headings 0 and 1 add nothing, 2 adds 0.06, and 3 and 6 both add 0.129. The logged text is
    /// the heading before the section end raises it by one.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false)]
    [InlineData(1, 0f, false)]
    [InlineData(2, 0.06f, false)]
    [InlineData(3, 0.129f, true)]
    [InlineData(6, 0.129f, true)]
    public void A_section_end_grows_the_grid_step_by_its_heading_and_logs_headings_above_2(int heading, float growth, bool logged)
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        puzzle.cambio_Camera_posicion = heading;
        Enter(host, board, "mision", new Vector3(-5, 0, -5));
        Assert.Equal(N + growth, puzzle.GridStep, 4);
        Assert.Equal(logged, host.Runtime.Log.Lines.Any(l => l.Text == heading.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(heading + 1, puzzle.cambio_Camera_posicion);
    }

    [Fact]
    public void The_camera_switch_volume_sets_the_heading_of_both_walkers_only_for_the_player()
    {
        Cmabiar_pos_camera? sw = null;
        GameObject? other = null;
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board, s =>
        {
            // The tag is none of those the puzzle judges, so any change comes from the switch
            // component.
            var v = PlayerScenes.Volume(s, "Untagged", new Vector3(10, 1, 10));
            sw = v.AddComponent<Cmabiar_pos_camera>();
            sw.pos = 2;
            other = s.CreateObject("Caja");
            other.AddComponent<Aventura.Engine.Physics.BoxCollider>();
            other.AddComponent<Aventura.Engine.Physics.Rigidbody>().isKinematic = true;
        });
        // The puzzle exists only once the host has been built, so it is wired in here. Both
        // references get the same puzzle, as this scene has one.
        sw!.scrip1 = puzzle;
        sw.scrip2 = puzzle;
        // The box goes in first, while the heading is still 0; after the player has entered, a
        // wrong reaction to the box could not be seen.
        other!.transform.position = new Vector3(10, 1, 10);
        host.Run(2);
        Assert.Equal(0, puzzle.cambio_Camera_posicion);
        board.Body.transform.position = new Vector3(10, 0, 10);
        host.Run(2);
        Assert.Equal(2, puzzle.cambio_Camera_posicion);
    }

    [Fact]
    public void Every_key_in_one_frame_enters_one_step_and_never_throws()
    {
        using var host = PuzzleScenes.Sequence(out var puzzle, out var board);
        // w comes late in this list and still wins, while space does not start a walk in the same
        // frame.
        foreach (var key in new[] { "d", "a", "s", "w", "space", "f", "g", "up" })
            host.Press(key);
        host.ClickMouse(1);
        host.Run();
        Assert.Single(puzzle.Pasos);
        Assert.Same(PuzzleScenes.Up, board.Slot(0));
        Assert.False(puzzle.IsRunning);
    }

    /// <summary>Puts the character inside a fresh volume with this tag and runs two frames.</summary>
    private static void Enter(HeadlessHost host, Board board, string tag, Vector3 at)
    {
        // Raised by 1, the volume covers y 0.25 to 1.75 above the ground point given. It stays in
        // the scene afterwards, so repeated calls need places that do not overlap.
        PlayerScenes.Volume(host.Runtime.Scenes.Active, tag, at + new Vector3(0, 1, 0), 1.5f);
        board.Body.transform.position = at;
        host.Run();
    }

    /// <summary>
    /// The tight tolerance suits positions that are computed; places reached by walking are checked
    /// with 0.2 or 0.3 instead.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
