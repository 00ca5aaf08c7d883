using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Physics;
using Aventura.Game.puzzles;

namespace Aventura.Game.scenario;

/// <summary>
/// A spinning piece of the polygon exercise. Touched, it says whether it is a polygon; a polygon goes
/// on the board of its <see cref="Problema_2"/>. It vanishes when the player walks off it.
/// </summary>
public class Poligono : Component
{
    public int velocidad = 5;
    public Controladores_generales? script;
    public GameObject? felicitar;
    public GameObject? no_felicitar;

    /// <summary>1 for a polygon, 0 for a figure that is not one.</summary>
    public int no_es_poligono;

    private AudioSource? source;
    public AudioClip? clip_;
    public AudioClip? clip_2;
    public int numero_poligono = -1;
    public Problema_2? scrip_problema;
    public int salir;
    public GameObject? pasada;
    public int ejercicio2;

    /// <summary>0 spins about its own y axis, 1 about its own z axis, anything else stands still.</summary>
    public int rotacion;

    internal AudioSource? Source => source;

    protected override void Awake() => source = Disparo.Fuente(this, clip_);

    protected override void FixedUpdate()
    {
        if (rotacion == 0)
            transform.Rotate(0f, velocidad, 0f);
        else if (rotacion == 1)
            transform.Rotate(0f, 0f, velocidad);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        pasada!.SetActive(false);
        if (!Disparo.EsJugador(other))
            return;
        if (no_es_poligono == 0)
        {
            source!.Play();
            no_felicitar!.SetActive(true);
        }
        if (no_es_poligono == 1)
        {
            source!.Play();
            scrip_problema!.numero_pieza = numero_poligono;
            felicitar!.SetActive(true);
        }
        if (ejercicio2 == 1)
            scrip_problema!.suma += 1;
        if (scrip_problema!.suma == Problema_2.Piezas)
        {
            source!.clip = clip_2;
            source.Play();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        no_felicitar!.SetActive(false);
        felicitar!.SetActive(false);
        Runtime.Destroy(gameObject);
    }
}
