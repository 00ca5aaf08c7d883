using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Game.puzzles;

namespace Aventura.Game.scenario;

/// <summary>
/// A mission point: once the player has walked into it, holding space anywhere loads the mission's
/// scene; while any key is held the level's first question object stays hidden.
/// </summary>
public class Misiones_genrales : Component
{
    public mov_player? scrip;
    public GameObject[] next_mision = [];

    /// <summary>The level's question objects; the first one is hidden on a key press.</summary>
    public GameObject[] preguntas_nivel = [];

#pragma warning disable CS0169, CS0414 // kept as the mission point has them; nothing reads them
    private int textWidth;
#pragma warning restore CS0169, CS0414
    private int colision = 0;
    private int contador_pregunta = 0;
#pragma warning disable CS0169
    private int texto_mision;
    private int mision_n;
#pragma warning restore CS0169

    /// <summary>Scene list position of the mission; negative switches the space-bar load off.</summary>
    public int numero_esenario;

    // A position the scene list lacks is told once per press of space, not once per frame it is held.
    private bool fallida;

    internal bool Armado => colision == 1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            colision = 1;
    }

    protected override void Update()
    {
        if (!Input.GetKey("space"))
        {
            fallida = false;
            return;
        }
        if (colision == 1 && numero_esenario >= 0 && !fallida)
            fallida = !CargaEscena.Inmediata(this, numero_esenario);
    }

    protected override void OnGUI()
    {
        if (Input.anyKey && preguntas_nivel.Length >= 1)
            preguntas_nivel[contador_pregunta].SetActive(false);
    }

    public void StartGame() => CargaEscena.Inmediata(this, numero_esenario);
}
