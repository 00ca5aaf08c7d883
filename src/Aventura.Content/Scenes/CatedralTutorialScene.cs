using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes;

/// <summary>
/// The tutorial on the street to the cathedral square: a notice board that teaches walking, the
/// sacristan who teaches talking, a practice question, a row of coins, and the cathedral's door,
/// which opens when the coins are picked up. A card in the corner always says what to do next.
/// Benches, lamp posts and the fountain stand along the way, solid for the player and the camera.
/// </summary>
public static class CatedralTutorialScene
{
    public const string Name = "Catedral_tutorial";

    /// <summary>What the card in the corner asks for, one step after another.</summary>
    public static readonly string[] Steps =
    [
        "Camina hacia adelante con W o con la flecha hacia arriba.",
        "Acércate al sacristán para hablar con él.",
        "Responde la pregunta del cartel dorado.",
        "Recoge las monedas del camino.",
        "La puerta de la catedral está abierta: ¡crúzala!",
    ];

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, Palette.Plaza, "Aprende a jugar", Length: 46f, GroundPlan.Street(52f, missionBay: false)));
        Surroundings.CathedralStreet(level);
        // The step card in the corner says what to do here, one step after another.
        level.Arrow.tarjeta!.SetActive(false);
        level.Arrow.tarjeta = null;
        Furniture(scene);

        var steps = StepCards(level);
        // Each card moves on as soon as its step is done: the walk at a line right past the board; the talk,
        // the question and the coins at the end of their flowchart blocks, which hide one card and show the next.
        NoticeBoard(level, 4f);
        Step(level, 5f, steps, 0);

        var sacristan = level.Person("Sacristán Mateo", Characters.Vecinos.Sacristan, 12f, 3.6f);
        level.Guide(sacristan.transform, 11f, GuideStep.Talk);
        Talk(level, 11f, "saludo");

        PracticeQuestion(level, 19f);

        level.Coins(25f, 5);
        Talk(level, 32.5f, "abrir");

        level.Exit(44f);
    }

    /// <summary>Benches and a small fountain along the street: solid, so nobody walks through them and the camera keeps clear.</summary>
    private static void Furniture(Scene scene)
    {
        foreach (var (x, side) in new[] { (9f, 1f), (16f, -1f), (23f, 1f), (30f, -1f), (37f, 1f) })
            Plaza.Bench(scene, Level.At(x, side * (Level.HalfWidth - 1.4f)), side > 0 ? 180f : 0f);
        World.Fountain(scene, Level.At(27f, -4.2f));
    }

    /// <summary>The card in the top corner with the step to do now; the first is shown from the start.</summary>
    private static GameObject[] StepCards(Level level)
    {
        var cards = new GameObject[Steps.Length];
        for (var i = 0; i < Steps.Length; i++)
        {
            var card = Ui.Panel(level.Hud, "Paso " + (i + 1), Anchors.At(0f, 0f, 330f, 96f, 20f, 108f), radius: 18f);
            Ui.Label(card.transform, "Numero", $"Paso {i + 1} de {Steps.Length}", Anchors.Row(10f, 22f, 18f), 16, Palette.Secondary, bold: true);
            Ui.Label(card.transform, "Texto", Steps[i], Anchors.Row(34f, 54f, 18f), 18, Palette.Ink);
            card.gameObject.SetActive(i == 0);
            cards[i] = card.gameObject;
        }
        return cards;
    }

    /// <summary>A line across the street that moves the corner card on from step <paramref name="from"/> to the next.</summary>
    private static void Step(Level level, float along, GameObject[] cards, int from)
    {
        var tutorial = level.Volume("Tutorial " + (from + 1), Level.At(along), new Vector3(1f, 3f, Level.HalfWidth * 2f)).AddComponent<Tutorial>();
        tutorial.fc = level.Chart;
        tutorial.nex_entramiento = [cards[from], cards[from + 1]];
    }

    private static void Talk(Level level, float along, string block)
    {
        var talk = level.Volume("Charla " + block, Level.At(along), new Vector3(1f, 3f, Level.HalfWidth * 2f)).AddComponent<Talk>();
        talk.fc = level.Chart;
        talk.bloque = block;
    }

    /// <summary>A golden question mark on a pedestal like the levels' ones; this one only practises, it is not one of the 48.</summary>
    private static void PracticeQuestion(Level level, float along)
    {
        var go = level.Volume("Practica", Level.At(along), new Vector3(2.2f, 3f, Level.HalfWidth * 2f));
        var pedestal = World.Group(level.Scene, "Pedestal", Level.At(along, 2.6f));
        World.Block(level.Scene, "Base", new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.9f, 1.1f), Palette.Stone, Engine.Rendering.MeshShape.Cylinder, pedestal, solid: true);
        var mark = Level.QuestionMark(level.Scene, go.transform, Level.At(along, 2.6f) + new Vector3(0, 2.2f, 0));
        mark.gameObject.AddComponent<Spin>().degreesPerSecond = 110f;
        level.Guide(mark, along, GuideStep.Question);
        var talk = go.AddComponent<Talk>();
        talk.fc = level.Chart;
        talk.bloque = "practica";
    }

    /// <summary>
    /// The notice board: stepping in front of it holds the player until the board's button is pressed.
    /// Its card sits at the top of the screen, clear of the character in the middle.
    /// </summary>
    private static void NoticeBoard(Level level, float along)
    {
        var scene = level.Scene;
        var board = World.Group(scene, "Tablero", Level.At(along + 1f, -3.8f), yaw: -90f);
        foreach (var x in new[] { -1.1f, 1.1f })
            World.Block(scene, "Pata", new Vector3(x, 1f, 0), new Vector3(0.15f, 2f, 0.15f), Palette.DarkWood, parent: board, solid: true);
        World.Block(scene, "Tabla", new Vector3(0, 1.7f, 0), new Vector3(2.6f, 1.4f, 0.12f), Palette.Wood, parent: board, solid: true);
        World.Block(scene, "Papel", new Vector3(-0.5f, 1.75f, 0.07f), new Vector3(0.9f, 1f, 0.02f), Plaza.Whitewash, parent: board);
        World.Block(scene, "Papel", new Vector3(0.6f, 1.65f, 0.07f), new Vector3(0.8f, 0.7f, 0.02f), Engine.Rendering.Color.Hex("#f7e3a3"), parent: board);
        var hold = level.Volume("Parada del tablero", Level.At(along), new Vector3(1f, 3f, Level.HalfWidth * 2f));
        hold.tag = "detener_personaje";

        var canvas = Ui.Canvas(scene, "Canvas tablero", order: 10);
        var panel = Ui.Panel(canvas.transform, "Aviso del tablero", Anchors.At(0.5f, 0f, 560f, 200f, 0f, 20f));
        panel.gameObject.AddComponent<GiveWay>();
        Ui.Label(panel.transform, "Titulo", "¡Hola! Bienvenida, bienvenido", Anchors.Row(14f, 40f, 28f), 28, alignment: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(
            panel.transform,
            "Texto",
            "Camina con W, A, S y D o con las flechas. Con Esc haces una pausa cuando quieras.",
            Anchors.Row(56f, 60f, 32f),
            21,
            Palette.SoftInk,
            TextAnchor.MiddleCenter
        );
        Ui.Button(panel.transform, "Seguir", "Seguir caminando", level.Todo.cambiar_0, Anchors.Row(124f, 58f, 170f), Palette.Secondary);
        var notice = hold.AddComponent<AvisoParada>();
        notice.todo = level.Todo;
        notice.aviso = panel.gameObject;
    }

    /// <summary>Shows the board's notice when the player steps in front of the board, and hides it once the button lets them go.</summary>
    internal sealed class AvisoParada : Component
    {
        public Todo? todo;
        public GameObject? aviso;

        protected override void Start() => aviso?.SetActive(false);

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.gameObject.CompareTag("Jugador"))
                aviso?.SetActive(true);
        }

        protected override void Update()
        {
            if (aviso != null && aviso.activeSelf && todo?.accion_detener_personaje == 0)
                aviso.SetActive(false);
        }
    }
}
