using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>A barrier that lets the player through once its body has been released (no longer kinematic).</summary>
public class dejar_pasar : Component, IFlowchartUser
{
    public Flowchart? fc;
    private Rigidbody? rigibody;

    protected override void Awake() => rigibody = GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        if (rigibody!.isKinematic)
            fc!.ExecuteBlock("no_pasar");
        else
            gameObject.SetActive(false);
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "no_pasar");
    }
}
