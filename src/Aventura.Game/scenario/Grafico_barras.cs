/*
 * The flowchart keeps both counts and this component only reads them, once, when the player leaves
 * the trigger, copying them to the two labels before deactivating its own object.
 */
using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Game.scenario;

/// <summary>A bar chart to read: arrival runs "entrar"; leaving shows the girls' and boys' counts and takes the chart away.</summary>
public class Grafico_barras : Component, IFlowchartUser
{
    public Flowchart? flowchart_;
    public Text? texto_mujer;
    public Text? texto_varon;
    public int varon_mujer;
    public int varon;
    public int mujer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            flowchart_!.ExecuteBlock("entrar");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        // Read at exit, so the labels show what the flowchart holds at that moment; the invariant
        // culture keeps the digits independent of the machine's language.
        texto_mujer!.text = flowchart_!.GetIntegerVariable("cont_mujer").ToString(CultureInfo.InvariantCulture);
        texto_varon!.text = flowchart_.GetIntegerVariable("cont_varon").ToString(CultureInfo.InvariantCulture);
        gameObject.SetActive(false);
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        // These names must match the strings used in the two trigger methods.
        needs.Blocks(flowchart_, "entrar").Variables(flowchart_, "cont_mujer", "cont_varon");
    }
}
