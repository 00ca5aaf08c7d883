/*
 * Assembles the menu over the 3D town map and wires its parts together. Build makes the map, the
 * sounds and the Cargar_Esena component, then the panels, whose buttons call that component's
 * methods. While the area panels are built they fill two shared collections, the badges by letter
 * and the level buttons in order, which the padlocks and the level records read afterwards, so
 * those steps must follow the panels. The cards that cover the menu are added to the canvas late,
 * since later children are drawn on top. One Flowchart is shared by the menu, the shop and the
 * bridges.
 */
using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.net;
using Aventura.Game.shop;

namespace Aventura.Content.Scenes;

/// <summary>
/// "_Menu_esenarios": the town map with its bridges and flags, the main menu, the four area panels
/// with their level buttons and padlock or check badges, the references, the shop button, exit and
/// reset, and the loading screen a level loads behind.
/// </summary>
public static class MenuEsenariosScene
{
    /// <summary>What the badges of the level buttons show before the padlocks decide.</summary>
    private enum Badge
    {
        /// <summary>
        /// The badge carries the check image and starts switched off.
        /// </summary>
        HiddenCheck,
        /// <summary>
        /// The badge carries the padlock image and is in sight from the start.
        /// </summary>
        ShownPadlock,
    }

    public static void Build(Scene scene)
    {
        Essentials.Singletons(scene);
        World.Music(scene, "menu");
        // The map sits to the right of the menu column: the camera looks at a point left of the square.
        var camera = World.Camera(scene, new Vector3(-10.5f, 36f, -27f), new Vector3(-10.5f, 0f, -2f), Palette.Water, 46f);
        // Repeats the field of view given to the camera above, so the two numbers should be
        // changed together.
        camera.gameObject.AddComponent<WideView>().fieldOfView = 46f;
        World.Sun(scene, yaw: 30f, pitch: 55f);
        var map = TownMap.Build(scene);

        // Made before the menu, the shop and the bridges because all three are given this same
        // flowchart.
        var fc = Sounds(scene);
        var menu = scene.CreateObject("Cargar_Esena").AddComponent<Cargar_Esena>();
        menu.fc = fc;

        var root = Ui.Canvas(scene, "MAINMENU");
        // The menu column is laid out for the whole 720 units of height, so a wide screen widens the map instead.
        root.GetComponent<Canvas>()!.scaleMode = CanvasScaleMode.Expand;
        root.tag = "MAINMENU";
        var canvas = root.transform;
        // Both collections are filled as a side effect of the four AreaPanel calls. The dictionary
        // finds a badge by its letter; the list keeps the level buttons in the order in which the
        // panels are built.
        var overlays = new Dictionary<char, GameObject>();
        var levelButtons = new List<(Button Button, string Scene)>();
        var tienda = root.AddComponent<Tienda>();
        tienda.fc = fc;
        tienda.img = Art.Check;
        var chart = root.AddComponent<GraficoTieda>();

        // What the shop hides while it is open: the main panel, the shop button and the buttons of the corners.
        var principal = Ui.Rect(canvas, "MenuPrincipal", Anchors.Fill(), new Color(0f, 0f, 0f, 0f));
        // The rectangle is transparent and covers the whole screen; as a raycast target it could
        // take clicks meant for what lies beneath it.
        principal.raycastTarget = false;
        // Hiding this one object hides its children too, which is why the shop button, the
        // settings and the bottom buttons are created under it instead of directly on the canvas.
        tienda.MenuPrincipal = principal.gameObject;
        menu.mainMenu = MainPanel(principal.transform, menu);
        // Each row gives the button's object name, the scene it stands for, the action that loads
        // it, the letter of its badge and the badge's first look. Letters must be unique across
        // all four panels: a repeated one would replace the earlier badge in the dictionary.
        // Padlocks uses the same letters, so change both places together.
        menu.fundo = AreaPanel(canvas, "PanelFundo", Palette.Fundo, "Comparar, repartir y medir", menu, overlays, levelButtons,
        [
            ("Fundo_Comparacion", "FundoFierro_Mapa_1", menu.Fundo_Comparacion, 'g', Badge.HiddenCheck),
            ("Fundo_division_parti", "FundoFierro_Mapa_2", menu.Fundo_division_parti, 'h', Badge.HiddenCheck),
            ("Fundo_equival_unida", "FundoFierro_Mapa_3", menu.Fundo_equival_unida, 'i', Badge.HiddenCheck),
        ]);
        // The first level has null for its letter and so gets no badge, which leaves the hospital
        // with two badges for three buttons.
        menu.Hospital = AreaPanel(canvas, "PanelHospital", Palette.Hospital, "Sucesos y gráficos", menu, overlays, levelButtons,
        [
            ("Hospital_analisis_suceso", "analisis_sucesos", menu.Hospital_analisis_suceso, null, Badge.HiddenCheck),
            ("Hospital_interpretacion_grafico", "interpretacion_grafico", menu.Hospital_interpretacion_grafico, 'n', Badge.ShownPadlock),
            ("Hospital_construccion_graficos", "Hospital_Mapa_2", menu.Hospital_construccion_graficos, 'o', Badge.HiddenCheck),
        ]);
        menu.menu_catedral = AreaPanel(canvas, "PanelCatedral", Palette.Catedral, "Ejercicios, perímetros y áreas", menu, overlays, levelButtons,
        [
            ("LoginButton_catedral_ejercicios", "Catedral_Mapa_1", menu.LoginButton_catedral_ejercicios, 'a', Badge.HiddenCheck),
            ("LoginButton_catedral_perimetros", "Catedral_Mapa_2", menu.LoginButton_catedral_perimetros, 'b', Badge.HiddenCheck),
            ("LoginButton_catedral_AREAS", "Catedral_Mapa_3", menu.LoginButton_catedral_AREAS, 'c', Badge.HiddenCheck),
            ("LoginButton_catedral_AREAS2", "Catedral_Mapa_4", menu.LoginButton_catedral_AREAS2, 'd', Badge.HiddenCheck),
        ]);
        menu.Molino__ = AreaPanel(canvas, "PanelMolino", Palette.Molino, "Ecuaciones paso a paso", menu, overlays, levelButtons,
        [
            ("Molino_ecuaciones", "Molinol_Mapa_1", menu.Molino_ecuaciones, 'q', Badge.HiddenCheck),
            ("Molino_2", "Molinol_Mapa_2", menu.Molino_2, 'r', Badge.HiddenCheck),
            ("Molino_3", "Molinol_Mapa_3", menu.Molino_3, 's', Badge.HiddenCheck),
        ]);

        // The modal cards come last so that they cover every button of the menu.
        GameObject? shop = null, confirm = null;
        PanelAjustes? settings = null;
        // The lambda captures the variable and not its present value, so shop may still be null
        // here; it is assigned further down, before a click can arrive. The same holds for
        // confirm, settings and askQuit in the buttons below.
        tienda.text_monedas = TopRight(canvas, principal.transform, menu, () => tienda.tienda(shop!));
        var player = PlayerCard(canvas);
        Pending(canvas);
        GameObject? askQuit = null;
        BottomRight(principal.transform, menu, () => confirm!.SetActive(true), () => settings!.Abrir(), () => askQuit!.SetActive(true));
        // The level records are given this same label further down, so the menu and the records
        // write their messages in one place.
        menu.aviso = Notice(canvas);
        menu.Referenias = References(canvas);
        // The shop and the menu hold the same references panel, so it must exist before this line.
        tienda.Refrencias = menu.Referenias;
        // Needs the player's card and the camera, so both are made earlier. The assignment also
        // completes the lambda of the shop button above.
        shop = ShopWindow.Build(scene, canvas, tienda, chart, camera, player);
        // The bottom button just opens this card; the reset itself is the action handed over here.
        // Quitting is split in the same way on the next line.
        confirm = Essentials.ResetConfirmation(canvas, menu.reiniciar_todo);
        askQuit = Essentials.QuitConfirmation(canvas, menu.Exit);
        settings = SettingsPanel.Build(canvas);
        (menu.LOadingScene, menu.barra) = LoadingScreen(scene);

        // Has to follow the four AreaPanel calls, because it looks up badges that they put in the
        // dictionary.
        var (marks, opening) = Padlocks(scene, canvas, overlays);
        // The level records decide which level buttons the student may use; a level they open ahead opens its padlock.
        var records = scene.CreateObject("IniciarNiveles").AddComponent<IniciarNiveles>();
        // This list and the next run in parallel: the button at index k belongs to the position at
        // index k. Both come from levelButtons, which keeps them in step; 3 farm, 3 hospital, 4
        // cathedral and 3 mill levels make 13 entries.
        records.botones = [.. levelButtons.Select(b => b.Button)];
        records.posiciones = [.. levelButtons.Select(b => GameScenes.Position(b.Scene))];
        records.aviso = menu.aviso;
        // Refreshes the badges first and then lets the opening component check them, so the second
        // call works on marks that are up to date.
        records.candadosAbiertos = () =>
        {
            marks.Mostrar();
            opening.Revisar();
        };
        Bridges(scene, map, fc);
        var banderas = scene.CreateObject("Banderas").AddComponent<MENUACTIVE>();
        // The flags are joined in the order farm, hospital, cathedral, mill, the same area order
        // as the level buttons. Whoever reads this array by index depends on it.
        banderas.niveles = [.. map.Flags["fundo"], .. map.Flags["hospital"], .. map.Flags["catedral"], .. map.Flags["molino"]];
    }

