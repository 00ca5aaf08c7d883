using System.Globalization;
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.shop;
using Aventura.Game.state;

namespace Aventura.Content.Building;

/// <summary>
/// How the shop looks while it is open: the camera turns to the stage, where the chosen character wears
/// what the child wears and tries on the accessory on display if it is still on sale; each row says
/// whether its accessory is on sale, the child's or worn, with the button that puts it on or takes it
/// off once bought; a purchase that fails says how many coins are missing. The arrow keys, Intro and
/// Escape do what the mouse does.
/// </summary>
public sealed class Escaparate : Component
{
    /// <summary>One accessory's row.</summary>
    public sealed class Articulo
    {
        public Accessory? accesorio;
        public Comprar_menedas? boton;
        public Image? fila;
        public Text? estado;

        /// <summary>What a bought item no longer shows: «Comprar» and its price.</summary>
        public GameObject[] compra = [];

        /// <summary>Puts the bought accessory on or takes it off.</summary>
        public Button? vestir;
        public float ancho;
    }

    private static readonly Color Worn = Color.Hex("#dff3e4");
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public Tienda? tienda;
    public GameObject? panel;
    public Transform? camara;
    public Vector3 posicionEscenario;
    public Vector3 miraEscenario;
    public Vestuario[] probadores = [];
    public List<Articulo> articulos = [];
    public Text? vitrina;
    public Text? contador;
    public Text? mensaje;
    public Image? aviso;

    /// <summary>Closes the shop, as its «Volver al mapa» button does.</summary>
    public Action? volver;

    /// <summary>The shop's card, and the menu's cards it would cover on a narrow screen, put away while it does.</summary>
    public Widget? tarjeta;
    public Widget[] debajo = [];

    private Vector3 posicionMapa;
    private Quaternion giroMapa;
    private int mostrado = -1;
    // Not a letter: nothing has been asked of the stage yet.
    private char? probando = '\0';
    private readonly HashSet<Comprar_menedas> comprados = [];
    private readonly List<Widget> guardados = [];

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

    /// <summary>Puts a row's accessory on display, unless it is already.</summary>
    public void Elegir(int indice)
    {
        if (tienda!.Mostrado != indice)
            tienda.ElegirAccesorio(indice);
    }

    /// <summary>Puts a bought accessory on, or takes it off if it is worn.</summary>
    public void CambiarPuesto(int indice)
    {
        Elegir(indice);
        var a = articulos[indice];
        if (a.boton!.compradoOnoComprado != "1")
            return;
        var letra = a.accesorio!.Letter;
        var quitar = Lleva(letra);
        foreach (var p in probadores)
        {
            if (quitar)
                p.Quitar(letra);
            else
                p.Poner(letra);
        }
        mensaje!.text = "";
    }

    private bool Lleva(char letra) => probadores.Length > 0 && probadores[0].Lleva(letra);

    protected override void Update()
    {
        if (!panel!.activeInHierarchy || articulos.Count == 0)
            return;
        var t = tienda!;
        if (Input.GetKeyDown("up"))
            t.ElegirAccesorio(Math.Max(0, t.Mostrado - 1));
        else if (Input.GetKeyDown("down"))
            t.ElegirAccesorio(Math.Min(articulos.Count - 1, t.Mostrado + 1));
        else if (Input.GetKeyDown("left"))
            t.ChangeAcesorios_Izquierda();
        else if (Input.GetKeyDown("right"))
            t.ChangeAcesorios_Derecha();
        else if (Input.GetKeyDown("return") || Input.GetKeyDown("enter") || Input.GetKeyDown("space"))
            Usar(t.Mostrado);
        else if (Input.GetKeyDown("escape"))
            volver?.Invoke();
    }

    /// <summary>What Intro does to the accessory on display: buys it, or puts it on or takes it off.</summary>
    private void Usar(int indice)
    {
        if (indice < 0 || indice >= articulos.Count)
            return;
        var boton = articulos[indice].boton!;
        if (boton.compradoOnoComprado == "1")
            CambiarPuesto(indice);
        else
            boton.Comprar("");
    }

    protected override void LateUpdate()
    {
        var abierto = panel!.activeInHierarchy;
        if (!abierto)
        {
            camara!.position = posicionMapa;
            camara.rotation = giroMapa;
            foreach (var w in guardados)
                w.gameObject.SetActive(true);
            guardados.Clear();
            return;
        }
        foreach (var w in debajo)
            if (w.gameObject.activeSelf && tarjeta != null && w.ScreenRect.Overlaps(tarjeta.ScreenRect))
            {
                w.gameObject.SetActive(false);
                guardados.Add(w);
            }
        camara!.position = posicionEscenario;
        camara.LookAt(miraEscenario);

        if (tienda!.Mostrado != mostrado && tienda.Mostrado < articulos.Count)
        {
            mostrado = tienda.Mostrado;
            mensaje!.text = "";
        }
        foreach (var a in articulos)
            Pintar(a);
        if (mostrado >= 0)
        {
            var shown = articulos[mostrado];
            vitrina!.text = shown.accesorio!.Name;
            // An accessory on sale is tried on; one bought is shown as the child wears it, on or off.
            char? prueba = shown.boton!.compradoOnoComprado == "1" ? null : shown.accesorio.Letter;
            if (prueba != probando)
            {
                probando = prueba;
                foreach (var p in probadores)
                    p.Probar(prueba);
            }
        }
        contador!.text = string.Create(CultureInfo.InvariantCulture, $"{mostrado + 1} de {articulos.Count}");
        aviso!.color = mensaje!.text.Length > 0 ? Palette.Card : Clear;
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
        // What is bought here is put on at once, as the child expects of a new hat.
        if (comprado && comprados.Add(boton))
        {
            foreach (var p in probadores)
                p.Poner(a.accesorio!.Letter);
            mensaje!.text = "";
        }
        var accesorio = a.accesorio!;
        var puesto = comprado && Lleva(accesorio.Letter);
        a.estado!.text = !comprado ? "A la venta" : puesto ? accesorio.Worn : accesorio.Mine;
        a.estado.color = puesto ? Palette.Secondary : Palette.SoftInk;
        a.fila!.color = puesto ? Worn : Palette.Card;
        var vestir = a.vestir!;
        vestir.gameObject.SetActive(comprado);
        vestir.GetComponentInChildren<Text>()!.text = puesto ? "Quitar" : "Poner";
    }

    /// <summary>Run by the menu's "noDinero" block: how many coins the accessory on display still needs.</summary>
    public void FaltanMonedas()
    {
        var indice = tienda!.Mostrado;
        if (indice < 0 || indice >= articulos.Count)
            return;
        var boton = articulos[indice].boton!;
        var tienes = EstadoJuego.estadoJuego!.monedas;
        // The price must be passed, not only reached.
        var faltan = boton.Precio + 1 - tienes;
        var cuantas = faltan == 1 ? "Te falta 1 moneda" : $"Te faltan {faltan} monedas";
        mensaje!.text = $"{cuantas}: tienes {tienes} y necesitas más de {boton.Precio}. ¡Responde bien en los niveles para ganar más!";
        mostrado = indice;
    }
}
