using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Game.camera;

namespace Aventura.Game.scenario;

/// <summary>
/// The pad in front of a row of a chart the child builds: standing on it, E raises the row and Q
/// lowers it, a step of the scale each press; meanwhile the keys and the pointer do not turn the camera.
/// </summary>
public class AlmohadillaBarra : Component
{
    public const string TeclaSubir = "e";
    public const string TeclaBajar = "q";

    public ConstruirGrafico? grafico;
    public int barra;

    /// <summary>What the pad shows while the player stands on it: which keys to press.</summary>
    public GameObject? aviso;

    /// <summary>The camera turner whose turning the pad holds while the player stands on it.</summary>
    public GiroCamara? giro;

    private bool encima;

    protected override void Start() => aviso?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        encima = true;
        aviso?.SetActive(true);
        giro?.PrestarGiro(this, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        encima = false;
        aviso?.SetActive(false);
        giro?.PrestarGiro(this, false);
    }

    protected override void OnDestroy() => giro?.PrestarGiro(this, false);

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
