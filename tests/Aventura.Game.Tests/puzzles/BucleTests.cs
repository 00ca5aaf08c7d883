/*
 * Drives the loop puzzle by key presses on a board from PuzzleScenes.Loop, then checks its lists,
 * slot pictures and the character's position. Keys add entries to Typed; space unrolls a sound
 * program into Flat, and the character walks until Flat is empty. A new program can be typed
 * during that walk, so several tests keep both lists busy at once. Tagged volumes, placed on the
 * path or over the character, interrupt the walk or turn the steps typed later.
 */
using System.Numerics;
using Aventura.Engine.Hosting;
using Aventura.Game.puzzles;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.puzzles;

public class BucleTests
{
    /// <summary>
    /// Compared with the whole log line, so the trailing space counts.
    /// </summary>
    private const string Rejected = "hay mas o menos sentencias de bucle ";

    /// <summary>
    /// Each step, opening and closing takes one slot, while count keys take none: E, 3[, S, W, ]
    /// and N make 6. A count key acts only straight after an opening and the last one wins, so "f
    /// up left" gives 4, but in "f w right" the count stays at 2.
    /// </summary>
    public static TheoryData<string, string, int> Typing =>
        new()
        {
            // keys, the program typed (as in Programs), slots in use
            { "w f down d s g a", "E 3[ S W ] N", 6 },
            { "f up left", "4[", 1 },
            { "w up d", "E S", 2 },
            { "f w right", "2[ E", 2 },
            { "f right mouse1", "", 0 },
            { "mouse1", "", 0 },
            // Taking back an opening also ends its count keys: the step before it stays a step.
            { "w f mouse1 up", "E", 1 },
            { "w f mouse1 down g", "E ]", 2 },
        };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Keys_type_the_program_and_its_pictures(string keys, string program, int slots)
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board);
        host.Keys(keys.Split(' '));
        Assert.Equal(Programs.Parse(program), puzzle.Typed);
        Assert.Equal(slots, puzzle.EntradasEscritas);
        // A slot must show a picture exactly when its index is below the expected count, which
        // also rules out gaps and leftovers.
        for (var i = 0; i < board.Slots.Length; i++)
            Assert.Equal(i < slots, board.Slot(i) != PuzzleScenes.Empty);
    }

    [Fact]
    public void An_opening_with_count_4_shows_its_picture()
    {
        using var host = PuzzleScenes.Loop(out _, out var board);
        host.Keys("f", "up", "left");
        // Index 2 is the picture for count 4; the index is not the count itself.
        Assert.Same(PuzzleScenes.Counts[2], board.Slot(0));
    }

    /// <summary>
    /// One closing too many, a loop left open, and a closing before its opening. The last has as
    /// many openings as closings, so comparing totals alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("f g g")]
    [InlineData("f d")]
    [InlineData("g f")]
    public void A_program_whose_loops_do_not_pair_up_is_thrown_away_and_the_next_one_runs(string keys)
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board);
        host.Keys([.. keys.Split(' '), "space"]);
        Assert.Contains(host.Runtime.Log.Lines, l => l.Text == Rejected);
        Assert.Empty(puzzle.Typed);
        Assert.Empty(puzzle.Flat);
        Assert.Equal(0, puzzle.EntradasEscritas);
        Assert.All(board.Slots, s => Assert.Same(PuzzleScenes.Empty, s.GetComponent<Aventura.Engine.UI.Image>()!.sprite));
        Assert.Equal(1, puzzle.Rechazos);

        // A single step must now run from the origin to x = 2, which fails if anything of the
        // rejected program is left.
        host.Keys("w", "space");
        Assert.Equal(1, puzzle.PasosTotales);
        Assert.True(host.RunUntil(() => Vector3.Distance(new Vector3(2, 0, 0), board.Position) <= 0.2f, 300), $"at {board.Position}");
    }

    [Fact]
    public void With_all_fifteen_slots_used_only_take_back_and_run_act()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out _);
        // Seven pairs of w and a give 14 steps, and the opening fills the fifteenth slot.
        host.Keys([.. Enumerable.Repeat("w", 7).SelectMany(k => new[] { k, "a" }), "f"]);
        Assert.Equal(15, puzzle.EntradasEscritas);
        // Three entries are refused for lack of room, and the count key is refused too: the
        // opening keeps the count of 2 it started with.
        host.Keys("w", "f", "g", "up");
        Assert.Equal(15, puzzle.Typed.Count);
        Assert.Equal(2, puzzle.Typed[^1].c_bucle);
        // Removing the unclosed opening leaves 14 plain steps, a sound program that space can run.
        host.Keys("mouse1");
        Assert.Equal(14, puzzle.Typed.Count);
        host.Keys("space");
        Assert.Equal(14, puzzle.PasosTotales);
        Assert.Empty(puzzle.Typed);
    }

    [Fact]
    public void A_sound_program_is_walked_step_by_step_and_a_run_request_during_the_walk_is_refused()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board);
        host.Keys("w", "f", "down", "d", "s", "g", "a", "space");
        // One step, three rounds of two and one more: 1 + 3 * 2 + 1 = 8.
        Assert.Equal(8, puzzle.PasosTotales);
        // The step typed during the walk is kept, but space does not start it, so it is still in
        // Typed.
        host.Keys("w", "space");
        Assert.Single(puzzle.Typed);
        // With steps of 2 units, x goes 2 - 3 * 2 = -4 and z goes -3 * 2 + 2 = -4.
        Assert.True(host.RunUntil(() => puzzle.Flat.Count == 0, 2000), $"{puzzle.Flat.Count} steps left at {board.Position}");
        // East, three times south and west, then north, from the origin.
        Assert.True(Vector3.Distance(new Vector3(-4, 0, -4), board.Position) <= 0.2f, $"at {board.Position}");
        host.Run(2);
        Assert.False(board.Walking);
        // The walk is over, so the step that was waiting in Typed now runs as a program of its
        // own.
        host.Keys("space");
        Assert.Equal(1, puzzle.PasosTotales);
    }

    [Fact]
    public void The_start_volume_drops_the_walk_and_puts_the_character_back_at_the_start()
    {
        // The volume covers x 3.5 to 4.5, so the eastward walk meets it around its second step.
        using var host = PuzzleScenes.Loop(out var puzzle, out var board, s => PlayerScenes.Volume(s, "inicio", new Vector3(4, 1, 0), 1f));
        host.Keys("f", "right", "w", "g", "space");
        Assert.True(host.RunUntil(() => host.Runtime.Log.Contains("___"), 600));
        Assert.Empty(puzzle.Flat);
        Assert.True(Vector3.Distance(Vector3.Zero, board.Position) < 0.05f, $"at {board.Position}");
        host.Run();
        host.Keys("a", "space");
        Assert.Equal(1, puzzle.PasosTotales);
        Assert.Equal(1, puzzle.Vueltas);
        // The cursor came back with the character: the next step starts from the start point.
        Assert.True(host.RunUntil(() => puzzle.Flat.Count == 0, 300), $"at {board.Position}");
        // One step north of the origin; a cursor left at the old walk would send her to another x.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), board.Position) <= 0.2f, $"at {board.Position}");
    }

    /// <summary>
    /// The tag picks the direction of w: east, west, north or south in turn. The other keys follow
    /// from it: s is the opposite, a is a quarter turn left and d a quarter turn right.
    /// </summary>
    public static TheoryData<string, string, Vector3> Headings =>
        new()
        {
            // the volume's tag, the key, the step typed after it (n = 2)
            { "primero", "w", new(2, 0, 0) },
            { "primero", "a", new(0, 0, 2) },
            { "segundo", "w", new(-2, 0, 0) },
            { "segundo", "s", new(2, 0, 0) },
            { "segundo", "a", new(0, 0, -2) },
            { "segundo", "d", new(0, 0, 2) },
            { "tercero", "w", new(0, 0, 2) },
            { "tercero", "s", new(0, 0, -2) },
            { "tercero", "a", new(-2, 0, 0) },
            { "tercero", "d", new(2, 0, 0) },
            { "cuarto", "w", new(0, 0, -2) },
            { "cuarto", "s", new(0, 0, 2) },
            { "cuarto", "a", new(2, 0, 0) },
            { "cuarto", "d", new(-2, 0, 0) },
        };

    [Theory]
    [MemberData(nameof(Headings))]
    public void A_heading_volume_turns_the_steps_typed_after_it(string tag, string key, Vector3 step)
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board, s => PlayerScenes.Volume(s, tag, new Vector3(0, 1, 6), 1.5f));
        // A heading none of the volumes gives, so that "primero" has something to change.
        puzzle.cambio_Camera_posicion = 7;
        // Sets the body in the middle of the volume without a walk, so only the heading can affect
        // the next key.
        board.Body.transform.position = new Vector3(0, 0, 6);
        host.Run(2);
        host.Keys(key);
        var typed = Assert.Single(puzzle.Typed);
        // The typed step is an offset, not a place: standing at z = 6 does not show in it.
        Assert.True(Vector3.Distance(step, typed.vector_3) < 1e-4f, $"typed {typed.vector_3}");
    }

    [Theory]
    [InlineData("inicio")]
    [InlineData("mision")]
    [InlineData("ultima_mision")]
    public void A_volume_that_drops_a_program_typed_during_the_walk_clears_its_slots(string tag)
    {
        // The volume begins at x = 5.5, beyond the second step, which leaves time to type during
        // the walk.
        using var host = PuzzleScenes.Loop(out var puzzle, out var board, s => PlayerScenes.Volume(s, tag, new Vector3(6, 1, 0), 1f));
        host.Keys("f", "right", "w", "g", "space");
        // A step and an unclosed opening fill two slots; they are never run, only dropped by the
        // volume.
        host.Keys("a", "f");
        Assert.Equal(2, puzzle.EntradasEscritas);
        Assert.True(host.RunUntil(() => puzzle.Flat.Count == 0, 600));
        host.Run();
        Assert.Empty(puzzle.Typed);
        Assert.Equal(0, puzzle.EntradasEscritas);
        Assert.All(board.Slots, s => Assert.Same(PuzzleScenes.Empty, s.GetComponent<Aventura.Engine.UI.Image>()!.sprite));
        // What is typed next is the whole program, from the first slot.
        host.Keys("down", "s");
        Assert.Equal(new Vector3(-2, 0, 0), Assert.Single(puzzle.Typed).vector_3);
        Assert.Same(PuzzleScenes.Down, board.Slot(0));
    }

    [Fact]
    public void Section_ends_during_a_walk_move_to_the_next_start_and_stop_at_the_third_with_cameras_1_and_2()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board);
        var cameras = new List<int>();
        for (var k = 0; k < 4; k++)
        {
            host.Keys("f", "right", "s", "g", "space");
            host.Run(5);
            PlayerScenes.Volume(host.Runtime.Scenes.Active, "mision", board.Position + new Vector3(0, 1, 0), 1.5f);
            host.Run();
            // The starts reached are 0, 1, 2 and 2 again: the fourth advance has no further start
            // to go to.
            var expected = board.Starts[Math.Min(k, 2)].position;
            Assert.True(Vector3.Distance(expected, board.Position) < 0.05f, $"advance {k + 1} at {board.Position}, expected {expected}");
            Assert.Empty(puzzle.Flat);
            cameras.Add(board.ActiveCamera);
            host.Run(2);
        }
        Assert.Equal([1, 2, 2, 2], cameras);
        // The counter goes on even when the place and the camera no longer change.
        Assert.Equal(4, puzzle.Secciones);
    }

    [Fact]
    public void A_long_walk_reuses_its_waypoints()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board);
        host.Keys("f", "right", "w", "s", "g", "space");
        // Thirty frames get the walk going before the objects are counted, so an equal count at
        // the end means the rest of the walk added none. The loop goes east and back west, which
        // keeps her near the origin.
        host.Run(30);
        var objects = host.Runtime.Scenes.Active.AllObjects.Count;
        Assert.True(host.RunUntil(() => puzzle.Flat.Count == 0, 3000));
        Assert.Equal(objects, host.Runtime.Scenes.Active.AllObjects.Count);
    }

    [Fact]
    public void The_last_goal_shows_the_final_panel_and_drops_the_walk()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board, s => PlayerScenes.Volume(s, "ultima_mision", new Vector3(4, 1, 0), 1f));
        host.Keys("f", "right", "w", "g", "space");
        Assert.True(host.RunUntil(() => board.Final.activeSelf, 600));
        Assert.Empty(puzzle.Flat);
        var at = board.Position;
        // Were steps still pending, these thirty frames would carry her away from the place she
        // stopped at.
        host.Run(30);
        Assert.True(Vector3.Distance(at, board.Position) < 0.3f);
    }

    [Fact]
    public void Every_key_in_one_frame_does_only_the_first_thing_and_never_throws()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out _);
        host.Keys("w");
        // Press only queues the keys; the single Run below makes them all arrive in the same
        // frame.
        foreach (var key in new[] { "w", "s", "a", "d", "f", "g", "up", "down", "left", "right", "space" })
            host.Press(key);
        host.ClickMouse(1);
        host.Run();
        // The right mouse button comes first: the step is taken back and nothing else happens.
        Assert.Empty(puzzle.Typed);
        Assert.Equal(0, puzzle.EntradasEscritas);
        Assert.Equal(0, puzzle.Corridas);
    }

    [Fact]
    public void Taking_back_after_a_volume_emptied_the_program_typed_during_a_walk_clears_the_slot_and_does_not_throw()
    {
        using var host = PuzzleScenes.Loop(out var puzzle, out var board, s => PlayerScenes.Volume(s, "inicio", new Vector3(6, 1, 0), 1f));
        host.Keys("f", "right", "w", "g", "space");
        host.Keys("a", "f");
        Assert.Equal(2, puzzle.EntradasEscritas);
        Assert.True(host.RunUntil(() => puzzle.Vueltas == 1, 600));
        Assert.Empty(puzzle.Typed);
        // Typed is empty here, so neither the count key nor the take-backs have an entry to work
        // on. There is one take-back more than the two slots filled before.
        host.Keys("up", "mouse1", "mouse1", "mouse1");
        Assert.Equal(0, puzzle.EntradasEscritas);
        Assert.Same(PuzzleScenes.Empty, board.Slot(0));
        Assert.Same(PuzzleScenes.Empty, board.Slot(1));
    }
}
