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
/// The shop of the scenario menu: a little stage away from the map where the chosen character turns
/// slowly wearing the accessory shown, and the card beside it with the accessory's name, its price, the
/// button that buys it, the arrows and the way back.
/// </summary>
public static class ShopWindow
{
    /// <summary>Where the stage stands: behind the map camera, out of its sight.</summary>
    public static readonly Vector3 StageAt = new(0f, 0f, -160f);

    private const float ButtonWidth = 300f;
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Builds the stage and the card; the card is the panel that <paramref name="tienda"/> opens and closes.</summary>
    public static GameObject Build(Scene scene, Transform canvas, Tienda tienda, GraficoTieda chart, Camera camera)
    {
        var probadores = Stage(scene);

        var panel = Ui.Rect(canvas, "PanelTienda", Anchors.Fill(), Clear);
        var card = Ui.Panel(panel.transform, "Tarjeta", Anchors.LeftColumn(430f, 24f)).transform;
        var header = Ui.Rect(card, "Cabecera", Anchors.Row(0f, 104f), Palette.Gold, 22f);
        Ui.Label(header.transform, "Titulo", "Tienda", Anchors.Row(14f, 46f, 28f), 36, Palette.Ink, bold: true);
        Ui.Label(header.transform, "Ayuda", "Elige un accesorio para tu personaje.", Anchors.Row(58f, 28f, 28f), 20, Palette.Ink);

        var items = Characters.Accessories.Select(a => Item(card, a)).ToList();
        tienda.accesorios = [.. items.Select(i => i.Group)];
        chart.sc_comprarMonedas = [.. items.Select(i => i.Article.boton!)];

        var left = Ui.Button(card, "Anterior", "", tienda.ChangeAcesorios_Izquierda, Anchors.At(0f, 0f, 76f, 60f, 28f, 372f), Palette.Neutral);
        Ui.Picture(left.transform, "Flecha", Art.ArrowLeft, Anchors.Fill(18f, 8f, 18f, 13f));
        var right = Ui.Button(card, "Siguiente", "", tienda.ChangeAcesorios_Derecha, Anchors.At(1f, 0f, 76f, 60f, -28f, 372f), Palette.Neutral);
        Ui.Picture(right.transform, "Flecha", Art.Arrow, Anchors.Fill(18f, 8f, 18f, 13f));
        var counter = Ui.Label(card, "Contador", "", Anchors.Row(372f, 55f, 120f), 24, Palette.SoftInk, TextAnchor.MiddleCenter, bold: true);
        var message = Ui.Label(card, "Mensaje", "", Anchors.Row(448f, 110f, 28f), 20, Palette.Message, TextAnchor.UpperCenter, bold: true);

        Ui.Button(card, "VolverTienda", "Volver al mapa", () =>
        {
            chart._SendData();
            tienda.atras_1(panel.gameObject);
        }, Anchors.RowFromBottom(20f, 56f, 28f), Palette.Secondary, 24);

        // Made after the items, so it starts after them (see Escaparate) and closes the shop then.
        var view = scene.CreateObject("Escaparate").AddComponent<Escaparate>();
        view.tienda = tienda;
        view.panel = panel.gameObject;
        view.camara = camera.transform;
        // The character stands right of the card: the camera looks at a point to its left.
        view.posicionEscenario = StageAt + new Vector3(-1.15f, 1.3f, -4.4f);
        view.miraEscenario = StageAt + new Vector3(-1.15f, 1.02f, 0f);
        view.probadores = probadores;
        view.articulos = [.. items.Select(i => i.Article)];
        view.contador = counter;
        view.mensaje = message;
        return panel.gameObject;
    }

    /// <summary>
    /// One accessory on the card. Its group is named by the accessory's letter, since the shop item reads
    /// its identifier from its parent; the price is the text of the button's child "moneda".
    /// </summary>
    private static (GameObject Group, Escaparate.Articulo Article) Item(Transform card, Accessory accessory)
    {
        var scene = card.gameObject.Scene;
        var group = Ui.Rect(card, accessory.Letter.ToString(), Anchors.Fill(0f, 112f, 0f, 330f), Clear);
        var g = group.transform;
        Ui.Label(g, "Nombre", accessory.Name, Anchors.Row(10f, 44f, 24f), 30, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(g, "Pista", accessory.Hint, Anchors.Row(56f, 50f, 30f), 19, Palette.SoftInk, TextAnchor.UpperCenter);

        var face = Ui.Rect(g, "Comprar", Anchors.At(0.5f, 0f, ButtonWidth, 58f, 0f, 116f), Palette.Secondary, 14f);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.highlightedColor = new Color(1.06f, 1.06f, 1.06f);
        button.pressedColor = new Color(0.84f, 0.84f, 0.84f);
        button.disabledColor = Color.White;
        var item = face.gameObject.AddComponent<Comprar_menedas>();
        button.onClick.AddListener(() => item.Comprar(""));
        var label = Ui.Label(face.transform, "Texto", "Comprar", Anchors.Fill(22f, 0f, 120f, 0f), 26, Color.White, TextAnchor.MiddleLeft, bold: true);
        var price = Ui.Rect(face.transform, "Precio", Anchors.At(1f, 0.5f, 104f, 42f, -10f, 0f), Color.White.WithAlpha(0.92f), 12f);
        Ui.Picture(price.transform, "Moneda", Art.Coin, Anchors.At(0f, 0.5f, 30f, 30f, 10f, 0f));
        // The price is the button's own child "moneda", laid over the pill.
        var cost = Ui.Label(face.transform, "moneda", accessory.Price.ToString(CultureInfo.InvariantCulture), Anchors.At(1f, 0.5f, 58f, 42f, -20f, 0f), 26, Palette.Ink, TextAnchor.MiddleRight, bold: true);
        cost.raycastTarget = false;

        var note = Ui.Label(g, "Comprado", "¡Ya es tuyo! Lo llevas puesto en los niveles y en la plaza.", Anchors.Row(180f, 52f, 30f), 20, Palette.Secondary, TextAnchor.UpperCenter, bold: true);
        note.gameObject.SetActive(false);
        return (
            group.gameObject,
            new Escaparate.Articulo { boton = item, compra = [label.gameObject, price.gameObject, cost.gameObject], comprado = note.gameObject, ancho = ButtonWidth }
        );
    }

    /// <summary>The stage: a warm wall, a rug and a turntable with Paola and Juan, the chosen one shown.</summary>
    private static Vestuario[] Stage(Scene scene)
    {
        var stage = World.Group(scene, "Escenario", StageAt);
        World.Block(scene, "Suelo", new Vector3(0, -0.1f, 0), new Vector3(14f, 0.2f, 12f), Color.Hex("#e9d5b5"), parent: stage);
        World.Block(scene, "Pared", new Vector3(0, 2.5f, 2.6f), new Vector3(14f, 5f, 0.3f), Color.Hex("#ffe8c2"), parent: stage);
        World.Block(scene, "Zocalo", new Vector3(0, 0.3f, 2.42f), new Vector3(14f, 0.6f, 0.1f), Color.Hex("#f2c14e"), parent: stage);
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
        {
            w.probador = true;
            w.gameObject.SetActive(false);
        }
        return wardrobes;
    }
}