    private static GameObject MainPanel(Transform canvas, Cargar_Esena menu)
    {
        // The main panel, the area panels and the puzzles panel all use this same column, so they
        // are shown in turn and not side by side.
        var panel = Ui.Panel(canvas, "mainMenu", Anchors.LeftColumn(430f, 24f));
        var t = panel.transform;
        Ui.Label(t, "Titulo", "Escenarios", Anchors.Row(16f, 46f, 28f), 38, bold: true);
        var help = Ui.Label(t, "Ayuda", "Elige un lugar del pueblo para jugar.", Anchors.Row(60f, 28f, 28f), 20, Palette.SoftInk);
        // Drawn first, so that only its golden edge shows round the farm's button once the tutorial is done.
        var next = Ui.Panel(t, "Sigue aqui", Anchors.Row(90f, 76f, 22f), Palette.Gold, radius: 16f);
        // The button fills 96 to 160 with side margins of 28, inside a frame that fills 90 to 166
        // with margins of 22, so six units of gold show on each side. Area buttons are 64 high and
        // start 72 apart, which leaves gaps of 8; moving this one means moving the frame as well.
        AreaButton(t, "cargar_esenario_fundo", Palette.Fundo, "Comparar, repartir y medir", menu.cargar_esenario_fundo, 96f);
        AreaButton(t, "cargar_esenario_Hospital", Palette.Hospital, "Sucesos y gráficos", menu.cargar_esenario_Hospital, 168f);
        AreaButton(t, "cargar_esenario_catedral", Palette.Catedral, "Ejercicios, perímetros y áreas", menu.cargar_esenario_catedral, 240f);
        AreaButton(t, "cargar_esenario_molino", Palette.Molino, "Ecuaciones paso a paso", menu.cargar_esenario_molino, 312f);
        // Drawn first, so that only its golden edge shows round the tutorial's button.
        var frame = Ui.Panel(t, "Empieza aqui", Anchors.Row(386f, 68f, 22f), Palette.Gold, radius: 16f);
        // Its caption is empty because the name and the arrow are children of the button. It spans
        // 392 to 448 inside the frame's 386 to 454, again with a six-unit edge.
        var plaza = Ui.Button(t, "LoginButton_Caterdral", "", menu.LoginButton_Caterdral, Anchors.Row(392f, 56f, 28f), Palette.Plaza.Accent);
        Ui.Label(plaza.transform, "Nombre", "Paseo por la plaza", Anchors.Fill(20f, 0f, 60f, 5f), 24, Ui.Ink(Palette.Plaza.Accent), TextAnchor.MiddleLeft, bold: true);
        Ui.Picture(plaza.transform, "Flecha", Art.Arrow, Anchors.At(1f, 0.5f, 34f, 34f, -18f, -3f));
        FirstWalk(frame.gameObject, next.gameObject, plaza.transform, help);
        var runtime = canvas.gameObject.Scene.Runtime;
        // The puzzles and the showcase street are places to go too: in the column, so no button covers the map.
        var puzzles = PuzzlesButton(t, canvas, panel.gameObject, Anchors.Row(466f, 56f, 28f));
        var patio = Ui.Button(t, "Patio_de_juegos", "", () => runtime.Scenes.LoadScene(PatioDeJuegosScene.Name), Anchors.Row(530f, 56f, 28f), Palette.Secondary);
        Ui.Label(patio.transform, "Nombre", "Patio de juegos", Anchors.Fill(18f, 0f, 56f, 5f), 22, Ui.Ink(Palette.Secondary), TextAnchor.MiddleLeft, bold: true);
        Ui.Picture(patio.transform, "Flecha", Art.Arrow, Anchors.At(1f, 0.5f, 34f, 34f, -18f, -3f));
        // These two buttons are made in different methods, so the shared key is what keeps their
        // captions at one size.
        Ui.SameSize("menu-lugares", puzzles.gameObject, patio.gameObject);
        Ui.Button(t, "LoginButton_Personajkes", "Cambiar personaje", menu.LoginButton_Personajkes, Anchors.RowFromBottom(20f, 52f, 28f), Palette.Neutral, 22);
        return panel.gameObject;
    }

