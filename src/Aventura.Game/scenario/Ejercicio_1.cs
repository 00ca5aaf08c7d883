using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>A figure that flashes up with a sound; the trigger goes away once more than a second has passed.</summary>
public class Ejercicio_1 : Component
{
    public GameObject? figura;
    private AudioSource? source;
    public AudioClip? clip;
    private int a = 0;
    private float tiempo;

    public const float Duracion = 1.0f;

    internal float Tiempo => tiempo;

    protected override void Awake() => source = Disparo.Fuente(this, clip);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other) || a != 0)
            return;
        source!.Play();
        a = 1;
        figura!.SetActive(true);
    }

    protected override void Update()
    {
        if (a != 1)
            return;
        tiempo += Time.deltaTime;
        if (tiempo > Duracion)
            gameObject.SetActive(false);
    }
}
