using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>Closes a mission panel at the first key press; the first exit from its volume ends it.</summary>
public class muestra_mision : Component
{
#pragma warning disable CS0169, CS0414 // kept as the panel has them; nothing reads them
    private int textWidth;
    private int next;
#pragma warning restore CS0169, CS0414
    private int contador_mision;

    /// <summary>The mission panel.</summary>
    public GameObject? entrada;

    internal int ContadorMision => contador_mision;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            contador_mision = 1;
    }

    protected override void Update()
    {
        if (!Input.anyKey)
            return;
        contador_mision = 1;
        entrada!.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other) => Runtime.Destroy(this);
}
