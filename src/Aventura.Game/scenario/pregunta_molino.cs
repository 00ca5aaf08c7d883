using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>A mill question point: every arrival of the player runs "pregunta".</summary>
public class pregunta_molino : Component, IFlowchartUser
{
    public Flowchart? fc;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            fc!.ExecuteBlock("pregunta");
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "pregunta");
    }
}
