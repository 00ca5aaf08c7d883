using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>Someone of the level who says their lines (a flowchart block) when the player comes up to them, once.</summary>
public sealed class Talk : Component, IFlowchartUser
{
    public Flowchart? fc;
    public string bloque = "";

    private bool dicho;

    protected override void OnTriggerEnter(Collider other)
    {
        if (dicho || !other.gameObject.CompareTag("Jugador") || fc == null)
            return;
        dicho = fc.ExecuteBlock(bloque);
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs) => needs.Blocks(fc, bloque);
}
