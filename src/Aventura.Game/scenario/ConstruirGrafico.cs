using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.UI;

namespace Aventura.Game.scenario;

/// <summary>
/// A bar chart the child builds: one bar per datum, raised and lowered a step of the scale at a
/// time from its pad (<see cref="AlmohadillaBarra"/>), then checked by ringing the bell
/// (<see cref="Campana"/>), whose block asks <see cref="Revisar"/> through a flowchart "check".
/// A wrong bar is named with its datum and the height the child gave it.
/// </summary>
public class ConstruirGrafico : Component
{
    /// <summary>What each wrong bar shows, in the order <see cref="tags"/> lists them.</summary>
    public const int SinDibujar = 0, DeOtraBarra = 1, OtraAltura = 2;

    /// <summary>The bars' names, as written under them ("manzana").</summary>
    public string[] nombres = [];

    /// <summary>The data: the height each bar must reach.</summary>
    public int[] datos = [];

    /// <summary>How each datum reads in the feedback: "La manzana la pidieron 6 pacientes".</summary>
    public string[] frases = [];

    /// <summary>The value of one step of a bar, and the top of the chart.</summary>
    public int escala = 1;

    public int maximo = 10;

    /// <summary>The misconception of a wrong bar: left undrawn, drawn with another bar's datum, drawn to another height.</summary>
    public string[] tags = ["deja una barra sin dibujar", "dibuja el dato de otra barra", "dibuja la barra más alta o más baja que su dato"];

    /// <summary>The bars as drawn: each is scaled up from its foot, one unit of height per <see cref="altoPorUnidad"/>.</summary>
    public Transform[] barras = [];

    /// <summary>Labels over the bars with the value each reaches now; may be left empty.</summary>
    public Text[] valores = [];

    public float altoPorUnidad = 0.1f;

    private int[] alturas = [];

    /// <summary>The height each bar reaches now, in values of the data.</summary>
    public IReadOnlyList<int> Alturas => alturas;

    /// <summary>True once a check found every bar right: the chart is done and the bell rings no more.</summary>
    public bool Terminado { get; private set; }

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

    /// <summary>The check the bell asks for: right when every bar reaches its datum, else the first wrong bar and why.</summary>
    public CheckVerdict Revisar()
    {
        for (var i = 0; i < datos.Length; i++)
        {
            if (alturas[i] == datos[i])
                continue;
            var altura = alturas[i].ToString(CultureInfo.InvariantCulture);
            var texto = alturas[i] == 0
                ? $"{frases[i]}, y su barra está sin dibujar. ¡Súbela hasta {Dato(i)}!"
                : $"{frases[i]}: tu barra llega a {altura}. ¡Arréglala y toca otra vez la campana!";
            var tipo = alturas[i] == 0 ? SinDibujar
                : Enumerable.Range(0, datos.Length).Any(j => j != i && datos[j] == alturas[i]) ? DeOtraBarra
                : OtraAltura;
            return new CheckVerdict(false, texto, tags[tipo]);
        }
        Terminado = true;
        return new CheckVerdict(true, "");
    }

    private string Dato(int i) => datos[i].ToString(CultureInfo.InvariantCulture);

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
        for (var i = 0; i < valores.Length && i < alturas.Length; i++)
            valores[i].text = alturas[i].ToString(CultureInfo.InvariantCulture);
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
