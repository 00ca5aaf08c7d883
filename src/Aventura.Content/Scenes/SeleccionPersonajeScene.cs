/*
 * Assembles the character choice in one pass: Build sets up the shared objects, camera and light,
 * then the scenery, the two pedestals with their figures, the selection component and finally the
 * interface. Pedestal returns a transform, which ChoiceButton hands to a follower component so
 * that the button can track it. Nothing here runs per frame; later behaviour comes from the
 * components and the callbacks given to the buttons. Pedestals must therefore exist before their
 * buttons, and the selection component before the quit and reset controls.
 */
using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;

namespace Aventura.Content.Scenes;

/// <summary>
/// "_Seleccion_perosonaje": Paola and Juan on their pedestals in the square, each with a button that
/// follows its pedestal on screen and chooses that character; the reset and quit controls.
/// </summary>
public static class SeleccionPersonajeScene
{
    public static void Build(Scene scene)
    {
        Essentials.Singletons(scene);
        World.Music(scene, "menu");
        World.Camera(scene, new Vector3(0, 2.1f, -6.4f), new Vector3(0, 1.05f, 0), Palette.Plaza.Sky, 48f);
        World.Sun(scene, yaw: 25f, pitch: 40f);
        Stage(scene);

        var paolaPedestal = Pedestal(scene, "CilindroPaola", new Vector3(-1.35f, 0, 0), Palette.Primary);
        var juanPedestal = Pedestal(scene, "CilindroJuan", new Vector3(1.35f, 0, 0), Palette.Secondary);
        // Height 0.5 is the top of the pedestal body, so changing that height in Pedestal means
        // changing it here too. The yaws mirror each other, 15 degrees either side of 180.
        var paola = Figures.Paola(scene, new Vector3(-1.35f, 0.5f, 0), yaw: 195f);
        var juan = Figures.Juan(scene, new Vector3(1.35f, 0.5f, 0), yaw: 165f);

        var seleccion = scene.CreateObject("seleccion_P").AddComponent<seleccion_P>();
        seleccion.Paola = paola;
        seleccion.Juan = juan;

        var canvas = Ui.Canvas(scene, "Canvas").transform;
        var header = Ui.Panel(canvas, "Cartel", Anchors.At(0.5f, 0f, 560f, 96f, 0f, 22f));
        Ui.Label(header.transform, "Titulo", "Elige tu personaje", Anchors.Row(12f, 44f, 20f), 38, alignment: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(header.transform, "Ayuda", "¿Con quién vas a recorrer el pueblo?", Anchors.Row(54f, 28f, 20f), 20, Palette.SoftInk, TextAnchor.MiddleCenter);

        // "mujer" and "varon" are the values passed to elejir on a click, separate from the
        // captions.
        ChoiceButton(canvas, "ElegirPaola", "Paola", "mujer", paolaPedestal, Palette.Primary);
        ChoiceButton(canvas, "ElegirJuan", "Juan", "varon", juanPedestal, Palette.Secondary);

        var back = Ui.Button(canvas, "Volver", "Volver", () => scene.Runtime.Scenes.LoadScene("_login"), Anchors.At(0f, 1f, 170f, 56f, 24f, -24f), Palette.Neutral, 22);
        // Declared before the reset button because its callback captures the variable, not its
        // value: the click reads what is assigned at the end of Build.
        GameObject? confirm = null;
        // The offset of -210 clears the quit button, which takes 160 plus a margin of 24 from the
        // right edge: 184, leaving a gap of 26.
        var reset = Ui.Button(canvas, "ReiniciarTodo", "Reiniciar todo", () => confirm!.SetActive(true), Anchors.At(1f, 1f, 210f, 56f, -210f, -24f), Palette.Neutral, 22);
        var quit = Ui.Button(canvas, "Salir", "Salir", seleccion.salir, Anchors.At(1f, 1f, 160f, 56f, -24f, -24f), Palette.Danger, 22);
        Ui.SameSize("eleccion-pie", back.gameObject, reset.gameObject, quit.gameObject);
        // Last, so that it covers every button.
        confirm = Essentials.ResetConfirmation(canvas, seleccion.reiniciar_todo);
    }

    /// <summary>A choice button hanging from its pedestal's point on screen, moved there every frame.</summary>
    private static void ChoiceButton(Transform canvas, string name, string label, string tipo, Transform pedestal, Color color)
    {
        // Created before the button, whose callback needs it; the button is then handed back to it
        // below.
        var follower = canvas.gameObject.Scene.CreateObject(name + "Seguidor", canvas).AddComponent<elejir_personaje>();
        // Starts far off the screen, so the button is not seen out of place before the follower
        // first moves it.
        var at = new Anchors(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(-1000f, -1000f), new Vector2(220f, 64f));
        var button = Ui.Button(canvas, name, label, () => follower.elejir(tipo), at, color, 30);
        follower.bt = button;
        follower.cilindro = pedestal;
    }

    private static Transform Pedestal(Scene scene, string name, Vector3 position, Color trim)
    {
        var pedestal = World.Block(scene, name, position + new Vector3(0, 0.25f, 0), new Vector3(1.5f, 0.5f, 1.5f), Palette.Card, MeshShape.Cylinder, solid: true);
        // Wider than the body by 0.03 all round and spanning heights 0.49 to 0.55, so it wraps the
        // top edge instead of sharing a face with it.
        World.Block(scene, "Borde", position + new Vector3(0, 0.52f, 0), new Vector3(1.56f, 0.06f, 1.56f), trim, MeshShape.Cylinder);
        return pedestal.transform;
    }

    /// <summary>
    /// The camera looks from negative z towards the pedestals at z 0, so scenery with positive z
    /// stands behind them.
    /// </summary>
    private static void Stage(Scene scene)
    {
        var plaza = Palette.Plaza;
        World.Ground(scene, "Suelo", Vector3.Zero, new Vector2(40f, 40f), plaza.Ground);
        World.Block(scene, "Baldosas", new Vector3(0, 0.01f, 0), new Vector3(6f, 0.02f, 4f), plaza.Path, MeshShape.Cylinder);
        World.Fountain(scene, new Vector3(0, 0, 5.5f));
        World.House(scene, "Casa", new Vector3(-5.5f, 0, 7f), plaza, yaw: 165f, width: 3f, height: 2f);
        World.House(scene, "Casa", new Vector3(5.5f, 0, 7.5f), Palette.Catedral, yaw: 192f, width: 3.2f, height: 2.2f);
        World.Tree(scene, new Vector3(-3.6f, 0, 3.2f), plaza, 1.1f);
        World.Tree(scene, new Vector3(3.8f, 0, 3.6f), plaza, 1.2f);
        World.Lamp(scene, new Vector3(-2.6f, 0, 1.8f));
        World.Lamp(scene, new Vector3(2.6f, 0, 1.8f));
    }
}
