using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.UI;

namespace Aventura.Game.scenario;

/// <summary>
/// A chart the child builds: one row per datum (a bar, or a row of a pictogram's symbols), raised and
/// lowered a step of the scale at a time from its pad (<see cref="AlmohadillaBarra"/>) or its arrows
/// (<see cref="FlechaBarra"/>), then checked by ringing the bell (<see cref="Campana"/>), whose block asks
/// <see cref="Revisar"/> through a flowchart "check". A wrong row is named with its datum and what the
/// child drew, and its misconception is the one of the first of <see cref="fallas"/> it shows.
/// </summary>
public class ConstruirGrafico : Component
{
    /// <summary>
    /// The ways a row can be wrong, as the catalogue names them: left empty, drawn with one symbol for each
    /// unit of its datum (the key not used), drawn with another row's datum, or drawn to another value.
    /// </summary>
    public const string Vacia = "vacia", SinClave = "sin_clave", DeOtra = "de_otra", OtraCantidad = "otra_cantidad";

    /// <summary>The ways a row is tested for, in this order; the last one takes whatever the others do not.</summary>
    public static readonly IReadOnlyList<string> Fallas = [Vacia, SinClave, DeOtra, OtraCantidad];

    /// <summary>The rows' names, as written beside them ("manzana").</summary>
    public string[] nombres = [];

    /// <summary>The data: the value each row must reach.</summary>
    public int[] datos = [];

    /// <summary>How each datum reads in the feedback: "La manzana la pidieron 6 pacientes".</summary>
    public string[] frases = [];

    /// <summary>The value of one step of a row (of one symbol of a pictogram), and the top of the chart.</summary>
    public int escala = 1;

    public int maximo = 10;

    /// <summary>The ways of being wrong this chart tells apart (see <see cref="Fallas"/>), and the misconception each shows.</summary>
    public string[] fallas = [Vacia, DeOtra, OtraCantidad];

    public string[] tags = ["deja una barra sin dibujar", "dibuja el dato de otra barra", "dibuja la barra más alta o más baja que su dato"];

    /// <summary>A bar chart's bars: each is scaled up from its foot, one unit of value per <see cref="altoPorUnidad"/>.</summary>
    public Transform[] barras = [];

    /// <summary>A pictogram's symbols, row by row: as many are shown as steps the row reaches.</summary>
    public GameObject[][] simbolos = [];

    /// <summary>For a pictogram, what its symbol is called, one and many ("huella", "huellas"); empty for a bar chart.</summary>
    public string simbolo = "";

    public string simbolosNombre = "";

    /// <summary>Labels with the value each row reaches now; may be left empty.</summary>
    public Text[] valores = [];

    public float altoPorUnidad = 0.1f;

    private int[] alturas = [];

    /// <summary>The value each row reaches now, in values of the data.</summary>
    public IReadOnlyList<int> Alturas => alturas;

    /// <summary>True once a check found every row right: the chart is done and the bell rings no more.</summary>
    public bool Terminado { get; private set; }

    private bool EsPictograma => simbolo.Length > 0;

    protected override void Awake()
    {
        alturas = new int[datos.Length];
        Dibujar();
    }

    public void Subir(int barra) => Poner(barra, +escala);

    public void Bajar(int barra) => Poner(barra, -escala);

    private void Poner(int barra, int cambio)
    {
        if (Terminado || barra < 0 || barra >= alturas.Length)
            return;
        alturas[barra] = Math.Clamp(alturas[barra] + cambio, 0, maximo);
        Dibujar();
    }

    /// <summary>The check the bell asks for: right when every row reaches its datum, else the first wrong row and why.</summary>
    public CheckVerdict Revisar()
    {
        for (var i = 0; i < datos.Length; i++)
        {
            if (alturas[i] == datos[i])
                continue;
            var falla = Falla(i);
            var at = Array.IndexOf(fallas, falla);
            var tag = at >= 0 && at < tags.Length ? tags[at] : tags[^1];
            return new CheckVerdict(false, Explicar(i, falla), tag);
        }
        Terminado = true;
        return new CheckVerdict(true, "");
    }

    // The first of the ways of being wrong that this chart tells apart and that the row shows.
    private string Falla(int i)
    {
        foreach (var falla in Fallas)
        {
            if (falla == OtraCantidad)
                break;
            if (!fallas.Contains(falla))
                continue;
            var muestra = falla switch
            {
                Vacia => alturas[i] == 0,
                SinClave => escala > 1 && alturas[i] == datos[i] * escala,
                _ => Enumerable.Range(0, datos.Length).Any(j => j != i && datos[j] == alturas[i]),
            };
            if (muestra)
                return falla;
        }
        return OtraCantidad;
    }

    private string Explicar(int i, string falla)
    {
        var valor = Numero(alturas[i]);
        if (!EsPictograma)
            return falla == Vacia
                ? $"{frases[i]}, y su barra está sin dibujar. ¡Súbela hasta {Numero(datos[i])}!"
                : $"{frases[i]}: tu barra llega a {valor}. ¡Arréglala y toca otra vez la campana!";
        var pasos = alturas[i] / escala;
        var dibujos = $"{Numero(pasos)} {(pasos == 1 ? simbolo : simbolosNombre)}";
        return falla switch
        {
            Vacia => $"{frases[i]}, y su fila está vacía. ¡Ponle sus {simbolosNombre} y toca otra vez la campana!",
            SinClave => $"{frases[i]}, pero cada {simbolo} vale {Numero(escala)}: tus {dibujos} valen {valor}. ¡Arréglala y toca otra vez la campana!",
            _ => $"{frases[i]}: tu fila tiene {dibujos}, que {(pasos == 1 ? "vale" : "valen")} {valor}. ¡Arréglala y toca otra vez la campana!",
        };
    }

    private static string Numero(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Dibujar()
    {
        for (var i = 0; i < barras.Length && i < alturas.Length; i++)
        {
            var alto = Math.Max(0.02f, alturas[i] * altoPorUnidad);
            var s = barras[i].localScale;
            barras[i].localScale = new System.Numerics.Vector3(s.X, alto, s.Z);
            var p = barras[i].localPosition;
            barras[i].localPosition = new System.Numerics.Vector3(p.X, Pie(i) + alto / 2f, p.Z);
        }
        for (var i = 0; i < simbolos.Length && i < alturas.Length; i++)
            for (var k = 0; k < simbolos[i].Length; k++)
                simbolos[i][k].SetActive(k < alturas[i] / escala);
        for (var i = 0; i < valores.Length && i < alturas.Length; i++)
            valores[i].text = Numero(alturas[i]);
    }

    private readonly Dictionary<int, float> pies = [];

    // Where a bar stands: the bottom of the block as the scene placed it, remembered the first time.
    private float Pie(int i)
    {
        if (!pies.TryGetValue(i, out var pie))
            pies[i] = pie = barras[i].localPosition.Y - barras[i].localScale.Y / 2f;
        return pie;
    }
}
