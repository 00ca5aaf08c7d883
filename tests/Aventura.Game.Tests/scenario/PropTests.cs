/*
 * Puts one kind of prop at a time into a level, walks the player or a stranger into it, and checks
 * which objects are active, which clips were started and what has been destroyed. Each test builds
 * its prop in the LevelScene.Start callback, with Hidden supplying the objects that the prop
 * should reveal and Sounding the volumes that need an AudioSource. The polygon tests share
 * LevelWithBoard, where pieces report to the board through its suma and numero_pieza. Enter runs
 * two frames unless told otherwise, and tests that count plays or elapsed time depend on that
 * number.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Game.scenario;

namespace Aventura.Game.Tests.scenario;

[Collection(SingletonCollection.Name)]
public class PropTests
{
    private static readonly Vector3 Spot = new(4, 1, 0);
    /// <summary>
    /// The two clips are told apart by name, which is what the checks on LastClip and on the
    /// source's clip compare.
    /// </summary>
    private static readonly AudioClip Primero = AudioClip.Tone("primero", 440, 0.1f);
    private static readonly AudioClip Segundo = AudioClip.Tone("segundo", 660, 0.1f);

    /// <summary>
    /// Starting inactive is what gives the later checks their meaning: if the object is active, the
    /// prop switched it on.
    /// </summary>
    private static GameObject Hidden(Scene s, string name)
    {
        var go = s.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The AudioSource is already on the object when the caller adds the component under test.
    /// </summary>
    private static GameObject Sounding(Scene s, string name, Vector3 at)
    {
        var go = LevelScene.Volume(s, name, at);
        go.AddComponent<AudioSource>();
        return go;
    }

    [Fact]
    public void Three_presses_of_space_lead_through_the_pages_and_a_fourth_does_nothing()
    {
        Ejercicios? pages = null;
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                pages = LevelScene.Volume(s, "Pizarra", Spot).AddComponent<Ejercicios>();
                (pages.introducion, pages.ejemplo, pages.ejemplo_2) = (Hidden(s, "Intro"), Hidden(s, "Ejemplo"), Hidden(s, "Ejemplo2"));
            }
        );
        using var host = level.Host;
        // A press outside the volume must not count, so Activador is still 0 before the player
        // enters.
        host.Press("space");
        host.Run(2);
        Assert.Equal(0, pages!.Activador);

        level.Enter(pages.gameObject);
        // Holds five snapshots: one after entering and one after each of the four presses. The
        // third press hides the last page and the board itself, so the fourth changes nothing and
        // Activador stays at 3.
        var shown = new List<string>();
        string Shown() => string.Join(",", new[] { pages.introducion!, pages.ejemplo!, pages.ejemplo_2! }.Where(p => p.activeSelf).Select(p => p.name));
        shown.Add(Shown());
        for (var i = 0; i < 4; i++)
        {
            host.Press("space");
            host.Run(2);
            shown.Add(Shown());
        }
        Assert.Equal(["Intro", "Ejemplo", "Ejemplo2", "", ""], shown);
        Assert.False(pages.gameObject.activeSelf);
        Assert.Equal(3, pages.Activador);
    }

    /// <summary>
    /// Handles to the objects of a board level, filled while the scene is built. Slots is the same
    /// array that the board holds as piezas.
    /// </summary>
    private sealed class Board
    {
        public Problema_2 Problema = null!;
        public GameObject[] Slots = [];
        public GameObject Correct = null!;
        public GameObject Exercise = null!;
        public List<Poligono> Pieces = [];
    }

    /// <summary>
    /// Builds the board with any number of pieces. The polygon argument ends up in no_es_poligono,
    /// where, against its name, 1 goes with a polygon that is congratulated and 0 with a figure
    /// that is turned down; counts ends up in ejercicio2.
    /// </summary>
    private static LevelScene LevelWithBoard(out Board board, int pieces = 0, int polygon = 1, int counts = 1, int slots = 7)
    {
        var b = new Board();
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                // One physics step per frame at the host's default step of 1/60 second, so that a
                // trigger contact falls in a predictable frame.
                s.Runtime.Time.fixedDeltaTime = 1f / 60f;
                var p = Sounding(s, "Tablero", Spot).AddComponent<Problema_2>();
                b.Problema = p;
                (p.introducion, p.ejemplo, p.ejemplo_2) = (Hidden(s, "Intro"), Hidden(s, "Ejemplo"), Hidden(s, "Ejemplo2"));
                b.Slots = [.. Enumerable.Range(0, slots).Select(i => Hidden(s, $"Casilla{i}"))];
                p.piezas = b.Slots;
                p.respuesta_correcto2 = b.Correct = Hidden(s, "Correcto");
                p.Ejercicio_2 = b.Exercise = s.CreateObject("Ejercicio2");
                (p.clip, p.clip_2) = (Primero, Segundo);
                // One pair of signs serves every piece, so a piece has to hide its sign on leaving
                // before the next one can be checked.
                var felicitar = Hidden(s, "Felicitar");
                var noFelicitar = Hidden(s, "NoFelicitar");
                for (var i = 0; i < pieces; i++)
                {
                    // Boxes one unit wide stand three units apart, at x = 10, 13, 16 and so on,
                    // and well away from the board at x = 4, so entering one piece touches no
                    // other.
                    var piece = Sounding(s, $"Pieza{i}", new Vector3(10 + 3 * i, 1, 6)).AddComponent<Poligono>();
                    (piece.felicitar, piece.no_felicitar, piece.pasada) = (felicitar, noFelicitar, s.CreateObject($"Pasada{i}"));
                    (piece.no_es_poligono, piece.numero_poligono, piece.scrip_problema, piece.ejercicio2) = (polygon, i, p, counts);
                    (piece.clip_, piece.clip_2) = (Primero, Segundo);
                    b.Pieces.Add(piece);
                }
            }
        );
        board = b;
        return level;
    }

    /// <summary>
    /// Values 0 and 6 are the ends of the seven slots, and 10 stands for the Correcto object. The
    /// value -1, which a fresh board holds, and 7, 9 and 13 must show nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "Casilla0")]
    [InlineData(6, "Casilla6")]
    [InlineData(10, "Correcto")]
    [InlineData(-1, null)]
    [InlineData(7, null)]
    [InlineData(9, null)]
    [InlineData(13, null)]
    public void The_board_shows_what_the_last_piece_placed_names(int piece, string? shown)
    {
        var level = LevelWithBoard(out var board);
        using var host = level.Host;
        board.Problema.numero_pieza = piece;
        host.Run(2);
        var active = board.Slots.Append(board.Correct).Where(g => g.activeSelf).Select(g => g.name);
        Assert.Equal(shown == null ? [] : [shown], active);
    }

    [Fact]
    public void Piece_eleven_plays_the_board_and_twelve_only_writes_to_the_log()
    {
        var level = LevelWithBoard(out var board);
        using var host = level.Host;
        var audio = host.Runtime.Audio;
        board.Problema.numero_pieza = 12;
        host.Run(3);
        Assert.True(host.Runtime.Log.Contains("barco"));
        // Read after piece 12 has had its frames, so that only the plays caused by piece 11 are
        // counted. The board starts its clip again in each frame while the number stays at 11,
        // hence three more plays in three frames.
        var before = audio.PlayCount;
        board.Problema.numero_pieza = 11;
        host.Run(3);
        Assert.Equal(before + 3, audio.PlayCount);
        Assert.Equal("primero", audio.LastClip);
    }

    [Fact]
    public void A_board_with_fewer_slots_than_pieces_leaves_the_missing_ones_out()
    {
        var level = LevelWithBoard(out var board, slots: 3);
        using var host = level.Host;
        // Index 5 lies past the end of a three-slot array (0 to 2); the board has to skip it
        // without logging an error or lighting another slot.
        board.Problema.numero_pieza = 5;
        host.Run(2);
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Level == Engine.Logging.LogLevelKind.Error);
        Assert.All(board.Slots, s => Assert.False(s.activeSelf));
    }

    [Fact]
    public void The_board_pages_show_the_example_again_after_anything_leaves()
    {
        var level = LevelWithBoard(out var board);
        using var host = level.Host;
        var p = board.Problema;
        level.Enter(p.gameObject);
        Assert.True(p.introducion!.activeSelf);
        host.Press("space");
        host.Run(2);
        Assert.Equal((false, true), (p.introducion.activeSelf, p.ejemplo!.activeSelf));
        host.Press("space");
        host.Run(2);
        Assert.Equal(2, p.Activador);
        // Leaving sets the page counter back to 0, yet the introduction does not come back on the
        // second entry.
        level.Leave();
        Assert.Equal(0, p.Activador);
        // Hidden by hand, so that finding it active at the end proves that the new press showed it
        // again.
        p.ejemplo.SetActive(false);
        level.Enter(p.gameObject);
        Assert.False(p.introducion.activeSelf);
        host.Press("space");
        host.Run(2);
        Assert.True(p.ejemplo.activeSelf);
    }

    [Fact]
    public void Seven_polygons_fill_the_board_and_the_second_clip_plays_from_then_on()
    {
        var level = LevelWithBoard(out var board, pieces: 7);
        using var host = level.Host;
        var audio = host.Runtime.Audio;
        // The first six pieces fill slots 0 to 5 in order. Each piece's component is gone once the
        // player leaves, so the same piece cannot be counted twice.
        for (var i = 0; i < 6; i++)
        {
            level.Enter(board.Pieces[i].gameObject);
            Assert.True(board.Slots[i].activeSelf);
            Assert.True(board.Pieces[i].no_es_poligono == 1 && board.Pieces[i].felicitar!.activeSelf);
            level.Leave();
            Assert.False(board.Pieces[i].IsAlive);
            Assert.False(board.Pieces[i].felicitar!.activeSelf);
        }
        // Six pieces are not enough: Ejercicio2 stays until the seventh brings suma to 7.
        Assert.True(board.Exercise.activeSelf);
        var last = board.Pieces[6];
        // A single frame, to look at the state just as the count reaches seven.
        level.Enter(last.gameObject, frames: 1);
        Assert.Equal(7, board.Problema.suma);
        Assert.Equal("segundo", last.Source!.clip!.name);
        Assert.False(board.Exercise.activeSelf);

        // The board restarts its second clip in every frame while the count stays at seven.
        var plays = audio.PlayCount;
        host.Run(3);
        Assert.Equal(plays + 3, audio.PlayCount);
        Assert.Equal("segundo", audio.LastClip);
    }

    [Fact]
    public void A_piece_touched_by_something_else_only_takes_its_mark_away()
    {
        var level = LevelWithBoard(out var board, pieces: 1);
        using var host = level.Host;
        var piece = board.Pieces[0];
        // Taken before the stranger arrives, so that a sound started by its touch would show as a
        // difference.
        var plays = host.Runtime.Audio.PlayCount;
        level.Move(level.Stranger(), piece.transform.position);
        Assert.False(piece.pasada!.activeSelf);
        Assert.Equal(plays, host.Runtime.Audio.PlayCount);
        // 0 and -1 are the values of an untouched board: the stranger's touch neither adds to the
        // count nor names a piece.
        Assert.Equal((0, -1), (board.Problema.suma, board.Problema.numero_pieza));
        Assert.True(piece.IsAlive);
    }

    [Fact]
    public void A_figure_that_is_not_a_polygon_says_so_and_counts_nothing()
    {
        // Both flags are 0, so the entry must show the rejecting sign and leave the board's count
        // and last piece alone.
        var level = LevelWithBoard(out var board, pieces: 1, polygon: 0, counts: 0);
        using var host = level.Host;
        var piece = board.Pieces[0];
        level.Enter(piece.gameObject);
        Assert.True(piece.no_felicitar!.activeSelf);
        Assert.False(piece.felicitar!.activeSelf);
        Assert.Equal((0, -1), (board.Problema.suma, board.Problema.numero_pieza));
        level.Leave();
        Assert.False(piece.no_felicitar.activeSelf);
    }

    [Theory]
    [InlineData(0, "y")]
    [InlineData(1, "z")]
    [InlineData(2, null)]
    public void A_piece_spins_about_the_axis_its_rotation_names(int rotacion, string? axis)
    {
        var level = LevelWithBoard(out var board, pieces: 1);
        using var host = level.Host;
        var piece = board.Pieces[0];
        piece.rotacion = rotacion;
        piece.velocidad = 2;
        var before = piece.transform.localRotation;
        // With velocidad 2 the piece turns two degrees per frame, twenty in ten frames, whatever
        // the frame time.
        host.Run(10);
        // Multiplying on the right applies the turn about the piece's own axis rather than its
        // parent's. A rotacion of 2 names no axis, so the piece keeps its rotation.
        var expected = axis switch
        {
            "y" => before * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * MathF.PI / 180f),
            "z" => before * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f),
            _ => before,
        };
        // The absolute value is needed because q and -q are the same rotation. The limit still
        // catches a single frame too many or too few: two degrees off gives cos(1°), about
        // 0.99985, which is below 0.9999.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, piece.transform.localRotation)) > 0.9999f);
    }

    [Fact]
    public void The_flashing_figure_goes_in_the_first_frame_past_one_second_not_at_one_second()
    {
        Ejercicio_1? flash = null;
        // The step of 0.25 has an exact binary form, so the time adds up to exactly 1.0 and the
        // limit itself can be tested; steps of 1/60 would give no such guarantee.
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                flash = Sounding(s, "Figura", Spot).AddComponent<Ejercicio_1>();
                (flash.figura, flash.clip) = (Hidden(s, "Triangulo"), Primero);
            },
            step: 0.25f
        );
        using var host = level.Host;
        var plays = host.Runtime.Audio.PlayCount;
        level.Enter(flash!.gameObject, frames: 1);
        Assert.Equal(plays + 1, host.Runtime.Audio.PlayCount);
        Assert.True(flash.figura!.activeSelf);
        while (flash.Tiempo < Ejercicio_1.Duracion)
        {
            Assert.True(flash.gameObject.activeSelf);
            host.Run();
        }
        // At exactly one second the figure's object must still be there. The next frame brings the
        // time to 1.25 and takes it away, so the comparison has to be strictly greater.
        Assert.Equal(1.0f, flash.Tiempo);
        Assert.True(flash.gameObject.activeSelf);
        host.Run();
        Assert.False(flash.gameObject.activeSelf);
        // Only the object carrying the component goes; the figure that it revealed stays visible.
        Assert.True(flash.figura.activeSelf);
    }

    [Fact]
    public void The_sound_point_shows_the_way_on_and_takes_itself_away_when_anything_leaves()
    {
        Sonido? point = null;
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                point = Sounding(s, "Campana", Spot).AddComponent<Sonido>();
                (point.clip, point.siguiente_nivel, point.eliminar) = (Segundo, Hidden(s, "Camino"), s.CreateObject("Muro"));
            }
        );
        using var host = level.Host;
        level.Enter(point!.gameObject);
        Assert.True(point.siguiente_nivel!.activeSelf);
        Assert.Equal("segundo", host.Runtime.Audio.LastClip);
        // The player is still standing in the volume, so it is the stranger's departure alone that
        // removes the wall and the sound point.
        var stranger = level.Stranger();
        level.Move(stranger, Spot);
        level.Move(stranger, new Vector3(80, 0, 80));
        Assert.False(point.eliminar!.activeSelf);
        Assert.False(point.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_book_shows_its_stories_until_a_key_brings_out_the_question_cube(bool keyHeld)
    {
        Libro? book = null;
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                book = LevelScene.Volume(s, "Libro", Spot).AddComponent<Libro>();
                (book.historias, book.cubo_preguntas) = (Hidden(s, "Historias"), Hidden(s, "CuboPreguntas"));
            }
        );
        using var host = level.Host;
        var stories = book!.historias!;
        var cube = book.cubo_preguntas!;
        // A key already down on entry counts as well: the two frames of Enter are enough to pass
        // from the stories to the cube, so that case skips the checks in between.
        if (keyHeld)
            host.Hold("w");
        level.Enter(book.gameObject);
        if (!keyHeld)
        {
            Assert.True(stories.activeSelf);
            Assert.False(cube.activeSelf);
            // Five frames without a key show that the stories do not close by themselves.
            host.Run(5);
            Assert.True(stories.activeSelf);
            host.Press("x");
            host.Run(2);
        }
        Assert.False(stories.activeSelf);
        Assert.True(cube.activeSelf);
        Assert.False(book.IsAlive);
    }

    [Fact]
    public void The_tutorial_moves_one_step_per_entry_and_stays_on_its_last_step()
    {
        Tutorial? tutorial = null;
        GameObject[] steps = [];
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                tutorial = LevelScene.Volume(s, "Tutorial", Spot).AddComponent<Tutorial>();
                steps = [s.CreateObject("Paso0"), Hidden(s, "Paso1"), Hidden(s, "Paso2")];
                (tutorial.nex_entramiento, tutorial.fc) = (steps, l.Fc);
            }
        );
        using var host = level.Host;
        string Shown() => string.Join(",", steps.Where(p => p.activeSelf).Select(p => p.name));
        var seen = new List<string>();
        // Three entries for three steps: the first moves from step 0 to 1, the second to 2, and
        // the third finds no further step and stays. The cue still sounds on each entry, so
        // "sonido" runs three times while nivel stops at 2, the last index.
        for (var i = 0; i < 3; i++)
        {
            level.Enter(tutorial!.gameObject);
            level.Leave();
            seen.Add(Shown());
        }
        Assert.Equal(["Paso1", "Paso2", "Paso2"], seen);
        Assert.Equal(3, level.Runs("sonido"));
        Assert.Equal(2, tutorial!.nivel);
    }

    [Fact]
    public void A_tutorial_without_steps_only_plays_its_cue()
    {
        Tutorial? tutorial = null;
        // Only the flowchart is set and nex_entramiento is left as it is, so entering must cope
        // with having no steps to show.
        var level = LevelScene.Start(new Device(), (s, l) => (tutorial = LevelScene.Volume(s, "Tutorial", Spot).AddComponent<Tutorial>()).fc = l.Fc);
        using var host = level.Host;
        level.Enter(tutorial!.gameObject);
        // Comparing the whole table, not just "sonido", also proves that no other block ran.
        Assert.Equal(new Dictionary<string, int> { ["sonido"] = 1 }, level.AllRuns());
        Assert.Equal(0, tutorial.nivel);
    }

    [Fact]
    public void A_vanishing_object_goes_only_when_the_player_touches_it()
    {
        GameObject? thing = null;
        var level = LevelScene.Start(new Device(), (s, l) => (thing = LevelScene.Volume(s, "Nube", Spot)).AddComponent<eliminarse>());
        using var host = level.Host;
        // The stranger comes first because the object is gone once the player has touched it.
        level.Move(level.Stranger(), Spot);
        Assert.True(thing!.activeSelf);
        level.Enter(thing);
        Assert.False(thing.activeSelf);
    }
}
