using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>A sound point that reveals the way to the next level; it takes itself and one object away when left.</summary>
public class Sonido : Component
{
    private AudioSource? source;
    public AudioClip? clip;
    public GameObject? obj;
    public GameObject? siguiente_nivel;
    public GameObject? eliminar;

    protected override void Awake() => source = Disparo.Fuente(this, clip);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        siguiente_nivel!.SetActive(true);
        source!.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        eliminar!.SetActive(false);
        gameObject.SetActive(false);
    }
}
