using System.Globalization;
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.net;
using Aventura.Game.shop;

namespace Aventura.Content.Building;

/// <summary>
/// The shop of the scenario menu: a list of every accessory (its picture, name, price and whether it is
/// on sale, the child's, or worn), each with the button that buys it or puts it on and takes it off; and
/// a little stage away from the map where the chosen character turns slowly, wearing what the child wears
/// and trying on the accessory on display, which the arrows under it step through.
/// </summary>
public static class ShopWindow
{
    /// <summary>Where the stage stands: behind the map camera, out of its sight.</summary>
    public static readonly Vector3 StageAt = new(0f, 0f, -160f);

    private const float CardWidth = 560f;
    // The rows share the card between the header and the way back, so a short screen makes them thinner.
    private const float ListTop = 101f;
    private const float ListBottom = 82f;
    private const float RowGap = 6f;
    /// <summary>The width of a row's «Comprar» button with its price.</summary>
    public const float BuyWidth = 186f;
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Builds the stage and the card; the card is the panel that <paramref name="tienda"/> opens and closes.
    /// <paramref name="under"/> are cards of the menu that stay in sight with the shop open, unless on a
    /// narrow screen the shop's card would cover them.
    /// </summary>
    public static GameObject Build(Scene scene, Transform canvas, Tienda tienda, GraficoTieda chart, Camera camera, params Widget[] under)
    {
        var probadores = Stage(scene);

        var panel = Ui.Rect(canvas, "PanelTienda", Anchors.Fill(), Clear);
        var cardFace = Ui.Panel(panel.transform, "Tarjeta", Anchors.LeftColumn(CardWidth, 24f));
        var card = cardFace.transform;
        var header = Ui.Rect(card, "Cabecera", Anchors.Row(0f, 92f), Palette.Gold, 22f);
        Ui.Label(header.transform, "Titulo", "Tienda", Anchors.Row(10f, 44f, 28f), 36, Palette.Ink, bold: true);
        Ui.Label(header.transform, "Ayuda", "Elige un accesorio con el ratón o con las flechas.", Anchors.Row(54f, 28f, 28f), 20, Palette.Ink);

        // The rows' buttons reach the view, which is made only after them (see below).
        Escaparate? view = null;
        var rows = Characters.Accessories.Select((a, i) => Row(card, a, i, tienda, () => view!)).ToList();
        tienda.accesorios = [.. rows.Select(r => r.Frame)];
        chart.sc_comprarMonedas = [.. rows.Select(r => r.Article.boton!)];

        var volver = () =>
        {
            chart._SendData();
            tienda.atras_1(panel.gameObject);
        };
        Ui.Button(card, "VolverTienda", "Volver al mapa", volver, Anchors.RowFromBottom(18f, 54f, 28f), Palette.Secondary, 24);

        // On the stage's floor, in the middle of the room right of the card: the arrows round the name of the accessory on display.
        var room = Ui.Rect(panel.transform, "Sala", Anchors.Fill(CardWidth + 24f, 0f, 0f, 0f), Clear);
        room.raycastTarget = false;
        var shelf = Ui.Panel(room.transform, "Mostrador", Anchors.At(0.5f, 1f, 470f, 76f, 0f, -24f), radius: 18f).transform;
        var left = Ui.Button(shelf, "Anterior", "", tienda.ChangeAcesorios_Izquierda, Anchors.At(0f, 0.5f, 66f, 56f, 10f, -3f), Palette.Neutral);
        Ui.Picture(left.transform, "Flecha", Art.ArrowLeft, Anchors.Fill(16f, 8f, 16f, 13f));
        var right = Ui.Button(shelf, "Siguiente", "", tienda.ChangeAcesorios_Derecha, Anchors.At(1f, 0.5f, 66f, 56f, -10f, -3f), Palette.Neutral);
        Ui.Picture(right.transform, "Flecha", Art.Arrow, Anchors.Fill(16f, 8f, 16f, 13f));
        var shown = Ui.Label(shelf, "Vitrina", "", Anchors.Row(8f, 32f, 86f), 24, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var counter = Ui.Label(shelf, "Contador", "", Anchors.Row(40f, 24f, 86f), 18, Palette.SoftInk, TextAnchor.MiddleCenter, bold: true);
        var notice = Ui.Rect(room.transform, "Aviso", Anchors.At(0.5f, 1f, 500f, 88f, 0f, -110f), Clear, 16f);
        var message = Ui.Label(notice.transform, "Mensaje", "", Anchors.Fill(18f, 8f, 18f, 8f), 20, Palette.Message, TextAnchor.MiddleCenter, bold: true);

        // Made after the items, so it starts after them (see Escaparate) and closes the shop then.
        view = scene.CreateObject("Escaparate").AddComponent<Escaparate>();
        view.tienda = tienda;
        view.panel = panel.gameObject;
        view.camara = camera.transform;
        // The character stands in the middle of the room right of the card: the camera looks at a point to its left.
        view.posicionEscenario = StageAt + new Vector3(-1.5f, 1.3f, -4.6f);
        view.miraEscenario = StageAt + new Vector3(-1.5f, 1.02f, 0f);
        view.probadores = probadores;
        view.articulos = [.. rows.Select(r => r.Article)];
        view.vitrina = shown;
        view.contador = counter;
        view.mensaje = message;
        view.aviso = notice;
        view.volver = volver;
        view.tarjeta = cardFace;
        view.debajo = under;
        return panel.gameObject;
    }

    /// <summary>
    /// One accessory's row. The row is named by the accessory's letter, since the shop item reads its
    /// identifier from its parent; the price is the text of the buy button's child "moneda". The golden
    /// frame behind the row is what the shop shows while the accessory is on display.
    /// </summary>
    private static (GameObject Frame, Escaparate.Articulo Article) Row(Transform card, Accessory accessory, int index, Tienda tienda, Func<Escaparate> view)
    {
        var count = Characters.Accessories.Count;
        var frame = Ui.Rect(card, "Vitrina " + accessory.Name, Anchors.Stacked(index, count, ListTop, ListBottom, 13f), Palette.Gold, 16f);
        var row = Ui.Rect(card, accessory.Letter.ToString(), Anchors.Stacked(index, count, ListTop, ListBottom, 16f, RowGap), Palette.Card, 13f);
        var g = row.transform;
        // A press on the row puts the accessory on display; the buttons on it come later, so they take their own presses.
        var pick = row.gameObject.AddComponent<Button>();
        pick.targetGraphic = row;
        pick.highlightedColor = new Color(0.97f, 0.97f, 0.97f);
        pick.pressedColor = new Color(0.9f, 0.9f, 0.9f);
        pick.onClick.AddListener(() => tienda.ElegirAccesorio(index));

        var tile = Ui.Rect(g, "Marco", Anchors.At(0f, 0.5f, 44f, 44f, 10f, 0f), Color.Hex("#f3e6cf"), 11f);
        tile.raycastTarget = false;
        Ui.Picture(tile.transform, "Dibujo", Characters.Icon(accessory.Letter), Anchors.Fill(3f));
        // The name in the row's upper half, what it is in the lower half.
        var text = 64f + BuyWidth + 18f;
        var name = Ui.Label(g, "Nombre", accessory.Name, new Anchors(Vector2.Zero, new Vector2(1f, 0.55f), Vector2.Zero, new Vector2(64f, 3f), new Vector2(-text, -3f)), 22, Palette.Ink, bold: true);
        name.wrap = false;
        name.raycastTarget = false;
        var state = Ui.Label(g, "Estado", "", new Anchors(new Vector2(0f, 0.55f), Vector2.One, Vector2.Zero, new Vector2(64f, 0f), new Vector2(-text, -5f)), 17, Palette.SoftInk);
        state.raycastTarget = false;

        var face = Ui.Rect(g, "Comprar", Anchors.RightStrip(BuyWidth, 8f, 8f), Palette.Secondary, 12f);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.highlightedColor = new Color(1.06f, 1.06f, 1.06f);
        button.pressedColor = new Color(0.84f, 0.84f, 0.84f);
        button.disabledColor = Color.White;
        var item = face.gameObject.AddComponent<Comprar_menedas>();
        // The item pressed goes on display first, so the stage and a message about missing coins speak of it.
        button.onClick.AddListener(() => view().Elegir(index));
        button.onClick.AddListener(() => item.Comprar(""));
        var label = Ui.Label(face.transform, "Texto", "Comprar", Anchors.Fill(12f, 0f, 78f, 0f), 21, Color.White, TextAnchor.MiddleLeft, bold: true);
        label.wrap = false;
        var price = Ui.Rect(face.transform, "Precio", Anchors.RightStrip(66f, 6f, 5f), Color.White.WithAlpha(0.92f), 10f);
        price.raycastTarget = false;
        Ui.Picture(price.transform, "Moneda", Art.Coin, Anchors.At(0f, 0.5f, 22f, 22f, 4f, 0f));
        // The price is the button's own child "moneda", laid over the pill.
        var cost = Ui.Label(face.transform, "moneda", accessory.Price.ToString(CultureInfo.InvariantCulture), Anchors.RightStrip(34f, 10f, 5f), 22, Palette.Ink, TextAnchor.MiddleRight, bold: true);
        cost.raycastTarget = false;

        var wear = Ui.Button(g, "Vestir", "Poner", () => view().CambiarPuesto(index), Anchors.RightStrip(130f, 64f, 7f, 1f), Palette.Primary, 21);
        wear.gameObject.SetActive(false);
        return (
            frame.gameObject,
            new Escaparate.Articulo
            {
                accesorio = accessory,
                boton = item,
                fila = row,
                estado = state,
                compra = [label.gameObject, price.gameObject, cost.gameObject],
                vestir = wear,
                ancho = BuyWidth,
            }
        );
    }

    /// <summary>The stage: a warm wall, a rug and a turntable with Paola and Juan, the chosen one shown.</summary>
    private static Vestuario[] Stage(Scene scene)
    {
        var stage = World.Group(scene, "Escenario", StageAt);
        // Wide enough to fill the widest screen round the card.
        World.Block(scene, "Suelo", new Vector3(0, -0.1f, 0), new Vector3(30f, 0.2f, 14f), Color.Hex("#e9d5b5"), parent: stage);
        World.Block(scene, "Pared", new Vector3(0, 2.5f, 2.6f), new Vector3(30f, 5f, 0.3f), Color.Hex("#ffe8c2"), parent: stage);
        World.Block(scene, "Zocalo", new Vector3(0, 0.3f, 2.42f), new Vector3(30f, 0.6f, 0.1f), Color.Hex("#f2c14e"), parent: stage);
        World.Block(scene, "Alfombra", new Vector3(0, 0.01f, 0), new Vector3(3.4f, 0.02f, 3.4f), Color.Hex("#d1495b"), MeshShape.Cylinder, stage);
        World.Block(scene, "Peana", new Vector3(0, 0.12f, 0), new Vector3(1.5f, 0.24f, 1.5f), Palette.Wood, MeshShape.Cylinder, stage);
        World.Block(scene, "Borde de la peana", new Vector3(0, 0.245f, 0), new Vector3(1.4f, 0.02f, 1.4f), Palette.Gold, MeshShape.Cylinder, stage);
        foreach (var (x, z) in new[] { (-2.6f, 1.6f), (2.2f, 1.7f) })
        {
            World.Block(scene, "Maceta", new Vector3(x, 0.25f, z), new Vector3(0.5f, 0.5f, 0.5f), Color.Hex("#c8603e"), MeshShape.Cylinder, stage);
            World.Block(scene, "Planta", new Vector3(x, 0.85f, z), new Vector3(0.9f, 0.9f, 0.9f), Palette.Fundo.Foliage, MeshShape.Sphere, stage);
        }

        var turntable = World.Group(scene, "Giro", new Vector3(0, 0.25f, 0), 180f, stage);
        var spin = turntable.gameObject.AddComponent<Spin>();
        spin.axis = Vector3.UnitY;
        spin.degreesPerSecond = 24f;
        var chosen = turntable.gameObject.AddComponent<S_personaje>();
        chosen.mujer = Characters.Paola(scene, parent: turntable);
        chosen.varon = Characters.Juan(scene, parent: turntable);
        var wardrobes = new[] { chosen.mujer.GetComponent<Vestuario>()!, chosen.varon.GetComponent<Vestuario>()! };
        foreach (var w in wardrobes)
            w.gameObject.SetActive(false);
        return wardrobes;
    }
}