    /// <summary>
    /// On a device where the tutorial was never finished, a golden frame round its button and the help line
    /// say to start there; once it is, until the farm's first level is done, the frame and the line go to the farm.
    /// </summary>
    private static void FirstWalk(GameObject frame, GameObject next, Transform plaza, Text help)
    {
        // Nothing is decided here: the method hands PrimerPaseo two steps, each made of a level
        // position, a frame and a help text, and the component chooses between them.
        var first = plaza.gameObject.AddComponent<PrimerPaseo>();
        first.posicion = GameScenes.Position(CatedralTutorialScene.Name);
        first.insignia = frame;
        first.ayuda = help;
        first.textoPrimeraVez = "¿Primera vez? Empieza por el paseo.";
        // The second step begins here. The scene name must stay the same as that of the farm's
        // first row in Build, or the hint would follow another level.
        first.posicionSiguiente = GameScenes.Position("FundoFierro_Mapa_1");
        first.insigniaSiguiente = next;
        first.textoSiguiente = "¡Bien! Ahora ve al Fundo Fierro.";
    }

    /// <summary>The programming puzzles: a button of the main panel and the panel of the two puzzles that it opens.</summary>
    private static Button PuzzlesButton(Transform column, Transform canvas, GameObject mainPanel, Anchors at)
    {
        var runtime = canvas.gameObject.Scene.Runtime;
        var accent = Color.Hex("#6c63c7");
        // The canvas passed in is the principal rectangle, so this panel disappears with it when
        // the shop opens; the area panels hang from the real canvas.
        var panel = Ui.Panel(canvas, "PanelRetos", Anchors.LeftColumn(430f, 24f));
        var t = panel.transform;
        var header = Ui.Rect(t, "Cabecera", Anchors.Row(0f, 104f), accent, 22f);
        Ui.Label(header.transform, "Nombre", "Retos de programación", Anchors.Row(14f, 46f, 28f), 32, Color.White, bold: true);
        Ui.Label(header.transform, "Tema", "Pasos en orden y bucles", Anchors.Row(58f, 28f, 28f), 20, Color.White.WithAlpha(0.9f));
        Ui.Label(t, "Ayuda", "Escribe un programa y tu personaje lo recorre.", Anchors.Row(112f, 28f, 28f), 19, Palette.SoftInk);
        var level = Ui.Tint(accent, 0.55f);
        (string Name, string Label, string Topic, string Scene)[] puzzles =
        [
            ("Reto_pasos", "Programa el camino", "Pasos en orden, con W, A, S y D", RetoPasosScene.Name),
            ("Reto_bucles", "Repite con bucles", "Un bucle dentro de otro", RetoBuclesScene.Name),
        ];
        // Rows are 72 high and start 84 apart: the first spans 146 to 218 and the second 230 to
        // 302, which leaves 12 units between them.
        for (var k = 0; k < puzzles.Length; k++)
        {
            // These variables are declared inside the loop body, so each button's lambda keeps its
            // own scene. Using k in the lambda instead would give every button the final value of
            // the counter.
            var (name, label, topic, scene) = puzzles[k];
            var button = Ui.Button(t, name, "", () => runtime.Scenes.LoadScene(scene), Anchors.Row(146f + k * 84f, 72f, 28f), level);
            // The insets are left, top, right and bottom: in a row 72 high the name takes 5 to 38,
            // and the topic below takes 38 to 63.
            Ui.Label(button.transform, "Nombre", label, Anchors.Fill(20f, 5f, 60f, 34f), 22, Ui.Ink(level), TextAnchor.MiddleLeft, bold: true);
            Ui.Label(button.transform, "Tema", topic, Anchors.Fill(20f, 38f, 60f, 9f), 17, Ui.Ink(level).WithAlpha(0.85f), TextAnchor.MiddleLeft);
            Ui.Picture(button.transform, "Flecha", Art.Arrow, Anchors.At(1f, 0.5f, 34f, 34f, -18f, -3f));
        }
        // Undoes exactly what the opening button does, so the column has one of the two panels in
        // it after either click.
        Ui.Button(t, "VolverRetos", "Volver", () =>
        {
            panel.gameObject.SetActive(false);
            mainPanel.SetActive(true);
        }, Anchors.RowFromBottom(20f, 52f, 28f), Palette.Neutral, 22);
        // Starts hidden because it lies over the main panel's column; the button made next is what
        // shows it.
        panel.gameObject.SetActive(false);

        var open = Ui.Button(column, "Retos_programacion", "", () =>
        {
            mainPanel.SetActive(false);
            panel.gameObject.SetActive(true);
        }, at, accent);
        Ui.Label(open.transform, "Nombre", "Retos de programación", Anchors.Fill(18f, 0f, 56f, 5f), 22, Color.White, TextAnchor.MiddleLeft, bold: true);
        Ui.Picture(open.transform, "Flecha", Art.Arrow, Anchors.At(1f, 0.5f, 34f, 34f, -18f, -3f));
        return open;
    }

