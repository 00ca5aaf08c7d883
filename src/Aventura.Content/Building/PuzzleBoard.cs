using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.puzzles;

namespace Aventura.Content.Building;

/// <summary>
/// The screen and the cast of a programming puzzle: the row of command slots, the instruction card, the
/// panel of the last goal, one fixed camera per section, and the two characters (only the chosen one is
/// switched on) each carrying the puzzle's walker.
/// </summary>
public static class PuzzleBoard
{
    public const float SlotSize = 56f;
    public const float SlotGap = 6f;

    /// <summary>What a puzzle's screen hands to its walkers: the panel of the last goal and the pause panel, which the helpers drawn over the widgets step aside for.</summary>
    public sealed record Screen(GameObject Final, GameObject Pause)
    {
        public GameObject[] Panels => [Final, Pause];
    }

    /// <summary>
    /// A puzzle's screen: the instruction card, the row of <paramref name="slots"/> command slots, the panel
    /// of the last goal (whose button goes on to <paramref name="returnTo"/>) and the pause.
    /// </summary>
    public static Screen Build(Scene scene, string title, string text, string keys, Color accent, int slots, string finalMessage, string returnTo)
    {
        var canvas = Ui.Canvas(scene, "Pantalla", order: 5).transform;
        var instructions = Instructions(canvas, title, text, keys, accent);
        Slots(canvas, slots);
        var final = FinalPanel(scene, canvas, finalMessage, returnTo);
        // The card of the last goal is the puzzle's praise: the instructions make room for it, and a fanfare plays.
        var aside = scene.CreateObject("Instrucciones a un lado").AddComponent<StepAside>();
        aside.tarjeta = instructions;
        aside.panel = final;
        aside.clip = Sounds.Clip(Sounds.FinNivel);
        return new Screen(final, Essentials.PauseMenu(scene).panel!);
    }

    /// <summary>The 1×, 2×, 4× buttons of one walker.</summary>
    public static void SpeedButtons(GameObject walker, Screen screen)
    {
        var speed = walker.AddComponent<VelocidadPaso>();
        speed.agente = walker.GetComponent<NavMeshAgent>();
        speed.ocultar_con = screen.Panels;
    }

    /// <summary>
    /// The command slots along the bottom of the screen, tagged "comandos" and named "Comando 00",
    /// "Comando 01"… so that their names as text sort into slot order.
    /// </summary>
    private static void Slots(Transform canvas, int count)
    {
        var width = count * (SlotSize + SlotGap) - SlotGap + 28f;
        var strip = Ui.Panel(canvas, "Programa", Anchors.At(0.5f, 1f, width, SlotSize + 30f, 0f, -18f), radius: 16f);
        for (var i = 0; i < count; i++)
        {
            var frame = Ui.Rect(strip.transform, "Casilla " + (i + 1), Anchors.At(0f, 0f, SlotSize, SlotSize, 14f + i * (SlotSize + SlotGap), 11f), Color.Hex("#efe4cf"), 10f);
            frame.raycastTarget = false;
            var slot = Ui.Picture(frame.transform, $"Comando {i:00}", ProgramArt.Empty, Anchors.Fill(3f));
            slot.gameObject.tag = "comandos";
        }
    }

    /// <summary>The instruction card at the top left: a title, what to do, and the keys.</summary>
    private static GameObject Instructions(Transform canvas, string title, string text, string keys, Color accent)
    {
        var card = Ui.Panel(canvas, "Instrucciones", Anchors.At(0f, 0f, 460f, 330f, 20f, 20f), radius: 18f);
        Ui.Rect(card.transform, "Cinta", Anchors.Row(0f, 8f, 30f), accent, 4f);
        Ui.Label(card.transform, "Titulo", title, Anchors.Row(16f, 36f, 20f), 28, bold: true);
        Ui.Label(card.transform, "Texto", text, Anchors.Row(54f, 126f, 20f), 18, Palette.Ink, TextAnchor.UpperLeft);
        Ui.Label(card.transform, "Teclas", keys, Anchors.Row(184f, 136f, 20f), 17, Palette.SoftInk, TextAnchor.UpperLeft);
        return card.gameObject;
    }

    /// <summary>
    /// The panel of the last goal, hidden until the puzzle shows it; its button goes on to
    /// <paramref name="returnTo"/>, the scene the puzzle was opened from.
    /// </summary>
    private static GameObject FinalPanel(Scene scene, Transform canvas, string message, string returnTo)
    {
        var veil = Ui.Rect(canvas, "Final", Anchors.Fill(), Palette.Veil);
        var card = Ui.Panel(veil.transform, "Tarjeta", Anchors.Center(560f, 330f)).transform;
        Ui.Picture(card, "Estrella", Art.Star, Anchors.At(0.5f, 0f, 80f, 80f, 0f, 22f));
        Ui.Label(card, "Titulo", "¡Lo lograste!", Anchors.Row(108f, 48f, 30f), 36, alignment: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(card, "Texto", message, Anchors.Row(158f, 70f, 36f), 20, Palette.SoftInk, TextAnchor.MiddleCenter);
        Ui.Button(card, "Seguir", "Seguir", () => scene.Runtime.Scenes.LoadScene(returnTo), Anchors.RowFromBottom(26f, 60f, 170f), Palette.Secondary);
        veil.gameObject.SetActive(false);
        return veil.gameObject;
    }

    /// <summary>A fixed camera behind and above a section's start, looking down over the board along its forward direction.</summary>
    public static GameObject SectionCamera(Scene scene, string name, PuzzleCourse course, Vector3 lookAt, Color sky, bool active, float back = 9f, float height = 11f)
    {
        var at = course.Start - course.Forward * back + new Vector3(0, height, 0);
        // Aimed a little left of and behind the board's middle, so that the board sits clear of the
        // instruction card at the top left and of the slot row along the bottom.
        var aim = lookAt + course.Left * 2.5f - course.Forward * 2f;
        var camera = World.Camera(scene, at, aim, sky, fieldOfView: 52f);
        camera.gameObject.name = name;
        camera.gameObject.SetActive(active);
        return camera.gameObject;
    }

    /// <summary>Paola and Juan at the start, facing the first section's forward direction, each with a navigation agent; the chosen one is switched on.</summary>
    public static (GameObject Paola, GameObject Juan) Walkers(Scene scene, Vector3 start, Vector3 forward, float speed)
    {
        var paola = Walker(Characters.Paola(scene), start, forward, speed);
        var juan = Walker(Characters.Juan(scene), start, forward, speed);
        var choice = scene.CreateObject("Seleccion").AddComponent<seleccion_P>();
        choice.Paola = paola;
        choice.Juan = juan;
        return (paola, juan);
    }

    private static GameObject Walker(GameObject figure, Vector3 start, Vector3 forward, float speed)
    {
        PlayerBody.Place(figure, start, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
        var agent = figure.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = 20f;
        agent.angularSpeed = 540f;
        figure.SetActive(false);
        return figure;
    }
}
