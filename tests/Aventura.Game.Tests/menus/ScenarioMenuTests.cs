/*
 * Drives the scenario menu and the two components that show level progress on it, in a headless
 * host with scenes built by hand. StartMenu and StartPadlocks build a scene, run its first frame
 * and hand back the objects a test will touch, while the bridge tests build theirs inline. A test
 * then calls a button method or sets level figures, steps frames with host.Run, and reads the
 * active scene, the visible objects, the flowchart counters or the preferences. Figures reach the
 * components in two ways: through the Device preferences, written before the host starts, or
 * through the static EstadoJuego.estadoJuego, which is written once a host has started.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.state;

namespace Aventura.Game.Tests.menus;

/// <summary>
/// The tests read and write EstadoJuego.estadoJuego, which is static, so two running at once would
/// overwrite each other's figures. xUnit does not run the classes of one collection in parallel,
/// which is what the shared collection name provides.
/// </summary>
[Collection(SingletonCollection.Name)]
public class ScenarioMenuTests
{
    /// <summary>
    /// The two counters make block runs visible to a test: a run of the menu block adds 1 to clics,
    /// and a run of sonido adds 1 to sonidos. An assertion on a counter is therefore an assertion
    /// on how often the block ran. The block names must match those the components under test ask
    /// for, or the counters stay at 0.
    /// </summary>
    private const string Clicks = """
        variables: { clics: 0, sonidos: 0 }
        blocks:
          menu:
            - add: { var: clics, value: 1 }
          sonido:
            - add: { var: sonidos, value: 1 }
        """;

    /// <summary>
    /// Scenes registered next to the menu so that a button has something to open. Thirteen of them
    /// are the targets listed in Buttons, and the fourteenth, Catedral_tutorial, is opened by
    /// LoginButton_Caterdral. A button that leads to a new level needs its scene name added here.
    /// </summary>
    private static readonly string[] Levels =
    [
        "FundoFierro_Mapa_1", "FundoFierro_Mapa_2", "FundoFierro_Mapa_3", "interpretacion_grafico", "Hospital_Mapa_2",
        "Catedral_Mapa_1", "Catedral_Mapa_2", "Catedral_Mapa_3", "Catedral_Mapa_4",
        "Molinol_Mapa_1", "Molinol_Mapa_2", "Molinol_Mapa_3", "analisis_sucesos", "Catedral_tutorial",
    ];

    /// <summary>
    /// Handles to the objects of the menu scene that was built last. The scene builder fills the
    /// fields, so they are null until the scene has been built, and they point to new objects after
    /// the menu has been loaded again.
    /// </summary>
    private sealed class Menu
    {
        public Cargar_Esena Controller = null!;
        public Flowchart Flowchart = null!;
        public GameObject MainMenu = null!;
        public GameObject Loading = null!;
    }

    private static Flowchart AddFlowchart(Scene s)
    {
        var fc = s.CreateObject("Flowchart").AddComponent<Flowchart>();
        fc.file = "menu.yaml";
        fc.yaml = Clicks;
        return fc;
    }

    /// <summary>
    /// Builds the menu scene with each panel the controller refers to, registers the level scenes,
    /// and runs one frame before returning. The level scenes are empty; levelBuildMilliseconds
    /// makes their builders sleep, which gives a test a level that is slow to build in real time.
    /// With the default of 0 they build at once.
    /// </summary>
    private static HeadlessHost StartMenu(Device device, out Menu menu, int levelBuildMilliseconds = 0)
    {
        // The builder lambda works on this local because C# does not let a lambda capture an out
        // parameter. Since the caller receives the same instance, a later load of the menu scene
        // refreshes the fields the caller already holds.
        var m = new Menu();
        var scenes = new List<(string, Action<Scene>)>
        {
            (
                "_Menu_esenarios",
                s =>
                {
                    m.Flowchart = AddFlowchart(s);
                    m.MainMenu = s.CreateObject("MAINMENU");
                    var c = m.MainMenu.AddComponent<Cargar_Esena>();
                    m.Controller = c;
                    c.fc = m.Flowchart;
                    m.Loading = s.CreateObject("Cargando");
                    // The loading screen has to start hidden, as the tests take its activeSelf as
                    // the sign that the controller put it up.
                    m.Loading.SetActive(false);
                    c.LOadingScene = m.Loading;
                    c.mainMenu = s.CreateObject("menu principal");
                    c.menu_catedral = s.CreateObject("catedral");
                    c.fundo = s.CreateObject("fundo");
                    c.Molino__ = s.CreateObject("molino");
                    c.Hospital = s.CreateObject("hospital");
                    c.Referenias = s.CreateObject("referencias");
                    c.butonCITE = s.CreateObject("cite");
                    c.Tiemda = s.CreateObject("tienda");
                    c.aviso = s.CreateObject("aviso").AddComponent<Text>();
                    c.barra = m.Loading.AddComponent<Slider>();
                }
            ),
            ("_Seleccion_perosonaje", _ => { }),
        };
        scenes.AddRange(Levels.Select(l => (l, (Action<Scene>)(_ => Thread.Sleep(levelBuildMilliseconds)))));
        var host = device.Start([.. scenes]);
        host.Run();
        menu = m;
        return host;
    }

    /// <summary>
    /// Button method, the scene it opens, and the EstadoJuego field that decides whether it may. A
    /// null guard marks a level that opens whatever the figures are. The methods are named with
    /// nameof, so renaming one breaks the build, whereas the guard is a plain string looked up by
    /// reflection and fails only when the test runs.
    /// </summary>
    public static TheoryData<string, string, string?> Buttons =>
        new()
        {
            { nameof(Cargar_Esena.LoginButton_catedral_ejercicios), "Catedral_Mapa_1", null },
            { nameof(Cargar_Esena.LoginButton_catedral_perimetros), "Catedral_Mapa_2", "esenario_catedral_2" },
            { nameof(Cargar_Esena.LoginButton_catedral_AREAS), "Catedral_Mapa_3", "esenario_catedral_3" },
            { nameof(Cargar_Esena.LoginButton_catedral_AREAS2), "Catedral_Mapa_4", "esenario_catedral_4" },
            { nameof(Cargar_Esena.Fundo_Comparacion), "FundoFierro_Mapa_1", null },
            { nameof(Cargar_Esena.Fundo_division_parti), "FundoFierro_Mapa_2", "esenario_fundo_2" },
            { nameof(Cargar_Esena.Fundo_equival_unida), "FundoFierro_Mapa_3", "esenario_fundo_3" },
            { nameof(Cargar_Esena.Hospital_analisis_suceso), "analisis_sucesos", null },
            { nameof(Cargar_Esena.Hospital_interpretacion_grafico), "interpretacion_grafico", "esenario_hospital_1" },
            { nameof(Cargar_Esena.Hospital_construccion_graficos), "Hospital_Mapa_2", "esenario_hospital_2" },
            { nameof(Cargar_Esena.Molino_ecuaciones), "Molinol_Mapa_1", null },
            { nameof(Cargar_Esena.Molino_2), "Molinol_Mapa_2", "esenario_molino_2" },
            { nameof(Cargar_Esena.Molino_3), "Molinol_Mapa_3", "esenario_molino_3" },
        };

    /// <summary>
    /// Tries each button with the figures 0, 1, 2, 3 and -1. A guarded level opens for 1 and 2
    /// alone: with esenario_fundo_2 at 2, Fundo_division_parti ends in FundoFierro_Mapa_2, while at
    /// 0, 3 or -1 the menu stays active and the line reads NivelCerrado.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void Level_buttons_load_only_completed_or_available_levels(string button, string scene, string? guard)
    {
        foreach (var state in new[] { 0, 1, 2, 3, -1 })
        {
            // A new device for each figure keeps preferences and scene changes of one pass out of
            // the next.
            var device = new Device();
            using var host = StartMenu(device, out var menu);
            if (guard != null)
                typeof(EstadoJuego).GetField(guard)!.SetValue(EstadoJuego.estadoJuego, state);
            // Invoke returns within the same frame, so the assertions before host.Run see what the
            // click itself did: the block has run once and the message is set, but the scene has
            // not changed yet. Only the host.Run further down lets the load take place.
            typeof(Cargar_Esena).GetMethod(button)!.Invoke(menu.Controller, null);
            Assert.Equal(1, menu.Flowchart.GetIntegerVariable("clics"));
            var loads = guard == null || state is 1 or 2;
            // A level not known to be slow opens at the end of the frame: no loading screen in between.
            Assert.True(menu.MainMenu.activeSelf);
            Assert.False(menu.Loading.activeSelf);
            Assert.Equal(loads ? "" : Cargar_Esena.NivelCerrado, menu.Controller.aviso!.text);
            host.Run();
            Assert.Equal(loads ? scene : "_Menu_esenarios", host.Runtime.Scenes.Active.name);
        }
    }

    /// <summary>
    /// Visits the same level twice, because the loading screen depends on the build time measured
    /// before. The first visit has no measurement and serves to record one of at least 0.2 s; the
    /// second visit then finds the level known as slow and shows the screen.
    /// </summary>
    [Fact]
    public void A_level_slow_to_build_shows_the_loading_screen_and_keeps_it_up_with_the_build_four_tenths_of_a_second()
    {
        using var host = StartMenu(new Device(), out var menu, levelBuildMilliseconds: 200);
        menu.Controller.Fundo_Comparacion();
        host.Run();
        Assert.Equal("FundoFierro_Mapa_1", host.Runtime.Scenes.Active.name);
        var built = host.Runtime.Scenes.LastBuildSeconds("FundoFierro_Mapa_1")!.Value;
        Assert.True(built >= 0.2, $"the build took {built:F3} s");

        // Loading the menu again runs its builder a second time, so menu.Controller, menu.MainMenu
        // and menu.Loading now refer to the new scene's objects. The two frames must pass before
        // they are used.
        host.Runtime.Scenes.LoadScene("_Menu_esenarios");
        host.Run(2);
        menu.Controller.Fundo_Comparacion();
        Assert.False(menu.MainMenu.activeSelf);
        Assert.True(menu.Loading.activeSelf);
        // The screen is drawn before the build starts; with the build's own time it stays up 0.4 s in all.
        var frames = 0;
        // Counts the frames until the level takes over. The limit of 100 keeps a load that never
        // happens from hanging the run; the scene assertion after the loop then fails instead.
        while (host.Runtime.Scenes.Active.name == "_Menu_esenarios" && frames < 100)
        {
            host.Run();
            frames++;
        }
        Assert.Equal("FundoFierro_Mapa_1", host.Runtime.Scenes.Active.name);
        // Headless frames step 1/60 s: the rest of the 0.4 s the last build did not fill, and never less than the frame that draws the screen.
        var expected = Math.Max(2, (int)MathF.Ceiling((Cargar_Esena.CargaMinima - (float)built) * 60f));
        Assert.InRange(frames, expected - 1, expected + 2);
    }

    /// <summary>
    /// The first message would end at 2.0 s and the second, shown at 1.5 s, at 3.5 s. The checks
    /// fall at 2.5 s, where the first message's timer must not have wiped the second, at 3.4 s,
    /// just before the end, and at 3.6 s, when the line must be empty.
    /// </summary>
    [Fact]
    public void A_message_shown_later_keeps_its_own_full_time()
    {
        using var host = StartMenu(new Device(), out var menu);
        var line = menu.Controller.aviso!;
        Aviso.En(line).Mostrar("primero", 2f);
        host.RunSeconds(1.5f);
        Aviso.En(line).Mostrar("segundo", 2f);
        host.RunSeconds(1f);
        Assert.Equal("segundo", line.text);
        host.RunSeconds(0.9f);
        Assert.Equal("segundo", line.text);
        host.RunSeconds(0.2f);
        Assert.Equal("", line.text);
    }

    /// <summary>
    /// Opens the mill panel, moves on to the references and goes back. Those three calls together
    /// run the menu block twice, so clics stands at 2. The way back hides the four area panels but
    /// leaves the references visible.
    /// </summary>
    [Fact]
    public void Area_panels_open_and_close_and_the_menu_buttons_run_the_menu_block()
    {
        var device = new Device();
        using var host = StartMenu(device, out var menu);
        var c = menu.Controller;
        c.cargar_esenario_molino();
        Assert.True(c.Molino__!.activeSelf);
        Assert.False(c.mainMenu!.activeSelf || c.Tiemda!.activeSelf || c.butonCITE!.activeSelf || c.Referenias!.activeSelf);
        c.Cargar_referencias();
        c.backToMenuButton();
        Assert.False(c.Molino__.activeSelf || c.fundo!.activeSelf || c.Hospital!.activeSelf || c.menu_catedral!.activeSelf);
        Assert.True(c.mainMenu.activeSelf && c.Tiemda!.activeSelf && c.butonCITE!.activeSelf);
        Assert.True(c.Referenias.activeSelf);
        Assert.Equal(2, menu.Flowchart.GetIntegerVariable("clics"));

        // This button opens the tutorial without running the menu block, which is why the counter
        // is read again before the frame that changes the scene.
        c.LoginButton_Caterdral();
        Assert.Equal(2, menu.Flowchart.GetIntegerVariable("clics"));
        host.Run();
        Assert.Equal("Catedral_tutorial", host.Runtime.Scenes.Active.name);
    }

    /// <summary>
    /// Runs two hosts one after the other on one Device, whose preferences outlive both. The first
    /// host is disposed before the preferences are read, so anything written on the way out would
    /// count too: the 1 in puntuacionMaxima must be there, the 9 coins must not.
    /// </summary>
    [Fact]
    public void Exit_saves_only_the_character_choice_and_reset_wipes_everything()
    {
        var device = new Device();
        using (var host = StartMenu(device, out var menu))
        {
            var e = EstadoJuego.estadoJuego!;
            e.puntuacionMaxima = 1;
            e.monedas = 9;
            menu.Controller.Exit();
            Assert.True(host.Runtime.QuitRequested);
        }
        Assert.Equal(1, device.Preferences.GetInt("puntuacionMaxima"));
        Assert.False(device.Preferences.HasKey("monedas"));
        // Adds an answer figure next to the saved character, so that the wipe is checked on a key
        // that Exit did not write.
        device.Preferences.SetInt("pregunta_1", 4);
        using (var host = StartMenu(device, out var menu))
        {
            menu.Controller.reiniciar_todo();
            Assert.True(host.Runtime.QuitRequested);
        }
        Assert.False(device.Preferences.HasKey("puntuacionMaxima") || device.Preferences.HasKey("pregunta_1"));
    }

    private sealed class Overlays
    {
        public Activar_completos Padlocks = null!;
        public Sprite Padlock = null!, Check = null!, SceneSprite = null!;

        /// <summary>
        /// Reads visibility from the overlay itself but the picture from the Image on its first
        /// child, so an overlay without a child, or whose first child has no Image, makes the
        /// helper throw. Returning both as a tuple lets a test compare them in one assertion.
        /// </summary>
        public (bool Shown, Sprite? Sprite) Of(GameObject o) =>
            (o.activeSelf, o.transform.FirstChild!.gameObject.GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// Builds the overlays and runs one frame, after which Activar_completos has set them. Figures
    /// have to be in the device's preferences before this call. The three sprites are separate
    /// instances, so the sprite found on an overlay tells whether the component put a padlock or a
    /// check there, or left the scene's own picture.
    /// </summary>
    private static HeadlessHost StartPadlocks(Device device, out Overlays overlays)
    {
        var o = new Overlays
        {
            Padlock = new SpritePainter(4, 4).ToSprite("candado"),
            Check = new SpritePainter(4, 4).ToSprite("check"),
            SceneSprite = new SpritePainter(4, 4).ToSprite("escena"),
        };
        var host = device.Start(
            (
                "menu",
                s =>
                {
                    var p = s.CreateObject("candados").AddComponent<Activar_completos>();
                    p.candado = s.CreateObject("candado");
                    p.candado.AddComponent<Image>().sprite = o.Padlock;
                    p.check = s.CreateObject("check");
                    p.check.AddComponent<Image>().sprite = o.Check;
                    GameObject Overlay(string n)
                    {
                        var overlay = s.CreateObject(n);
                        s.CreateObject(n + " imagen", overlay.transform).AddComponent<Image>().sprite = o.SceneSprite;
                        // Four overlays start visible and the others hidden. A hidden one that is
                        // found visible later was therefore switched on by the component, and a
                        // visible one found hidden was switched off by it.
                        overlay.SetActive(n is "a" or "g" or "n" or "q");
                        return overlay;
                    }
                    (p.a, p.b, p.c, p.d, p.g, p.h, p.i) = (Overlay("a"), Overlay("b"), Overlay("c"), Overlay("d"), Overlay("g"), Overlay("h"), Overlay("i"));
                    (p.n, p.o, p.q, p.r, p.s) = (Overlay("n"), Overlay("o"), Overlay("q"), Overlay("r"), Overlay("s"));
                    o.Padlocks = p;
                }
        )
        );
        host.Run();
        overlays = o;
        return host;
    }

    /// <summary>
    /// With no figures stored, the eight overlays that began hidden must be visible with the
    /// padlock picture, and the four that began visible must keep the scene's picture.
    /// </summary>
    [Fact]
    public void Padlocks_on_a_fresh_device_lock_every_later_level_and_leave_the_first_ones()
    {
        using var host = StartPadlocks(new Device(), out var o);
        var p = o.Padlocks;
        foreach (var later in new[] { p.b, p.c, p.d, p.h, p.i, p.o, p.r, p.s })
            Assert.Equal((true, o.Padlock), o.Of(later!));
        foreach (var first in new[] { p.a, p.g, p.n, p.q })
            Assert.Equal((true, o.SceneSprite), o.Of(first!));
    }

    [Fact]
    public void Padlocks_show_checks_for_completed_levels_and_hide_available_ones()
    {
        var device = new Device();
        // The cathedral all done; the other areas freshly reset; the mill completed only at level 3.
        foreach (var k in new[] { "esenario_catedral_1", "esenario_catedral_2", "esenario_catedral_3", "esenario_catedral_4", "esenario_molino_3" })
            device.Preferences.SetInt(k, 1);
        foreach (var k in new[] { "esenario_fundo_1", "esenario_hospital_1", "esenario_molino_1" })
            device.Preferences.SetInt(k, 2);
        using var host = StartPadlocks(device, out var o);
        var p = o.Padlocks;
        foreach (var done in new[] { p.a, p.b, p.c, p.d })
            Assert.Equal((true, o.Check), o.Of(done!));
        foreach (var open in new[] { p.g, p.n, p.q })
            Assert.False(open!.activeSelf);
        Assert.Equal((true, o.Padlock), o.Of(p.h!));
        // Mill level 3 shows its overlay with whatever picture the scene gave it.
        Assert.Equal((true, o.SceneSprite), o.Of(p.s!));
    }

    /// <summary>
    /// The figures are set on the running EstadoJuego and not in the preferences, so a component
    /// that read only the saved values would release nothing. Four cathedral levels at 1 release
    /// three bodies, and the 2 in esenario_fundo_2 releases none.
    /// </summary>
    [Fact]
    public void Bridges_fall_for_completed_levels_from_the_live_store_and_the_sound_plays_once()
    {
        var device = new Device();
        Abrir_puentes? bridges = null;
        Flowchart? fc = null;
        var bodies = new Dictionary<string, Rigidbody>();
        using var host = device.Start(
            (
                "menu",
                s =>
                {
                    fc = AddFlowchart(s);
                    bridges = s.CreateObject("puentes").AddComponent<Abrir_puentes>();
                    bridges.fc = fc;
                    // Reflection gives each public Rigidbody field of Abrir_puentes its own body,
                    // recorded under the field's name. A bridge field added later is covered
                    // without a change here, and would show up in the released list if it fell
                    // wrongly.
                    foreach (var f in typeof(Abrir_puentes).GetFields().Where(f => f.FieldType == typeof(Rigidbody)))
                    {
                        var body = s.CreateObject(f.Name).AddComponent<Rigidbody>();
                        body.isKinematic = true;
                        f.SetValue(bridges, body);
                        bodies[f.Name] = body;
                    }
                }
        )
        );
        var e = EstadoJuego.estadoJuego!;
        (e.esenario_catedral_1, e.esenario_catedral_2, e.esenario_catedral_3, e.esenario_catedral_4) = (1, 1, 1, 1);
        e.esenario_fundo_2 = 2;
        host.Run(2);
        // A body counts as released once it is no longer kinematic. The names are sorted because a
        // Dictionary promises no order, while the assertion compares sequences.
        var released = bodies.Where(kv => !kv.Value.isKinematic).Select(kv => kv.Key).Order().ToArray();
        Assert.Equal(["rigibody1", "rigibody2", "rigibody3"], released);
        // Two frames have passed with the levels still completed, so a count of 1 shows that the
        // sound is not started again on the second frame.
        Assert.Equal(1, fc!.GetIntegerVariable("sonidos"));
        Assert.Equal(1, bridges!.Activar);
    }

    /// <summary>
    /// Counterpart of the test above with no figures set: after the same two frames the body must
    /// still be kinematic and the sound block must not have run. Only rigibody1 is given a body
    /// here.
    /// </summary>
    [Fact]
    public void No_bridge_falls_and_no_sound_plays_on_a_fresh_device()
    {
        var device = new Device();
        Flowchart? fc = null;
        Rigidbody? body = null;
        using var host = device.Start(
            (
                "menu",
                s =>
                {
                    fc = AddFlowchart(s);
                    var bridges = s.CreateObject("puentes").AddComponent<Abrir_puentes>();
                    bridges.fc = fc;
                    body = s.CreateObject("puente").AddComponent<Rigidbody>();
                    body.isKinematic = true;
                    bridges.rigibody1 = body;
                }
        )
        );
        host.Run(2);
        Assert.True(body!.isKinematic);
        Assert.Equal(0, fc!.GetIntegerVariable("sonidos"));
    }
}
