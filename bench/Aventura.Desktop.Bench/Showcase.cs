/*
 * Builds a single scene in code, shows it in the game window for a set number of frames and saves
 * a screenshot. Run reads the arguments and registers Build as the scene's builder, so the objects
 * are created when the runtime loads the scene. Build adds the 3D objects, the canvas widgets and
 * a flowchart, with Mesh and Label doing the repeated set-up. The small components at the end act
 * later through engine callbacks: two do their work in Start, once their fields have been
 * assigned, and one draws in OnGUI.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using EngineColor = Aventura.Engine.Rendering.Color;

namespace Aventura.Desktop.Bench;

/// <summary>
/// Every kind of thing the window draws, in one scene, for a screenshot to look at: each shape,
/// a walking figure, an orientation check (red at +x, blue at −x), widgets, GUI and a dialogue.
/// </summary>
internal static class Showcase
{
    /// <summary>
    /// Arguments go by position: screenshot path, frame count, dialogue kind, then settings. To
    /// pass a setting, the first three must be given too; with fewer, Skip(3) yields an empty array
    /// and the settings load without overrides.
    /// </summary>
    public static void Run(string[] args)
    {
        var shot = args.Length > 0 ? args[0] : "/tmp/showcase.png";
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 90;
        var dialogue = args.Length > 2 ? args[2] : "say";
        var list = new SceneList().Add("Muestra", scene => Build(scene, dialogue));
        var settings = Aventura.Engine.Settings.GameSettings.Load(args.Skip(3).ToArray());
        using var runtime = new GameRuntime(new RuntimeOptions { Scenes = list, Settings = settings });
        using var window = GameWindow.Open(runtime, new HostOptions { Frames = frames, ScreenshotPath = shot }, null)
            ?? throw new InvalidOperationException("no window: run under a display (xvfb-run)");
        window.Run();
        Console.WriteLine($"showcase: {shot}");
    }

    /// <summary>
    /// Position and scale are local, so they are relative to parent when one is given and world
    /// values otherwise.
    /// </summary>
    private static GameObject Mesh(Scene scene, string name, MeshShape shape, Vector3 position, Vector3 scale, string color, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = EngineColor.Hex(color);
        return go;
    }

    private static void Build(Scene scene, string dialogue)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 3.2f, -9);
        camera.transform.LookAt(new Vector3(0, 1, 0));
        var sun = scene.CreateObject("Sol");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);

        Mesh(scene, "Suelo", MeshShape.Plane, Vector3.Zero, new Vector3(40, 1, 40), "#8cc46a");
        Mesh(scene, "Derecha (+x)", MeshShape.Cube, new Vector3(4.5f, 0.5f, 2), Vector3.One, "#d94a3d");
        Mesh(scene, "Izquierda (−x)", MeshShape.Cube, new Vector3(-4.5f, 0.5f, 2), Vector3.One, "#3d6fd9");
        // Indexed by shape below, so it needs at least one colour per MeshShape value; a new shape
        // without a new colour would throw while the scene is being built.
        string[] shapeColors = ["#f2c14e", "#5fb3a1", "#e57a44", "#9b6fcf", "#4f9bd9", "#f0f0e8"];
        var shapes = Enum.GetValues<MeshShape>();
        // Places the shapes 1.5 apart from x = −3.75; six of them end at 3.75, centred on the
        // camera's axis. The plane is raised only 0.02, just enough to keep it from flickering
        // against the ground at y = 0, while the others are centred at 0.5.
        for (var i = 0; i < shapes.Length; i++)
            Mesh(scene, shapes[i].ToString(), shapes[i], new Vector3(-3.75f + i * 1.5f, shapes[i] == MeshShape.Plane ? 0.02f : 0.5f, 5), Vector3.One, shapeColors[i]);

        var figure = scene.CreateObject("Figura");
        figure.transform.position = new Vector3(1.8f, 0, -1);
        figure.transform.eulerAngles = new Vector3(0, -35, 0);
        var animator = figure.AddComponent<Animator>();
        // The same parameter name is given to WalkPose below; the two strings have to stay equal
        // for the figure to walk.
        animator.SetBool("caminando", true);
        var body = scene.CreateObject("Cuerpo", figure.transform).transform;
        Mesh(scene, "Torso", MeshShape.Capsule, new Vector3(0, 1.25f, 0), new Vector3(1.1f, 0.9f, 0.8f), "#e8655a", body);
        Mesh(scene, "Cabeza", MeshShape.Sphere, new Vector3(0, 1.95f, 0), new Vector3(0.55f, 0.55f, 0.55f), "#f3c9a0", body);
        Mesh(scene, "Nariz", MeshShape.Sphere, new Vector3(0, 1.95f, 0.28f), new Vector3(0.1f, 0.1f, 0.1f), "#e0a98a", body);
        // Each limb is an empty joint with its mesh hung half a length below it, so turning the
        // joint swings the limb from its top end. A leg's joint is at y = 0.8 and its mesh centre
        // 0.4 lower, which puts the foot at ground level.
        foreach (var (name, x, y, length, color) in new[]
        {
            ("PiernaIzquierda", -0.15f, 0.8f, 0.8f, "#3b5b92"),
            ("PiernaDerecha", 0.15f, 0.8f, 0.8f, "#3b5b92"),
            ("BrazoIzquierdo", -0.36f, 1.55f, 0.65f, "#f3c9a0"),
            ("BrazoDerecho", 0.36f, 1.55f, 0.65f, "#f3c9a0"),
        })
        {
            var joint = scene.CreateObject(name, body).transform;
            joint.localPosition = new Vector3(x, y, 0);
            Mesh(scene, name + " malla", MeshShape.Capsule, new Vector3(0, -length / 2, 0), new Vector3(0.36f, length, 0.36f), color, joint);
        }
        var pose = figure.AddComponent<WalkPose>();
        pose.parameter = "caminando";
        pose.body = body;
        // The names must match the joints created above. The flag pairs the left leg with the
        // right arm and the right leg with the left arm, so opposite limbs move together as in a
        // natural walk.
        pose.AddLimbs([("PiernaIzquierda", true), ("PiernaDerecha", false), ("BrazoIzquierdo", false), ("BrazoDerecho", true)]);

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.CreateObject("Panel", canvas.transform);
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new EngineColor(1f, 0.98f, 0.94f, 0.93f);
        panelImage.cornerRadius = 18;
        // Everything placed in the panel has to fit its 380 × 330 size by hand: the button ends at
        // y = 268 + 48 = 316, and the star at x = 290 + 60 = 350 and y = 262 + 60 = 322.
        panelImage.Place(new Vector2(0, 0), new Vector2(24, 24), new Vector2(380, 330), Vector2.Zero);
        Label(scene, panel.transform, "Título", "¿Cuántas piñas comió el ñandú?", 24, true, new Vector2(20, 16), new Vector2(340, 64));
        // Mixes accents, Spanish punctuation, curly quotes and symbols, so a glyph missing from
        // the font shows up in the screenshot.
        Label(scene, panel.transform, "Letras", "á é í ó ú ü ñ Ñ ¿ ¡ — “3 × 4 = 12” ½ ÷ €", 18, false, new Vector2(20, 84), new Vector2(340, 24));
        var field = scene.CreateObject("Contraseña", panel.transform);
        var input = field.AddComponent<InputField>();
        // This field is filled and the next one left empty, so the picture shows both password
        // text and a placeholder.
        input.contentType = InputContentType.Password;
        input.text = "secreto";
        input.Place(Vector2.Zero, new Vector2(20, 120), new Vector2(340, 44), Vector2.Zero);
        var empty = scene.CreateObject("Usuario", panel.transform);
        var user = empty.AddComponent<InputField>();
        user.placeholder = "Nombre de usuario";
        user.Place(Vector2.Zero, new Vector2(20, 172), new Vector2(340, 44), Vector2.Zero);
        var slider = scene.CreateObject("Volumen", panel.transform).AddComponent<Slider>();
        slider.value = 0.6f;
        slider.Place(Vector2.Zero, new Vector2(30, 236), new Vector2(320, 14), Vector2.Zero);
        var button = scene.CreateObject("Jugar", panel.transform);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.color = EngineColor.Hex("#3a7bd5");
        buttonImage.cornerRadius = 12;
        button.AddComponent<Button>();
        // Sits on the button's object but acts on the password field; any object in the scene
        // could carry it.
        button.AddComponent<FocusOnStart>().field = input;
        buttonImage.Place(Vector2.Zero, new Vector2(20, 268), new Vector2(200, 48), Vector2.Zero);
        // Position and size are zero because the Stretch call that follows lays the label out
        // instead.
        var buttonLabel = Label(scene, button.transform, "Etiqueta", "Jugar", 22, true, Vector2.Zero, Vector2.Zero);
        buttonLabel.Stretch();
        buttonLabel.alignment = TextAnchor.MiddleCenter;
        buttonLabel.color = EngineColor.White;

        // With centre (32, 33) and outer radius 30 the star stays within the 64 × 64 canvas,
        // reaching at most x = 62 and y = 63. The circle is painted second so that it lies on top.
        var star = new SpritePainter(64, 64)
            .FillStar(32, 33, 30, 13, 5, 0, EngineColor.Hex("#f5c542"))
            .FillCircle(32, 33, 6, EngineColor.Hex("#fff3c4"))
            .ToSprite("estrella");
        var starObject = scene.CreateObject("Estrella", panel.transform);
        var starImage = starObject.AddComponent<Image>();
        starImage.sprite = star;
        starImage.Place(Vector2.Zero, new Vector2(290, 262), new Vector2(60, 60), Vector2.Zero);

        var stick = scene.CreateObject("Fixed Joystick Variant", canvas.transform).AddComponent<Joystick>();
        stick.backgroundColor = new EngineColor(0.15f, 0.2f, 0.3f, 0.35f);
        // Anchor and pivot are both (1, 1), so the offset of −40 on each axis moves the stick
        // inwards from that corner of the canvas.
        stick.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(150, 150), new Vector2(1, 1));

        scene.CreateObject("GUI").AddComponent<GuiSample>();

        var chart = scene.CreateObject("Flowchart").AddComponent<Flowchart>();
        // Only the exact word "menu" selects the choices; any other value gives the spoken line.
        // Both versions must define the block Inicio, because StartBlock runs it by that name.
        chart.yaml = dialogue == "menu"
            ? """
                blocks:
                  Inicio:
                    - menu:
                        who: "Profesora"
                        text: "¿Cuánto es 3 × 4?"
                        choices:
                          - text: "12"
                          - text: "7"
                          - text: "¡No lo sé!"
                """
            : """
                blocks:
                  Inicio:
                    - say: { who: "Juan", text: "¡Hola! Ayúdame a contar las piñas del fundo: ¿cuántas hay en cada árbol si son doce piñas en tres árboles?" }
                """;
        scene.CreateObject("Arranque").AddComponent<StartBlock>().chart = chart;
    }

    /// <summary>
    /// Anchors and pivots at zero, like the other panel widgets, so position is an offset from the
    /// parent's origin corner. The component is returned so that a caller can adjust it further, as
    /// the button's label does.
    /// </summary>
    private static Text Label(Scene scene, Transform parent, string name, string text, int size, bool bold, Vector2 position, Vector2 sizeDelta)
    {
        var t = scene.CreateObject(name, parent).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.Place(Vector2.Zero, position, sizeDelta, Vector2.Zero);
        return t;
    }

    private sealed class StartBlock : Component
    {
        /// <summary>
        /// Must be assigned before Start runs, which Build does right after adding the component.
        /// </summary>
        public Flowchart chart = null!;

        protected override void Start() => chart.ExecuteBlock("Inicio");
    }

    private sealed class FocusOnStart : Component
    {
        public InputField field = null!;

        protected override void Start() => field.ActivateInputField();
    }

    private sealed class GuiSample : Component
    {
        protected override void OnGUI()
        {
            var gui = Runtime.Gui;
            // Horizontal positions are counted back from the screen width: starting 300 from the
            // right with a width of 276 leaves a margin of 24 at any window size. The label and
            // button start 12 further in, inside the box.
            gui.Box(new Rect(gui.screenWidth - 300, 24, 276, 120), "Caja de la GUI");
            gui.Label(new Rect(gui.screenWidth - 288, 56, 252, 24), "Monedas: 12  ★ 3");
            gui.Button(new Rect(gui.screenWidth - 288, 92, 120, 36), "Botón");
            // The callback draws the window's contents, and its label is placed relative to the
            // window's corner rather than the screen, hence the small coordinates (12, 30).
            gui.Window(7, new Rect(gui.screenWidth - 300, 160, 276, 90), _ => gui.Label(new Rect(12, 30, 250, 40), "Dentro de una ventana"), "Ventana");
        }
    }
}
