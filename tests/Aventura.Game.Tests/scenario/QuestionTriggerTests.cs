/*
 * Drives the question triggers of a level in a headless host and checks what each entry or exit
 * leaves behind. Build starts a LevelScene, puts one component on a volume at Spot and lets Add
 * wire it to the level's flowchart, prize, label and spinner. A test then sets flowchart
 * variables, moves the player or a stranger through the volume, and reads the block counts, label
 * texts, active flags or rotation. Tiles, pickups and the walk with the keys build their own
 * scenes instead. Each test disposes its host at the end.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.scenario;

namespace Aventura.Game.Tests.scenario;

/// <summary>
/// xUnit runs the tests of one collection one after another, so two levels from this class are
/// never alive in parallel.
/// </summary>
[Collection(SingletonCollection.Name)]
public class QuestionTriggerTests
{
    /// <summary>
    /// Strangers are moved to this same point, so they are certain to be inside the volume.
    /// </summary>
    private static readonly Vector3 Spot = new(4, 1, 0);

    /// <summary>One question component on a volume, with a hidden prize object and a label where it takes them.</summary>
    private sealed class Trigger
    {
        /// <summary>
        /// These fields start as null and are only valid once Build has returned.
        /// </summary>
        public LevelScene Level = null!;
        public GameObject Volume = null!;
        public GameObject Prize = null!;
        public Text Label = null!;
        public Transform Spinner = null!;
        public Component Component = null!;
    }

    /// <summary>
    /// Fills one Trigger in two stages: the scene callback sets everything but Level, and Level is
    /// set when Start returns. Code inside the callback must therefore use its own l, because
    /// t.Level is still null there.
    /// </summary>
    private static Trigger Build(string component, string selector, int limit = 0)
    {
        var t = new Trigger();
        t.Level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                s.Runtime.Time.fixedDeltaTime = 1f / 60f;
                t.Volume = LevelScene.Volume(s, component, Spot);
                t.Prize = s.CreateObject("Premio");
                // Hidden beforehand, so a prize seen active after an entry was shown by the
                // component.
                t.Prize.SetActive(false);
                t.Label = s.CreateObject("Etiqueta").AddComponent<Text>();
                t.Spinner = s.CreateObject("Giro").transform;
                t.Component = Add(t, l, component, selector, limit);
            }
        );
        return t;
    }

    /// <summary>
    /// Adds the named component to the volume and gives it just the references it uses. The level
    /// comes in as a parameter because t.Level is not set yet when this runs.
    /// </summary>
    private static Component Add(Trigger t, LevelScene l, string component, string selector, int limit)
    {
        var go = t.Volume;
        // Gives 0 when the selector is not a number, so "papaya" on pantalla_sumas in the exit
        // test acts as type 0.
        int.TryParse(selector, out var number);
        switch (component)
        {
            case nameof(ONce):
                var once = go.AddComponent<ONce>();
                (once.obj, once.fc, once.tipo) = (t.Prize, l.Fc, selector);
                return once;
            // The one component that receives limit. With 5, counters 4, 5 and 6 are expected to
            // run "no", "tres" and "cero".
            case nameof(tres_fundo):
                var tres = go.AddComponent<tres_fundo>();
                (tres.obj, tres.fc, tres.tipo, tres.limete_numero) = (t.Prize, l.Fc, selector, limit);
                return tres;
            case nameof(respuesta):
                var r = go.AddComponent<respuesta>();
                r.fc = l.Fc;
                // This marker leaves tipo_Dato at the component's own default, which the entry
                // table expects to run "error".
                if (selector != "(por defecto)")
                    r.tipo_Dato = selector;
                return r;
            case nameof(pregunta_molino):
                var p = go.AddComponent<pregunta_molino>();
                p.fc = l.Fc;
                return p;
            case nameof(ejercicios_Hospital):
                var h = go.AddComponent<ejercicios_Hospital>();
                (h.conversacion, h.tipo_dato) = (l.Fc, selector);
                return h;
            case nameof(medician):
                // The speed of 3 is the rate the Spins table expects for this component, so change
                // both together.
                var m = go.AddComponent<medician>();
                (m.rotar_pregunta, m.velocidad, m.flowchart_, m.texto_docena) = (t.Spinner, 3, l.Fc, t.Label);
                return m;
            case nameof(molino_ayuda):
                // No speed is set here, so the 5 degrees per step in the Spins table come from the
                // component's own default.
                var a = go.AddComponent<molino_ayuda>();
                (a.fc, a.tipo_dato, a.tex_0, a.obj) = (l.Fc, selector, t.Label, t.Prize);
                return a;
            case nameof(pantalla_sumas):
                // The selector is used as a number here, choosing the counter, and the speed of 4
                // must match the Spins table.
                var ps = go.AddComponent<pantalla_sumas>();
                (ps.rotar_pregunta, ps.texto, ps.tipo_objeto, ps.fc, ps.velocidad) = (t.Spinner, t.Label, number, l.Fc, 4);
                return ps;
            case nameof(Grafico_barras):
                // Needs two labels. The shared one takes the first count, and a second is created
                // for the other through l.Scene.
                var g = go.AddComponent<Grafico_barras>();
                (g.flowchart_, g.texto_mujer, g.texto_varon) = (l.Fc, t.Label, l.Scene.CreateObject("EtiquetaVaron").AddComponent<Text>());
                return g;
            default:
                // A table row naming a component without a case fails here instead of testing an
                // empty volume.
                throw new ArgumentException(component);
        }
    }

    /// <summary>
    /// Turns the expected blocks into counts: "sonido sonido" becomes sonido = 2, and an empty text
    /// becomes an empty dictionary.
    /// </summary>
    private static Dictionary<string, int> Counts(string blocks) =>
        blocks.Split(' ', StringSplitOptions.RemoveEmptyEntries).GroupBy(b => b).ToDictionary(g => g.Key, g => g.Count());

    // Component, selector, "contador_pregunta_3" before the entry, the blocks the entry runs, whether the prize shows,
    // whether the trigger is still active afterwards.
    public static TheoryData<string, string, int, string, bool, bool> Entries =>
        new()
        {
            { nameof(ONce), "correcto", 0, "sonido", true, true },
            { nameof(ONce), "papaya", 0, "sonido", false, true },
            { nameof(ONce), "ejer_3", 459, "no", false, true },
            { nameof(ONce), "ejer_3", 460, "tres", false, false },
            { nameof(ONce), "ejer_3", 461, "no", false, true },
            { nameof(ONce), "", 0, "error", false, true },
            { nameof(ONce), "Correcto", 0, "error", false, true },
            { nameof(tres_fundo), "correcto", 0, "sonido", true, true },
            { nameof(tres_fundo), "papaya", 0, "sonido", false, true },
            { nameof(tres_fundo), "ejer_3", 4, "no", false, true },
            { nameof(tres_fundo), "ejer_3", 5, "tres", false, true },
            { nameof(tres_fundo), "ejer_3", 6, "cero", false, true },
            { nameof(tres_fundo), "ejer 3", 5, "error", false, true },
            { nameof(respuesta), "(por defecto)", 0, "error", false, true },
            { nameof(respuesta), "correcto", 0, "correcto", false, true },
            { nameof(respuesta), "correcto ", 0, "error", false, true },
            { nameof(pregunta_molino), "", 0, "pregunta", false, true },
            { nameof(ejercicios_Hospital), "error", 0, "error", false, true },
            { nameof(ejercicios_Hospital), "correcto", 0, "correcto", false, true },
            { nameof(ejercicios_Hospital), "cuervo", 0, "entrar", false, true },
            { nameof(ejercicios_Hospital), "puerta", 0, "puerta", false, true },
            { nameof(ejercicios_Hospital), "", 0, "sonido entrar", false, true },
            { nameof(ejercicios_Hospital), "Puerta", 0, "sonido entrar", false, true },
            { nameof(medician), "", 0, "entrar", false, true },
            { nameof(molino_ayuda), "germinacion", 0, "sonido", true, true },
            { nameof(molino_ayuda), "collar_huyruro", 0, "sonido sonido", false, true },
            { nameof(molino_ayuda), "otro", 0, "sonido", false, true },
            { nameof(pantalla_sumas), "0", 0, "sonido", false, true },
            { nameof(pantalla_sumas), "3", 0, "sonido", false, true },
            { nameof(Grafico_barras), "", 0, "entrar", false, true },
        };

    /// <summary>
    /// The table pairs each selector with its outcome. For ONce with "ejer_3", 460 runs "tres" and
    /// switches the volume off, while 459 and 461 run "no" and leave it on, so the match is exact.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void The_player_walking_in_runs_the_block_of_the_type(string component, string selector, int counter, string blocks, bool prize, bool active)
    {
        var t = Build(component, selector, limit: 5);
        using var host = t.Level.Host;
        // Must be set before the entry, since the "ejer_3" rows choose their block by it.
        t.Level.Fc.SetIntegerVariable("contador_pregunta_3", counter);
        // A stranger standing in the volume must run nothing, so the counts checked later come
        // from the player's entry alone.
        var stranger = t.Level.Stranger("jugador");
        t.Level.Move(stranger, Spot);
        Assert.Empty(t.Level.AllRuns());

        t.Level.Enter(t.Volume);
        // Compares the whole dictionary, so an unexpected extra block fails as well as a missing
        // one.
        Assert.Equal(Counts(blocks), t.Level.AllRuns());
        Assert.Equal(prize, t.Prize.activeSelf);
        Assert.Equal(active, t.Volume.activeSelf);
    }

    // Component, whether any collider leaving takes it away (rather than only the player leaving).
    public static TheoryData<string, bool> Exits =>
        new()
        {
            { nameof(ONce), true },
            { nameof(molino_ayuda), true },
            { nameof(respuesta), false },
            { nameof(medician), false },
            { nameof(pantalla_sumas), false },
            { nameof(Grafico_barras), false },
        };

    /// <summary>
    /// Separates two kinds of exit by sending a stranger through first: one kind is switched off by
    /// that alone, the other must survive it and go only when the player leaves.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_takes_the_trigger_away_as_its_kind_says(string component, bool anyCollider)
    {
        var t = Build(component, "papaya");
        using var host = t.Level.Host;
        var stranger = t.Level.Stranger();
        t.Level.Move(stranger, Spot);
        // Far outside the volume, so this move counts as leaving it.
        t.Level.Move(stranger, new Vector3(70, 0, 70));
        Assert.Equal(!anyCollider, t.Volume.activeSelf);
        // Only a volume that outlived the stranger can still be entered by the player.
        if (!anyCollider)
        {
            t.Level.Enter(t.Volume);
            t.Level.Leave();
            Assert.False(t.Volume.activeSelf);
        }
    }

    /// <summary>
    /// These three stay active after the player leaves, so each new entry has to run their blocks
    /// again.
    /// </summary>
    [Theory]
    [InlineData(nameof(tres_fundo))]
    [InlineData(nameof(pregunta_molino))]
    [InlineData(nameof(ejercicios_Hospital))]
    public void Some_triggers_react_on_every_entry(string component)
    {
        var t = Build(component, "papaya");
        using var host = t.Level.Host;
        for (var i = 0; i < 3; i++)
        {
            t.Level.Enter(t.Volume);
            t.Level.Leave();
        }
        // A maximum of exactly 3 means some block ran on each of the three entries and none ran
        // more than three times. For ejercicios_Hospital, "papaya" is an unknown selector, so two
        // blocks reach 3.
        Assert.Equal(3, t.Level.AllRuns().Values.Max());
        Assert.True(t.Volume.activeSelf);
    }

    /// <summary>
    /// The type picks which of three counters grows: type 1 with contador_1 at 6 must give 7 in the
    /// variable, in the label and in Suma1.
    /// </summary>
    [Theory]
    [InlineData(0, "contador_0")]
    [InlineData(1, "contador_1")]
    [InlineData(2, "contador_2")]
    public void The_counting_screen_adds_one_to_its_counter_and_shows_it(int tipo, string variable)
    {
        // Written as invariant text because Add parses the selector back into the number.
        var t = Build(nameof(pantalla_sumas), tipo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var host = t.Level.Host;
        t.Level.Fc.SetIntegerVariable(variable, 6);
        t.Level.Enter(t.Volume);
        Assert.Equal(7, t.Level.Fc.GetIntegerVariable(variable));
        Assert.Equal("7", t.Label.text);
        Assert.Equal(7, ((pantalla_sumas)t.Component).Suma1);
        // The two counters not chosen were never set, so they must still read 0.
        foreach (var other in new[] { "contador_0", "contador_1", "contador_2" }.Where(v => v != variable))
            Assert.Equal(0, t.Level.Fc.GetIntegerVariable(other));
    }

    /// <summary>
    /// Follows one entry with the counter at 2: the flowchart variable becomes 3 and the label
    /// shows the new value, not the old one.
    /// </summary>
    [Fact]
    public void The_bead_helper_counts_one_more_bead_and_shows_it()
    {
        var t = Build(nameof(molino_ayuda), "collar_huyruro");
        using var host = t.Level.Host;
        t.Level.Fc.SetIntegerVariable("collar_huyruro", 2);
        t.Level.Enter(t.Volume);
        Assert.Equal(3, t.Level.Fc.GetIntegerVariable("collar_huyruro"));
        Assert.Equal("3", t.Label.text);
    }

    /// <summary>
    /// Two components with opposite timing: medician writes its label on entry, Grafico_barras only
    /// on exit.
    /// </summary>
    [Fact]
    public void The_measuring_point_shows_med_c_on_arrival_and_the_chart_shows_its_counts_on_leaving()
    {
        var m = Build(nameof(medician), "");
        // The first host is disposed before the second level is built, so the two never overlap.
        using (m.Level.Host)
        {
            m.Level.Fc.SetIntegerVariable("med_c", 12);
            m.Level.Enter(m.Volume);
            Assert.Equal("12", m.Label.text);
        }
        var g = Build(nameof(Grafico_barras), "");
        using (g.Level.Host)
        {
            g.Level.Fc.SetIntegerVariable("cont_mujer", 14);
            g.Level.Fc.SetIntegerVariable("cont_varon", 11);
            g.Level.Enter(g.Volume);
            // Still empty while the player is inside, which proves that the counts are written by
            // the exit.
            Assert.Equal("", g.Label.text);
            g.Level.Leave();
            var chart = (Grafico_barras)g.Component;
            Assert.Equal(("14", "11"), (chart.texto_mujer!.text, chart.texto_varon!.text));
        }
    }

    // Component, selector, the spun transform is the component's own object (else the scene's "Giro"), its local axis, degrees per step.
    public static TheoryData<string, string, bool, string, float> Spins =>
        new()
        {
            { nameof(medician), "", false, "y", 3f },
            { nameof(pantalla_sumas), "0", false, "y", 4f },
            { nameof(molino_ayuda), "collar_huyruro", true, "z", 5f },
            { nameof(molino_ayuda), "germinacion", true, "y", 5f },
        };

    /// <summary>
    /// Checks the turn after ten steps against one computed rotation, for example 10 times 3 = 30
    /// degrees about y for medician.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spins))]
    public void Spinning_triggers_turn_about_their_own_axis_by_their_rate_each_step(string component, string selector, bool own, string axis, float rate)
    {
        var t = Build(component, selector);
        using var host = t.Level.Host;
        var spun = own ? t.Volume.transform : t.Spinner;
        // With the object tilted about x, its own y and z axes differ from the world's, so a spin
        // about a world axis would give another result.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        spun.localRotation = tilt;
        host.Run(10);
        var local = axis == "y" ? Vector3.UnitY : Vector3.UnitZ;
        // The right-hand factor is applied first, so the spin happens in the object's own frame
        // and the tilt comes after.
        var expected = tilt * Quaternion.CreateFromAxisAngle(local, 10 * rate * MathF.PI / 180f);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The limit allows about 1.6 degrees, so even one missed step of 3 degrees
        // fails.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spun.localRotation)) > 0.9999f, $"{spun.localEulerAngles}");
    }

    // Colour, the block, the colour after, whether the renderer is switched on.
    public static TheoryData<int, string?, float, float, float, bool> Tiles =>
        new()
        {
            { 0, "sonido", 1f, 0f, 0f, false },
            { 1, "sonido", 0.5f, 0.5f, 0.5f, false },
            { 2, "sonido", 0f, 0f, 1f, false },
            { 3, "sonido", 1f, 1f, 1f, true },
            { 4, "correcto", 1f, 1f, 1f, true },
            { 5, null, 0.2f, 0.6f, 0.3f, false },
            { -1, null, 0.2f, 0.6f, 0.3f, false },
        };

    /// <summary>
    /// Enters the same tile twice. The first entry gives the colour and block of the row; the
    /// second must change nothing. Colours 5 and -1 lie outside the known range and leave the tile
    /// untouched from the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_tile_changes_colour_once(int color, string? block, float r, float g, float b, bool enabled)
    {
        MeshRenderer? rend = null;
        p_4? tile = null;
        GameObject? volume = null;
        // Differs from each colour a tile can turn to, so an unchanged tile is recognisable.
        var shared = new Color(0.2f, 0.6f, 0.3f);
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                volume = LevelScene.Volume(s, "Baldosa", Spot);
                rend = volume.AddComponent<MeshRenderer>();
                rend.color = shared;
                // Starts switched off, so the rows expecting it on show that the tile did it.
                rend.enabled = false;
                tile = volume.AddComponent<p_4>();
                (tile.color, tile.fc) = (color, l.Fc);
            }
        );
        using var host = level.Host;
        level.Enter(volume!);
        Assert.Equal(block == null ? [] : new Dictionary<string, int> { [block] = 1 }, level.AllRuns());
        Assert.Equal(new Color(r, g, b, 1f), rend!.color);
        Assert.Equal(enabled, rend.enabled);

        // Puts the starting colour back, otherwise a second colouring would look the same as none.
        rend.color = shared;
        level.Leave();
        level.Enter(volume!);
        Assert.Equal(block == null ? 0 : 1, level.AllRuns().Values.DefaultIfEmpty(0).Sum());
        Assert.Equal(shared, rend.color);
    }

    /// <summary>
    /// Walks through nine pickups in order and records all four labels after each, so the
    /// turn-taking between them shows as a sequence.
    /// </summary>
    [Fact]
    public void Nine_pickups_sharing_one_flag_holder_count_groups_of_four_in_four_labels()
    {
        var pickups = new List<GameObject>();
        Text[] labels = [];
        Todo? todo = null;
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                todo = s.CreateObject("TodoFila").AddComponent<Todo>();
                // This value does not survive the start: the check after it expects 1.
                todo.sumador = 9;
                labels = [.. Enumerable.Range(0, 4).Select(i => s.CreateObject($"Cuenta{i}").AddComponent<Text>())];
                // A placeholder, so the "0" expected later can only have been written during the
                // start.
                foreach (var label in labels)
                    label.text = "?";
                for (var i = 0; i < 9; i++)
                {
                    // Centres lie 3 apart along x, from 4 to 28, so each pickup is entered on its
                    // own.
                    var go = LevelScene.Volume(s, $"Recogible{i}", new Vector3(4 + 3 * i, 1, 5));
                    var p = go.AddComponent<Pregunta_9>();
                    (p.fc, p.tex_0, p.scrip) = (l.Fc, labels, todo);
                    pickups.Add(go);
                }
            }
        );
        using var host = level.Host;
        Assert.Equal(["0", "0", "0", "0"], labels.Select(l => l.text));
        Assert.Equal(1, todo!.sumador);
        var seen = new List<string>();
        foreach (var p in pickups)
        {
            level.Enter(p);
            // Each pickup is destroyed by its entry and can count only once.
            Assert.False(p.IsAlive);
            seen.Add(string.Join(" ", labels.Select(l => l.text)));
        }
        // The labels take turns: the first pickup adds to label 0, the fourth to label 3, and the
        // fifth returns to label 0. The ninth gives 3 + 2 + 2 + 2 = 9.
        Assert.Equal(
            ["1 0 0 0", "1 1 0 0", "1 1 1 0", "1 1 1 1", "2 1 1 1", "2 2 1 1", "2 2 2 1", "2 2 2 2", "3 2 2 2"],
            seen
        );
        Assert.Equal(9, level.Runs("sonido"));
    }

    /// <summary>
    /// Uses real key input instead of placing the player, with two volumes on the way at x = 2 and
    /// x = 5.
    /// </summary>
    [Fact]
    public void The_player_walking_with_the_keys_sets_off_the_triggers_on_the_way()
    {
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                var a = LevelScene.Volume(s, "Respuesta", new Vector3(2, 1, 0)).AddComponent<respuesta>();
                (a.fc, a.tipo_Dato) = (l.Fc, "correcto");
                LevelScene.Volume(s, "Molino", new Vector3(5, 1, 0)).AddComponent<pregunta_molino>().fc = l.Fc;
            }
        );
        using var host = level.Host;
        host.Runtime.Input.SetKey("w", true);
        // Stops as soon as the farther trigger has run, and fails if that takes more than 300
        // frames.
        Assert.True(host.RunUntil(() => level.Runs("pregunta") == 1, 300));
        Assert.Equal(new Dictionary<string, int> { ["correcto"] = 1, ["pregunta"] = 1 }, level.AllRuns());
        // Accepts both endings, an object no longer found and one found inactive.
        Assert.False(host.Find("Respuesta")?.activeSelf ?? false, "the answer is gone once walked through");
    }
}
