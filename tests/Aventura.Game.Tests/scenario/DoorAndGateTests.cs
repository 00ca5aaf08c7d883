/*
 * Tests what happens when the player reaches the doors, gates, barriers and question points of a
 * level. Each test builds a level through LevelScene with one trigger volume wired to the level's
 * flowchart, moves the player or a stranger into it, and checks the blocks run, the preferences
 * saved, the active scene and what is drawn. LevelWithDoor and LevelWithQuestionPoint share the
 * set-up of the two larger cases, and AssertToldAndInControl the checks after a failed load.
 * Device carries the preferences, so a test seeds it before the level starts and reads it
 * afterwards.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.scenario;
using Aventura.Game.state;
using Aventura.Game.Tests.net;
using Aventura.Game.Tests.player;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.scenario;

/// <summary>
/// The tests reach into static singletons such as EstadoJuego.estadoJuego, and classes of one xUnit
/// collection do not run in parallel, so they cannot overwrite each other's state.
/// </summary>
[Collection(SingletonCollection.Name)]
public class DoorAndGateTests
{
    /// <summary>
    /// Preference keys in the order in which the progress message lists its twelve numbers: its
    /// first three entries are the three farm levels.
    /// </summary>
    private static readonly string[] LevelKeys =
    [
        "esenario_fundo_1", "esenario_fundo_2", "esenario_fundo_3", "esenario_hospital_1", "esenario_hospital_2",
        "esenario_catedral_1", "esenario_catedral_2", "esenario_catedral_3", "esenario_catedral_4",
        "esenario_molino_1", "esenario_molino_2", "esenario_molino_3",
    ];

    /// <summary>
    /// Filled inside the scene callback and read by the tests, since the volume and its components
    /// exist only once the level is being built.
    /// </summary>
    private sealed class Door
    {
        public Puerta Puerta = null!;
        public GameObject Volume = null!;
        public Animator Animator = null!;
    }

    /// <summary>
    /// Builds a level at the given position with a shut door 6 units along x, the way the player
    /// walks on "w". Without the menu its scene is missing and the door's load fails; without a
    /// service address the level gets no settings at all.
    /// </summary>
    private static LevelScene LevelWithDoor(Device device, out Door door, int position = 4, bool withMenu = true, string? service = null)
    {
        var d = new Door();
        var level = LevelScene.Start(
            device,
            (s, l) =>
            {
                d.Volume = LevelScene.Volume(s, "PuertaSalida", new Vector3(6, 1, 0), 2f);
                d.Animator = d.Volume.AddComponent<Animator>();
                // Off to begin with, so a test can tell from this flag whether Abrir_puerta has
                // run.
                d.Animator.enabled = false;
                d.Puerta = d.Volume.AddComponent<Puerta>();
                d.Puerta.fc = l.Fc;
                d.Puerta.animator = d.Animator;
            },
            position,
            withMenu: withMenu,
            settings: service == null
                ? null
                : new ConfigurationBuilder()
                    .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Servidor"] = service })
                    .Build()
        );
        door = d;
        return level;
    }

    /// <summary>
    /// A key that was never saved counts as 0, so the result always holds all twelve levels.
    /// </summary>
    private static Dictionary<string, int> Saved(Device device) => LevelKeys.ToDictionary(k => k, k => device.Preferences.GetInt(k, 0));

    // Position, the levels saved as completed (1) and as available (2) after one pass through the open door.
    public static TheoryData<int, string[], string[]> Exits =>
        new()
        {
            { 4, ["esenario_fundo_1"], ["esenario_fundo_2"] },
            { 5, ["esenario_fundo_2"], ["esenario_fundo_3"] },
            { 6, ["esenario_fundo_3"], [] },
            { 7, ["esenario_hospital_1"], ["esenario_hospital_2"] },
            { 8, ["esenario_hospital_2"], [] },
            { 11, ["esenario_catedral_3"], ["esenario_catedral_4"] },
            { 12, ["esenario_catedral_4"], [] },
            { 14, ["esenario_molino_2"], ["esenario_molino_3"] },
            { 15, ["esenario_molino_3"], [] },
            // The analysis-of-events scene opens the way into the hospital on a fresh device.
            { 16, [], ["esenario_hospital_1"] },
            { 17, [], [] },
            { 2, [], [] },
        };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Walking_into_the_open_door_records_the_level_saves_and_goes_back_to_the_menu(int position, string[] done, string[] next)
    {
        var device = new Device();
        var level = LevelWithDoor(device, out var door, position);
        using var host = level.Host;
        Assert.Equal(position, door.Puerta.nivel_actual);
        door.Puerta.Abrir_puerta();
        Assert.True(door.Animator.enabled);
        Assert.Equal(1, level.Runs("puerta"));

        // Walks in by key instead of using Enter, so movement, trigger and scene load are tested
        // together.
        host.HoldOnly("w");
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.Active.name == "_Menu_esenarios", 300), "the menu loads after the door");
        // On a fresh device the record begins with "0" and each pass adds the position and a
        // slash: position 4 gives "04/" and 16 gives "016/".
        Assert.Equal($"0{position}/", device.Preferences.GetString("nivelTerminados", ""));
        // Covers all twelve keys, so a state written to a level outside both lists fails the test
        // as well.
        var expected = LevelKeys.ToDictionary(k => k, k => done.Contains(k) ? 1 : next.Contains(k) ? 2 : 0);
        Assert.Equal(expected, Saved(device));
    }

    [Fact]
    public void A_level_entered_without_the_menu_keeps_the_other_levels_saved_states()
    {
        var device = new Device();
        device.Preferences.SetInt("esenario_catedral_2", 1);
        device.Preferences.SetInt("esenario_molino_1", 2);
        device.Preferences.SetInt("esenario_fundo_2", 1);
        // Nothing read the states into memory: the level was opened directly, as with --scene.
        var level = LevelWithDoor(device, out var door, 4, withMenu: false);
        using var host = level.Host;
        door.Puerta.Abrir_puerta();
        level.Enter(door.Volume);
        var saved = Saved(device);
        // The two levels elsewhere keep their 1 and 2. Had the door saved the unread states from
        // memory, they would have been lost.
        Assert.Equal(1, saved["esenario_catedral_2"]);
        Assert.Equal(2, saved["esenario_molino_1"]);
        Assert.Equal(1, saved["esenario_fundo_1"]);
        // Went in as completed (1): passing farm level 1 sets the level after it to available (2)
        // whatever it was.
        Assert.Equal(2, saved["esenario_fundo_2"]);
    }

    [Fact]
    public void The_door_logs_the_levels_passed_so_far_when_the_level_opens()
    {
        var device = new Device();
        device.Preferences.SetString("nivelTerminados", "04/5/");
        var level = LevelWithDoor(device, out _, 6);
        using var host = level.Host;
        Assert.Contains(host.Runtime.Log.Lines, l => l.Text == "nivel acutial = 04/5/");
    }

    [Fact]
    public void A_signed_in_student_passing_the_door_sends_the_level_states_with_this_level_completed()
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var device = new Device();
        device.Preferences.SetInt("esenario_fundo_1", 1);
        var level = LevelWithDoor(device, out var door, 5, service: server.Address);
        using var host = level.Host;
        // The signed-in id and the outbox owner are both set to 31, the id expected in the
        // message.
        Todas_preguntas.todas_preguntas!.user_data = new Aventura.Game.platform.LoginResponse(31, "Ana", "ok");
        host.Runtime.Outbox.Owner = 31;
        door.Puerta.Abrir_puerta();
        level.Enter(door.Volume);
        // The request goes to a real local server, so the wait is on real time and not on a number
        // of frames.
        Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/progreso") == 1));
        var sent = server.Requests.Single(r => r.Path == "/v1/progreso");
        // Farm level 1 was saved before, position 5 completes level 2 and makes level 3 available,
        // hence 1, 1, 2 and nine zeros.
        Assert.Equal("""{"id_student":31,"niveles":[1,1,2,0,0,0,0,0,0,0,0,0]}""", sent.Body);
    }

    [Fact]
    public void Playing_without_an_account_the_door_sends_nothing()
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var device = new Device();
        var level = LevelWithDoor(device, out var door, 5, service: server.Address);
        using var host = level.Host;
        // Id 0 is playing without an account. The door still opens and is passed, but nothing may
        // be queued or sent.
        Todas_preguntas.todas_preguntas!.user_data = new Aventura.Game.platform.LoginResponse(0, null, null);
        door.Puerta.Abrir_puerta();
        level.Enter(door.Volume);
        // Gives a wrongly queued message time to show up before the checks that there is none.
        host.Run(30);
        Assert.Equal(0, host.Runtime.Outbox.Count);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_closed_door_saves_nothing_and_loads_nothing()
    {
        var device = new Device();
        var level = LevelWithDoor(device, out var door);
        using var host = level.Host;
        level.Enter(door.Volume);
        host.Run(10);
        Assert.Equal("nivel_4", host.Runtime.Scenes.Active.name);
        // The unusual default tells a key that was never written from one saved as empty text.
        Assert.Equal("absent", device.Preferences.GetString("nivelTerminados", "absent"));
        Assert.False(door.Animator.enabled);
    }

    [Fact]
    public void The_door_opens_once_per_scene_load()
    {
        var device = new Device();
        var level = LevelWithDoor(device, out var door);
        using var host = level.Host;
        door.Puerta.Abrir_puerta();
        // Switched off by hand so that a second opening would show: the flag has to stay false and
        // the block count 1.
        door.Animator.enabled = false;
        door.Puerta.Abrir_puerta();
        Assert.Equal(1, level.Runs("puerta"));
        Assert.False(door.Animator.enabled);
    }

    [Fact]
    public void Passing_farm_level_1_again_makes_a_completed_level_2_available_again_and_appends_every_pass()
    {
        var device = new Device();
        device.Preferences.SetString("nivelTerminados", "04/5/");
        device.Preferences.SetInt("esenario_fundo_1", 1);
        device.Preferences.SetInt("esenario_fundo_2", 1);
        var level = LevelWithDoor(device, out var door);
        using var host = level.Host;
        EstadoJuego.estadoJuego!.cargar_checks_CAndados();
        // A slow load keeps the level in place long enough for the player to leave and pass the
        // door a second time.
        host.Runtime.Scenes.AsyncLoadFrames = 30;
        door.Puerta.Abrir_puerta();
        level.Enter(door.Volume);
        level.Leave();
        level.Enter(door.Volume);
        // Two passes add "4/" twice to what was there, with no check for a level already listed.
        Assert.Equal("04/5/4/4/", device.Preferences.GetString("nivelTerminados", ""));
        Assert.Equal(2, device.Preferences.GetInt("esenario_fundo_2"));
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.Active.name == "_Menu_esenarios", 60));
    }

    [Fact]
    public void Analysis_of_events_leaves_a_completed_hospital_level_completed()
    {
        var device = new Device();
        device.Preferences.SetInt("esenario_hospital_1", 1);
        var level = LevelWithDoor(device, out var door, position: EstadoJuego.AnalisisSucesos);
        using var host = level.Host;
        EstadoJuego.estadoJuego!.cargar_checks_CAndados();
        door.Puerta.Abrir_puerta();
        level.Enter(door.Volume);
        // Only a level still at 0 is opened here: the Exits row for this scene goes from 0 to 2,
        // while a completed 1 stays 1. Farm level 1 behaves differently and resets the next level.
        Assert.Equal(1, device.Preferences.GetInt("esenario_hospital_1"));
        Assert.Equal(0, device.Preferences.GetInt("esenario_hospital_2"));
    }

    [Fact]
    public void A_door_whose_menu_scene_is_missing_tells_the_player_and_leaves_them_walking()
    {
        var device = new Device();
        var level = LevelWithDoor(device, out var door, withMenu: false);
        using var host = level.Host;
        door.Puerta.Abrir_puerta();
        level.Enter(door.Volume);
        Assert.Null(door.Puerta.Carga);
        Assert.True(host.Runtime.Log.Contains("_Scenas/_Menu_esenarios"));
        AssertToldAndInControl(level);
        // The pass is recorded even though the menu could not load, so the progress is kept.
        Assert.Equal("04/", device.Preferences.GetString("nivelTerminados", ""));
    }

    /// <summary>
    /// Checks the state after a failed scene load: the dialog is up with its message, the level is
    /// still active, the player can walk while the dialog is open, and "ok" removes it. The first
    /// frame is needed for the dialog to be drawn.
    /// </summary>
    private static void AssertToldAndInControl(LevelScene level)
    {
        var host = level.Host;
        host.Run();
        Assert.NotNull(host.Find("HFTDialog")?.GetComponent<Dialog>());
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Text == CargaEscena.Mensaje);
        Assert.StartsWith("nivel_", host.Runtime.Scenes.Active.name);
        var from = level.Player.Position;
        host.HoldOnly("w");
        host.Run(10);
        Assert.True(level.Player.Position.X > from.X + 0.1f, "the player still walks");
        host.ClickGui("ok");
        host.Run(2);
        Assert.Null(host.Find("HFTDialog"));
    }

    [Fact]
    public void The_open_gate_removes_its_objects_and_shows_its_label_only_while_the_player_is_inside()
    {
        var device = new Device();
        GameObject? volume = null;
        aBRIR? gate = null;
        var level = LevelScene.Start(
            device,
            (s, l) =>
            {
                volume = LevelScene.Volume(s, "Reja", new Vector3(4, 1, 0));
                gate = volume.AddComponent<aBRIR>();
                gate.a = s.CreateObject("BarrotesA");
                gate.b = s.CreateObject("BarrotesB");
            }
        );
        using var host = level.Host;
        host.Runtime.Screen.Resize(1080, 1920);
        var stranger = level.Stranger("Jugador_no");
        level.Move(stranger, volume!.transform.position);
        // The stranger stands in the volume and the bars are still there, so the gate answers to
        // the player alone.
        Assert.True(gate!.a!.activeSelf);

        level.Enter(volume);
        Assert.False(gate.a.activeSelf);
        Assert.False(gate.b!.activeSelf);
        Assert.Equal(1, gate.pos);
        var label = Assert.Single(host.Runtime.Gui.Commands, c => c.Text == aBRIR.Texto);
        // Centred across and starting halfway down: (1080 - 140) / 2 = 470 and 1920 / 2 = 960. The
        // screen is resized first because the label's place depends on it.
        Assert.Equal(new Rect(470, 960, 140, 1000), label.Rect);

        // Any collider leaving clears the flag, even while the player is still inside.
        level.Move(stranger, new Vector3(60, 0, 60));
        Assert.Equal(0, gate.pos);
        Assert.DoesNotContain(host.Runtime.Gui.Commands, c => c.Text == aBRIR.Texto);
        level.Leave();
        // Leaving hides the label but does not bring the bars back.
        Assert.False(gate.a.activeSelf);
    }

    /// <summary>
    /// A kinematic body blocks: "no_pasar" runs and the barrier stays. Once released, no block runs
    /// and the barrier is switched off.
    /// </summary>
    [Theory]
    [InlineData(true, "no_pasar", true)]
    [InlineData(false, null, false)]
    public void The_barrier_lets_the_player_through_only_once_its_body_is_released(bool kinematic, string? block, bool stays)
    {
        var device = new Device();
        GameObject? barrier = null;
        var level = LevelScene.Start(
            device,
            (s, l) =>
            {
                barrier = LevelScene.Volume(s, "Barrera", new Vector3(4, 1, 0));
                barrier.AddComponent<Rigidbody>().isKinematic = kinematic;
                // Without this the released body would fall away from its place before the player
                // got there.
                barrier.GetComponent<Rigidbody>()!.useGravity = false;
                barrier.AddComponent<dejar_pasar>().fc = l.Fc;
            }
        );
        using var host = level.Host;
        level.Move(level.Stranger(), barrier!.transform.position);
        // A stranger neither runs a block nor removes the barrier, in both cases.
        Assert.Empty(level.AllRuns());
        Assert.True(barrier.activeSelf);
        level.Enter(barrier);
        Assert.Equal(block == null ? [] : new Dictionary<string, int> { [block] = 1 }, level.AllRuns());
        Assert.Equal(stays, barrier.activeSelf);
    }

    /// <summary>
    /// The edge lies between 31 and 32: up to 31 errors the gate stays and runs "help", from 32 on
    /// it runs "salir_help" and goes away.
    /// </summary>
    [Theory]
    [InlineData(0, "help", true)]
    [InlineData(31, "help", true)]
    [InlineData(32, "salir_help", false)]
    [InlineData(500, "salir_help", false)]
    public void The_help_gate_helps_until_the_error_counter_passes_31(int errors, string block, bool stays)
    {
        var device = new Device();
        GameObject? gate = null;
        var level = LevelScene.Start(
            device,
            (s, l) =>
            {
                gate = LevelScene.Volume(s, "Ayuda", new Vector3(4, 1, 0));
                gate.AddComponent<Dejar_pasar>().fc = l.Fc;
            }
        );
        using var host = level.Host;
        level.Fc.SetIntegerVariable("contador_error", errors);
        level.Enter(gate!);
        Assert.Equal(new Dictionary<string, int> { [block] = 1 }, level.AllRuns());
        Assert.Equal(stays, gate!.activeSelf);
    }

    /// <summary>
    /// Sets up a question point that leads to level nivel, with its loading picture hidden and its
    /// progress bar under a canvas. The number is not checked here, so a test can pass one that has
    /// no scene.
    /// </summary>
    private static LevelScene LevelWithQuestionPoint(Device device, int nivel, out rotar_pregunta point)
    {
        rotar_pregunta? p = null;
        var level = LevelScene.Start(
            device,
            (s, l) =>
            {
                p = LevelScene.Volume(s, "PuntoPregunta", new Vector3(4, 1, 0)).AddComponent<rotar_pregunta>();
                p.fc = l.Fc;
                p.nivel = nivel;
                p.imagen_carga = s.CreateObject("ImagenCarga");
                p.imagen_carga.SetActive(false);
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                p.barra = s.CreateObject("Barra", canvas.transform).AddComponent<Slider>();
            }
        );
        point = p!;
        return level;
    }

    [Fact]
    public void The_question_point_runs_its_block_on_arrival_and_loads_its_level_with_a_progress_bar()
    {
        var device = new Device();
        var level = LevelWithQuestionPoint(device, 9, out var point);
        using var host = level.Host;
        level.Enter(point.gameObject);
        level.Leave();
        // Arriving runs "entrada" once and leaving adds no run. The load itself waits for
        // click_carga.
        Assert.Equal(new Dictionary<string, int> { ["entrada"] = 1 }, level.AllRuns());

        host.Runtime.Scenes.AsyncLoadFrames = 5;
        point.click_carga();
        Assert.True(point.imagen_carga!.activeSelf);
        var seen = new List<float>();
        // The limit of 20 frames ends the loop if the level never loads, and the scene check below
        // then fails.
        while (host.Runtime.Scenes.Active.name == "nivel_4" && seen.Count < 20)
        {
            host.Run();
            // Once the new scene is in, the point is gone and its bar cannot be read, so -1 marks
            // those frames and the checks leave them out.
            seen.Add(point.IsAlive ? point.barra!.value : -1f);
        }
        Assert.Equal("nivel_9", host.Runtime.Scenes.Active.name);
        Assert.Contains(seen, v => v > 0f && v < 1f);
        // Equal to its own sorted copy, so the bar never moves backwards.
        Assert.Equal(seen.Where(v => v >= 0).OrderBy(v => v), seen.Where(v => v >= 0));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_question_point_whose_level_does_not_exist_takes_its_loading_picture_away_and_tells_the_player(int nivel)
    {
        var device = new Device();
        var level = LevelWithQuestionPoint(device, nivel, out var point);
        using var host = level.Host;
        point.click_carga();
        // The picture must not stay over the level when there is nothing to load, or the player
        // could not see to go on.
        Assert.False(point.imagen_carga!.activeSelf);
        Assert.True(host.Runtime.Log.Contains($"posición {nivel}"));
        AssertToldAndInControl(level);
    }
}
