using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>Tutorial steps: every arrival of the player plays the cue and moves from one step to the next.</summary>
public class Tutorial : Component, IFlowchartUser
{
    /// <summary>The steps, in order; one is shown at a time.</summary>
    public GameObject[] nex_entramiento = [];

    public float textWidth;
#pragma warning disable CS0169 // kept as the tutorial has it; nothing reads it
    private int colision;
#pragma warning restore CS0169
    public Flowchart? fc;

    /// <summary>Index of the step shown now.</summary>
    public int nivel = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        fc!.ExecuteBlock("sonido");
        if (nex_entramiento.Length == 0)
            return;
        // Past the last step there is nothing to move on to: the last one stays shown.
        if (nivel + 1 >= nex_entramiento.Length)
            return;
        nex_entramiento[nivel].SetActive(false);
        nivel++;
        nex_entramiento[nivel].SetActive(true);
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "sonido");
    }
}
