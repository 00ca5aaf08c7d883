using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Dialogue;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Content.Building;

/// <summary>
/// The card that ends a level: once the star panel has given its stars, it shows them with the coins
/// picked up in the level, the questions answered right at the first try and the level that now
/// opens, until the player walks out through the exit.
/// </summary>
public sealed class LevelSummary : Component
{
    public Flowchart? fc;

    /// <summary>The star panel, open while the stars are told; the summary follows its closing.</summary>
    public GameObject? panel;

    /// <summary>The earned stars of the star panel ("Llena_1" … "Llena_3"), shown as they are won.</summary>
    public GameObject[] llenas = [];

    /// <summary>The numbers of the level's questions.</summary>
    public IReadOnlyList<int> preguntas = [];
    public string escena = "";

    public GameObject? tarjeta;

    /// <summary>The level's title plate at the top corner: the star panel and this card, which say where the child is, take its place on a narrow screen.</summary>
    public GameObject? cartel;
    public GameObject[] estrellas = [];
    public Text? monedas;
    public Text? aciertos;
    public Text? siguiente;

    /// <summary>The fanfare of a level's end.</summary>
    public AudioClip? fin;

    private int coinsAtStart;
    private bool panelSeen;
    private bool shown;

    /// <summary>The figures the card shows, once it shows them.</summary>
    public (int Stars, int Coins, int FirstTry, int Questions)? Cifras { get; private set; }

    protected override void Start()
    {
        coinsAtStart = EstadoJuego.estadoJuego?.monedas ?? 0;
        tarjeta?.SetActive(false);
    }

    protected override void Update()
    {
        if (shown || panel == null)
            return;
        if (panel.activeSelf)
        {
            panelSeen = true;
            cartel?.SetActive(false);
            return;
        }
        if (panelSeen)
            Show();
    }

    private void Show()
    {
        shown = true;
        var stars = llenas.Count(s => s.activeSelf);
        var coins = Math.Max(0, (EstadoJuego.estadoJuego?.monedas ?? 0) - coinsAtStart);
        var firstTry = preguntas.Count(n => fc != null && fc.HasVariable(Counter(n)) && fc.GetIntegerVariable(Counter(n)) == 0);
        Cifras = (stars, coins, firstTry, preguntas.Count);
        for (var i = 0; i < estrellas.Length; i++)
            estrellas[i].SetActive(i < stars);
        if (monedas != null)
            monedas.text = coins == 1 ? "Ganaste 1 moneda" : $"Ganaste {coins.ToString(CultureInfo.InvariantCulture)} monedas";
        if (aciertos != null)
            aciertos.text = $"{firstTry} de {preguntas.Count} preguntas bien a la primera";
        if (siguiente != null)
            siguiente.text = LevelTitles.Opens(escena) is { } next ? $"Se abre: {next.Area}, {next.Title}" : "¡Completaste todos los niveles de esta zona!";
        tarjeta?.SetActive(true);
        if (fin != null)
        {
            var source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            source.clip = fin;
            source.Play();
        }
        Runtime.Log.Info($"Fin del nivel {escena}: {stars} estrellas, {coins} monedas, {firstTry} de {preguntas.Count} a la primera.");
    }

    private static string Counter(int n) => "contador_error_" + n.ToString(CultureInfo.InvariantCulture);
}
