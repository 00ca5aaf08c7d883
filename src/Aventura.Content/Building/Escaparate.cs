using System.Globalization;
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.shop;
using Aventura.Game.state;

namespace Aventura.Content.Building;

/// <summary>
/// How the shop looks while it is open: the camera turns to the stage where the chosen character tries
/// the accessory shown, the card counts "2 de 7", a bought item shows its tick and a note instead of
/// «Comprar» and its price, and a purchase that fails says how many coins are missing.
/// </summary>
public sealed class Escaparate : Component
{
    /// <summary>What the card shows of one accessory.</summary>
    public sealed class Articulo
    {
        public Comprar_menedas? boton;
        /// <summary>What a bought item no longer shows: «Comprar» and its price.</summary>
        public GameObject[] compra = [];
        public GameObject? comprado;
        public float ancho;
    }

    public Tienda? tienda;
    public GameObject? panel;
    public Transform? camara;
    public Vector3 posicionEscenario;
    public Vector3 miraEscenario;
    public Vestuario[] probadores = [];
    public List<Articulo> articulos = [];
    public Text? contador;
    public Text? mensaje;

    private Vector3 posicionMapa;
    private Quaternion giroMapa;
    private int mostrado = -1;
    private readonly HashSet<Comprar_menedas> comprados = [];

    // The shop is built open so that every item starts with the scene and reads what was bought before;
    // this view is made after the items, so it starts after them and closes the shop before the first picture.
    protected override void Start()
    {
        posicionMapa = camara!.position;
        giroMapa = camara.rotation;
        var accesorios = tienda!.accesorios;
        for (var i = 0; i < accesorios.Length; i++)
            accesorios[i].SetActive(i == tienda.Mostrado);
        foreach (var a in articulos)
            if (a.boton!.compradoOnoComprado == "1")
                comprados.Add(a.boton);
        panel!.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var abierto = panel!.activeInHierarchy;
        if (!abierto)
        {
            camara!.position = posicionMapa;
            camara.rotation = giroMapa;
            return;
        }
        camara!.position = posicionEscenario;
        camara.LookAt(miraEscenario);

        var accesorios = tienda!.accesorios;
        if (tienda.Mostrado != mostrado && tienda.Mostrado < accesorios.Length)
        {
            mostrado = tienda.Mostrado;
            var letra = accesorios[mostrado].name[0];
            foreach (var p in probadores)
                p.Probar(letra);
            mensaje!.text = "";
        }
        contador!.text = string.Create(CultureInfo.InvariantCulture, $"{mostrado + 1} de {accesorios.Length}");
        foreach (var a in articulos)
            Pintar(a);
    }

    private void Pintar(Articulo a)
    {
        var boton = a.boton!;
        var comprado = boton.compradoOnoComprado == "1";
        var imagen = boton.GetComponent<Image>()!;
        // A press that buys nothing narrows the button too; it keeps its width so «Comprar» stays readable.
        if (!comprado && imagen.sizeDelta.X != a.ancho)
            imagen.sizeDelta = new Vector2(a.ancho, imagen.sizeDelta.Y);
        imagen.color = comprado ? Color.White : Palette.Secondary;
        boton.GetComponent<Button>()!.interactable = !comprado;
        foreach (var parte in a.compra)
            parte.SetActive(!comprado);
        a.comprado!.SetActive(comprado);
        if (comprado && comprados.Add(boton))
            mensaje!.text = "";
    }

    /// <summary>Run by the menu's "noDinero" block: how many coins the accessory shown still needs.</summary>
    public void FaltanMonedas()
    {
        if (mostrado < 0)
            return;
        var boton = articulos[mostrado].boton!;
        var tienes = EstadoJuego.estadoJuego!.monedas;
        // The price must be passed, not only reached.
        var faltan = boton.Precio + 1 - tienes;
        var cuantas = faltan == 1 ? "Te falta 1 moneda" : $"Te faltan {faltan} monedas";
        mensaje!.text = $"{cuantas}: tienes {tienes} y necesitas más de {boton.Precio}. ¡Responde bien en los niveles para ganar más!";
    }
}
