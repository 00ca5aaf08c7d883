using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>
/// The bell of a chart the child builds: standing by it, E rings it (a click on the bell too), and
/// the block that checks the chart runs. Walking past does not ring it, so no check is counted by accident.
/// </summary>
public class Campana : Component, IFlowchartUser
{
    public Flowchart? fc;
    public ConstruirGrafico? grafico;

    /// <summary>The block that checks: the question's own, so that its answers count for it.</summary>
    public string bloque = "";

    private bool cerca;

    public void DeclareFlowchartNeeds(FlowchartNeeds needs) => needs.Blocks(fc, "sonido", bloque);

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            cerca = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Disparo.EsJugador(other))
            cerca = false;
    }

    protected override void Update()
    {
        if (cerca && Input.GetKeyDown(AlmohadillaBarra.TeclaSubir))
            Tocar();
    }

    protected override void OnMouseDown() => Tocar();

    public void Tocar()
    {
        if (grafico == null || grafico.Terminado)
            return;
        fc?.ExecuteBlock("sonido");
        fc?.ExecuteBlock(bloque);
    }
}
