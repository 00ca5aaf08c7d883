using System.Globalization;
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Aventura.Game.state;

namespace Aventura.Game.shop;

/// <summary>
/// The button of one shop item. Its parent object's name is the item's one-character identifier and its
/// child "moneda" holds the price; an item whose identifier is already in the store shows as bought.
/// </summary>
public class Comprar_menedas : Component
{
    /// <summary>"0" not bought, "1" bought.</summary>
    public string compradoOnoComprado = "0";

#pragma warning disable CS0169 // the coin label of the shop is written by the shop itself
    private Text? text_monedas2;
#pragma warning restore CS0169
    private GameObject? G_fc;
    private Flowchart? fc;
    private Transform? go;
    private Text? tex;
    private GameObject? MainMENU;
    private Tienda? Tenda;
    private GraficoTieda? sc_graficoTienda;
    private string padre = "";
    private int moneda = 0;

    /// <summary>The width an item's button takes once pressed or bought.</summary>
    public const float AnchoComprado = 50f;

    /// <summary>The item's one-character identifier, or "" when the scene gave its parent another name.</summary>
    public string Identificador => padre.Length == 1 ? padre : "";

    /// <summary>The price, or -1 when its label holds no whole number.</summary>
    public int Precio => moneda;

    internal GraficoTieda? Estadistica => sc_graficoTienda;

    protected override void Start()
    {
        sc_graficoTienda = Runtime.Scenes.Find("MAINMENU")?.GetComponent<GraficoTieda>();
        Todas_preguntas.todas_preguntas!.cargarTienda();
        padre = transform.parent?.gameObject.name ?? "";
        MainMENU = Runtime.Scenes.FindWithTag("MAINMENU");
        Tenda = MainMENU!.GetComponent<Tienda>();
        go = transform.Find("moneda");
        tex = go!.gameObject.GetComponent<Text>();
        G_fc = Runtime.Scenes.FindWithTag("fc");
        fc = G_fc!.GetComponent<Flowchart>();
        if (!int.TryParse(tex!.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out moneda) || moneda < 0)
        {
            Runtime.Log.Error($"El precio \"{tex.text}\" del artículo \"{padre}\" no es un número entero: no se puede comprar.");
            moneda = -1;
        }
        if (padre.Length != 1)
        {
            Runtime.Log.Error($"El artículo \"{padre}\" debe llamarse con un solo carácter: no se puede comprar.");
            return;
        }
        foreach (var letra in EstadoJuego.estadoJuego!.cadenaMenu)
            if (letra == padre[0])
                ComprarTempoiral();
    }

    public void ComprarTempoiral()
    {
        compradoOnoComprado = "1";
        Estrechar();
        GetComponent<Image>()!.sprite = Tenda!.img;
    }

    public void Comprar(string dimension)
    {
        fc!.ExecuteBlock("moneda");
        Estrechar();
        // An item the scene named or priced wrongly would spoil the saved letters or sell for nothing.
        if (Identificador == "" || moneda < 0)
            return;
        var estado = EstadoJuego.estadoJuego!;
        if (moneda < estado.monedas)
        {
            compradoOnoComprado = "1";
            estado.monedas -= moneda;
            Tenda!.text_monedas!.text = estado.monedas.ToString(CultureInfo.InvariantCulture);
            GetComponent<Image>()!.sprite = Tenda.img;
            Todas_preguntas.todas_preguntas!.guardarTienda();
            estado.guardar_modedas_copas_medallas(padre);
        }
        else
        {
            fc.ExecuteBlock("noDinero");
        }
    }

    private void Estrechar()
    {
        var rect = GetComponent<Image>()!;
        rect.sizeDelta = new Vector2(AnchoComprado, rect.sizeDelta.Y);
    }
}
