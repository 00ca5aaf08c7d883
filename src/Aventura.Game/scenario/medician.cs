/*
 * Keeps a marker turning and, when the player enters, starts a block and copies a flowchart
 * integer into a label. The player's exit deactivates the object, so it serves one visit unless
 * something activates it again.
 */
using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Game.scenario;

/// <summary>A spinning measuring point: arrival runs "entrar" and shows "med_c"; it goes once the player leaves.</summary>
#pragma warning disable CS8981 // the component keeps its name as the levels know it
public class medician : Component, IFlowchartUser
#pragma warning restore CS8981
{
    public Transform? rotar_pregunta;
    public int velocidad;
    public Flowchart? flowchart_;
    public Text? texto_docena;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        flowchart_!.ExecuteBlock("entrar");
        // Read once, straight after the block is started: a later change to "med_c" does not reach
        // the label.
        texto_docena!.text = flowchart_.GetIntegerVariable("med_c").ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Disparo.EsJugador(other))
            gameObject.SetActive(false);
    }

    /// <summary>
    /// The step is per frame and not scaled by time: velocidad 2 adds up to 120 over 60 frames.
    /// </summary>
    protected override void Update() => rotar_pregunta!.Rotate(0f, velocidad, 0f);

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(flowchart_, "entrar").Variables(flowchart_, "med_c");
    }
}
