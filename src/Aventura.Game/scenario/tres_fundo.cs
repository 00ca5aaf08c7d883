/*
 * Answers each entry of the player through the flowchart: "ejer_3" compares a counter with
 * limete_numero, and other types go to Disparo.Marcador together with obj. DeclareFlowchartNeeds
 * splits on the same test, so the two must change together.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>A farm question marker that reacts on every entry; of type "ejer_3" it compares the counter with its limit.</summary>
public class tres_fundo : Component, IFlowchartUser
{
    public GameObject? obj;
    public Flowchart? fc;
    public string tipo = "";
    public int limete_numero;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        if (tipo != "ejer_3")
        {
            Disparo.Marcador(fc!, tipo, obj);
            return;
        }
        var contador = fc!.GetIntegerVariable("contador_pregunta_3");
        // With a limit of 5, a counter of 5 runs "tres", 6 runs "cero" and 4 runs "no".
        fc.ExecuteBlock(contador == limete_numero ? "tres" : contador > limete_numero ? "cero" : "no");
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        if (tipo == "ejer_3")
            needs.Blocks(fc, "tres", "cero", "no").Variables(fc, "contador_pregunta_3");
        else
            Disparo.BloquesMarcador(needs, fc, tipo);
    }
}
