using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>An answer the player walks into: the right one runs "correcto", any other "error"; gone once the player leaves.</summary>
#pragma warning disable CS8981 // the component keeps its name as the levels know it
public class respuesta : Component, IFlowchartUser
#pragma warning restore CS8981
{
    public Flowchart? fc;
    public string tipo_Dato = "basura";

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            fc!.ExecuteBlock(tipo_Dato == "correcto" ? "correcto" : "error");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Disparo.EsJugador(other))
            gameObject.SetActive(false);
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, tipo_Dato == "correcto" ? "correcto" : "error");
    }
}
