using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>
/// The pad in front of a bar of a chart the child builds: standing on it, E raises the bar and Q
/// lowers it, a step of the scale each press.
/// </summary>
public class AlmohadillaBarra : Component
{
    public const string TeclaSubir = "e";
    public const string TeclaBajar = "q";

    public ConstruirGrafico? grafico;
    public int barra;

    /// <summary>What the pad shows while the player stands on it: which keys to press.</summary>
    public GameObject? aviso;

    private bool encima;

    protected override void Start() => aviso?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        encima = true;
        aviso?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        encima = false;
        aviso?.SetActive(false);
    }

    protected override void Update()
    {
        if (!encima || grafico == null)
            return;
        if (Input.GetKeyDown(TeclaSubir))
            grafico.Subir(barra);
        else if (Input.GetKeyDown(TeclaBajar))
            grafico.Bajar(barra);
    }
}
