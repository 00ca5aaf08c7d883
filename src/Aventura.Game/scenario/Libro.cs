using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Game.puzzles;

namespace Aventura.Game.scenario;

/// <summary>A spinning book: touched, it shows its stories; any key then closes them and brings out the question cube.</summary>
public class Libro : Component
{
    public int velocidad = 5;
    public Misiones_genrales? script;
    public GameObject? historias;
#pragma warning disable CS0169 // kept as the book has them; nothing reads them
    private int contador_preguntas;
#pragma warning restore CS0169
    public GameObject? cubo_preguntas;
    public mov_player? scrip_mov;

    /// <summary>0 idle, 1 touched, 2 showing the stories.</summary>
    private int colision;
#pragma warning disable CS0169
    private int terminar;
#pragma warning restore CS0169

    internal int Colision => colision;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            colision = 1;
    }

    protected override void FixedUpdate()
    {
        transform.Rotate(0f, 0f, velocidad);
        if (colision == 1)
        {
            historias!.SetActive(true);
            colision = 2;
        }
        if (colision == 2 && Input.anyKey)
        {
            historias!.SetActive(false);
            cubo_preguntas!.SetActive(true);
            Runtime.Destroy(gameObject);
        }
    }
}
