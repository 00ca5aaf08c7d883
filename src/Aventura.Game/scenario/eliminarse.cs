using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>Something that simply goes away when the player touches it.</summary>
#pragma warning disable CS8981 // the component keeps its name as the levels know it
public class eliminarse : Component
#pragma warning restore CS8981
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            gameObject.SetActive(false);
    }
}
