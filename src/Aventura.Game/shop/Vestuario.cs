using Aventura.Engine;
using Aventura.Game.state;

namespace Aventura.Game.shop;

/// <summary>
/// The accessories a character can wear, each hidden until bought and put on. What the child chose to
/// wear is kept in the preferences store under <see cref="ClavePuestas"/>, beside the purchases; a save
/// made before anything could be taken off has no choice yet, and then everything bought is worn, for
/// each place on the body (head, face, neck, back) the one bought last.
/// </summary>
public class Vestuario : Component
{
    /// <summary>The letters of the accessories worn, in the order they were put on; "" when none is.</summary>
    public const string ClavePuestas = "accesoriosPuestos";

    /// <summary>One accessory on this character: the shop letter it is sold under, where it goes, its pieces.</summary>
    public sealed class Prenda
    {
        public char letra;
        public string lugar = "";
        public GameObject? pieza;

        /// <summary>Parts of the character the accessory covers (a cap under a hat), hidden while it is worn.</summary>
        public GameObject[] tapa = [];
    }

    public List<Prenda> prendas = [];

    private string? elegidas;
    private char? probando;

    protected override void Start() => Mostrar();

    /// <summary>The letters of what the child chose to wear, only ones bought, one for each place.</summary>
    public string Elegidas => elegidas ??= Leer();

    public bool Lleva(char letra) => Elegidas.Contains(letra);

    /// <summary>Puts on a bought accessory instead of the one worn in its place, and saves the choice.</summary>
    public void Poner(char letra)
    {
        var lugar = Lugar(letra);
        if (lugar == null || !Comprado(letra))
            return;
        Guardar(new string([.. Elegidas.Where(c => Lugar(c) != lugar), letra]));
    }

    /// <summary>Takes an accessory off, and saves the choice; it stays bought.</summary>
    public void Quitar(char letra)
    {
        if (Lleva(letra))
            Guardar(Elegidas.Replace(letra.ToString(), "", StringComparison.Ordinal));
    }

    /// <summary>
    /// Shows the character with <paramref name="letra"/> tried on over what it wears, in place of the one
    /// in its place (null: only what it wears). Saves nothing: the shop's stage uses it for an item on sale.
    /// </summary>
    public void Probar(char? letra)
    {
        probando = letra;
        Mostrar();
    }

    /// <summary>The letters of the accessories shown now.</summary>
    public string Puestas => new([.. prendas.Where(p => p.pieza is { activeSelf: true }).Select(p => p.letra)]);

    private string Leer()
    {
        var compras = Compras;
        if (Runtime.Preferences.HasKey(ClavePuestas))
            return UnaPorLugar(new string([.. Runtime.Preferences.GetString(ClavePuestas, "").Where(compras.Contains)]));
        return UnaPorLugar(compras);
    }

    private void Guardar(string letras)
    {
        elegidas = letras;
        Runtime.Preferences.SetString(ClavePuestas, letras);
        Mostrar();
    }

    private static string Compras => EstadoJuego.estadoJuego is { IsAlive: true } estado ? estado.cadenaMenu : "";

    private bool Comprado(char letra) => Compras.Contains(letra);

    private string? Lugar(char letra) => prendas.FirstOrDefault(p => p.letra == letra)?.lugar;

    /// <summary>For each place, the accessory whose letter comes last; in the order they come.</summary>
    private string UnaPorLugar(string letras)
    {
        var lugares = new HashSet<string>(StringComparer.Ordinal);
        var elegidas = new List<char>();
        for (var i = letras.Length - 1; i >= 0; i--)
            if (Lugar(letras[i]) is { } lugar && lugares.Add(lugar))
                elegidas.Insert(0, letras[i]);
        return new string([.. elegidas]);
    }

    private void Mostrar()
    {
        var letras = Elegidas;
        if (probando is { } prueba && Lugar(prueba) is { } lugar)
            letras = new string([.. letras.Where(c => Lugar(c) != lugar), prueba]);
        var puestas = new HashSet<char>(letras);
        var tapadas = new HashSet<GameObject>(prendas.Where(p => puestas.Contains(p.letra)).SelectMany(p => p.tapa));
        foreach (var p in prendas)
        {
            p.pieza?.SetActive(puestas.Contains(p.letra));
            foreach (var t in p.tapa)
                t.SetActive(!tapadas.Contains(t));
        }
    }
}
