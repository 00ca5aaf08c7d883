/*
 * On the player's entry, the marker either hands the work to Disparo.Marcador or, for "ejer_3",
 * picks a flowchart block by comparing a flowchart variable with Meta.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>A question marker that reacts until anything leaves it; of type "ejer_3" it waits for the counter to reach 460.</summary>
public class ONce : Component, IFlowchartUser
{
    public GameObject? obj;
    public Flowchart? fc;
    public string tipo = "";

    public const int Meta = 460;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        if (tipo != "ejer_3")
        {
            Disparo.Marcador(fc!, tipo, obj);
            return;
        }
        // The match is exact: 459 and 461 both run "no", which leaves the marker active until
        // something exits the trigger.
        if (fc!.GetIntegerVariable("contador_pregunta_3") == Meta)
        {
            fc.ExecuteBlock("tres");
            gameObject.SetActive(false);
        }
        else
        {
            fc.ExecuteBlock("no");
        }
    }

    protected override void OnTriggerExit(Collider other) => gameObject.SetActive(false);

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        // Follows the same split as OnTriggerEnter; a block added there for "ejer_3" has to be
        // declared here too.
        if (tipo == "ejer_3")
            needs.Blocks(fc, "tres", "no").Variables(fc, "contador_pregunta_3");
        else
            Disparo.BloquesMarcador(needs, fc, tipo);
    }
}