    /// <summary>An area's button: its name in bold over what is learnt there, on the area's colour.</summary>
    private static void AreaButton(Transform panel, string name, AreaPalette area, string topic, Action open, float top)
    {
        // The empty caption leaves room for two labels of different sizes. In 64 units of height
        // the name takes 3 to 35 and the topic 34 to 57, so a taller font needs new insets.
        var button = Ui.Button(panel, name, "", open, Anchors.Row(top, 64f, 28f), area.Accent);
        // The text colour is worked out from the background, so an area's accent can change
        // without setting the ink by hand.
        var ink = Ui.Ink(area.Accent);
        Ui.Label(button.transform, "Nombre", area.Name, Anchors.Fill(20f, 3f, 60f, 29f), 25, ink, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(button.transform, "Tema", topic, Anchors.Fill(20f, 34f, 60f, 7f), 17, ink.WithAlpha(0.85f), TextAnchor.MiddleLeft);
        Ui.Picture(button.transform, "Flecha", Art.Arrow, Anchors.At(1f, 0.5f, 34f, 34f, -18f, -3f));
    }

    /// <summary>
    /// Builds one area's panel, hidden, and returns it for the menu to show. Besides the return
    /// value it adds every level to levelButtons and every lettered badge to overlays, so the order
    /// of the calls and of the rows matters to Build.
    /// </summary>
    private static GameObject AreaPanel(
        Transform canvas,
        string name,
        AreaPalette area,
        string topic,
        Cargar_Esena menu,
        Dictionary<char, GameObject> overlays,
        List<(Button Button, string Scene)> levelButtons,
        (string Name, string Scene, Action Load, char? Overlay, Badge Badge)[] levels
    )
    {
        var panel = Ui.Panel(canvas, name, Anchors.LeftColumn(430f, 24f));
        var t = panel.transform;
        var header = Ui.Rect(t, "Cabecera", Anchors.Row(0f, 104f), area.Accent, 22f);
        var ink = Ui.Ink(area.Accent);
        Ui.Label(header.transform, "Nombre", area.Name, Anchors.Row(14f, 46f, 28f), 36, ink, bold: true);
        Ui.Label(header.transform, "Tema", topic, Anchors.Row(58f, 28f, 28f), 20, ink.WithAlpha(0.9f));
        Ui.Label(t, "Ayuda", "Completa un nivel para abrir el siguiente.", Anchors.Row(112f, 28f, 28f), 19, Palette.SoftInk);

        var level = Ui.Tint(area.Accent, 0.55f);
        for (var k = 0; k < levels.Length; k++)
        {
            var (buttonName, levelScene, load, overlay, badge) = levels[k];
            // Rows are 64 high and start 76 apart. The cathedral's four levels begin at 146, 222,
            // 298 and 374, so the longest list ends at 438, above the Volver button.
            var button = Ui.Button(t, buttonName, "", load, Anchors.Row(146f + k * 76f, 64f, 28f), level);
            // Added whether or not the level has a badge, so that the level records cover all the
            // buttons.
            levelButtons.Add((button, levelScene));
            Ui.Label(button.transform, "Nombre", LevelTitles.Of(levelScene), Anchors.Fill(20f, 0f, 76f, 5f), 22, Ui.Ink(level), TextAnchor.MiddleLeft, bold: true);
            // A null letter fails the pattern, so that level gets no badge and no entry in the
            // dictionary.
            if (overlay is { } letter)
                overlays[letter] = Overlay(button.transform, letter, badge);
        }
        // The panel's name is appended to keep the buttons' names distinct, as in
        // VolverPanelFundo.
        Ui.Button(t, "Volver" + name, "Volver", menu.backToMenuButton, Anchors.RowFromBottom(20f, 52f, 28f), Palette.Neutral, 22);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Turns a scene name into the key of its saved state. Two hospital names are spelled out
    /// because interpretacion_grafico has no digit to read; the others use their last character, so
    /// Catedral_Mapa_3 gives esenario_catedral_3. The last arm accepts any remaining name and
    /// treats it as a mill level, so a new area needs an arm of its own, and names must end in the
    /// level's digit.
    /// </summary>
    private static string StateKey(string levelScene) => levelScene switch
    {
        "interpretacion_grafico" => "esenario_hospital_1",
        "Hospital_Mapa_2" => "esenario_hospital_2",
        _ when levelScene.StartsWith("FundoFierro_Mapa_", StringComparison.Ordinal) => "esenario_fundo_" + levelScene[^1],
        _ when levelScene.StartsWith("Catedral_Mapa_", StringComparison.Ordinal) => "esenario_catedral_" + levelScene[^1],
        _ => "esenario_molino_" + levelScene[^1],
    };

    /// <summary>The badge at the right end of a level button; its first child shows the padlock or the check.</summary>
    private static GameObject Overlay(Transform button, char letter, Badge badge)
    {
        // The letter becomes part of the object's name, which makes each badge distinct. The icon
        // must stay the first child, since that is the one that changes between padlock and check.
        var disc = Ui.Picture(button, "Insignia_" + letter, Art.Badge, Anchors.At(1f, 0.5f, 54f, 54f, -12f, -3f));
        Ui.Picture(disc.transform, "Icono", badge == Badge.ShownPadlock ? Art.Padlock : Art.Check, Anchors.Fill(9f));
        disc.gameObject.SetActive(badge == Badge.ShownPadlock);
        return disc.gameObject;
    }

    /// <summary>The shop button, hidden with the main menu, and the coin balance, always in sight; returns the balance label.</summary>
    private static Text TopRight(Transform canvas, Transform principal, Cargar_Esena menu, Action openShop)
    {
        // The top row is measured from the right edge with 16 units between neighbours: shop 24 to
        // 224, coins 240 to 390, player 406 to 626, settings 642 to 812. Widening one means
        // shifting all those to its left.
        var tienda = Ui.Button(principal, "Tiemda", "", openShop, Anchors.At(1f, 0f, 200f, 64f, -24f, 24f), Palette.Gold);
        Ui.Picture(tienda.transform, "Moneda", Art.Coin, Anchors.At(0f, 0.5f, 40f, 40f, 16f, -3f));
        Ui.Label(tienda.transform, "Nombre", "Tienda", Anchors.Fill(66f, 0f, 12f, 5f), 26, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        menu.Tiemda = tienda.gameObject;

        // Hangs from the canvas and not from the principal rectangle, so the balance stays in
        // sight while the shop is open. The returned label is the one the shop writes to.
        var coins = Ui.Panel(canvas, "Monedas", Anchors.At(1f, 0f, 150f, 64f, -240f, 24f), radius: 18f);
        Ui.Picture(coins.transform, "Moneda", Art.Coin, Anchors.At(0f, 0.5f, 40f, 40f, 14f, -3f));
        return Ui.Label(coins.transform, "Cantidad", "0", Anchors.Fill(64f, 0f, 14f, 5f), 28, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>Who is playing, beside the coins: the student's name (or "Invitado") and the character's face.</summary>
    private static Image PlayerCard(Transform canvas)
    {
        var card = Ui.Panel(canvas, "Jugador", Anchors.At(1f, 0f, 220f, 64f, -406f, 24f), radius: 18f);
        var who = card.gameObject.AddComponent<JugadorActual>();
        who.cara = Ui.Picture(card.transform, "CaraPersonaje", Art.FacePaola, Anchors.At(0f, 0.5f, 48f, 48f, 10f, -3f));
        who.caraPaola = Art.FacePaola;
        who.caraJuan = Art.FaceJuan;
        who.nombre = Ui.Label(card.transform, "Nombre", "Invitado", Anchors.Fill(68f, 0f, 12f, 5f), 22, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        // Keeps a long name on one line, as the card is just 64 units high.
        who.nombre.wrap = false;
        return card;
    }

    /// <summary>A small cloud under the shop button, with the number of results still waiting for the server; gone when none wait.</summary>
    private static void Pending(Transform canvas)
    {
        var card = Ui.Panel(canvas, "Pendientes", Anchors.At(1f, 0f, 110f, 52f, -24f, 100f), radius: 16f);
        Ui.Picture(card.transform, "Nube", Art.Upload, Anchors.At(0f, 0.5f, 40f, 40f, 10f, -3f));
        var count = Ui.Label(card.transform, "Cantidad", "0", Anchors.Fill(56f, 0f, 10f, 5f), 22, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        // The watcher sits on the canvas because the card is switched off below; on the card
        // itself it would stop along with it and could not bring it back.
        var watch = canvas.gameObject.AddComponent<EnviosPendientes>();
        watch.texto = count;
        watch.mostrar = card.gameObject;
        card.gameObject.SetActive(false);
    }

    /// <summary>A card above the bottom buttons for what the menu has to tell, hidden while it has nothing to say.</summary>
    private static Text Notice(Transform canvas)
    {
        // Its lower edge is 96 units up, 16 above the bottom buttons, which reach from 24 to 80.
        var card = Ui.Panel(canvas, "Aviso", Anchors.At(1f, 1f, 620f, 64f, -24f, -96f), Palette.Card, 18f);
        var text = Ui.Label(card.transform, "Texto", "", Anchors.Fill(20f, 0f, 20f, 5f), 22, Palette.Message, TextAnchor.MiddleCenter, bold: true);
        var notice = text.gameObject.AddComponent<Aviso>();
        notice.texto = text;
        notice.tarjeta = card.gameObject;
        card.gameObject.SetActive(false);
        return text;
    }

    private static void BottomRight(Transform canvas, Cargar_Esena menu, Action confirmReset, Action openSettings, Action confirmQuit)
    {
        // First in the top row, left of the player's card, where it covers none of the map's islands.
        Ui.Button(canvas, "Ajustes", "Ajustes", openSettings, Anchors.At(1f, 0f, 170f, 64f, -642f, 24f), Palette.Neutral, 22);
        var cite = Ui.Button(canvas, "butonCITE", "Referencias", menu.Cargar_referencias, Anchors.At(1f, 1f, 190f, 56f, -412f, -24f), Palette.Secondary, 22);
        // Cargar_Esena gets the object so that it can reach this button apart from the rest of the
        // menu.
        menu.butonCITE = cite.gameObject;
        // Opens the confirmation and resets nothing by itself; the Salir button works the same
        // way, through its own card.
        var reset = Ui.Button(canvas, "reiniciar_todo", "Reiniciar todo", confirmReset, Anchors.At(1f, 1f, 200f, 56f, -200f, -24f), Palette.Neutral, 22);
        var exit = Ui.Button(canvas, "Exit", "Salir", confirmQuit, Anchors.At(1f, 1f, 160f, 56f, -24f, -24f), Palette.Neutral, 22);
        Ui.SameSize("menu-pie", cite.gameObject, reset.gameObject, exit.gameObject);
    }

    private static GameObject References(Transform canvas)
    {
        // The veil fills the screen and is the parent of the card, so showing or hiding the veil
        // does the same to both. It is therefore the object that is returned and that Cerrar
        // switches off.
        var veil = Ui.Rect(canvas, "Referenias", Anchors.Fill(), Palette.Veil);
        var card = Ui.Panel(veil.transform, "Tarjeta", Anchors.Center(760f, 470f)).transform;
        Ui.Label(card, "Titulo", "Referencias", Anchors.Row(26f, 48f, 36f), 38, bold: true);
        Ui.Label(
            card,
            "Texto",
            "Aventura es un juego de matemáticas para la escuela primaria.\n\n"
                + "Fundo Fierro: comparación, división en partes y equivalencia de unidades.\n"
                + "Hospital General: análisis de sucesos, lectura y construcción de gráficos.\n"
                + "Catedral: ejercicios, perímetros y áreas.\n"
                + "Molino Sabandía: ecuaciones.\n\n"
                + "Personajes, edificios, dibujos y sonidos hechos en código para este juego.",
            Anchors.Row(84f, 280f, 36f),
            19,
            Palette.Ink,
            TextAnchor.UpperLeft
        );
        Ui.Button(card, "CerrarReferencias", "Cerrar", () => veil.gameObject.SetActive(false), Anchors.RowFromBottom(28f, 58f, 190f), Palette.Secondary, 22);
        veil.gameObject.SetActive(false);
        return veil.gameObject;
    }

    /// <summary>Shown by the level buttons while the level loads; it has its own canvas because the menu's is hidden then.</summary>
    private static (GameObject, Slider) LoadingScreen(Scene scene)
    {
        // The order of 100 is meant to put this canvas above the menu's, which is created without
        // one.
        var screen = Ui.Canvas(scene, "PantallaCarga", order: 100);
        var t = screen.transform;
        Ui.Rect(t, "Fondo", Anchors.Fill(), Color.Hex("#ffe8c2"));
        Ui.Picture(t, "Portada", Art.Title, Anchors.Center(640f, 360f, 0f, -50f));
        Ui.Label(t, "Cargando", "Cargando el nivel…", Anchors.RowFromBottom(130f, 50f), 36, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var bar = scene.CreateObject("Barra", t).AddComponent<Slider>();
        // The slider is added by hand and not through a Ui helper, so its anchors have to be
        // applied separately.
        Anchors.At(0.5f, 1f, 520f, 22f, 0f, -100f).ApplyTo(bar);
        bar.showHandle = false;
        // With no handle and no raycasts the slider serves purely as a progress bar; the player
        // cannot drag it.
        bar.raycastTarget = false;
        bar.fillColor = Palette.Secondary;
        Ui.Label(t, "Consejo", "Consejo: pulsa Esc en un nivel para pausar o volver al menú.", Anchors.RowFromBottom(40f, 36f), 22, Palette.SoftInk, TextAnchor.MiddleCenter);
        screen.SetActive(false);
        // Build stores the pair in the menu component, which needs the screen to show it and the
        // bar to fill it.
        return (screen, bar);
    }

    /// <summary>
    /// Creates one audio source for each menu sound and then the flowchart. Just the flowchart is
    /// returned; the sources stay in the scene under their object names, so renaming one may break
    /// whoever looks it up.
    /// </summary>
    private static Flowchart Sounds(Scene scene)
    {
        scene.CreateObject("SonidoClic").AddComponent<AudioSource>().clip = AudioClip.Tone("clic", 880f, 0.06f, 0.25f);
        scene.CreateObject("SonidoPuente").AddComponent<AudioSource>().clip = Chime();
        scene.CreateObject("SonidoSinDinero").AddComponent<AudioSource>().clip = AudioClip.Tone("sin dinero", 196f, 0.25f, 0.25f);
        var chart = scene.CreateObject("Flowchart");
        // The shop's items find the menu's flowchart by this tag.
        chart.tag = "fc";
        var fc = chart.AddComponent<Flowchart>();
        fc.file = "Flowcharts/_Menu_esenarios.yaml";
        return fc;
    }

    /// <summary>Three rising notes (C, E, G) for a bridge coming down.</summary>
    private static AudioClip Chime()
    {
        // The first two notes last 0.16 seconds and the third 0.45, so the whole chime takes 0.77
        // seconds.
        var notes = new[] { 523.25f, 659.25f, 783.99f }.Select((f, i) => AudioClip.Tone("nota", f, i == 2 ? 0.45f : 0.16f, 0.3f)).ToArray();
        // Joining the samples end to end plays the notes one after another in a single clip. That
        // works because all three come from the same generator and share a sample format.
        return new AudioClip("puente", [.. notes.SelectMany(n => n.Samples)]);
    }

    private static (Activar_completos, PadlockOpening) Padlocks(Scene scene, Transform canvas, Dictionary<char, GameObject> overlays)
    {
        // The badges in the order of the level states: farm, hospital, cathedral, mill.
        var opening = scene.CreateObject("Candados que se abren").AddComponent<PadlockOpening>();
        // The keys and the badges of the next line are matched by index. The first twelve titles
        // must therefore be the twelve levels with a badge, in the order of the letters: index 3
        // is n, the badge of interpretacion_grafico.
        opening.claves = [.. LevelTitles.All.Take(12).Select(l => l.Scene).Select(StateKey)];
        // The twelve letters stand for three farm, two hospital, four cathedral and three mill
        // levels. An absent letter gives null and keeps its place, so the entries after it do not
        // shift against their keys.
        opening.insignias = [.. "ghinoabcdqrs".Select(letter => overlays.GetValueOrDefault(letter))];
        opening.candado = Art.Padlock;
        opening.clip = Building.Sounds.Clip(Building.Sounds.Candado);

        // These two pictures, one unit wide and switched off, are not meant to be seen; they hand
        // the padlock and the check to the component below.
        var candado = Ui.Picture(canvas, "candado", Art.Padlock, Anchors.At(0f, 0f, 1f, 1f));
        var check = Ui.Picture(canvas, "check", Art.Check, Anchors.At(0f, 0f, 1f, 1f));
        candado.gameObject.SetActive(false);
        check.gameObject.SetActive(false);
        var marks = scene.CreateObject("Candados").AddComponent<Activar_completos>();
        marks.candado = candado.gameObject;
        marks.check = check.gameObject;
        // Unlike the lookup above, the indexer throws if a letter is missing. Dropping a letter
        // from a row in Build therefore stops the menu from being built until its line here is
        // removed as well.
        marks.a = overlays['a'];
        marks.b = overlays['b'];
        marks.c = overlays['c'];
        marks.d = overlays['d'];
        marks.g = overlays['g'];
        marks.h = overlays['h'];
        marks.i = overlays['i'];
        marks.n = overlays['n'];
        marks.o = overlays['o'];
        marks.q = overlays['q'];
        marks.r = overlays['r'];
        marks.s = overlays['s'];
        return (marks, opening);
    }

    private static void Bridges(Scene scene, TownMap map, Flowchart fc)
    {
        // The number in each field's name tells the area: 1 to 3 are the cathedral's pieces, 11 to
        // 13 the farm's, 21 and 22 the hospital's and 31 to 33 the mill's. The hospital's bridge
        // uses two pieces and the others three; the map must supply at least that many or the
        // index throws.
        var bridges = scene.CreateObject("Puentes").AddComponent<Abrir_puentes>();
        bridges.fc = fc;
        (bridges.rigibody1, bridges.rigibody2, bridges.rigibody3) = (map.Bridges["catedral"][0], map.Bridges["catedral"][1], map.Bridges["catedral"][2]);
        (bridges.rigibody11, bridges.rigibody12, bridges.rigibody13) = (map.Bridges["fundo"][0], map.Bridges["fundo"][1], map.Bridges["fundo"][2]);
        (bridges.rigibody21, bridges.rigibody22) = (map.Bridges["hospital"][0], map.Bridges["hospital"][1]);
        (bridges.rigibody31, bridges.rigibody32, bridges.rigibody33) = (map.Bridges["molino"][0], map.Bridges["molino"][1], map.Bridges["molino"][2]);
    }
}
