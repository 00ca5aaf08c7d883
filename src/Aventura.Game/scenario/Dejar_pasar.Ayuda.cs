using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>A help gate: it keeps offering help until the level's error counter passes 31, then steps aside.</summary>
public class Dejar_pasar : Component, IFlowchartUser
{
    public Flowchart? fc;

    public const int LimiteAyuda = 31;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        if (fc!.GetIntegerVariable("contador_error") <= LimiteAyuda)
        {
            fc.ExecuteBlock("help");
            return;
        }
        fc.ExecuteBlock("salir_help");
        gameObject.SetActive(false);
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "help", "salir_help").Variables(fc, "contador_error");
    }
}
