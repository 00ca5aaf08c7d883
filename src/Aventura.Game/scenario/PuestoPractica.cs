using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>The spot before a question's marker where its practice with other numbers starts, once offered.</summary>
public class PuestoPractica : Component
{
    public SegundaOportunidad? segunda;
    public int numero;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            segunda?.Aceptar(numero);
    }
}
