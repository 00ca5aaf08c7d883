using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>
/// The polygon board: its introduction and example pages, and the slots that the right pieces fill
/// (<see cref="Poligono"/> writes the piece placed and the count). Seven pieces finish the exercise.
/// </summary>
public class Problema_2 : Component
{
    private int activador;
    public GameObject? introducion;
    public GameObject? ejemplo;
    public GameObject? ejemplo_2;
    public int contador;
#pragma warning disable CS0169 // kept as the board has it; nothing reads it
    private float textWidth;
#pragma warning restore CS0169
    public int ac;

    /// <summary>The board's piece slots, at least seven.</summary>
    public GameObject[] piezas = [];

    public GameObject? respuesta_correcto2;

    /// <summary>The piece last placed; −1 for none.</summary>
    public int numero_pieza = -1;

    private int activador_;
    public GameObject[] respuestas = [];
    private AudioSource? source;
    public AudioClip? clip;
    public AudioClip? clip_2;

    /// <summary>Pieces counted so far.</summary>
    public int suma;

    public GameObject? Ejercicio_2;

    public const int Piezas = 7;

    internal int Activador => activador;
    internal AudioSource? Source => source;

    protected override void Awake() => source = Disparo.Fuente(this, clip);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        if (activador_ == 0)
            introducion!.SetActive(true);
        ac = 1;
        activador_ = 1;
    }

    protected override void OnTriggerExit(Collider other) => activador = 0;

    protected override void Update()
    {
        if (suma == Piezas)
        {
            source!.clip = clip_2;
            source.Play();
            Ejercicio_2!.SetActive(false);
        }
        if (activador_ == 1)
        {
            if (Input.GetKeyDown("space") && ac == 1)
                activador++;
            if (activador == 1)
            {
                introducion!.SetActive(false);
                ejemplo!.SetActive(true);
            }
        }
        switch (numero_pieza)
        {
            case >= 0 and <= 6:
                // A board with fewer slots than pieces leaves the missing ones out.
                if (numero_pieza < piezas.Length)
                    piezas[numero_pieza].SetActive(true);
                break;
            case 10:
                respuesta_correcto2!.SetActive(true);
                break;
            case 11:
                source!.Play();
                break;
            case 12:
                Runtime.Log.Info("barco");
                break;
        }
    }
}
