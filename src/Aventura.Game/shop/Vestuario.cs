using Aventura.Engine;
using Aventura.Game.state;

namespace Aventura.Game.shop;

/// <summary>
/// The accessories a character can wear, each hidden until bought. At start the character puts on what
/// the store says was bought: for each place on the body (head, face, neck, back) the one bought last,
/// so everything bought that fits together is worn at once.
/// </summary>
public class Vestuario : Component
{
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

    /// <summary>On the shop's stage the shop decides what is tried on; elsewhere the purchases do.</summary>
    public bool probador;

    protected override void Start()
    {
        if (probador)
            Vestir("");
        else
            Vestir(EstadoJuego.estadoJuego is { IsAlive: true } estado ? estado.cadenaMenu : "");
    }

    /// <summary>Wears, for each place, the accessory whose letter comes last in <paramref name="compras"/>.</summary>
    public void Vestir(string compras)
    {
        var puestas = new HashSet<Prenda>();
        var lugares = new HashSet<string>(StringComparer.Ordinal);
        for (var i = compras.Length - 1; i >= 0; i--)
            foreach (var p in prendas)
                if (p.letra == compras[i] && lugares.Add(p.lugar))
                    puestas.Add(p);
        Mostrar(puestas);
    }

    /// <summary>Wears only the accessory sold under <paramref name="letra"/>, as the shop shows it.</summary>
    public void Probar(char letra) => Mostrar([.. prendas.Where(p => p.letra == letra)]);

    /// <summary>The letters of the accessories worn now.</summary>
    public string Puestas => new([.. prendas.Where(p => p.pieza is { activeSelf: true }).Select(p => p.letra)]);

    private void Mostrar(HashSet<Prenda> puestas)
    {
        var tapadas = new HashSet<GameObject>(puestas.SelectMany(p => p.tapa));
        foreach (var p in prendas)
        {
            p.pieza?.SetActive(puestas.Contains(p));
            foreach (var t in p.tapa)
                t.SetActive(!tapadas.Contains(t));
        }
    }
}
